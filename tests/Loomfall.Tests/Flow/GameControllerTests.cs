/*
 * Drives the game controller on a headless host through its start-up routes, the back key and
 * window resizes. The fixture's launch count picks the route: 0 goes through FirstDeal and 1
 * through Deal, and both end in Playing. Tests then step frames or advance seconds, because keys,
 * flights and flips need frames to take effect. PanelSet supplies panels through the configure
 * hook, and Prompt takes the place of the quit question once it is set as a stage service. Layout
 * tests compare the cards with the slot positions the game reports.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Flow;

/// <summary>Start-up routes, the back key, and layouts following the window.</summary>
public sealed class GameControllerTests
{
    /// <summary>
    /// Keeps each question with its yes action and runs nothing, so a test can check that asking
    /// alone changes nothing and then give the answer itself.
    /// </summary>
    private sealed class Prompt : IConfirmPrompt
    {
        public List<(string Question, Action Yes)> Asked { get; } = [];

        public void Ask(string question, Action yes) => Asked.Add((question, yes));
    }

    [Fact]
    public void TheFirstLaunchLaysTheDealOutOpensTheGuideAndIgnoresTheBackKeyUntilItsLastPage()
    {
        var panels = new PanelSet();
        using var f = new GameFixture(launches: 0, configure: panels.Apply, setup: d =>
        {
            // Both planted values differ from what the first launch writes (42 becomes 0, and 0
            // becomes 1), so the checks below can't pass on untouched data.
            d.Store.SetInt(PreferenceKeys.EasyLevelCounter, 42);
            d.Store.SetInt(PreferenceKeys.UndoDimmed, 0);
        });
        Assert.True(f.Host.StepUntilState(GameState.FirstDeal));
        Assert.Equal(1, f.Data.LaunchCount);
        Assert.DoesNotContain(GameState.Deal, f.Controller.History);
        Assert.Equal(PanelId.Tutorial, f.Host.UI.GetTop());
        Assert.Equal(0, f.Store.GetInt(PreferenceKeys.EasyLevelCounter));
        Assert.Equal(1, f.Store.GetInt(PreferenceKeys.UndoDimmed));
        Assert.NotEmpty(f.Store.GetString(PreferenceKeys.InstallTime));

        // The first level deal was read before the reset (line 42), and the counter's step comes after it.
        f.Host.Advance(0.5);
        Assert.Equal(1, f.Store.GetInt(PreferenceKeys.EasyLevelCounter));

        f.Host.Input.Back();
        f.Host.Advance(0.5);
        Assert.Equal(GameState.FirstDeal, f.State);
        Assert.Equal(PanelId.Tutorial, f.Host.UI.GetTop());

        // The same key press now gets through. The flag is set while the guide is already open, so
        // the page is judged when the key arrives, not when the panel opens.
        panels.GuideOnLastPage = true;
        f.Host.Input.Back();
        Assert.True(f.Host.StepUntilState(GameState.Playing, 120));
        Assert.False(f.Host.UI.IsWindowShown);
    }

    [Fact]
    public void WithoutAGuidePanelTheFirstLaunchGoesStraightToPlay()
    {
        var panels = new PanelSet();
        // Must come before the fixture is built, so that the start-up finds no guide to open and
        // does not wait for one to be closed.
        panels.Templates.Remove(PanelId.Tutorial.PackageName());
        using var f = new GameFixture(launches: 0, configure: panels.Apply);
        f.ToPlay();
        Assert.Contains(GameState.FirstDeal, f.Controller.History);
        Assert.DoesNotContain(GameState.Deal, f.Controller.History);
        f.Host.Advance(1.0); // the rows turn face up a move time and 0.4 s after the deal
        Assert.True(f.Game.FlipFinished);
        Assert.All(f.Game.Rows, r => Assert.All(r.Cards, c => Assert.True(c.IsFaceUp)));
    }

    [Fact]
    public void TheFlyInOpensPlayAfterThePauseTheFlightAndTheFlipOnAFaceUpBoard()
    {
        using var f = new GameFixture(launches: 1);
        Assert.True(f.Host.StepUntilState(GameState.Deal));
        double start = f.Host.Stage.Clock.Time;
        // Has to be read while Deal is still the current state; once play opens, the current state
        // is another type and the cast would throw.
        var deal = (GameDealState)f.Controller.GameStateMachine!.GetCurrentState()!;
        Assert.True(f.Host.StepUntilState(GameState.Playing));
        double took = f.Host.Stage.Clock.Time - start;
        double expected = deal.PauseBeforeFlight + GameTimings.Default.CardMoveTime + GameTimings.Default.CardFlipTime;

        // The rows turn a move time and 0.4 s after the deal is composed (just before the state is entered).
        double turned = GameTimings.Default.CardMoveTime + 0.4 + GameTimings.Default.CardFlipTime;
        // Two sequences run side by side: pause, flight and flip on one hand, the turning of the
        // rows on the other. The longer one sets the upper bound, with four frames of slack for
        // stepping. The row turn starts just before the clock is read, so it can't serve as a
        // lower bound.
        Assert.InRange(took, expected, Math.Max(expected, turned) + (4 * GameFixture.Frame));
        Assert.True(f.Game.FlipFinished);
        // The X scale is checked as well as the face, so a card left narrowed partway through its
        // turn fails even if it already shows its front.
        Assert.All(f.Game.AllCards, c => Assert.True(c.IsFaceUp && MathF.Abs(c.Node.LocalScale.X - 1f) < 0.001f, $"card {c.Id} is not face up"));
    }

    [Fact]
    public void WithNoPanelTheBackKeyAsksToQuitAndYesSavesAndLeaves()
    {
        using var f = new GameFixture(launches: 1);
        var prompt = new Prompt();
        f.Host.Stage.SetService<IConfirmPrompt>(prompt);
        f.ToPlay();
        f.Tap(f.Game.Rows[0].Cards[1].Id); // whatever happens, the deal is in progress
        f.Host.Input.Back();
        f.Host.Step();
        (string _, Action yes) = Assert.Single(prompt.Asked);
        // The question alone must not leave the game; the quit is counted only once the yes action
        // has run.
        Assert.Equal(0, f.Platform.HomeQuits);
        yes();
        Assert.Equal(1, f.Platform.HomeQuits);
        Assert.True(f.Data.HasSavedGame);
    }

    [Fact]
    public void WithAPanelOpenTheBackKeyClosesIt()
    {
        var panels = new PanelSet();
        using var f = new GameFixture(launches: 1, configure: panels.Apply);
        f.ToPlay();
        f.Host.UI.Open(PanelId.Settings);
        Assert.True(f.Host.UI.IsWindowShown);
        f.Host.Input.Back();
        f.Host.Advance(0.6);
        Assert.False(f.Host.UI.IsWindowShown);
    }

    [Fact]
    public void TheBackKeyDoesNothingDuringStartUp()
    {
        var prompt = new Prompt();
        using var f = new GameFixture(launches: 1);
        // Set before the key is pressed, so the empty list below means that nothing was asked, not
        // that there was nobody to ask.
        f.Host.Stage.SetService<IConfirmPrompt>(prompt);
        f.Host.Step();
        Assert.Equal(GameState.Init, f.State);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.Empty(prompt.Asked);
    }

    /// <summary>
    /// A square window counts as portrait. 1500 x 1000 is landscape like 1920 x 1080, but its scale
    /// comes from GetScale, not from Scale, hence the byWidth flag. The fixture starts in portrait
    /// at 1200 x 1900, so the rows cover both a kept layout and a switched one.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, LayoutIds.Portrait, false)]
    [InlineData(1000, 1000, LayoutIds.Portrait, false)]
    [InlineData(1920, 1080, LayoutIds.Landscape, false)]
    [InlineData(1500, 1000, LayoutIds.Landscape, true)]
    public void AResizeSwitchesTheLayoutAndLaysTheCardsOutAgain(int w, int h, int layout, bool byWidth)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(1200, 1900));
        f.ToPlay();
        f.Host.Resize(new Vector2(w, h));
        f.Host.Advance(1.0);
        Assert.Equal(layout, f.Host.Layout.LayoutId);
        float expectedScale = byWidth
            ? f.Host.Layout.LayoutInfos[layout].GetScale(0f, new Vector2(w, h))
            : f.Host.Layout.LayoutInfos[layout].Scale(new Vector2(w, h));
        Assert.Equal(expectedScale, f.Host.Layout.CurrentScale, 4);
        Vector2 size = f.Game.GetCardSize();
        for (int r = 0; r < 4; r++)
        {
            for (int k = 0; k < 7; k++)
            {
                Card c = f.Game.Rows[r].Cards[k];
                // A gap fades in one scaled unit above its slot after a layout change, so the next one fades it again.
                Vector3 slot = f.Game.SlotPosition(r, k) + (c.IsGap ? new Vector3(0f, f.Game.GetBoardScale(), 0f) : Vector3.Zero);
                Assert.True(Vector3.Distance(slot, c.Node.LocalPosition) < 0.01f, $"card {c.Id} at {c.Node.LocalPosition}, slot {slot}");
                // Gaps are left out of the size check; only their position is tested.
                if (!c.IsGap)
                {
                    Assert.Equal(size, c.Node.Size);
                }
            }
        }

        // SlotFrames is one flat list, row after row: row 2, column 3 is 2 * 7 + 3 = 17.
        Assert.True(Vector3.Distance(f.Game.SlotPosition(2, 3), f.Host.Table.SlotFrames[17].Node.LocalPosition) < 0.01f);
    }

    [Fact]
    public void SlotPositionsFollowThePortraitAndLandscapeTables()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        // Where the board stands is the fit's (centred between the bars); the steps between slots are the table's.
        Vector3 far = f.Game.SlotPosition(3, 6) - f.Game.SlotPosition(0, 0);
        float s = f.Game.GetBoardScale();
        // Subtracting slot (0, 0) cancels the board's origin and leaves the span of six column
        // steps and three row steps: 911.8 and 703.8 units before scaling. Both are positive, so
        // columns run towards larger X and rows towards larger Y.
        Assert.Equal((458.2f + 453.6f) * s, far.X, 1);
        Assert.Equal((438.8f + 265f) * s, far.Y, 1);

        f.Host.Resize(new Vector2(2340, 1080));
        f.Host.Step();
        Assert.Equal(0.99f, f.Game.GetBoardScale(), 4);
        Vector3 right = f.Game.SlotPosition(1, 2);
        // Left-hand mode mirrors the columns about the middle one, so column 2 pairs with column 6
        // - 2 = 4: X changes sign and Y stays. No step runs in between, so SlotPosition follows
        // the setting at once.
        f.Data.SettingLeftHandMode = true;
        Vector3 left = f.Game.SlotPosition(1, 4);
        Assert.Equal(-right.X, left.X, 2);
        Assert.Equal(right.Y, left.Y, 2);
    }
}
