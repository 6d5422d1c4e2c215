using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Ui;


namespace Loomfall.CoinsAndWand;

/// <summary>
/// Hands out coins received (after a bonus break watched for them): the amount under a turning light and a
/// collect button that flies the coins into the counter and closes. Only collecting closes it; the back key
/// collects too.
/// </summary>
public sealed class CollectCoinsPanel : PanelBase, IBackKeyPanel, IShowsCoinCounter
{
    public const string ButtonName = "button";

    /// <summary>Seconds the coins stay in the counter's view before the panel closes.</summary>
    public const float CloseAfterFlight = 0.2f;

    private Tween? tween;

    public Button? CollectButton { get; private set; }

    /// <summary>Where the coins start ("CoinOrigin"; the panel's node when the template has none).</summary>
    public Node CoinOrigin { get; private set; } = null!;

    public Node? Light { get; private set; }

    public Text? CoinCountText { get; private set; }

    public CoinCounterPanel? CoinCounter { get; private set; }

    /// <summary>The coins to hand out; set by whoever opens the panel.</summary>
    public int Count { get; set; }

    public override PanelId Type => PanelId.CollectCoins;

    public override void Awake()
    {
        base.Awake();
        CollectButton = Node.FindDeep(ButtonName)?.GetComponent<Button>();
        CoinOrigin = Node.FindDeep("CoinOrigin") ?? Node;
        Light = Node.FindDeep("lightTr");
        CoinCountText = Node.FindDeep("coinCountText")?.GetComponent<Text>();
    }

    public override void Init() =>
        CoinCounter = Service<PanelManager>()?.GetPanel<PanelBase>(PanelId.CoinCounter) as CoinCounterPanel;

    public override void Open()
    {
        if (CoinCountText != null)
        {
            CoinCountText.Content = Count.ToString(CultureInfo.InvariantCulture);
        }

        tween?.Kill();
        if (Light != null)
        {
            Light.LocalEuler = EulerZ(0f);
            tween = Light.RotateTo(-360f, 8f).SetEase(Ease.Linear).SetLoops(-1).SetPace(TweenPace.SlowLight);
        }

        if (CollectButton != null)
        {
            CollectButton.Interactable = true;
        }

        Node.SetAsLastSibling();
        CoinCounter?.Open();
        base.Open();
    }

    public override void Close()
    {
        tween?.Kill();
        tween = null;
        CoinCounter?.Close();
        base.Close();
    }

    /// <summary>Collects: the coins fly into the counter, and the panel closes once they are in.</summary>
    public void Collect()
    {
        if (CollectButton == null || !CollectButton.Interactable)
        {
            return;
        }

        CollectButton.Interactable = false;
        PanelManager? ui = Service<PanelManager>();
        float d = CoinCounter?.FlyCoins(CoinOrigin, Count, true) ?? 0f;
        if (CoinCounter == null && Service<GameController>() is GameController gc)
        {
            gc.CoinsCount += Count;
        }

        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(d + CloseAfterFlight, () =>
            {
                if (ui?.GetTop() == PanelId.CollectCoins)
                {
                    ui.Close();
                }
            });
        }
    }

    public void OnBackKey() => Collect();

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == ButtonName)
        {
            Collect();
            return;
        }

        base.OnButtonClick(buttonName);
    }

    private static System.Numerics.Vector3 EulerZ(float z) => new(0f, 0f, z);
}
