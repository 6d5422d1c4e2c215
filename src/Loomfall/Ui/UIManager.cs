using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Layout;

#pragma warning disable IDE1006, CA1707 // the game's established member names, names with underscores (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// Owns every dialog-like panel of the play scene: creates each from its template on first use, keeps the
/// open ones on a stack with the dark mask behind them, shows short messages, owns the daily-challenge
/// screen, plays the win badge that leads to the win panel, and narrows touches to one card while it is
/// dragged. The first manager of a stage is its <c>Service&lt;UIManager&gt;()</c>.
/// </summary>
public sealed class UIManager : Component
{
    /// <summary>Enough for any chain of closes that open a replacement; a longer one is a loop.</summary>
    private const int MaxClosesInCloseAll = 64;

    private readonly Dictionary<UIPanelType, UIPanelBase> dicPanel = [];
    private readonly List<UIPanelBase> stack = [];
    private readonly PanelFit fit = new();
    private IDisposable? layoutListener;
    private Node? go_winAni;
    private UIDailyPanel? uiDaily;
    private UIMessage? uiMessage;

    /// <summary>Parent of the win badge.</summary>
    public Node LayerWinAni { get; set; } = null!;

    /// <summary>Parent of the floating promotion window.</summary>
    public Node LayerBase { get; set; } = null!;

    /// <summary>Parent of every stacked panel.</summary>
    public Node LayerPanel { get; set; } = null!;

    /// <summary>Parent of the daily-challenge screen.</summary>
    public Node LayerDaily { get; set; } = null!;

    /// <summary>Parent of the message toast.</summary>
    public Node LayerMessge { get; set; } = null!;

    /// <summary>The play background, which stops taking touches while a card is dragged.</summary>
    public Graphic? uiBackgroud { get; set; }

    public UIBottomPanel? uiBottomPanel { get; set; }

    public UIBottomPanel? uiLeftPanel { get; set; }

    public UIBottomPanel? uiRightPanel { get; set; }

    public UITopPanel? uiTopPanel { get; set; }

    /// <summary>The ray caster of the panel canvas (this node's, added when missing).</summary>
    public GraphicRaycaster UIGr { get; set; } = null!;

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
    public Func<bool> IsGpsInstalled { get; set; } = () => false;

    /// <summary>Plays the win sound.</summary>
    public Action? PlayWinSound { get; set; }

    /// <summary>Every card of the game (their graphics are switched off as touch targets during a drag).</summary>
    public Func<IEnumerable<Component>> Cards { get; set; } = () => [];

    /// <summary>The panels on the stack, bottom first.</summary>
    public IReadOnlyList<UIPanelBase> Stack => stack;

    /// <summary>True while any panel is on the stack or the daily-challenge screen is shown.</summary>
    public bool WhetherWindowDisplay =>
        stack.Count > 0 || (uiDaily != null && !uiDaily.Node.IsDestroyed && uiDaily.IsShow);

    public bool IsCreatUiDaily => uiDaily != null;

    /// <summary>The daily-challenge screen, created on first use (null when its template cannot be had).</summary>
    public UIDailyPanel? UiDaily
    {
        get
        {
            if (uiDaily == null)
            {
                Node? n = Create(Source?.DailyPanel(), LayerDaily, TemplateNames.Daily);
                if (n != null)
                {
                    uiDaily = n.GetComponent<UIDailyPanel>();
                    if (uiDaily == null)
                    {
                        Log.Error("UIManager: template " + TemplateNames.Daily + " has no UIDailyPanel");
                        n.Destroy();
                        return null;
                    }

                    uiDaily.ShowGpsButtons(IsGpsInstalled());
                }
            }

            return uiDaily;
        }
    }

    /// <summary>The win badge, created on first use.</summary>
    public Node? Go_winAni
    {
        get
        {
            if (go_winAni == null || go_winAni.IsDestroyed)
            {
                go_winAni = Create(Source?.WinAniPfb(), LayerWinAni, TemplateNames.WinAni);
                if (go_winAni != null)
                {
                    Node badge = go_winAni;
                    Service<DelayManager>()!.DelayCallBack(0f, () => AttachWinUI(badge));
                }
            }

            return go_winAni;
        }
    }

    private IPanelTemplateSource? Source => Templates ?? Service<IPanelTemplateSource>();

    private IAdvertising? Ads => Service<IAdvertising>() ?? Service<IPlatform>()?.Ads;

    public override void Awake()
    {
        Stage? s = Node.Stage;
        s?.GetOrAddService(() => this);
        LayerWinAni ??= Layer("LayerWinAni");
        LayerBase ??= Layer("LayerBase");
        LayerPanel ??= Layer("LayerPanel");
        LayerDaily ??= Layer("LayerDaily");
        LayerMessge ??= Layer("LayerMessge");
        UIGr ??= Node.GetComponent<GraphicRaycaster>() ?? Node.AddComponent(new GraphicRaycaster());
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
        uiTopPanel?.Init();
        if (CanShowFloatingWindow())
        {
            Create(Source?.FloatingWindowPfb(), LayerBase, TemplateNames.FloatingWindow);
        }
    }

    /// <summary>
    /// The panel of <paramref name="type"/>, created (not opened) on first use. Null when its template cannot
    /// be had; asking with a class that does not match the panel is a programming error.
    /// </summary>
    public T? GetPanel<T>(UIPanelType type)
        where T : UIPanelBase
    {
        if (!dicPanel.TryGetValue(type, out UIPanelBase? panel))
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
    public void Open(UIPanelType type)
    {
        // The panel comes first: when it cannot be made, nothing else (mask, banner, the panel beneath) changes.
        UIPanelBase? panel = GetPanel<UIPanelBase>(type);
        if (panel == null)
        {
            return;
        }

        if (stack.Count == 0)
        {
            Ads?.HideBanner();
            GetPanel<UIBlackMask>(UIPanelType.mask)?.Open();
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

        UIPanelBase top = stack[^1];
        UIPanelType t = top.Type;
        int n = stack.Count;
        stack.RemoveAt(stack.Count - 1);
        top.Close();
        if (stack.Count == 0)
        {
            if (dicPanel.TryGetValue(UIPanelType.mask, out UIPanelBase? mask))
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
                Log.Error("UIManager: panels keep opening each other on close; " + stack.Count + " left open");
                return;
            }

            Close();
        }
    }

    /// <summary>The type of the top panel; <see cref="UIPanelType.mask"/> when none is open.</summary>
    public UIPanelType GetTop() => stack.Count == 0 ? UIPanelType.mask : stack[^1].Type;

    /// <summary>The text of the message toast on screen, or null when none shows.</summary>
    public string? CurrentMessage => uiMessage is { IsDestroyed: false } m ? m.Current : null;

    /// <summary>Shows <paramref name="str"/> in the message toast for 2 seconds.</summary>
    public void ShowMessage(string str) => ShowMessage(str, 2f);

    /// <summary>Shows <paramref name="str"/> in the message toast for <paramref name="seconds"/>.</summary>
    public void ShowMessage(string str, float seconds)
    {
        if (uiMessage == null || uiMessage.Node.IsDestroyed)
        {
            Node? n = Create(Source?.MessagePanel(), LayerMessge, TemplateNames.Message);
            uiMessage = n?.GetComponent<UIMessage>();
            if (n != null && uiMessage == null)
            {
                Log.Error("UIManager: template " + TemplateNames.Message + " has no UIMessage");
                n.Destroy();
            }
        }

        uiMessage?.Show(str, seconds);
    }

    /// <summary>First half of the hand-over from a won game: everything closes and the win badge plays.</summary>
    public void WinAni()
    {
        CloseAll();
        Ads?.HideBanner();
        PlayWinSound?.Invoke();
        Go_winAni?.SetActive(true);
    }

    /// <summary>Second half, when the badge has played: after any full-screen advertisement, the feedback or the win panel.</summary>
    public void WinUI()
    {
        go_winAni?.SetActive(false);
        bool shown = Ads?.ShowInterstitial() ?? false;
        if (shown && Ads != null)
        {
            Ads.isWinShow = true;
        }

        UIPanelType next() => CanShowFeedback() ? UIPanelType.feedback : UIPanelType.win;
        if (!shown || !IsFullScreenAdShowing())
        {
            Open(next());
            return;
        }

        Service<FrameWait>()!.Until(() => !IsFullScreenAdShowing(), () => Open(next()));
    }

    /// <summary>With a card, only that card takes touches; with none, touches reach everything again.</summary>
    public void SetGraphicRaycaster(Component? c)
    {
        bool all = c == null;
        UIGr.Enabled = all;
        if (uiBackgroud != null)
        {
            uiBackgroud.RaycastTarget = all;
        }

        foreach (Component card in Cards())
        {
            if (card == c || card.Node == null)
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
    public static bool IsOverlay(UIPanelType type) => type is UIPanelType.confirm or UIPanelType.showres or UIPanelType.getcoin;

    private UIPanelBase? CreatePanel(UIPanelType type)
    {
        Node? n = Create(Source?.PanelPfb(type), LayerPanel, type.ToString());
        if (n == null)
        {
            return null;
        }

        UIPanelBase? panel = n.GetComponent<UIPanelBase>();
        if (panel == null || panel.Type != type)
        {
            Log.Error("UIManager: template " + type + " has no panel of type " + type);
            n.Destroy();
            return null;
        }

        // A new panel stays hidden until it is opened.
        panel.canvasGroup.Alpha = 0f;
        panel.canvasGroup.Interactable = false;
        panel.canvasGroup.BlocksRaycasts = false;
        switch (type)
        {
            case UIPanelType.settings:
            case UIPanelType.theme:
            case UIPanelType.win:
            case UIPanelType.noviceguide:
                panel.Init();
                break;
            case UIPanelType.confirm:
            case UIPanelType.getcoin:
            case UIPanelType.usemagic:
                panel.Init();
                break;
            case UIPanelType.mask:
                n.SetAsFirstSibling();
                break;
        }

        dicPanel[type] = panel;
        return panel;
    }

    private Node? Create(TemplateDescription? description, Node parent, string what)
    {
        if (description == null)
        {
            Log.Error("UIManager: no template " + what);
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
            Log.Error("UIManager: template " + what + " failed: " + e.Message);
            return null;
        }
    }

    private ComponentFactory FactoryOrDefault()
    {
        Factory ??= Service<ComponentFactory>() ?? UiComponents.Register(new ComponentFactory());
        return Factory;
    }

    private void AttachWinUI(Node badge)
    {
        Node? first = badge.Children.Count > 0 ? badge.Children[0] : null;
        UIWinBadge? anim = first?.GetComponent<UIWinBadge>();
        if (anim == null)
        {
            Log.Error("UIManager: the win badge has no animation; going on to the win panel");
            WinUI();
            return;
        }

        // The badge's object hands over when its animation has played, each time it is shown.
        badge.AddComponent(new AnimationCallBack { callBack = WinUI });
    }

    // After the layout has placed every element (its listeners run first), the panels are kept clear of the status bar.
    private void ListenToLayouts()
    {
        if (layoutListener == null && Service<AdaptiveController>() is AdaptiveController ac)
        {
            layoutListener = ac.AddLinser((_, _) =>
            {
                foreach (UIPanelBase p in dicPanel.Values)
                {
                    FitPanel(p);
                }
            }, int.MaxValue);
        }
    }

    private void FitPanel(UIPanelBase panel)
    {
        if (panel.Type != UIPanelType.mask && !panel.Node.IsDestroyed)
        {
            fit.Fit(panel.Node, LayerPanel, uiTopPanel?.Node);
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
