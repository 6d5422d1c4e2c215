/*
 * Runs the magic wand inside a started game and checks what each use leaves behind: the chosen
 * move or outcome, the wand and move counts, the undo entries and the toast. Playing lays a known
 * board over the deal and sets the wand stock; UseWand then carries one use from the call to the
 * solver's answer. The solver works in the background, so a test has to wait for it before reading
 * LastMove or LastOutcome. Layouts list 28 slots row by row, seven to a row, with 24 to 27
 * standing for the gaps.
 */
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Hints;
using Loomfall.Solver;
using Loomfall.Tests.Hints;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Flow.States;

/// <summary>
/// The magic wand plays the first move of the shortest winning line, as a tap plays it, and spends one wand; on a
/// position that cannot be won without a reshuffle it says so, points at the reshuffle and spends nothing.
/// </summary>
public sealed class GameMagicStateTests
{
    /// <summary>Three complete rows; 23 fits the gap after 22 and completes the fourth: one move from the win.</summary>
    internal static readonly int[] OneFromWin =
    [
        0, 1, 2, 3, 4, 5, 24,
        6, 7, 8, 9, 10, 11, 25,
        12, 13, 14, 15, 16, 17, 26,
        18, 19, 20, 21, 22, 27, 23,
    ];

    /// <summary>Two complete rows; row 2 wants 14 in its gap, row 3 wants 19 and then 21: three moves from the win.</summary>
    internal static readonly int[] ThreeFromWin =
    [
        0, 1, 2, 3, 4, 5, 24,
        6, 7, 8, 9, 10, 11, 25,
        12, 13, 26, 15, 16, 17, 14,
        18, 27, 20, 19, 22, 23, 21,
    ];

    /// <summary>
    /// The longest a test waits for the solver, not a fixed delay: when it runs out the wait gives
    /// false and the assertion fails.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Fetches the state object itself, so its last move and outcome can be read after the game has
    /// gone on to another state.
    /// </summary>
    private static GameMagicState Wand(GameFixture f) =>
        f.Controller.GameStateMachine!.GetState<GameMagicState>((uint)GameState.Magic)!;

    /// <summary>
    /// The wand count is set after the board is laid out and is the start value for the later
    /// assertions: 3 by default, so one use must leave 2.
    /// </summary>
    private static GameFixture Playing(int[] layout, int wands = 3)
    {
        GameFixture f = HintListTests.Playing(layout);
        f.Controller.MagicCount = wands;
        return f;
    }

    /// <summary>The wand is used, and frames run until the solver has answered.</summary>
    private static void UseWand(GameFixture f)
    {
        // The state must be Magic and thinking at once, before any frame runs. The wait covers
        // only the background work; the step after it gives the game a frame to act on the answer,
        // which callers check straight away.
        f.Controller.UseMagic();
        Assert.Equal(GameState.Magic, f.State);
        Assert.True(Wand(f).Thinking);
        Assert.True(f.Host.Stage.GetService<BackgroundSolver>()!.WaitForWork(Patience), "the solver never answered");
        f.Host.Step();
    }

    /// <summary>
    /// Gives null both when no toast exists and when one exists but is fully transparent, so a text
    /// left over in a faded toast does not count.
    /// </summary>
    private static string? Toast(GameFixture f) =>
        f.Host.UI.LayerMessage.GetComponentInChildren<MessageToast>(includeInactive: true) is MessageToast m && m.Group.Alpha > 0f ? m.Current : null;

    [Fact]
    public void OneMoveFromTheWinTheWandPlaysTheWinningMoveAsATapWouldAndSpendsOneWand()
    {
        using GameFixture f = Playing(OneFromWin);
        // Taken before the wand is used, as the start of the glide.
        Card card = f.CardOf(23);
        System.Numerics.Vector3 from = card.Node.LocalPosition;

        UseWand(f);

        // The card is on its way, not put down: the move's own glide, sound and undo record.
        Assert.Equal(new Move(23, 27, 26), Wand(f).LastMove);
        // One frame may already have moved the card a little, hence the tolerance; after 0.05
        // seconds more it must have left the start point.
        Assert.Equal(from, card.Node.LocalPosition, new Vector3Near(0.5f));
        Assert.Contains(f.Controller.History, s => s == GameState.Tap);
        Assert.Single(f.Game.UndoEntries);
        Assert.Contains(f.Sounds!.Played, s => s is BoardSound.Move1 or BoardSound.Move2 or BoardSound.Move3 or BoardSound.Move4 or BoardSound.MoveRight);
        f.Host.Advance(0.05);
        Assert.NotEqual(from, card.Node.LocalPosition);

        Assert.True(f.Host.StepUntil(() => f.State == GameState.Win, 600), "the game was not won; state " + f.State);
        // Slot 26 is row 3, column 5 (3 × 7 + 5), where gap 27 lay.
        Assert.Equal(23, f.Slots()[26]);
        Assert.Equal((2, 1, 1), (f.Data.MagicCount, f.Data.UsedMagicCount, f.Game.Moves));
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void SeveralMovesFromTheWinEachWandPlaysTheNextMoveOfAShortestLineUntilTheGameIsWon()
    {
        using GameFixture f = Playing(ThreeFromWin, wands: 5);
        // Solved separately from the wand, to confirm that the layout really is three moves from
        // the win before the loop relies on it.
        int shortest = Loomfall.Solver.Solver.SolveShortest(SolverBoard.FromSlots(f.Slots())).Moves.Count;
        Assert.Equal(3, shortest);

        for (int used = 1; used <= shortest; used++)
        {
            // Read before the wand moves anything, since the chosen move is judged against this
            // position.
            var board = SolverBoard.FromSlots(f.Slots());
            UseWand(f);
            Move m = Assert.IsType<Move>(Wand(f).LastMove);
            Assert.True(board.CanMove(m.CardId, m.To), m.ToString());
            SolverBoard next = board.Apply(m);
            // Several shortest lines may exist, so the remaining length is compared and not the
            // move itself: with 3 at the start, 2 must remain after the first wand and 1 after the
            // second, and the third must win.
            Assert.True(next.IsWon || Loomfall.Solver.Solver.SolveShortest(next).Moves.Count == shortest - used, "not a move of a shortest line: " + m);
            // The last move leads on into the win, so the settled board is compared only after the
            // moves before it.
            if (used < shortest)
            {
                f.Settle();
                Assert.Equal(next.ToSlots(), f.Slots());
            }

            Assert.Equal((5 - used, used, used), (f.Data.MagicCount, f.Data.UsedMagicCount, f.Game.Moves));
        }

        Assert.True(f.Host.StepUntil(() => f.State == GameState.Win, 600), "the game was not won; state " + f.State);
        Assert.Empty(f.LogSink.Errors);
    }

    public static TheoryData<string> Lost => ["one from stuck", "stuck"];

    [Theory]
    [MemberData(nameof(Lost))]
    public void WhereOnlyAReshuffleCanSaveTheGameTheWandSaysSoPointsAtItAndSpendsNothing(string which)
    {
        using GameFixture f = Playing(which == "stuck" ? HintListTests.Stuck : HintListTests.OneFromStuck);
        int[] before = f.Slots();
        Assert.True(f.Game.Reshuffle!.HasFreeReshuffle, "the free reshuffle is there to be pointed at");

        UseWand(f);

        Assert.Equal(SolveOutcome.NotWinnable, Wand(f).LastOutcome);
        Assert.Null(Wand(f).LastMove);
        Assert.Equal(GameState.Playing, f.State);
        Assert.Equal("This position can no longer be won without a reshuffle.", Toast(f));
        Assert.True(f.Game.PointingAtReshuffle, "the reshuffle button was not pointed at");
        // A further second of play would expose a move made late.
        f.Host.Advance(1);
        Assert.Equal(before, f.Slots());
        Assert.Equal((3, 0, 0), (f.Data.MagicCount, f.Data.UsedMagicCount, f.Game.Moves));
        Assert.Empty(f.Game.UndoEntries);
    }

    [Fact]
    public void WhileTheSolverWorksTheBoardTakesNoMoveAndANewDealDropsTheAnswer()
    {
        using GameFixture f = Playing(HintListTests.ThreeHints);
        f.Controller.UseMagic();
        Assert.True(Wand(f).Thinking);
        Assert.False(f.Game.CanPlay);

        // A new deal leaves the wand's state: its answer belongs to a board that is gone.
        f.Controller.NewRandomGame();
        // The dropped search is given time to finish, so that a late answer would show up in the
        // assertions below.
        Assert.True(f.Host.Stage.GetService<BackgroundSolver>()!.WaitForWork(Patience));
        f.ToPlay();
        Assert.False(Wand(f).Thinking);
        Assert.Null(Wand(f).LastOutcome);
        Assert.Equal((3, 0, 0), (f.Data.MagicCount, f.Data.UsedMagicCount, f.Game.Moves));
    }

    [Fact]
    public void TheWandIsRefusedWhileCardsMove()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // Cleared by hand to stand for cards in motion; the wand must then not enter its state
        // even once.
        f.Game.CanPlay = false;
        f.Controller.UseMagic();
        f.Host.Step();
        Assert.DoesNotContain(GameState.Magic, f.Controller.History);
        Assert.Equal(0, Wand(f).Entered);
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 x, System.Numerics.Vector3 y) => System.Numerics.Vector3.Distance(x, y) <= tolerance;

        /// <summary>
        /// A constant hash keeps the rule that equal values share a hash, which a tolerance could
        /// otherwise break.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 obj) => 0;
    }
}
