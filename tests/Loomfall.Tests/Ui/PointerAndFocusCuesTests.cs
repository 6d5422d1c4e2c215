using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.NewGame;
using Loomfall.Settings;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>What a desktop player expects to see: the control under the pointer, the default that Enter takes, a focus
/// ring that follows the control's shape and reads on any colour, and a list that shows it scrolls and keeps its place.</summary>
public sealed class PointerAndFocusCuesTests
{
    private static GameFixture Open(PanelId type, Vector2? screen = null)
    {
        var f = new GameFixture(launches: 1, screen: screen);
        f.ToPlay();
        f.Host.UI.Open(type);
        f.Host.Advance(0.5);
        Assert.Equal(type, f.Host.UI.GetTop());
        return f;
    }

    private static void PointAt(GameFixture f, Vector2 windowPx)
    {
        f.Host.Input.PointerMove(windowPx);
        f.Host.Step();
        f.Host.Step();
    }

    private static Node? HoverRingOf(Node control) => control.FindDeep(ShapeRings.HoverName);

    [Theory]
    [InlineData(PanelId.NewGame, NewGamePanel.RandomGameName)]
    [InlineData(PanelId.NewGame, NewGamePanel.LiveGameName)]
    [InlineData(PanelId.NewGame, "CloseButton")]
    [InlineData(PanelId.Settings, SettingsPanel.StatisticsName)]
    public void TheControlUnderThePointerShowsItAndLosesItWhenThePointerGoes(PanelId type, string name)
    {
        using GameFixture f = Open(type);
        Node control = f.Host.UI.Node.FindDeep(name)!;
        PanelFocus.ScrollIntoView(control);
        f.Host.Step();
        PointAt(f, f.Host.Input.WindowPositionOf(control));
        Assert.NotNull(HoverRingOf(control));
        Assert.Same(control, f.Host.Stage.GetService<PointerHover>()!.Hovered!.Node);

        // Off the control (the dark background closes the panel but is no control to light up), then out of the window.
        PointAt(f, new Vector2(2, 2));
        Assert.Null(HoverRingOf(control));
        PointAt(f, f.Host.Input.WindowPositionOf(control));
        f.Host.Input.PointerLeave();
        f.Host.Step();
        f.Host.Step();
        Assert.Null(HoverRingOf(control));
    }

    [Fact]
    public void EveryBarButtonShowsTheHoverOnlyWhileItCanBePressed()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        Node bar = f.Host.UI.BottomBar!.Node;
        int lit = 0;
        foreach (Button b in bar.GetComponentsInChildren<Button>())
        {
            if (!b.Node.ActiveInHierarchy)
            {
                continue;
            }

            PointAt(f, f.Host.Input.WindowPositionOf(b.Node));
            Assert.Equal(b.IsInteractable(), f.Host.Stage.GetService<PointerHover>()!.Hovered?.Node == b.Node);
            lit += b.IsInteractable() ? 1 : 0;
        }

        Assert.True(lit >= 4, $"{lit} bar buttons lit");

        // A panel opening under a pointer that stays still takes the hover away from the bar beneath it.
        f.Host.UI.Open(PanelId.Settings);
        f.Host.Advance(0.5);
        Selectable? hovered = f.Host.Stage.GetService<PointerHover>()!.Hovered;
        Assert.True(hovered == null || IsUnder(hovered.Node, f.Host.UI.GetPanel<PanelBase>(PanelId.Settings)!.Node), hovered?.Node.Name);
    }

    [Fact]
    public void EnterPressesTheButtonDrawnAsTheDefaultWhenTabHasChosenNothing()
    {
        using GameFixture f = Open(PanelId.NewGame);
        Assert.Equal(NewGamePanel.LiveGameName, f.Host.Stage.GetService<PanelFocus>()!.DefaultControl()!.Node.Name);
        f.Host.Input.Key("Enter");
        f.Host.Advance(0.3);
        Assert.Equal(PanelId.Mask, f.Host.UI.GetTop());
        Assert.True(f.State is GameState.Deal or GameState.Playing, f.State?.ToString());

        // A panel with no gold button has no default: Enter does nothing until Tab chooses.
        f.Settle();
        f.Host.UI.Open(PanelId.Settings);
        f.Host.Advance(0.5);
        Assert.Null(f.Host.Stage.GetService<PanelFocus>()!.DefaultControl());
    }

    [Fact]
    public void TheFocusRingFollowsARoundButtonsShapeWithADarkAndALightBand()
    {
        using GameFixture f = Open(PanelId.NewGame);
        var rings = ShapeRings.Of(f.Host.Stage);
        Image gold = f.Host.UI.Node.FindDeep(NewGamePanel.LiveGameName)!.GetComponent<Image>()!;
        Sprite ring = rings.RingFor(gold.Sprite, focus: true, width: 7);
        using Picture p = Picture.FromSprite(ring);

        // The pill's rounded corner leaves the ring's corner empty; straight above the middle the bands stack up.
        Assert.Equal(0, p.GetPixel(1, 1).A);
        var column = Enumerable.Range(0, p.Height / 2).Select(y => p.GetPixel(p.Width / 2, y)).Where(c => c.A > 200).ToList();
        Assert.NotEmpty(column);
        double light = column.Max(Luminance), dark = column.Min(Luminance);

        // Light on the dark panels, dark against the gold buttons and the light card faces: the two differ by 3:1 or more.
        Assert.True((light + 0.05) / (dark + 0.05) >= 3, $"{light:F2} against {dark:F2}");
        Assert.True(Luminance(Rgba32.FromColor(new Color4(0.96f, 0.77f, 0.27f, 1f))) / (dark + 0.05) >= 3);

        // The ring drawn with Tab lies around the control, outside it.
        f.Host.Input.Key("Tab");
        f.Host.Step();
        f.Host.Step();
        Node drawn = f.Host.UI.Node.FindDeep(FocusRing.NodeName)!;
        Assert.True(drawn.Size.X > drawn.Parent!.Size.X && drawn.Size.Y > drawn.Parent.Size.Y);
    }

    [Fact]
    public void TheSettingsListShowsItScrollsAndComesBackToItsPlaceAfterStatisticsAndTheGuide()
    {
        using GameFixture f = Open(PanelId.Settings, new Vector2(720, 1280));
        var panel = (SettingsPanel)f.Host.UI.GetPanel<PanelBase>(PanelId.Settings)!;
        ScrollView list = panel.Scroller!;
        ScrollBarCue cue = list.Node.GetComponent<ScrollBarCue>()!;
        Assert.True(list.ScrollRange > 0);
        Assert.True(cue.IsShown);
        float top = cue.Bar!.LocalRect.Top + cue.Bar.LocalPosition.Y;

        list.NormalizedPosition = 0f;
        f.Host.Step();
        f.Host.Step();
        float offset = list.Offset;
        Assert.True(cue.Bar.LocalRect.Top + cue.Bar.LocalPosition.Y < top, "the bar moves down with the list");

        foreach (string name in (string[])[SettingsPanel.StatisticsName, "rule"])
        {
            f.Host.Input.Tap(f.Host.UI.Node.FindDeep(name)!);
            f.Host.Advance(0.6);
            Assert.NotEqual(PanelId.Settings, f.Host.UI.GetTop());
            f.Host.UI.Close();
            f.Host.Advance(0.6);
            Assert.Equal(PanelId.Settings, f.Host.UI.GetTop());
            Assert.Equal(offset, list.Offset, 0.5f);
        }

        // Opened afresh, the list starts at its top.
        f.Host.UI.Close();
        f.Host.Advance(0.6);
        f.Host.UI.Open(PanelId.Settings);
        f.Host.Advance(0.6);
        Assert.Equal(0f, list.Offset, 0.5f);
    }

    private static double Luminance(Rgba32 c)
    {
        static double Lin(byte v) => v / 255.0 <= 0.03928 ? v / 255.0 / 12.92 : Math.Pow(((v / 255.0) + 0.055) / 1.055, 2.4);
        return (0.2126 * Lin(c.R)) + (0.7152 * Lin(c.G)) + (0.0722 * Lin(c.B));
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (Node? at = n; at != null; at = at.Parent)
        {
            if (at == ancestor)
            {
                return true;
            }
        }

        return false;
    }
}
