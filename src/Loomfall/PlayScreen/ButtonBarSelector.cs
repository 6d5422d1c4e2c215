using System.Numerics;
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
    public const string StatusBarName = "TopPanel";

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
        if (s != null)
        {
            SpanTheWindow(s);
        }
    }

    /// <summary>
    /// Every bar reaches across the whole window (a side bar from its top to its bottom): with the orientation locked
    /// against the window's shape the layout is scaled to the window's shorter side, and a bar of the layout's own
    /// length would cover only the middle of the table.
    /// </summary>
    private void SpanTheWindow(Stage s)
    {
        Node? status = s.Root.FindDeep(StatusBarName);
        foreach ((Node? bar, bool across) in (ReadOnlySpan<(Node?, bool)>)[(status, true), (BottomBar, true), (LeftBar, false), (RightBar, false)])
        {
            if (bar == null)
            {
                continue;
            }

            Matrix4x4 m = bar.WorldMatrix;
            float k = across ? MathF.Sqrt((m.M11 * m.M11) + (m.M12 * m.M12)) : MathF.Sqrt((m.M21 * m.M21) + (m.M22 * m.M22));
            if (k <= 0f)
            {
                continue;
            }

            // The bar's centre may stand off the window's (the status bar beside a side bar): it reaches both edges.
            Vector2 centre = new PlaneTransform(m).ToCanvas(bar.LocalRect.Center);
            float length = across ? s.ScreenSize.X + (2f * MathF.Abs(centre.X)) : s.ScreenSize.Y + (2f * MathF.Abs(centre.Y));
            float need = length / k;
            if ((across ? bar.Size.X : bar.Size.Y) < need)
            {
                bar.Size = across ? bar.Size with { X = need } : bar.Size with { Y = need };
            }
        }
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
