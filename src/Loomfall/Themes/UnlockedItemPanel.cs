using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Ui;


namespace Loomfall.Themes;

/// <summary>
/// Presents an item just unlocked: its picture under a slowly turning light. It closes by itself after a few
/// seconds, or at a tap anywhere.
/// </summary>
public sealed class UnlockedItemPanel : PanelBase
{
    /// <summary>Seconds one turn of the light takes.</summary>
    public const float TurnSeconds = 8f;

    /// <summary>Seconds the panel stays before it closes by itself.</summary>
    public const float ShowSeconds = 3f;

    public const string BlackMaskName = "BlackMask";

    private Tween? tween;
    private int openings;

    public UnlockedItemPanel()
    {
        WiresButtons = true;
    }

    public override PanelId Type => PanelId.UnlockedItem;

    public Node? Light { get; private set; }

    public Image? Picture { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Light = Node.FindDeep("lightTr");
        Picture = Node.FindDeep("res")?.GetComponent<Image>();
    }

    public void SetPicture(Sprite? sprite)
    {
        if (Picture != null)
        {
            Picture.Sprite = sprite;
        }
    }

    public override void Open()
    {
        tween?.Kill();
        if (Light != null)
        {
            Light.LocalEuler = Vector3.Zero;
            tween = Light.RotateBy(new Vector3(0f, 0f, -360f), TurnSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetPace(TweenPace.SlowLight);
        }

        int opening = ++openings;
        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(ShowSeconds, () =>
            {
                // Only this opening's own wait closes it, and only while it still takes touches.
                if (opening == openings && Group.BlocksRaycasts && Service<PanelManager>() is PanelManager ui && ui.GetTop() == PanelId.UnlockedItem)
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
        SetPicture(null);
        base.Close();
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName is BlackMaskName or AnimatedPanel.CloseButton)
        {
            if (Service<PanelManager>() is PanelManager ui && ui.GetTop() == PanelId.UnlockedItem)
            {
                ui.Close();
            }

            return;
        }

        base.OnButtonClick(buttonName);
    }
}
