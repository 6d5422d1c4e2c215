using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;


namespace Loomfall.Win;

/// <summary>
/// The win badge's animation, on the badge's first child: each time the badge is shown it springs in,
/// holds, and fades away; <see cref="Completed"/> then tells the panel manager to go on to the win panel.
/// </summary>
public sealed class WinBadge : Component, IAnimator
{
    public const string Tag = "WinAni";

    private Sequence? sequence;

    /// <summary>Seconds the badge grows in.</summary>
    public float GrowTime { get; set; } = 0.45f;

    /// <summary>Seconds the badge stays at full size.</summary>
    public float HoldTime { get; set; } = 0.9f;

    /// <summary>Seconds the badge fades out.</summary>
    public float FadeTime { get; set; } = 0.3f;

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>The badge's animation; restarted each time the badge is shown.</summary>
    public Sequence? Tween => sequence;

    public event Action? Completed;

    /// <summary>How far the badge has played; 0 until it starts, 1 once it has faded away.</summary>
    public float NormalizedTime => sequence switch
    {
        null => 0f,
        { IsComplete: true } => 1f,
        { Duration: > 0 } s => (float)(s.Elapsed / s.Duration),
        _ => 1f,
    };

    public override void Awake() => Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());

    public override void OnEnable()
    {
        sequence?.Kill();
        Group.Alpha = 1f;
        Node.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        sequence = TweenEngine.For(Node).Sequence()
            .Append(Node.ScaleTo(Vector3.One, GrowTime).SetEase(Ease.OutBack))
            .AppendInterval(HoldTime)
            .Append(Group.FadeTo(0f, FadeTime).SetEase(Ease.InQuad))
            .SetTag(Tag)
            .OnComplete(() => Completed?.Invoke());
    }

    public override void OnDisable()
    {
        sequence?.Kill();
        sequence = null;
    }
}
