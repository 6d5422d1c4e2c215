using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// A panel that fades and grows in when opened and fades and shrinks out when closed, over
/// <see cref="aniTime"/> with ease-out quadratic. It takes touches only once it has finished opening.
/// </summary>
public abstract class UIPanel : UIPanelBase
{
    /// <summary>The tag every panel animation carries, so they can all be completed at once.</summary>
    public const string PanelAniTag = "PanelAni";

    public const string CloseButton = "CloseButton";

    /// <summary>The duration used when the scene sets none.</summary>
    public const float DefaultAniTime = 0.3f;

    /// <summary>The scale a panel starts opening from and shrinks to when closing.</summary>
    public const float ClosedScale = 0.9f;

    private Vector3 restScale = Vector3.One;
    private bool animating;

    /// <summary>
    /// Seconds of every panel animation, set once at start-up by the game controller. Held per stage,
    /// so one scene's setting never leaks into the next.
    /// </summary>
    public float aniTime
    {
        get => Service<PanelTiming>()?.AniTime ?? DefaultAniTime;
        set => Stage?.GetOrAddService(() => new PanelTiming()).AniTime = value;
    }

    public override void Open()
    {
        Vector3 rest = StopAnimation();
        float t = aniTime;
        canvasGroup.Alpha = 0f;
        Node.LocalScale = rest * ClosedScale;
        canvasGroup.FadeTo(1f, t).SetEase(Ease.OutQuad).SetTag(PanelAniTag);
        animating = true;
        Node.ScaleTo(rest, t).SetEase(Ease.OutQuad).SetTag(PanelAniTag).OnComplete(() =>
        {
            animating = false;
            canvasGroup.Interactable = true;
            canvasGroup.BlocksRaycasts = true;
        });
    }

    public override void Close()
    {
        Vector3 rest = StopAnimation();
        float t = aniTime;
        canvasGroup.Interactable = false;
        canvasGroup.BlocksRaycasts = false;
        canvasGroup.Alpha = 1f;
        Node.LocalScale = rest;
        canvasGroup.FadeTo(0f, t).SetEase(Ease.OutQuad).SetTag(PanelAniTag);
        animating = true;
        Node.ScaleTo(rest * ClosedScale, t).SetEase(Ease.OutQuad).SetTag(PanelAniTag).OnComplete(() =>
        {
            // Invisible now: back at its resting size, so the next opening grows to the size the layout gave it.
            animating = false;
            Node.LocalScale = rest;
            canvasGroup.Interactable = false;
            canvasGroup.BlocksRaycasts = false;
        });
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == CloseButton)
        {
            Service<UIManager>()?.Close();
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
        canvasGroup.KillTweens();
        animating = false;
        return restScale;
    }

    /// <summary>The per-stage panel animation time.</summary>
    private sealed class PanelTiming
    {
        public float AniTime { get; set; } = DefaultAniTime;
    }
}
