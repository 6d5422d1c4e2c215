using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// The message toast: shows a short text over everything for a few seconds, fading in and out, and takes
/// no touches. A new message replaces the one shown and starts its time again.
/// </summary>
public sealed class UIMessage : Component
{
    public const float FadeIn = 0.15f;
    public const float FadeOut = 0.25f;

    private float shown;
    private float duration;

    /// <summary>The label of the message: the first text in the template unless set.</summary>
    public Text? text { get; set; }

    public CanvasGroup cg { get; private set; } = null!;

    /// <summary>The message on screen, or null when none is shown.</summary>
    public string? Current => Node.ActiveSelf ? text?.Content : null;

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
        text ??= Node.GetComponentInChildren<Text>(includeInactive: true);
        if (duration <= 0f)
        {
            Node.SetActive(false);
        }
    }

    public void Show(string str, float seconds)
    {
        if (text != null)
        {
            text.Content = str ?? string.Empty;
        }

        shown = 0f;
        duration = MathF.Max(seconds, FadeIn + FadeOut);
        cg.Alpha = 0f;
        Node.SetAsLastSibling();
        Node.SetActive(true);
    }

    public override void Update()
    {
        shown += Stage?.DeltaTime ?? 0f;
        if (shown >= duration)
        {
            duration = 0f;
            Node.SetActive(false);
            return;
        }

        float inPart = Math.Clamp(shown / FadeIn, 0f, 1f);
        float outPart = Math.Clamp((duration - shown) / FadeOut, 0f, 1f);

        // Between the fades the toast stands still until the fade-out begins.
        Stage?.WakeWithin(inPart >= 1f && outPart >= 1f ? duration - FadeOut - shown : 0);
        float k = MathF.Min(inPart, outPart);
        cg.Alpha = k * k * (3f - (2f * k));
    }
}
