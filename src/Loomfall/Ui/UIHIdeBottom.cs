using Loomfall.Engine.Scene;
using Loomfall.Layout;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// Shows the one button bar (and the banner area) that fits the screen: the bottom bar and banner area in
/// portrait, the left or right bar in landscape by the left-hand setting.
/// </summary>
public sealed class UIHIdeBottom : Component
{
    public const string BottomName = "BottomPanel0";
    public const string BannerName = "Banner0";
    public const string RightName = "RightPanel0";
    public const string LeftName = "LeftPanel0";

    /// <summary>Listens after the elements have been placed, so a switch ends with the right bar showing.</summary>
    public const int LayoutPriority = 1000;

    private IDisposable? registration;

    public Node? bottom { get; private set; }

    public Node? banner { get; private set; }

    public Node? right { get; private set; }

    public Node? left { get; private set; }

    public override void Awake()
    {
        Stage? s = Node.Stage;
        s?.GetOrAddService(() => this);
        Node scope = s?.Root ?? Node;
        bottom = Find(scope, BottomName);
        banner = Find(scope, BannerName);
        right = Find(scope, RightName);
        left = Find(scope, LeftName);
    }

    // The game also calls verticalPhone when the layout changes; listening here keeps the bars right even
    // where no game drives them (a screen built on its own), and calling it twice changes nothing.
    public override void Start()
    {
        registration ??= Service<AdaptiveController>()?.AddLinser((_, _) => verticalPhone(), LayoutPriority);
        verticalPhone();
    }

    public override void OnDestroy()
    {
        registration?.Dispose();
        registration = null;
        Node?.Stage?.RemoveService(this);
    }

    /// <summary>Shows the bar and banner area that fit the current orientation and hides the others.</summary>
    public void verticalPhone()
    {
        Stage? s = Node.Stage;
        bool portrait = IsPortrait(s);
        bool leftHand = s != null && s.GetService<DataManager>()!.SettingLeftHandMode;
        banner?.SetActive(portrait);
        bottom?.SetActive(portrait);
        left?.SetActive(!portrait && leftHand);
        right?.SetActive(!portrait && !leftHand);
    }

    public void hideAll()
    {
        bottom?.SetActive(false);
        banner?.SetActive(false);
        right?.SetActive(false);
        left?.SetActive(false);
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
