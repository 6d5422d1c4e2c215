using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Ui;

/// <summary>
/// A panel that fades and grows in when opened and fades and shrinks out when closed, over
/// <see cref="AnimationTime"/> with ease-out quadratic. It takes touches only once it has finished opening.
/// </summary>
public abstract class AnimatedPanel : PanelBase
{
    /// <summary>The tag every panel animation carries, so they can all be completed at once.</summary>
    public const string AnimationTag = "PanelAni";

    public const string CloseButton = "CloseButton";

    /// <summary>The duration used when the scene sets none.</summary>
    public const float DefaultAnimationTime = 0.3f;

    /// <summary>The scale a panel starts opening from and shrinks to when closing.</summary>
    public const float ClosedScale = 0.9f;

    private Vector3 restScale = Vector3.One;
    private bool animating;

    /// <summary>
    /// Seconds of every panel animation, set once at start-up by the game controller. Held per stage,
    /// so one scene's setting never leaks into the next.
    /// </summary>
    public float AnimationTime
    {
        get => Service<PanelTiming>()?.AnimationTime ?? DefaultAnimationTime;
        set => Stage?.GetOrAddService(() => new PanelTiming()).AnimationTime = value;
    }

    public override void Open()
    {
        Vector3 rest = StopAnimation();
        float t = AnimationTime;
        Group.Alpha = 0f;
        Node.LocalScale = rest * ClosedScale;
        Group.FadeTo(1f, t).SetEase(Ease.OutQuad).SetTag(AnimationTag);
        animating = true;
        Node.ScaleTo(rest, t).SetEase(Ease.OutQuad).SetTag(AnimationTag).OnComplete(() =>
        {
            animating = false;
            Group.Interactable = true;
            Group.BlocksRaycasts = true;
        });
    }

    public override void Close()
    {
        Vector3 rest = StopAnimation();
        float t = AnimationTime;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Group.Alpha = 1f;
        Node.LocalScale = rest;
        Group.FadeTo(0f, t).SetEase(Ease.OutQuad).SetTag(AnimationTag);
        animating = true;
        Node.ScaleTo(rest * ClosedScale, t).SetEase(Ease.OutQuad).SetTag(AnimationTag).OnComplete(() =>
        {
            // Invisible now: back at its resting size, so the next opening grows to the size the layout gave it.
            animating = false;
            Node.LocalScale = rest;
            Group.Interactable = false;
            Group.BlocksRaycasts = false;
        });
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == CloseButton)
        {
            Service<PanelManager>()?.Close();
            return;
        }

        base.OnButtonClick(buttonName);
    }

    // An opening that starts while the closing still runs (or the reverse) must not let the older
    // animation's end switch touches back the wrong way. The panel's resting scale is the layout's: the one
    // it has when no animation of its own runs.
    private Vector3 StopAnimation()
    {
        if (!animating)
        {
            restScale = Node.LocalScale;
        }

        Node.KillTweens();
        Group.KillTweens();
        animating = false;
        return restScale;
    }

    /// <summary>The per-stage panel animation time.</summary>
    private sealed class PanelTiming
    {
        public float AnimationTime { get; set; } = DefaultAnimationTime;
    }
}
