using Loomfall.Engine.Scene;
using Loomfall.Layout;
using Loomfall.Store;


namespace Loomfall.PlayScreen;

/// <summary>
/// Shows the one button bar (and the banner area) that fits the screen: the bottom bar and banner area in
/// portrait, the left or right bar in landscape by the left-hand setting.
/// </summary>
public sealed class ButtonBarSelector : Component
{
    public const string BottomName = "BottomPanel0";
    public const string BannerName = "Banner0";
    public const string RightName = "RightPanel0";
    public const string LeftName = "LeftPanel0";

    /// <summary>Listens after the elements have been placed, so a switch ends with the right bar showing.</summary>
    public const int LayoutPriority = 1000;

    private IDisposable? registration;

    public Node? BottomBar { get; private set; }

    public Node? Banner { get; private set; }

    public Node? RightBar { get; private set; }

    public Node? LeftBar { get; private set; }

    public override void Awake()
    {
        Stage? s = Node.Stage;
        s?.GetOrAddService(() => this);
        Node scope = s?.Root ?? Node;
        BottomBar = Find(scope, BottomName);
        Banner = Find(scope, BannerName);
        RightBar = Find(scope, RightName);
        LeftBar = Find(scope, LeftName);
    }

    // The game also calls verticalPhone when the layout changes; listening here keeps the bars right even
    // where no game drives them (a screen built on its own), and calling it twice changes nothing.
    public override void Start()
    {
        registration ??= Service<AdaptiveController>()?.AddListener((_, _) => ShowFittingBar(), LayoutPriority);
        ShowFittingBar();
    }

    public override void OnDestroy()
    {
        registration?.Dispose();
        registration = null;
        Node?.Stage?.RemoveService(this);
    }

    /// <summary>Shows the bar and banner area that fit the current orientation and hides the others.</summary>
    public void ShowFittingBar()
    {
        Stage? s = Node.Stage;
        bool portrait = IsPortrait(s);
        bool leftHand = s != null && s.GetService<DataManager>()!.SettingLeftHandMode;
        Banner?.SetActive(portrait);
        BottomBar?.SetActive(portrait);
        LeftBar?.SetActive(!portrait && leftHand);
        RightBar?.SetActive(!portrait && !leftHand);
    }

    public void HideAll()
    {
        BottomBar?.SetActive(false);
        Banner?.SetActive(false);
        RightBar?.SetActive(false);
        LeftBar?.SetActive(false);
    }

    // The bars follow the layout in use, so that a square window (portrait layout) never shows a side bar
    // over a screen laid out for the bottom bar. Without a layout controller the screen's shape decides.
    private static bool IsPortrait(Stage? s)
    {
        if (s?.GetService<AdaptiveController>() is AdaptiveController { HasSwitched: true } c)
        {
            return LayoutIds.IsPortrait(c.LayoutId);
        }

        return s != null && s.ScreenSize.X < s.ScreenSize.Y;
    }

    private static Node? Find(Node scope, string name) => scope.Name == name ? scope : scope.FindDeep(name);
}
