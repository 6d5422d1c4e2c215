/*
 * Drives the play screen's button bars, built from the shipped package, against a fake game that
 * records the commands it gets. The constructor registers that game, applies a layout, builds the
 * screen, hands the three button bars and the top panel to the manager and steps one frame, in
 * that order. Tests then press buttons or change the game, the hand or the screen size, advance
 * the stage's time where an animation is involved, and read back scale, position, child order or
 * visibility.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The play screen's bars built from the shipped template: buttons, pulses, slide, order and which bar shows.</summary>
public class PlayScreenBarsTests
{
    private static readonly string Data = Path.Combine(AppContext.BaseDirectory, "Data");

    /// <summary>
    /// xUnit constructs the class anew for each test case, so changes to these fields do not carry
    /// over from one case to the next.
    /// </summary>
    private readonly UiFixture f;
    private readonly FakeGame game = new();
    private readonly AdaptiveController layout;
    private readonly Node screen;

    public PlayScreenBarsTests()
    {
        f = new UiFixture();
        f.Stage.SetService<IPlayScreenGame>(game);
        layout = f.Stage.Root.CreateChild("Layout").AddComponent<AdaptiveController>();
        layout.ChangeLayout(false);
        // Disposed when the constructor returns; the node tree built from it lives on in the
        // screen field.
        using var source = new BundleTemplateSource(Data);
        screen = PanelTemplates.Instantiate(source.Template(TemplateNames.PlayScreenPackage, TemplateNames.PlayScreen)!, f.Stage.Root, source.CreateFactory());
        // Moves the screen ahead of the root's other children, among them the Layout node created
        // above.
        screen.SetAsFirstSibling();
        M.uiBottomPanel = Bar("BottomPanel0");
        M.uiLeftPanel = Bar("LeftPanel0");
        M.uiRightPanel = Bar("RightPanel0");
        M.uiTopPanel = screen.FindDeep("TopPanel")!.GetComponent<UITopPanel>();
        f.Step();
    }

    private UIManager M => f.Manager;

    private UIBottomPanel Bottom => M.uiBottomPanel!;

    [Fact]
    public void TheNewGameButtonPulsesOnlyWhileNoGameIsPlayedAndNoWindowIsShown()
    {
        // Buttons are indexed in the order setting, theme, newgame, hint, undo, so 2 is newgame
        // and 4 is undo. The name check catches a reordered template.
        Node newgame = Bottom.buttomTransforms[2];
        Assert.Equal(UIBottomPanel.newgameButton, newgame.Name);
        f.Stage.Advance(0.15);
        Assert.InRange(newgame.LocalScale.X, 1.01f, 1.1f);

        game.Playing = true;
        f.Step();
        Assert.False(Bottom.tweenerNewgame!.IsPlaying);
        // Stopping the pulse must also reset the scale, or the button would stay at whatever size
        // it had reached.
        Assert.Equal(1f, newgame.LocalScale.X, 4);

        game.Playing = false;
        M.Open(UIPanelType.settings);
        f.Stage.Advance(0.2);
        Assert.Equal(1f, newgame.LocalScale.X, 4);

        M.Close();
        // Leaves time for the panel to close and the pulse to restart. Its phase is not fixed
        // here, so the test only asks for a scale in range that is not the resting 1.
        f.Stage.Advance(0.45);
        Assert.True(Bottom.tweenerNewgame.IsPlaying);
        Assert.InRange(newgame.LocalScale.X, 1.0f, 1.1f);
        Assert.NotEqual(1f, newgame.LocalScale.X);
    }

    [Fact]
    public void TheUndoPulseWaitsUntilAskedAndAnyButtonStopsItOnAllThreeBars()
    {
        Node undo = Bottom.buttomTransforms[4];
        Assert.Equal(UIBottomPanel.undoButton, undo.Name);
        f.Stage.Advance(0.2);
        Assert.Equal(1f, undo.LocalScale.X, 4);

        // Each bar has its own undo tween, so the pulse is started on all three, while one press
        // on the bottom bar has to stop them all.
        foreach (UIBottomPanel bar in new[] { M.uiBottomPanel!, M.uiLeftPanel!, M.uiRightPanel! })
        {
            bar.ShowUndoAni(true);
        }

        f.Stage.Advance(0.2);
        Assert.True(M.uiRightPanel!.tweenerUndo!.IsPlaying);
        Assert.True(undo.LocalScale.X > 1.01f);

        Press(Bottom, UIBottomPanel.hintButton);
        foreach (UIBottomPanel bar in new[] { M.uiBottomPanel!, M.uiLeftPanel!, M.uiRightPanel! })
        {
            Assert.False(bar.tweenerUndo!.IsPlaying);
            Assert.Equal(1f, bar.buttomTransforms[4].LocalScale.X, 4);
        }
    }

    /// <summary>
    /// The calls are compared as an exact sequence, so StopHint must come first and nothing extra
    /// may follow. GetTop gives mask when no panel is open, so the mask rows state that the button
    /// opens nothing.
    /// </summary>
    [Theory]
    [InlineData(UIBottomPanel.settingButton, "StopHint", UIPanelType.settings)]
    [InlineData(UIBottomPanel.themeButton, "StopHint", UIPanelType.theme)]
    [InlineData(UIBottomPanel.newgameButton, "StopHint", UIPanelType.newgame)]
    [InlineData(UIBottomPanel.hintButton, "StopHint,CancelPendingHint,Hint", UIPanelType.mask)]
    [InlineData(UIBottomPanel.undoButton, "StopHint,Undo", UIPanelType.mask)]
    public void EachButtonDoesItsCommand(string button, string calls, UIPanelType opened)
    {
        Press(Bottom, button);
        Assert.Equal(calls.Split(','), game.Calls);
        Assert.Equal(opened, M.GetTop());
    }

    [Fact]
    public void NewGameIsIgnoredWhileCardsAreDealtAndOpensTheMenuAfter()
    {
        // Playing without CanPlay stands for the deal. Press asserts that the button accepts the
        // press, so it is the command that is ignored, not the button that is disabled.
        game.Playing = true;
        game.CanPlay = false;
        Press(Bottom, UIBottomPanel.newgameButton);
        Assert.Empty(M.Stack);
        game.CanPlay = true;
        Press(Bottom, UIBottomPanel.newgameButton);
        Assert.Equal(UIPanelType.newgame, M.GetTop());
    }

    [Fact]
    public void DimmedHintAndUndoStayClickable()
    {
        // True dims the button by lowering its canvas group's alpha; the press on undo below must
        // still reach the game.
        Bottom.HintButtonDisable(true);
        Bottom.UndoButtonDisable(true);
        Assert.Equal(UIBottomPanel.DimAlpha, Bottom.cg_hint!.Alpha);
        Assert.Equal(UIBottomPanel.DimAlpha, Bottom.cg_undo!.Alpha);
        Press(Bottom, UIBottomPanel.undoButton);
        Assert.Contains("Undo", game.Calls);
        Bottom.UndoButtonDisable(false);
        Assert.Equal(1f, Bottom.cg_undo.Alpha);
    }

    [Fact]
    public void LeftHandModeReversesTheButtonsAndSwitchingBackRestoresTheSceneOrder()
    {
        string[] order = ["setting", "theme", "newgame", "hint", "undo"];
        Node bar = Bottom.Node;
        DataManager dm = f.Stage.GetService<DataManager>()!;
        // ChangeLeftHandMode takes no argument and follows the saved setting, so the setting is
        // changed first.
        dm.SettingLeftHandMode = true;
        Bottom.ChangeLeftHandMode();
        Assert.Equal(order.Reverse(), bar.Children.Select(c => c.Name));
        dm.SettingLeftHandMode = false;
        Bottom.ChangeLeftHandMode();
        Assert.Equal(order, bar.Children.Select(c => c.Name));
    }

    [Fact]
    public void TheBarSlidesBelowItsEdgeWithAnEasedCurveAndBack()
    {
        Node bar = Bottom.Node;
        float rest = bar.LocalPosition.Y;
        Bottom.Show(false);
        // Halfway through a slide of 0.3 s the curve stands at 0.5, so the bar should be about
        // half of top below its rest. The wide range allows for frame steps.
        f.Stage.Advance(0.15);
        float mid = rest - bar.LocalPosition.Y;
        Assert.InRange(mid, 0.3f * Bottom.top, 0.7f * Bottom.top);
        f.Stage.Advance(0.3);
        Assert.Equal(rest - Bottom.top, bar.LocalPosition.Y, 2);
        // The timer runs down to 0 as the bar hides and up to SlideTime as it shows, so it also
        // tells which end the bar has reached.
        Assert.Equal(0f, Bottom.aniTimer);
        Assert.Equal(0f, Bottom.cg.Alpha);
        Assert.False(Bottom.isShow);

        Bottom.Show();
        // Alpha is back at once on Show, before any time passes, so the bar is visible for the
        // whole slide up.
        Assert.Equal(1f, Bottom.cg.Alpha);
        f.Stage.Advance(0.45);
        Assert.Equal(rest, bar.LocalPosition.Y, 2);
        Assert.Equal(UIBottomPanel.SlideTime, Bottom.aniTimer);
        Assert.True(f.Ads.IsBannerShowing);
    }

    /// <summary>
    /// The values fit (1 - cos(pi * timer / 0.3)) / 2. For 0.075 that is (1 - cos 45°) / 2 = (1 -
    /// 0.7071) / 2 = 0.1464.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 0.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.075f, 0.1464466f)]
    public void TheSlideCurveIsAnEaseInOutCosine(float timer, float k) =>
        Assert.Equal(k, UIBottomPanel.SlideK(timer), 4);

    /// <summary>
    /// A side bar appears only when the width exceeds the height, on the side of the chosen hand
    /// and without the banner. Portrait ignores the hand, and a square window counts as portrait.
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
        // Filtering keeps the order of this array, so the expected names in the rows have to
        // follow it.
        Assert.Equal(shown.Split(','), all.Where(n => screen.FindDeep(n)!.ActiveSelf));

        f.Stage.GetService<UIHIdeBottom>()!.hideAll();
        Assert.DoesNotContain(all, n => screen.FindDeep(n)!.ActiveSelf);
        // Despite its name, verticalPhone brings back the bar that fits the current layout, side
        // bars in landscape included.
        f.Stage.GetService<UIHIdeBottom>()!.verticalPhone();
        Assert.Equal(shown.Split(','), all.Where(n => screen.FindDeep(n)!.ActiveSelf));
    }

    private UIBottomPanel Bar(string name) => screen.FindDeep(name)!.GetComponent<UIBottomPanel>()!;

    /// <summary>
    /// Presses the component directly, without pointer or hit test, and fails the test if the
    /// button refuses.
    /// </summary>
    private static void Press(UIBottomPanel bar, string button) =>
        Assert.True(bar.Node.FindChild(button)!.GetComponent<Button>()!.Press());
}
