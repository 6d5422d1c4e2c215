using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// Hands out coins received (after a bonus break watched for them): the amount under a turning light and a
/// collect button that flies the coins into the counter and closes. Only collecting closes it; the back key
/// collects too.
/// </summary>
public sealed class UIGetCoinPanel : UIPanelBase, IBackKeyPanel
{
    public const string ButtonName = "button";

    /// <summary>Seconds the coins stay in the counter's view before the panel closes.</summary>
    public const float CloseAfterFlight = 0.2f;

    private Tween? tween;

    public Button? button { get; private set; }

    /// <summary>Where the coins start ("CoinOrigin"; the panel's node when the template has none).</summary>
    public Node CoinOrigin { get; private set; } = null!;

    public Node? lightTr { get; private set; }

    public Text? coinCountText { get; private set; }

    public UICoinCount? uiCoinCount { get; private set; }

    /// <summary>The coins to hand out; set by whoever opens the panel.</summary>
    public int Count { get; set; }

    public override UIPanelType Type => UIPanelType.getcoin;

    public override void Awake()
    {
        base.Awake();
        button = Node.FindDeep(ButtonName)?.GetComponent<Button>();
        CoinOrigin = Node.FindDeep("CoinOrigin") ?? Node;
        lightTr = Node.FindDeep("lightTr");
        coinCountText = Node.FindDeep("coinCountText")?.GetComponent<Text>();
    }

    public override void Init() =>
        uiCoinCount = Service<UIManager>()?.GetPanel<UIPanelBase>(UIPanelType.coincount) as UICoinCount;

    public override void Open()
    {
        if (coinCountText != null)
        {
            coinCountText.Content = Count.ToString(CultureInfo.InvariantCulture);
        }

        tween?.Kill();
        if (lightTr != null)
        {
            lightTr.LocalEuler = Vector3Z(0f);
            tween = lightTr.RotateTo(-360f, 8f).SetEase(Ease.Linear).SetLoops(-1);
        }

        if (button != null)
        {
            button.Interactable = true;
        }

        Node.SetAsLastSibling();
        uiCoinCount?.Open();
        base.Open();
    }

    public override void Close()
    {
        tween?.Kill();
        tween = null;
        uiCoinCount?.Close();
        base.Close();
    }

    /// <summary>Collects: the coins fly into the counter, and the panel closes once they are in.</summary>
    public void OnClick()
    {
        if (button == null || !button.Interactable)
        {
            return;
        }

        button.Interactable = false;
        UIManager? ui = Service<UIManager>();
        float d = uiCoinCount?.CoinAni(CoinOrigin, Count, true) ?? 0f;
        if (uiCoinCount == null && Service<GameController>() is GameController gc)
        {
            gc.CoinsCount += Count;
        }

        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(d + CloseAfterFlight, () =>
            {
                if (ui?.GetTop() == UIPanelType.getcoin)
                {
                    ui.Close();
                }
            });
        }
    }

    public void OnBackKey() => OnClick();

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == ButtonName)
        {
            OnClick();
            return;
        }

        base.OnButtonClick(buttonName);
    }

    private static System.Numerics.Vector3 Vector3Z(float z) => new(0f, 0f, z);
}
