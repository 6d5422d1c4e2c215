using Loomfall.Hints;
using Loomfall.PlayScreen;
using Loomfall.Solver;
using Loomfall.Store;
using Loomfall.Tests.Hints;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>The solver as the player's helper: the winning hint, only winnable random deals, and neither holding up a frame.</summary>
public sealed class SolverHelpTests
{
    /// <summary>
    /// A limit in real time, not game time; it is reached only when the worker does not finish.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private static BackgroundSolver Solver(GameFixture f) => f.Host.Stage.GetService<BackgroundSolver>()!;

    /// <summary>
    /// Waiting alone changes nothing in the game: the host has to be stepped afterwards so that the
    /// answer is handed over. Nothing may be pending at the end.
    /// </summary>
    private static void AwaitAnswer(GameFixture f)
    {
        Assert.True(Solver(f).WaitForWork(Patience), "the solver never answered");
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(0, Solver(f).Pending);
    }

    private static string? Toast(GameFixture f) =>
        f.Host.UI.LayerMessage.GetComponentInChildren<MessageToast>(includeInactive: true) is MessageToast m && m.Group.Alpha > 0f ? m.Current : null;

    private static void PressHint(GameFixture f)
    {
        f.Host.Input.Key(KeyboardShortcuts.Hint);
        f.Host.Step();
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 2)]
    public void TheWinningHintShowsAMoveOfAShortestWinningLine(int difficulty, int line)
    {
        using var f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingDifficulty = difficulty;
            d.Store.SetInt(difficulty == 0 ? PreferenceKeys.EasyLevelCounter : PreferenceKeys.HardLevelCounter, line);
            d.SettingWinningHint = true;
        });
        f.ToPlay();
        for (int step = 0; step < 3; step++)
        {
            var board = SolverBoard.FromSlots(f.Slots());
            PressHint(f);
            AwaitAnswer(f);
            Assert.Equal(SolveOutcome.Winnable, f.Game.LastWinningOutcome);
            Move m = Assert.IsType<Move>(f.Game.LastWinningMove);

            // The move is legal here, the solver still wins after it, and by a line one move shorter.
            Assert.True(board.CanMove(m.CardId, m.To), m.ToString());
            SolverBoard next = board.Apply(m);
            SolveResult rest = Loomfall.Solver.Solver.SolveShortest(next);
            Assert.True(next.IsWon || rest.IsWinnable);
            Assert.Equal(Loomfall.Solver.Solver.SolveShortest(board).Moves.Count - 1, rest.Moves.Count);

            // Shown as the hint always is: a copy of the card on its way to the gap, under its own caption.
            Assert.True(f.Game.IsHinting);
            Assert.Equal("A move towards the win", f.Game.Caption.Content);
            Assert.Single(f.Game.CardLayer.Children, n => n.Name == HintCard.NodeName && n.ActiveSelf);

            // Played, and the next hint is worked out from the new position.
            f.DragTo(m.CardId, f.Game.SlotPosition(m.To / 7, m.To % 7));
            Assert.Equal(next.ToSlots(), f.Slots());
        }

        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void APositionThatCannotBeWonSaysSoPlainly()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.OneFromStuck);
        f.Data.SettingWinningHint = true;
        Assert.False(SolverBoard.FromSlots(f.Slots()).IsStuck);
        PressHint(f);
        AwaitAnswer(f);
        Assert.Equal(SolveOutcome.NotWinnable, f.Game.LastWinningOutcome);
        Assert.Null(f.Game.LastWinningMove);
        Assert.Equal("This position can no longer be won without a reshuffle.", Toast(f));
        Assert.DoesNotContain(f.Game.CardLayer.Children, n => n.Name == HintCard.NodeName && n.ActiveSelf);
    }

    [Fact]
    public void OffTheHintShowsEveryMoveAsBeforeAndAnAnswerForAnOldBoardIsDropped()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        PressHint(f);
        Assert.Equal("Hint 1 of 3", f.Game.Caption.Content);
        Assert.Equal(0, Solver(f).Pending);
        f.Game.StopHint();

        // On: a move made while the solver works leaves its answer with nothing to show.
        f.Data.SettingWinningHint = true;
        PressHint(f);
        Assert.True(f.Game.WinningHintPending);
        f.Tap(0);
        AwaitAnswer(f);
        Assert.Null(f.Game.LastWinningOutcome);
        Assert.DoesNotContain(f.Game.CardLayer.Children, n => n.Name == HintCard.NodeName && n.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 3)]
    [InlineData(1, 4)]
    public void AnOnlyWinnableRandomDealIsCertifiedByTheSolver(int difficulty, int seed)
    {
        using var f = new GameFixture(launches: 1, seed: seed, setup: d =>
        {
            d.SettingDifficulty = difficulty;
            d.SettingWinnableDeals = true;
        });
        f.ToPlay();
        int[] before = f.Slots();
        f.Controller.NewRandomGame();

        // The deal is drawn off the frame: the call comes back at once with the old board still on the table.
        Assert.True(f.Controller.DrawingDeal);
        // Play is closed while the deal is drawn, so no move can be made on a board about to be
        // replaced.
        Assert.False(f.Game.CanPlay);
        Assert.Equal(before, f.Slots());
        AwaitAnswer(f);
        Assert.False(f.Controller.DrawingDeal);
        f.ToPlay();
        // Solves the dealt slots again independently; the board's text is the failure message, so
        // a bad deal can be read from the test output.
        Assert.True(Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots())).IsWinnable, SolverBoard.FromSlots(f.Slots()).ToString());
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void WorkIsHandedBackOnTheFrameThreadAndThinkingIsSaidOnlyAfterABlink()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        // Holds the worker back until the test sets it, which makes the slow case depend on game
        // time and not on how fast the machine is.
        using var gate = new ManualResetEventSlim();
        int frameThread = Environment.CurrentManagedThreadId;
        int slow = 0;
        // Stays null until the answer callback runs, then holds the thread it ran on, or -1 if the
        // value was wrong.
        int? answeredOn = null;
        Solver(f).Run(
            () =>
            {
                // The wait has a limit, so the worker cannot block forever if the gate is not
                // opened.
                gate.Wait(Patience);
                return 42;
            },
            v => answeredOn = v == 42 ? Environment.CurrentManagedThreadId : -1,
            () => slow++);
        // The three advances reach 0.5, 1.5 and 2.5 times SlowAfter: no notice before the
        // threshold, one after it, and no repeat while the work goes on.
        f.Host.Advance(BackgroundSolver.SlowAfter * 0.5);
        Assert.Equal(0, slow);
        f.Host.Advance(BackgroundSolver.SlowAfter);
        Assert.Equal(1, slow);
        f.Host.Advance(BackgroundSolver.SlowAfter);
        Assert.Equal(1, slow);
        Assert.Null(answeredOn);
        gate.Set();
        AwaitAnswer(f);
        Assert.Equal(frameThread, answeredOn);

        // A quick answer never says it is thinking.
        slow = 0;
        Solver(f).Run(() => 1, _ => { }, () => slow++);
        AwaitAnswer(f);
        Assert.Equal(0, slow);
    }
}
