using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;


namespace Loomfall.Ui;

/// <summary>
/// The message toast: a short text over everything, shown at full strength at once and faded out linearly
/// over its last half second; it takes no touches. A new message replaces the one shown and starts the
/// full time again at full strength.
/// </summary>
public sealed class MessageToast : Component
{
    /// <summary>Seconds at the end of the time over which the toast fades out.</summary>
    public const float FadeOut = 0.5f;

    private bool fading;
    private System.Numerics.Vector2? boxSize;
    private System.Numerics.Vector2? labelSize;
    private long shownFrame = -1;

    /// <summary>The label of the message: the first text in the template unless set.</summary>
    public Text? Label { get; set; }

    public CanvasGroup Group { get; private set; } = null!;

    /// <summary>Seconds left to show the message.</summary>
    public float SecondsLeft { get; private set; }

    /// <summary>The message on screen, or null when none is shown.</summary>
    public string? Current => fading && Label is { Content.Length: > 0 } t ? t.Content : null;

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
        Label ??= Node.GetComponentInChildren<Text>(includeInactive: true);
        if (!fading)
        {
            Group.Alpha = 0f;
            Node.SetActive(false);
        }
    }

    public void Show(string message, float time)
    {
        Group.Alpha = 1f;
        if (Label != null)
        {
            Label.Content = message ?? string.Empty;
            FitHeight(Label);
        }

        SecondsLeft = time;
        fading = true;
        shownFrame = Stage?.Clock.FrameCount ?? -1;
        Node.SetAsLastSibling();
        Node.SetActive(true);
        Stage?.WakeWithin(0);
    }

    /// <summary>
    /// A message of several sentences (what damaged files cost) runs over more lines than the box was drawn for: the box
    /// and its label grow to hold them, and shrink back to their size for a short one.
    /// </summary>
    private void FitHeight(Text label)
    {
        boxSize ??= Node.Size;
        labelSize ??= label.Node.Size;
        float extra = MathF.Max(0f, label.GetPreferredSize(labelSize.Value.X).Y - labelSize.Value.Y);
        label.Node.Size = labelSize.Value + new System.Numerics.Vector2(0f, extra);
        Node.Size = boxSize.Value + new System.Numerics.Vector2(0f, extra);
    }

    // The fade step: from the frame after the call, the frame time comes off the timer.
    public override void Update()
    {
        if (!fading || Stage?.Clock.FrameCount == shownFrame)
        {
            return;
        }

        SecondsLeft -= Stage?.DeltaTime ?? 0f;
        if (SecondsLeft <= 0f)
        {
            Group.Alpha = 0f;
            if (Label != null)
            {
                Label.Content = string.Empty;
            }

            SecondsLeft = 0f;
            fading = false;
            Node.SetActive(false);
            return;
        }

        // At full strength the toast stands still until its fade begins; fading, it changes every frame.
        Stage?.WakeWithin(SecondsLeft < FadeOut ? 0 : SecondsLeft - FadeOut);
        if (SecondsLeft < FadeOut)
        {
            Group.Alpha = SecondsLeft * 2f;
        }
    }
}
