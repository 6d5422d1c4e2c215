using Loomfall.Flow;
using Loomfall.Solver;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>A level deal played to its fourth completed row with the solver's moves, dragged as a person would.</summary>
public sealed class PlaythroughTests
{
    private sealed class WinReached : StateBase
    {
        public WinReached() => id = (uint)GameState.GameWin;

        public int Entered { get; private set; }

        protected override void _OnEnter() => Entered++;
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
            d.Store.SetInt(difficulty == 0 ? Loomfall.Store.MyString.EASYLEVEL : Loomfall.Store.MyString.HARDLEVEL, line);
        });
        f.Controller.ExtraStates.Add(() => win);
        f.ToPlay();

        SolveResult plan = Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots()));
        Assert.True(plan.IsWinnable);
        SolverBoard expected = SolverBoard.FromSlots(f.Slots());
        int completedBefore = 0;
        foreach (Move m in plan.Moves)
        {
            Assert.Equal(GameState.Player, f.State);
            int row = m.To / 7;
            int col = m.To % 7;
            Assert.True(f.Game.GHS[row].HeapAllCard[col].IsGap, $"slot {row},{col} should be a gap before {m}");
            f.DragTo(m.CardId, f.Game.SlotPosition(row, col));
            expected = expected.Apply(m);
            if (win.Entered > 0)
            {
                break;
            }

            Assert.Equal(expected.ToSlots(), f.Slots());
            int completed = f.Game.GHS.Count(h => h.CheakCanComplete());
            Assert.True(completed >= completedBefore);
            completedBefore = completed;
        }

        Assert.Equal(1, win.Entered);
        Assert.True(expected.IsWon);
        Assert.All(f.Game.GHS, h => Assert.Equal(6, h.UnMove.Count));
        Assert.Equal(plan.Moves.Count, f.Game.Moves);
        Assert.Empty(f.Game.scorelist);
        Assert.True(f.Game.Scores > 0);
        Assert.Empty(f.LogSink.Errors);
    }
}
