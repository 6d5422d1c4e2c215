using System.Numerics;
using Loomfall.Daily;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Win;


namespace Loomfall.Ui;

/// <summary>
/// Owns every dialog-like panel of the play scene: creates each from its template on first use, keeps the
/// open ones on a stack with the dark mask behind them, shows short messages, owns the daily-challenge
/// screen, plays the win badge that leads to the win panel, and narrows touches to one card while it is
/// dragged. The first manager of a stage is its <c>Service&lt;PanelManager&gt;()</c>.
/// </summary>
public sealed class PanelManager : Component
{
    /// <summary>Enough for any chain of closes that open a replacement; a longer one is a loop.</summary>
    private const int MaxClosesInCloseAll = 64;

    private readonly Dictionary<PanelId, PanelBase> panels = [];
    private readonly List<PanelBase> stack = [];
    /// <summary>The counter's resting place in its template (its sliding part moves away from it).</summary>
    public const string CounterHolderName = "Holder";

    private readonly PanelFit fit = new();
    private IDisposable? layoutListener;
    private Node? winBadgeNode;
    private DailyChallengePanel? daily;
    private MessageToast? toast;

    /// <summary>Parent of the win badge.</summary>
    public Node LayerWinBadge { get; set; } = null!;

    /// <summary>Parent of the floating promotion window.</summary>
    public Node LayerBase { get; set; } = null!;

    /// <summary>Parent of every stacked panel.</summary>
    public Node LayerPanel { get; set; } = null!;

    /// <summary>Parent of the daily-challenge screen.</summary>
    public Node LayerDaily { get; set; } = null!;

    /// <summary>Parent of the message toast.</summary>
    public Node LayerMessage { get; set; } = null!;

    /// <summary>The play background, which stops taking touches while a card is dragged.</summary>
    public Graphic? Background { get; set; }

    public ButtonBar? BottomBar { get; set; }

    public ButtonBar? LeftBar { get; set; }

    public ButtonBar? RightBar { get; set; }

    public StatusBar? TopBar { get; set; }

    /// <summary>The ray caster of the panel canvas (this node's, added when missing).</summary>
    public GraphicRaycaster Raycaster { get; set; } = null!;

    /// <summary>Where templates come from (the resource manager); the stage's service unless set.</summary>
    public IPanelTemplateSource? Templates { get; set; }

    /// <summary>Builds the templates' components; the stage's factory unless set, else the game's own.</summary>
    public ComponentFactory? Factory { get; set; }

    /// <summary>True while the first-game guide deals and explains (the game flow sets it); the mask ignores taps then.</summary>
    public Func<bool> IsFirstGameGuide { get; set; } = () => false;

    /// <summary>True while a full-screen advertisement is showing; the win panel waits for it.</summary>
    public Func<bool> IsFullScreenAdShowing { get; set; } = () => false;

    /// <summary>Whether the feedback panel should come before the win panel after a win.</summary>
    public Func<bool> CanShowFeedback { get; set; } = () => false;

    /// <summary>Whether the floating promotion window is shown at start-up.</summary>
    public Func<bool> CanShowFloatingWindow { get; set; } = () => false;

    /// <summary>Whether the game-services client is installed (the daily screen shows its buttons then).</summary>
    public Func<bool> IsGameServicesInstalled { get; set; } = () => false;

    /// <summary>Plays the win sound.</summary>
    public Action? PlayWinSound { get; set; }

    /// <summary>Every card of the game (their graphics are switched off as touch targets during a drag).</summary>
    public Func<IEnumerable<Component>> Cards { get; set; } = () => [];

    /// <summary>The panels on the stack, bottom first.</summary>
    public IReadOnlyList<PanelBase> Stack => stack;

    /// <summary>True while any panel is on the stack or the daily-challenge screen is shown.</summary>
    public bool IsWindowShown =>
        stack.Count > 0 || (daily != null && !daily.Node.IsDestroyed && daily.IsShown);

    public bool IsDailyCreated => daily != null;

    /// <summary>The daily-challenge screen, created on first use (null when its template cannot be had).</summary>
    public DailyChallengePanel? Daily
    {
        get
        {
            if (daily == null)
            {
                Node? n = Create(Source?.DailyTemplate(), LayerDaily, TemplateNames.Daily);
                if (n != null)
                {
                    daily = n.GetComponent<DailyChallengePanel>();
                    if (daily == null)
                    {
                        Log.Error("PanelManager: template " + TemplateNames.Daily + " has no UIDailyPanel");
                        n.Destroy();
                        return null;
                    }

                    daily.ShowGameServiceButtons(IsGameServicesInstalled());
                }
            }

            return daily;
        }
    }

    /// <summary>The win badge, created on first use.</summary>
    public Node? WinBadgeNode
    {
        get
        {
            if (winBadgeNode == null || winBadgeNode.IsDestroyed)
            {
                winBadgeNode = Create(Source?.WinBadgeTemplate(), LayerWinBadge, TemplateNames.WinAnimation);
                if (winBadgeNode != null)
                {
                    Node badge = winBadgeNode;
                    Service<DelayManager>()!.DelayCallback(0f, () => AttachWinBadge(badge));
                }
            }

            return winBadgeNode;
        }
    }

    private IPanelTemplateSource? Source => Templates ?? Service<IPanelTemplateSource>();

    private IAdvertising? Ads => Service<IAdvertising>();

    public override void Awake()
    {
        Stage? s = Node.Stage;
        s?.GetOrAddService(() => this);
        LayerWinBadge ??= Layer("LayerWinAni");
        LayerBase ??= Layer("LayerBase");
        LayerPanel ??= Layer("LayerPanel");
        LayerDaily ??= Layer("LayerDaily");
        LayerMessage ??= Layer("LayerMessge");
        Raycaster ??= Node.GetComponent<GraphicRaycaster>() ?? Node.AddComponent(new GraphicRaycaster());
    }

    public override void OnDestroy()
    {
        layoutListener?.Dispose();
        layoutListener = null;
        Node?.Stage?.RemoveService(this);
    }

    public override void Start() => ListenToLayouts();

    /// <summary>Called once by the start-up state: the status bar listens to languages; the floating window may appear.</summary>
    public void Init()
    {
        TopBar?.Init();
        if (CanShowFloatingWindow())
        {
            Create(Source?.FloatingWindowTemplate(), LayerBase, TemplateNames.FloatingWindow);
        }
    }

    /// <summary>
    /// The panel of <paramref name="type"/>, created (not opened) on first use. Null when its template cannot
    /// be had; asking with a class that does not match the panel is a programming error.
    /// </summary>
    public T? GetPanel<T>(PanelId type)
        where T : PanelBase
    {
        if (!panels.TryGetValue(type, out PanelBase? panel))
        {
            panel = CreatePanel(type);
            if (panel == null)
            {
                return null;
            }
        }

        return panel as T ?? throw new InvalidOperationException($"panel {type} is a {panel.GetType().Name}, not a {typeof(T).Name}");
    }

    /// <summary>Shows the panel of <paramref name="type"/> and pushes it; the panel beneath closes unless this one overlays it.</summary>
    public void Open(PanelId type)
    {
        // The panel comes first: when it cannot be made, nothing else (mask, banner, the panel beneath) changes.
        PanelBase? panel = GetPanel<PanelBase>(type);
        if (panel == null)
        {
            return;
        }

        if (stack.Count == 0)
        {
            Ads?.HideBanner();
            GetPanel<MaskPanel>(PanelId.Mask)?.Open();
        }
        else if (!IsOverlay(type))
        {
            stack[^1].Close();
        }

        // Panels are made in any order; the one opened last must draw over the ones beneath it.
        if (panel.Node.Parent == LayerPanel)
        {
            panel.Node.SetAsLastSibling();
        }

        ListenToLayouts();
        if (panel is IShowsCoinCounter)
        {
            // Made now, when it is not yet, so that the panel is fitted with the counter's place known.
            _ = GetPanel<PanelBase>(PanelId.CoinCounter);
        }

        FitPanel(panel);
        panel.Open();
        stack.Add(panel);
    }

    /// <summary>Closes the top panel and pops it; the panel beneath opens again unless the closed one overlaid it or opened a replacement.</summary>
    public void Close()
    {
        if (stack.Count == 0)
        {
            return;
        }

        PanelBase top = stack[^1];
        PanelId t = top.Type;
        int n = stack.Count;
        stack.RemoveAt(stack.Count - 1);
        top.Close();
        if (stack.Count == 0)
        {
            if (panels.TryGetValue(PanelId.Mask, out PanelBase? mask))
            {
                mask.Close();
            }

            Ads?.ShowBanner();
            return;
        }

        if (!IsOverlay(t) && stack.Count != n)
        {
            stack[^1].Open();
        }
    }

    public void CloseAll()
    {
        for (int i = 0; stack.Count > 0; i++)
        {
            if (i == MaxClosesInCloseAll)
            {
                Log.Error("PanelManager: panels keep opening each other on close; " + stack.Count + " left open");
                return;
            }

            Close();
        }
    }

    /// <summary>The type of the top panel; <see cref="PanelId.Mask"/> when none is open.</summary>
    public PanelId GetTop() => stack.Count == 0 ? PanelId.Mask : stack[^1].Type;

    /// <summary>The text of the message toast on screen, or null when none shows.</summary>
    public string? CurrentMessage => toast is { IsDestroyed: false } m ? m.Current : null;

    /// <summary>Shows <paramref name="text"/> in the message toast for 2 seconds.</summary>
    public void ShowMessage(string text) => ShowMessage(text, 2f);

    /// <summary>Shows <paramref name="text"/> in the message toast for <paramref name="seconds"/>.</summary>
    public void ShowMessage(string text, float seconds)
    {
        if (toast == null || toast.Node.IsDestroyed)
        {
            Node? n = Create(Source?.MessageTemplate(), LayerMessage, TemplateNames.Message);
            toast = n?.GetComponent<MessageToast>();
            if (n != null && toast == null)
            {
                Log.Error("PanelManager: template " + TemplateNames.Message + " has no UIMessage");
                n.Destroy();
            }
        }

        toast?.Show(text, seconds);
    }

    /// <summary>First half of the hand-over from a won game: everything closes and the win badge plays.</summary>
    public void PlayWinBadge()
    {
        CloseAll();
        Ads?.HideBanner();
        PlayWinSound?.Invoke();
        WinBadgeNode?.SetActive(true);
    }

    /// <summary>Second half, when the badge has played: after any full-screen advertisement, the feedback or the win panel.</summary>
    public void ShowWinPanel()
    {
        winBadgeNode?.SetActive(false);
        bool shown = Ads?.ShowInterstitial() ?? false;
        if (shown && Ads != null)
        {
            Ads.InterstitialShownAtWin = true;
        }

        PanelId NextPanel() => CanShowFeedback() ? PanelId.Rating : PanelId.Win;
        if (!shown || !IsFullScreenAdShowing())
        {
            Open(NextPanel());
            return;
        }

        Service<FrameWait>()!.Until(() => !IsFullScreenAdShowing(), () => Open(NextPanel()));
    }

    /// <summary>With a card, only that card takes touches; with none, touches reach everything again.</summary>
    public void RestrictTouchesTo(Component? dragged)
    {
        bool all = dragged == null;
        Raycaster.Enabled = all;
        if (Background != null)
        {
            Background.RaycastTarget = all;
        }

        foreach (Component card in Cards())
        {
            if (card == dragged || card.Node == null)
            {
                continue;
            }

            foreach (Graphic g in card.Node.GetComponents<Graphic>())
            {
                g.RaycastTarget = all;
            }
        }
    }

    /// <summary>The types whose opening leaves the panel beneath visible.</summary>
    public static bool IsOverlay(PanelId type) => type is PanelId.Confirm or PanelId.UnlockedItem or PanelId.CollectCoins;

    private PanelBase? CreatePanel(PanelId type)
    {
        Node? n = Create(Source?.PanelTemplate(type), LayerPanel, type.PackageName());
        if (n == null)
        {
            return null;
        }

        PanelBase? panel = n.GetComponent<PanelBase>();
        if (panel == null || panel.Type != type)
        {
            Log.Error("PanelManager: template " + type + " has no panel of type " + type);
            n.Destroy();
            return null;
        }

        // A new panel stays hidden until it is opened.
        panel.Group.Alpha = 0f;
        panel.Group.Interactable = false;
        panel.Group.BlocksRaycasts = false;
        switch (type)
        {
            case PanelId.Settings:
            case PanelId.Theme:
            case PanelId.Win:
            case PanelId.Tutorial:
                panel.Init();
                break;
            case PanelId.Confirm:
            case PanelId.CollectCoins:
            case PanelId.UseWand:
                panel.Init();
                break;
            case PanelId.Mask:
                n.SetAsFirstSibling();
                break;
        }

        panels[type] = panel;
        return panel;
    }

    private Node? Create(TemplateDescription? description, Node parent, string what)
    {
        if (description == null)
        {
            Log.Error("PanelManager: no template " + what);
            return null;
        }

        try
        {
            // Sizes follow the layout's scale element by element (there is no canvas-wide scaling), so whatever
            // is made is placed for the current layout at once, not only the panels that arrange their children.
            Node n = PanelTemplates.Instantiate(description, parent, FactoryOrDefault());
            PanelTemplates.ApplyCurrentLayout(n, includeRoot: true);
            return n;
        }
        catch (TemplateException e)
        {
            Log.Error("PanelManager: template " + what + " failed: " + e.Message);
            return null;
        }
    }

    private ComponentFactory FactoryOrDefault()
    {
        Factory ??= Service<ComponentFactory>() ?? UiComponents.Register(new ComponentFactory());
        return Factory;
    }

    private void AttachWinBadge(Node badge)
    {
        Node? first = badge.Children.Count > 0 ? badge.Children[0] : null;
        WinBadge? anim = first?.GetComponent<WinBadge>();
        if (anim == null)
        {
            Log.Error("PanelManager: the win badge has no animation; going on to the win panel");
            ShowWinPanel();
            return;
        }

        // The badge's object hands over when its animation has played, each time it is shown.
        badge.AddComponent(new AnimationEndCallback { Callback = ShowWinPanel });
    }

    // After the layout has placed every element (its listeners run first), the panels are kept clear of the status bar.
    private void ListenToLayouts()
    {
        if (layoutListener == null && Service<AdaptiveController>() is AdaptiveController controller)
        {
            layoutListener = controller.AddListener((_, _) =>
            {
                foreach (PanelBase p in panels.Values)
                {
                    FitPanel(p);
                }
            }, int.MaxValue);
        }
    }

    private void FitPanel(PanelBase panel)
    {
        if (panel.Type != PanelId.Mask && !panel.Node.IsDestroyed)
        {
            Node? counter = panel is IShowsCoinCounter && panels.TryGetValue(PanelId.CoinCounter, out PanelBase? coins)
                ? coins.Node.FindDeep(CounterHolderName)
                : null;
            fit.Fit(panel.Node, LayerPanel, TopBar?.Node, counter);
        }
    }

    private Node Layer(string name)
    {
        Node? n = Node.FindChild(name);
        if (n == null)
        {
            n = Node.CreateChild(name);
            n.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        }

        return n;
    }
}
