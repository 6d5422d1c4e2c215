/*
 * Plays a whole solved deal through drags on the table and checks it against the solver's own
 * model. The solver plans once from the dealt slots; each move is then dragged in the game and
 * applied to expected, and the two must show the same slots before the next move. WinReached
 * counts entries into the win state, which ends the loop.
 */
using Loomfall.Flow;
using Loomfall.Solver;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>A level deal played to its fourth completed row with the solver's moves, dragged as a person would.</summary>
public sealed class PlaythroughTests
{
    private sealed class WinReached : StateBase
    {
        public WinReached() => StateId = (uint)GameState.Win;

        public int Entered { get; private set; }

        protected override void OnEnterCore() => Entered++;
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 3)]
    public void ALevelDealIsWonWithTheSolversMoves(int difficulty, int line)
    {
        var win = new WinReached();
        using var f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingDifficulty = difficulty;
            d.Store.SetInt(difficulty == 0 ? Loomfall.Store.PreferenceKeys.EasyLevelCounter : Loomfall.Store.PreferenceKeys.HardLevelCounter, line);
        });
        // Hands over the one instance the test holds, so its Entered count can be read here.
        f.Controller.ExtraStates.Add(() => win);
        f.ToPlay();

        SolveResult plan = Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots()));
        Assert.True(plan.IsWinnable);
        SolverBoard expected = SolverBoard.FromSlots(f.Slots());
        int completedBefore = 0;
        foreach (Move m in plan.Moves)
        {
            Assert.Equal(GameState.Playing, f.State);
            // Slots are numbered row by row, seven to a row: To = 16 is row 2, column 2.
            int row = m.To / 7;
            int col = m.To % 7;
            Assert.True(f.Game.Rows[row].Cards[col].IsGap, $"slot {row},{col} should be a gap before {m}");
            f.DragTo(m.CardId, f.Game.SlotPosition(row, col));
            expected = expected.Apply(m);
            // The winning move skips the slot comparison; planned moves left over would fail the
            // move count below.
            if (win.Entered > 0)
            {
                break;
            }

            Assert.Equal(expected.ToSlots(), f.Slots());
            int completed = f.Game.Rows.Count(h => h.IsComplete());
            Assert.True(completed >= completedBefore);
            completedBefore = completed;
        }

        Assert.Equal(1, win.Entered);
        Assert.True(expected.IsWon);
        Assert.All(f.Game.Rows, h => Assert.Equal(6, h.LockedCards.Count));
        Assert.Equal(plan.Moves.Count, f.Game.Moves);
        Assert.Empty(f.Game.MoveScores);
        Assert.True(f.Game.Score > 0);
        Assert.Empty(f.LogSink.Errors);
    }
}
