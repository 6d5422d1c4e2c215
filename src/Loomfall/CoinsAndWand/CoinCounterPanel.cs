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
using Loomfall.Ui;


namespace Loomfall.CoinsAndWand;

/// <summary>
/// The coin counter: slides in beside the panels that deal in coins, catches the coins that fly into it
/// (they are credited only as each lands), and, while the theme panel is on top and a bonus break is ready,
/// shows a plus badge that offers coins for watching one.
/// </summary>
public sealed class CoinCounterPanel : CounterPanel
{
    /// <summary>Number of the coins-for-a-video offer in the language template.</summary>
    public const int VideoOfferText = 70;

    /// <summary>Coins the badge's bonus break pays.</summary>
    public const int VideoCoins = 60;

    /// <summary>Seconds between two looks at whether the badge should show.</summary>
    public const float BadgeCheckInterval = 0.5f;

    /// <summary>The badge's alpha once today's bonus breaks are taken: still there, and a press says when they come back.</summary>
    public const float UsedUpBadgeAlpha = 0.45f;

    private readonly List<CoinFlight> inAir = [];
    private float timer;

    /// <summary>The coin icon the flying coins aim at ("target").</summary>
    public Node? Target { get; private set; }

    /// <summary>The coin images used for flights ("Coin0", "Coin1", … under "coins"); a single flight uses the first.</summary>
    public IReadOnlyList<Node> Coins { get; private set; } = [];

    /// <summary>Seconds of one coin's flight.</summary>
    public float MoveTime { get; set; } = 0.5f;

    /// <summary>Seconds between successive coins of a multiple flight.</summary>
    public float IntervalTime { get; set; } = 0.1f;

    /// <summary>Flight progress (0..1) to vertical progress (0..1); an easing-out arc unless the template gives one.</summary>
    public Func<float, float> CurveY { get; set; } = u => 1f - ((1f - u) * (1f - u));

    /// <summary>The plus badge's visibility group ("Add").</summary>
    public CanvasGroup? AddBadge { get; private set; }

    /// <summary>Flights started and not landed yet.</summary>
    public int FlightsInAir => inAir.Count;

    /// <summary>A press on the counter came while coins were still arriving; it is answered once they are in.</summary>
    public bool IsPressWaiting { get; private set; }

    public override PanelId Type => PanelId.CoinCounter;

    protected override float AwaySide => 1f;

    public override void Awake()
    {
        base.Awake();
        Target = Node.FindDeep("target");
        Node? holder = Node.FindDeep("coins");
        Coins = holder == null ? [] : [.. holder.Children];
        foreach (Node c in Coins)
        {
            c.LocalScale = Vector3.Zero;
        }

        AddBadge = Node.FindDeep("Add")?.GetComponent<CanvasGroup>();
        Stage?.GetOrAddService(() => this);
        HideAddBadge();
        UpdateText(Service<DataManager>()?.CoinCount ?? 0);
    }

    public override void OnDestroy()
    {
        Stage?.RemoveService(this);
        base.OnDestroy();
    }

    public override void Update()
    {
        if (!Group.BlocksRaycasts)
        {
            timer = 0f;
            return;
        }

        timer += Stage?.DeltaTime ?? 0f;
        if (timer >= BadgeCheckInterval)
        {
            timer = 0f;
            CheckAddBadge();
        }

        if (IsPressWaiting)
        {
            if (CoinsArriving)
            {
                Stage?.WakeWithin(BadgeCheckInterval / 5f);
            }
            else
            {
                IsPressWaiting = false;
                CheckAddBadge();
                Answer();
            }
        }

        // While the badge may still come, the next look is due: a sleeping loop wakes for it, not a second later.
        if (AddBadge != null && AddBadge.Alpha < 1f)
        {
            Stage?.WakeWithin(BadgeCheckInterval - timer);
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
    public void HideAddBadge()
    {
        if (AddBadge != null)
        {
            AddBadge.Alpha = 0f;
            AddBadge.Interactable = false;
            AddBadge.BlocksRaycasts = false;
        }
    }

    /// <summary>
    /// Any tap on the counter: with the badge showing, the offer of coins for a bonus break (or, once today's are
    /// taken, the word that they come back tomorrow). A tap while coins are still arriving (the badge is away until
    /// they are in) waits for them, and a tap between two looks at the badge looks at once: neither is lost.
    /// </summary>
    public override void OnButtonClick(string buttonName)
    {
        if (AddBadge == null)
        {
            return;
        }

        if (CoinsArriving)
        {
            IsPressWaiting = true;
            return;
        }

        CheckAddBadge();
        Answer();
    }

    /// <summary>Coins are flying in, being counted up, or waiting on the panel that hands them out.</summary>
    private bool CoinsArriving =>
        FlightsInAir > 0 || IsCountingUp || Service<PanelManager>()?.GetTop() == PanelId.CollectCoins;

    private void Answer()
    {
        if (AddBadge == null || AddBadge.Alpha <= 0f)
        {
            return;
        }

        PanelManager? ui = Service<PanelManager>();
        IAdvertising? ads = Ads;
        if (ui == null || ads == null)
        {
            return;
        }

        if (ads.IsRewardedUsedUp)
        {
            // Nothing to ask: the break itself says when they come back.
            ads.ShowRewarded(() => { }, () => { });
            return;
        }

        if (AddBadge.Alpha < 1f)
        {
            return;
        }

        string question = Service<LanguageManager>()?.FormatCount(VideoOfferText, VideoCoins) ?? string.Empty;
        Action yes = () =>
        {
            // The badge's offer is taken: it goes while the break runs.
            HideAddBadge();
            ads.ShowRewarded(
                () =>
                {
                    if (ui.GetPanel<PanelBase>(PanelId.CollectCoins) is CollectCoinsPanel get)
                    {
                        get.Count = VideoCoins;
                        ui.Open(PanelId.CollectCoins);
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
    /// Flies coins from <paramref name="origin"/> into the counter and returns how long the flight takes.
    /// A single flight carries all <paramref name="count"/> coins on the first image; a multiple one sends every
    /// image, one after another, sharing the amount, with the remainder on the last so the whole amount is paid.
    /// </summary>
    public float FlyCoins(Node origin, int count, bool multiple)
    {
        ArgumentNullException.ThrowIfNull(origin);
        if (Coins.Count == 0 || Target == null)
        {
            // Nothing to fly: the coins still arrive.
            Log.Error("coin counter: no coin images or target; the coins are credited at once");
            Credit(count);
            return 0f;
        }

        if (!multiple)
        {
            StartFlight(Coins[0], origin, count, 0f);
            return IntervalTime + MoveTime;
        }

        int images = Coins.Count;
        int each = count / images;
        int rest = count - (each * images);
        for (int i = 0; i < images; i++)
        {
            StartFlight(Coins[i], origin, each + (i == images - 1 ? rest : 0), IntervalTime * i);
        }

        return (IntervalTime * images) + MoveTime;
    }

    protected override void OnShown()
    {
        if (Service<FrameWait>() is FrameWait waits)
        {
            waits.After(0f, CheckAddBadge);
        }
    }

    protected override void OnHidden()
    {
        IsPressWaiting = false;
        HideAddBadge();
    }

    private IAdvertising? Ads => Service<IAdvertising>();

    private static Vector3 WorldScale(Node n)
    {
        Matrix4x4 m = n.WorldMatrix;
        return new Vector3(
            new Vector3(m.M11, m.M12, m.M13).Length(),
            new Vector3(m.M21, m.M22, m.M23).Length(),
            new Vector3(m.M31, m.M32, m.M33).Length());
    }

    private void CheckAddBadge()
    {
        // A full badge stays until it is taken; a dimmed one (today's breaks taken) is looked at again, for a new day.
        if (AddBadge == null || !Group.BlocksRaycasts || AddBadge.Alpha >= 1f)
        {
            return;
        }

        if (Service<PanelManager>()?.GetTop() != PanelId.Theme || Ads is not IAdvertising ads)
        {
            return;
        }

        if (ads.IsRewardedReady || ads.IsRewardedUsedUp)
        {
            AddBadge.Alpha = ads.IsRewardedReady ? 1f : UsedUpBadgeAlpha;
            AddBadge.Interactable = true;
            AddBadge.BlocksRaycasts = true;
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
            while (elapsed < MoveTime && !flight.Paid)
            {
                yield return null;
                elapsed += Stage?.DeltaTime ?? 0f;
                float u = MoveTime > 0f ? Math.Clamp(elapsed / MoveTime, 0f, 1f) : 1f;

                // The counter may still be sliding in: aim at where its coin is now.
                Node aim = Target!;
                Vector3 to = aim.WorldPosition;
                Vector3 toScale = WorldScale(aim) / parentScale;
                coin.WorldPosition = new Vector3(
                    from.X + ((to.X - from.X) * u),
                    from.Y + ((to.Y - from.Y) * CurveY(u)),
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
