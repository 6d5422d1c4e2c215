using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The message toast: a short text over everything, shown at full strength at once and faded out linearly
/// over its last half second; it takes no touches. A new message replaces the one shown and starts the
/// full time again at full strength.
/// </summary>
public sealed class UIMessage : Component
{
    /// <summary>Seconds at the end of the time over which the toast fades out.</summary>
    public const float FadeOut = 0.5f;

    private bool fading;
    private long shownFrame = -1;

    /// <summary>The label of the message: the first text in the template unless set.</summary>
    public Text? text { get; set; }

    public CanvasGroup cg { get; private set; } = null!;

    /// <summary>Seconds left to show the message.</summary>
    public float timer { get; private set; }

    /// <summary>The message on screen, or null when none is shown.</summary>
    public string? Current => fading && text is { Content.Length: > 0 } t ? t.Content : null;

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
        text ??= Node.GetComponentInChildren<Text>(includeInactive: true);
        if (!fading)
        {
            cg.Alpha = 0f;
            Node.SetActive(false);
        }
    }

    public void Show(string message, float time)
    {
        cg.Alpha = 1f;
        if (text != null)
        {
            text.Content = message ?? string.Empty;
        }

        timer = time;
        fading = true;
        shownFrame = Stage?.Clock.FrameCount ?? -1;
        Node.SetAsLastSibling();
        Node.SetActive(true);
        Stage?.WakeWithin(0);
    }

    // The fade step: from the frame after the call, the frame time comes off the timer.
    public override void Update()
    {
        if (!fading || Stage?.Clock.FrameCount == shownFrame)
        {
            return;
        }

        timer -= Stage?.DeltaTime ?? 0f;
        if (timer <= 0f)
        {
            cg.Alpha = 0f;
            if (text != null)
            {
                text.Content = string.Empty;
            }

            timer = 0f;
            fading = false;
            Node.SetActive(false);
            return;
        }

        // At full strength the toast stands still until its fade begins; fading, it changes every frame.
        Stage?.WakeWithin(timer < FadeOut ? 0 : timer - FadeOut);
        if (timer < FadeOut)
        {
            cg.Alpha = timer * 2f;
        }
    }
}
