using System.Collections;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The coin counter: slides in beside the panels that deal in coins, catches the coins that fly into it
/// (they are credited only as each lands), and, while the theme panel is on top and a bonus break is ready,
/// shows a plus badge that offers coins for watching one.
/// </summary>
public sealed class UICoinCount : UICounterPanel
{
    /// <summary>Number of the coins-for-a-video offer in the language template.</summary>
    public const int VideoOfferText = 70;

    /// <summary>Coins the badge's bonus break pays.</summary>
    public const int VideoCoins = 60;

    /// <summary>Seconds between two looks at whether the badge should show.</summary>
    public const float BadgeCheckInterval = 0.5f;

    private readonly List<CoinFlight> inAir = [];
    private float timer;

    /// <summary>The coin icon the flying coins aim at ("target").</summary>
    public Node? target { get; private set; }

    /// <summary>The coin images used for flights ("Coin0", "Coin1", … under "coins"); a single flight uses the first.</summary>
    public IReadOnlyList<Node> coins { get; private set; } = [];

    /// <summary>Seconds of one coin's flight.</summary>
    public float moveTime { get; set; } = 0.5f;

    /// <summary>Seconds between successive coins of a multiple flight.</summary>
    public float intervalTime { get; set; } = 0.1f;

    /// <summary>Flight progress (0..1) to vertical progress (0..1); an easing-out arc unless the template gives one.</summary>
    public Func<float, float> cureveY { get; set; } = u => 1f - ((1f - u) * (1f - u));

    /// <summary>The plus badge's visibility group ("Add").</summary>
    public CanvasGroup? addCG { get; private set; }

    /// <summary>Flights started and not landed yet.</summary>
    public int FlightsInAir => inAir.Count;

    public override UIPanelType Type => UIPanelType.coincount;

    protected override float AwaySide => 1f;

    public override void Awake()
    {
        base.Awake();
        target = Node.FindDeep("target");
        Node? holder = Node.FindDeep("coins");
        coins = holder == null ? [] : [.. holder.Children];
        foreach (Node c in coins)
        {
            c.LocalScale = Vector3.Zero;
        }

        addCG = Node.FindDeep("Add")?.GetComponent<CanvasGroup>();
        Stage?.GetOrAddService(() => this);
        HideAdd();
        UpdateText(Service<DataManager>()?.CoinCount ?? 0);
    }

    public override void OnDestroy()
    {
        Stage?.RemoveService(this);
        base.OnDestroy();
    }

    public override void Update()
    {
        if (!canvasGroup.BlocksRaycasts)
        {
            timer = 0f;
            return;
        }

        timer += Stage?.DeltaTime ?? 0f;
        if (timer >= BadgeCheckInterval)
        {
            timer = 0f;
            CheckAdd();
        }
    }

    /// <summary>Every coin still in the air lands at once (the game is closing: what was collected must not be lost).</summary>
    public void LandAll()
    {
        foreach (CoinFlight f in inAir.ToArray())
        {
            f.Routine?.Stop();
            Land(f);
        }
    }

    /// <summary>Hides the plus badge.</summary>
    public void HideAdd()
    {
        if (addCG != null)
        {
            addCG.Alpha = 0f;
            addCG.Interactable = false;
            addCG.BlocksRaycasts = false;
        }
    }

    /// <summary>Any tap on the counter: with the badge showing, the offer of coins for a bonus break.</summary>
    public override void OnButtonClick(string buttonName)
    {
        if (addCG == null || addCG.Alpha < 1f)
        {
            return;
        }

        UIManager? ui = Service<UIManager>();
        IAdvertising? ads = Ads;
        if (ui == null || ads == null)
        {
            return;
        }

        string question = Service<LanguageManager>()?.Format(VideoOfferText, VideoCoins) ?? string.Empty;
        Action yes = () =>
        {
            // The badge's offer is taken: it goes while the break runs.
            HideAdd();
            ads.ShowRewarded(
                () =>
                {
                    if (ui.GetPanel<UIPanelBase>(UIPanelType.getcoin) is UIGetCoinPanel get)
                    {
                        get.Count = VideoCoins;
                        ui.Open(UIPanelType.getcoin);
                    }
                },
                () => { });
        };
        IConfirmPrompt? prompt = Service<IConfirmPrompt>();
        if (prompt != null)
        {
            prompt.Ask(question, yes);
        }
        else
        {
            yes();
        }
    }

    /// <summary>
    /// Flies coins from <paramref name="CoinOrigin"/> into the counter and returns how long the flight takes.
    /// A single flight carries all <paramref name="count"/> coins on the first image; a multiple one sends every
    /// image, one after another, sharing the amount, with the remainder on the last so the whole amount is paid.
    /// </summary>
    public float CoinAni(Node CoinOrigin, int count, bool Multiple)
    {
        ArgumentNullException.ThrowIfNull(CoinOrigin);
        if (coins.Count == 0 || target == null)
        {
            // Nothing to fly: the coins still arrive.
            Log.Error("coin counter: no coin images or target; the coins are credited at once");
            Credit(count);
            return 0f;
        }

        if (!Multiple)
        {
            StartFlight(coins[0], CoinOrigin, count, 0f);
            return intervalTime + moveTime;
        }

        int images = coins.Count;
        int each = count / images;
        int rest = count - (each * images);
        for (int i = 0; i < images; i++)
        {
            StartFlight(coins[i], CoinOrigin, each + (i == images - 1 ? rest : 0), intervalTime * i);
        }

        return (intervalTime * images) + moveTime;
    }

    protected override void OnShown()
    {
        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(0f, CheckAdd);
        }
    }

    protected override void OnHidden() => HideAdd();

    private IAdvertising? Ads => Service<IAdvertising>() ?? Service<IPlatform>()?.Ads;

    private static Vector3 WorldScale(Node n)
    {
        Matrix4x4 m = n.WorldMatrix;
        return new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }

    private void CheckAdd()
    {
        if (addCG == null || !canvasGroup.BlocksRaycasts || addCG.Alpha > 0f)
        {
            return;
        }

        if (Service<UIManager>()?.GetTop() == UIPanelType.theme && (Ads?.IsRewardedReady ?? false))
        {
            addCG.Alpha = 1f;
            addCG.Interactable = true;
            addCG.BlocksRaycasts = true;
        }
    }

    private void StartFlight(Node coin, Node origin, int carried, float delay)
    {
        var flight = new CoinFlight(coin, carried);
        inAir.Add(flight);
        flight.Routine = StartCoroutine(Fly(flight, origin, delay));
    }

    /// <summary>Pays a flight once: as it lands, or early when the game closes with it in the air.</summary>
    private void Land(CoinFlight flight)
    {
        if (flight.Paid)
        {
            return;
        }

        flight.Paid = true;
        inAir.Remove(flight);
        flight.Coin.LocalScale = Vector3.Zero;
        Credit(flight.Carried);
    }

    private IEnumerator Fly(CoinFlight flight, Node origin, float delay)
    {
        Node coin = flight.Coin;
        try
        {
            if (delay > 0f)
            {
                yield return new WaitForSeconds(delay);
            }

            Node parent = coin.Parent ?? Node;
            Vector3 parentScale = WorldScale(parent);
            Vector3 from = origin.WorldPosition;
            Vector3 fromScale = WorldScale(origin) / parentScale;
            coin.SetAsLastSibling();
            coin.LocalScale = fromScale;
            coin.WorldPosition = from;
            float elapsed = 0f;
            while (elapsed < moveTime && !flight.Paid)
            {
                yield return null;
                elapsed += Stage?.DeltaTime ?? 0f;
                float u = moveTime > 0f ? Math.Clamp(elapsed / moveTime, 0f, 1f) : 1f;

                // The counter may still be sliding in: aim at where its coin is now.
                Node aim = target!;
                Vector3 to = aim.WorldPosition;
                Vector3 toScale = WorldScale(aim) / parentScale;
                coin.WorldPosition = new Vector3(
                    from.X + ((to.X - from.X) * u),
                    from.Y + ((to.Y - from.Y) * cureveY(u)),
                    from.Z);
                coin.LocalScale = Vector3.Lerp(fromScale, toScale, u);
            }
        }
        finally
        {
            // Landed, or the counter went away mid-flight: the coins are paid either way.
            Land(flight);
        }
    }

    private void Credit(int coinsLanded)
    {
        if (coinsLanded == 0)
        {
            return;
        }

        GameController? gc = Service<GameController>();
        if (gc != null)
        {
            gc.CoinsCount += coinsLanded;
            return;
        }

        if (Service<DataManager>() is DataManager data)
        {
            data.CoinCount += coinsLanded;
            UpdateText(data.CoinCount);
        }
    }
}
