using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Themes;

/// <summary>
/// Presents an item just unlocked: its picture under a slowly turning light. It closes by itself after a few
/// seconds, or at a tap anywhere.
/// </summary>
public sealed class UIShowResPanel : UIPanelBase
{
    /// <summary>Seconds one turn of the light takes.</summary>
    public const float TurnSeconds = 8f;

    /// <summary>Seconds the panel stays before it closes by itself.</summary>
    public const float ShowSeconds = 3f;

    public const string BlackMask = "BlackMask";

    private Tween? tween;
    private int openings;

    public UIShowResPanel()
    {
        buttonClick = true;
    }

    public override UIPanelType Type => UIPanelType.showres;

    public Node? lightTr { get; private set; }

    public Image? res { get; private set; }

    public override void Awake()
    {
        base.Awake();
        lightTr = Node.FindDeep("lightTr");
        res = Node.FindDeep("res")?.GetComponent<Image>();
    }

    public void SetRes(Sprite? sprite)
    {
        if (res != null)
        {
            res.Sprite = sprite;
        }
    }

    public override void Open()
    {
        tween?.Kill();
        if (lightTr != null)
        {
            lightTr.LocalEuler = Vector3.Zero;
            tween = lightTr.RotateBy(new Vector3(0f, 0f, -360f), TurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental);
        }

        int opening = ++openings;
        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(ShowSeconds, () =>
            {
                // Only this opening's own wait closes it, and only while it still takes touches.
                if (opening == openings && canvasGroup.BlocksRaycasts && Service<UIManager>() is UIManager ui && ui.GetTop() == UIPanelType.showres)
                {
                    ui.Close();
                }
            });
        }

        Node.SetAsLastSibling();
        base.Open();
    }

    public override void Close()
    {
        tween?.Kill();
        tween = null;
        openings++;
        SetRes(null);
        base.Close();
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName is BlackMask or UIPanel.CloseButton)
        {
            if (Service<UIManager>() is UIManager ui && ui.GetTop() == UIPanelType.showres)
            {
                ui.Close();
            }

            return;
        }

        base.OnButtonClick(buttonName);
    }
}
