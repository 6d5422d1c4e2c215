/*
 * Builds the play screen from its shipped template on a test stage, with a fake game behind the
 * buttons, and drives the bars by presses and stage time. The constructor registers the fake game,
 * instantiates the template and hands the four bars to the panel manager; xUnit runs it anew for
 * each test, so no state carries over. The tests then read scale, alpha and position from the
 * nodes, the commands from the fake game's call list and the open window from the manager.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.PlayScreen;

/// <summary>The play screen's bars built from the shipped template: buttons, pulses, slide, order and which bar shows.</summary>
public class PlayScreenBarsTests
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "Data");

    private readonly UiFixture f;
    private readonly FakeGame game = new();
    private readonly AdaptiveController layout;
    private readonly Node screen;

    /// <summary>
    /// The order matters: the fake game and the layout controller are in place before the template
    /// is instantiated, so they are there for the bars from the start. The final step gives the new
    /// components one frame before a test looks at them.
    /// </summary>
    public PlayScreenBarsTests()
    {
        f = new UiFixture();
        f.Stage.SetService<IPlayScreenGame>(game);
        layout = f.Stage.Root.CreateChild("Layout").AddComponent<AdaptiveController>();
        layout.ChangeLayout(false);
        using var source = new BundleTemplateSource(Data);
        screen = PanelTemplates.Instantiate(source.Template(TemplateNames.PlayScreenPackage, TemplateNames.PlayScreen)!, f.Stage.Root, source.CreateFactory());
        // Puts the screen ahead of the other children of the root, although it was created after
        // them.
        screen.SetAsFirstSibling();
        M.BottomBar = Bar("BottomPanel0");
        M.LeftBar = Bar("LeftPanel0");
        M.RightBar = Bar("RightPanel0");
        M.TopBar = screen.FindDeep("TopPanel")!.GetComponent<StatusBar>();
        f.Step();
    }

    private PanelManager M => f.Manager;

    private ButtonBar Bottom => M.BottomBar!;

    /// <summary>
    /// Walks through the conditions in turn: idle, playing, idle with a window open, and idle
    /// again. Stopping must also put the scale back to 1, or the button would stay enlarged.
    /// </summary>
    [Fact]
    public void TheNewGameButtonPulsesOnlyWhileNoGameIsPlayedAndNoWindowIsShown()
    {
        Node newgame = Bottom.Buttons[2];
        Assert.Equal(ButtonBar.NewGameName, newgame.Name);
        f.Stage.Advance(0.15);
        Assert.InRange(newgame.LocalScale.X, 1.01f, 1.1f);

        game.Playing = true;
        f.Step();
        Assert.False(Bottom.NewGamePulse!.IsPlaying);
        Assert.Equal(1f, newgame.LocalScale.X, 4);

        game.Playing = false;
        M.Open(PanelId.Settings);
        f.Stage.Advance(0.2);
        Assert.Equal(1f, newgame.LocalScale.X, 4);

        M.Close();
        f.Stage.Advance(0.45);
        Assert.True(Bottom.NewGamePulse.IsPlaying);
        Assert.InRange(newgame.LocalScale.X, 1.0f, 1.1f);
        // The range above includes 1, so this rules out a button that is at rest.
        Assert.NotEqual(1f, newgame.LocalScale.X);
    }

    /// <summary>
    /// Unlike the new game pulse, this one does not start by itself. All three bars are started,
    /// but only the bottom one is pressed, which shows that the stop reaches the bars that are not
    /// in use.
    /// </summary>
    [Fact]
    public void TheUndoPulseWaitsUntilAskedAndAnyButtonStopsItOnAllThreeBars()
    {
        Node undo = Bottom.Buttons[4];
        Assert.Equal(ButtonBar.UndoName, undo.Name);
        f.Stage.Advance(0.2);
        Assert.Equal(1f, undo.LocalScale.X, 4);

        foreach (ButtonBar bar in new[] { M.BottomBar!, M.LeftBar!, M.RightBar! })
        {
            bar.PulseUndo(true);
        }

        f.Stage.Advance(0.2);
        Assert.True(M.RightBar!.UndoPulse!.IsPlaying);
        Assert.True(undo.LocalScale.X > 1.01f);

        Press(Bottom, ButtonBar.HintName);
        foreach (ButtonBar bar in new[] { M.BottomBar!, M.LeftBar!, M.RightBar! })
        {
            Assert.False(bar.UndoPulse!.IsPlaying);
            Assert.Equal(1f, bar.Buttons[4].LocalScale.X, 4);
        }
    }

    /// <summary>
    /// The calls are compared in order: each button stops a running hint before it does anything
    /// else. PanelId.Mask is the top expected for the two buttons that open no window.
    /// </summary>
    [Theory]
    [InlineData(ButtonBar.SettingsName, "StopHint", PanelId.Settings)]
    [InlineData(ButtonBar.ThemeName, "StopHint", PanelId.Theme)]
    [InlineData(ButtonBar.NewGameName, "StopHint", PanelId.NewGame)]
    [InlineData(ButtonBar.HintName, "StopHint,CancelPendingHint,Hint", PanelId.Mask)]
    [InlineData(ButtonBar.UndoName, "StopHint,Undo", PanelId.Mask)]
    public void EachButtonDoesItsCommand(string button, string calls, PanelId opened)
    {
        Press(Bottom, button);
        Assert.Equal(calls.Split(','), game.Calls);
        Assert.Equal(opened, M.GetTop());
    }

    /// <summary>
    /// Press asserts that the button itself accepted the press, so the first press is taken and
    /// then ignored by the command behind it, not by a disabled button.
    /// </summary>
    [Fact]
    public void NewGameIsIgnoredWhileCardsAreDealtAndOpensTheMenuAfter()
    {
        game.Playing = true;
        game.CanPlay = false;
        Press(Bottom, ButtonBar.NewGameName);
        Assert.Empty(M.Stack);
        game.CanPlay = true;
        Press(Bottom, ButtonBar.NewGameName);
        Assert.Equal(PanelId.NewGame, M.GetTop());
    }

    /// <summary>
    /// Dimming changes only the alpha of the group; the press still reaches the game.
    /// </summary>
    [Fact]
    public void DimmedHintAndUndoStayClickable()
    {
        Bottom.DimHintButton(true);
        Bottom.DimUndoButton(true);
        Assert.Equal(ButtonBar.DimAlpha, Bottom.HintGroup!.Alpha);
        Assert.Equal(ButtonBar.DimAlpha, Bottom.UndoGroup!.Alpha);
        Press(Bottom, ButtonBar.UndoName);
        Assert.Contains("Undo", game.Calls);
        Bottom.DimUndoButton(false);
        Assert.Equal(1f, Bottom.UndoGroup.Alpha);
    }

    [Fact]
    public void LeftHandModeReversesTheButtonsAndSwitchingBackRestoresTheSceneOrder()
    {
        string[] order = ["setting", "theme", "newgame", "hint", "undo", "redo"];
        Node bar = Bottom.Node;
        DataManager dm = f.Stage.GetService<DataManager>()!;
        dm.SettingLeftHandMode = true;
        // Changing the setting alone is not relied on here; OrderForHand applies it to the
        // children.
        Bottom.OrderForHand();
        Assert.Equal(order.Reverse(), bar.Children.Select(c => c.Name));
        dm.SettingLeftHandMode = false;
        Bottom.OrderForHand();
        Assert.Equal(order, bar.Children.Select(c => c.Name));
    }

    /// <summary>
    /// The slide takes 0.3 s. After 0.15 s the bar is about half its height below its rest
    /// position, with a wide range since the curve is steepest there; after 0.45 s it has arrived.
    /// The timer runs down to 0 when hiding and up to SlideTime when showing.
    /// </summary>
    [Fact]
    public void TheBarSlidesBelowItsEdgeWithAnEasedCurveAndBack()
    {
        Node bar = Bottom.Node;
        float rest = bar.LocalPosition.Y;
        Bottom.Show(false);
        f.Stage.Advance(0.15);
        float mid = rest - bar.LocalPosition.Y;
        Assert.InRange(mid, 0.3f * Bottom.Height, 0.7f * Bottom.Height);
        f.Stage.Advance(0.3);
        Assert.Equal(rest - Bottom.Height, bar.LocalPosition.Y, 2);
        Assert.Equal(0f, Bottom.SlideTimer);
        Assert.Equal(0f, Bottom.Group.Alpha);
        Assert.False(Bottom.IsShown);

        Bottom.ToggleShown();
        // The alpha returns before any time passes, so the bar is visible during the whole slide
        // in.
        Assert.Equal(1f, Bottom.Group.Alpha);
        f.Stage.Advance(0.45);
        Assert.Equal(rest, bar.LocalPosition.Y, 2);
        Assert.Equal(ButtonBar.SlideTime, Bottom.SlideTimer);
        Assert.True(f.Ads.IsBannerShowing);
    }

    /// <summary>
    /// The values follow (1 - cos(pi * t / 0.3)) / 2. At 0.075 s, a quarter of the way, this is (1
    /// - 0.7071) / 2 = 0.1464.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.075f, 0.1464466f)]
    public void TheSlideCurveIsAnEaseInOutCosine(float timer, float k) =>
        Assert.Equal(k, ButtonBar.SlideProgress(timer), 4);

    /// <summary>
    /// The hand only matters on a wide screen, where it picks the left or right bar. Tall and
    /// square screens use the bottom bar together with the banner.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false, "BottomPanel0,Banner0")]
    [InlineData(1080, 1920, true, "BottomPanel0,Banner0")]
    [InlineData(1920, 1080, false, "RightPanel0")]
    [InlineData(1920, 1080, true, "LeftPanel0")]
    [InlineData(1000, 1000, false, "BottomPanel0,Banner0")]
    public void OneBarShowsForTheScreenAndHand(int w, int h, bool leftHand, string shown)
    {
        f.Stage.GetService<DataManager>()!.SettingLeftHandMode = leftHand;
        f.Stage.ScreenSize = new Vector2(w, h);
        layout.ChangeLayout(leftHand);
        string[] all = ["BottomPanel0", "Banner0", "LeftPanel0", "RightPanel0"];
        Assert.Equal(shown.Split(','), all.Where(n => screen.FindDeep(n)!.ActiveSelf));

        // After HideAll, ShowFittingBar must find the same choice again from the screen and the
        // hand, without another layout change.
        f.Stage.GetService<ButtonBarSelector>()!.HideAll();
        Assert.DoesNotContain(all, n => screen.FindDeep(n)!.ActiveSelf);
        f.Stage.GetService<ButtonBarSelector>()!.ShowFittingBar();
        Assert.Equal(shown.Split(','), all.Where(n => screen.FindDeep(n)!.ActiveSelf));
    }

    private ButtonBar Bar(string name) => screen.FindDeep(name)!.GetComponent<ButtonBar>()!;

    /// <summary>
    /// Searches only the direct children of the bar and fails the test if the button refuses the
    /// press.
    /// </summary>
    private static void Press(ButtonBar bar, string button) =>
        Assert.True(bar.Node.FindChild(button)!.GetComponent<Button>()!.Press());
}
