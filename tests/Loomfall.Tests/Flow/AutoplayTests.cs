/*
 * Runs the autoplay driver on a headless game and judges the result by the game's own counters.
 * Each test builds a GameFixture, attaches Autoplay to the host's stage, then steps the host until
 * IsFinished turns true or the step limit runs out. Boards and open panels must be set up before
 * the driver is attached, because it acts as soon as the stage is stepped. One test plays a whole
 * deal to the win; the others set a move limit to stop early.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Flow;

/// <summary>The autoplay driver on the headless play scene: it closes what is open, drags the solver's line and reports.</summary>
public sealed partial class AutoplayTests
{
    /// <summary>Every gap follows a rank-5 card: nothing fits anywhere, and the free reshuffle is still there.</summary>
    public static readonly int[] Stuck =
    [
        1, 2, 3, 4, 0, 5, 24,
        7, 8, 9, 10, 6, 11, 25,
        13, 14, 15, 16, 12, 17, 26,
        19, 20, 21, 22, 18, 23, 27,
    ];

    /// <summary>
    /// Anchored at both ends, so extra text around the summary fails the match. Groups 1 to 4 are
    /// moves, score, time and the win flag; the first three take digits only, so a sign or a
    /// decimal point fails too.
    /// </summary>
    [GeneratedRegex(@"^autoplay: moves=(\d+) score=(\d+) time=(\d+) won=(yes|no)$")]
    private static partial Regex SummaryLine();

    [Fact]
    public void OnAFirstLaunchItClosesTheGuideAndWinsTheDealWithDrags()
    {
        using var f = new GameFixture(launches: 0);
        Autoplay play = Autoplay.Attach(f.Host.Stage, exitOnWin: true);
        var finished = new List<Autoplay>();
        play.Finished += finished.Add;

        Assert.True(f.Host.StepUntil(() => play.IsFinished, 30000), "autoplay did not finish: " + play.Reason + " | " + string.Join(" | ", f.LogSink.Errors));

        Assert.Contains(GameState.FirstDeal, f.Controller.History);
        Assert.Equal(GameState.Win, f.State);
        Assert.Equal([play], finished);
        Assert.True(play.Won);
        // A row has seven slots, one of them a gap, so six locked cards fill it; four such rows
        // account for all 24 cards.
        Assert.All(f.Game.Rows, h => Assert.Equal(6, h.LockedCards.Count));
        // The driver and the game count separately: a drag that did not land as a move would make
        // the two differ.
        Assert.Equal(play.Drags, f.Game.Moves);
        Match m = SummaryLine().Match(play.Summary());
        Assert.True(m.Success, play.Summary());
        Assert.Equal(f.Game.Moves.ToString(CultureInfo.InvariantCulture), m.Groups[1].Value);
        Assert.Equal(f.Game.Score.ToString(CultureInfo.InvariantCulture), m.Groups[2].Value);
        Assert.Equal(f.Game.ElapsedSeconds.ToString(CultureInfo.InvariantCulture), m.Groups[3].Value);
        Assert.Equal("yes", m.Groups[4].Value);

        // It stays on the won game long enough for the win screen to be seen.
        Assert.True(f.Host.UI.IsWindowShown || f.Host.UI.LayerWinBadge.Children.Any(c => c.ActiveInHierarchy));
    }

    [Fact]
    public void WithAMoveLimitItStopsAfterThatManyMovesAndReportsNoWin()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // Taken before the driver is attached, to show below that the cards really moved.
        int[] start = f.Slots();
        Autoplay play = Autoplay.Attach(f.Host.Stage, maxMoves: 3);

        Assert.True(f.Host.StepUntil(() => play.IsFinished, 6000));

        Assert.Equal(3, f.Game.Moves);
        Assert.Equal(3, f.Game.UndoEntries.Count);
        Assert.False(play.Won);
        Assert.EndsWith("moves=3 score=" + f.Game.Score + " time=" + f.Game.ElapsedSeconds + " won=no", play.Summary());

        // The drags were steps of a winning line: the position is still winnable.
        Assert.NotEqual(start, f.Slots());
        Assert.True(Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots())).IsWinnable);
    }

    [Fact]
    public void ABoardWithNoMoveIsReshuffledThroughTheButtonAndPlayedOn()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.LayOut(Stuck);
        f.Settle();
        Autoplay play = Autoplay.Attach(f.Host.Stage, maxMoves: 2);

        Assert.True(f.Host.StepUntil(() => play.IsFinished, 6000), play.Reason);

        Assert.True(f.Game.ReshuffleBoardsAfter.Count >= 1);
        Assert.Equal(2, f.Game.Moves);
        // The paid label shows that the free reshuffle was spent, so the new board came through
        // the button.
        Assert.Equal(ReshuffleButton.PaidLabel, f.Host.Reshuffle.Label.Content);
    }

    [Fact]
    public void AnOpenPanelIsClosedBeforeAnyMove()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.UI.Open(PanelId.Settings);
        f.Host.Step();
        Assert.True(f.Host.UI.IsWindowShown);
        Autoplay play = Autoplay.Attach(f.Host.Stage, maxMoves: 1);

        Assert.True(f.Host.StepUntil(() => play.IsFinished, 6000), play.Reason);

        Assert.False(f.Host.UI.IsWindowShown);
        Assert.Equal(1, f.Game.Moves);
    }
}
