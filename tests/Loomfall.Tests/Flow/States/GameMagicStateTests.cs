using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Solver;
using Loomfall.Tests.Hints;
using Loomfall.Tests.Scenario;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Flow.States;

/// <summary>The magic wand on boards of play: it finds nothing to carry, returns to play with the hints and spends no wand.</summary>
public sealed class GameMagicStateTests
{
    private static GameMagicState Wand(GameFixture f) =>
        f.Controller.GameStateMachine!.GetState<GameMagicState>((uint)GameState.Magic)!;

    [Fact]
    public void TheWandIsRegisteredUnderItsId()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        Assert.Equal((uint)GameState.Magic, Wand(f).Id);
        Assert.DoesNotContain(f.LogSink.Errors, e => e.Contains("not find", StringComparison.Ordinal));
    }

    [Fact]
    public void EachRowsFirstMovableCardIsSortedByRankWithTheRowsWithoutOneLast()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.ThreeHints);
        GameMagicState wand = Wand(f);

        wand.CollectFirstMovableCards();

        // Row 3's first movable card is 8 (rank 2), row 0's 9 (rank 3), row 1's 16 (rank 4); row 2 is locked to its gap.
        Assert.Equal([8, 9, 16, -1], wand.FirstMovableCards.Select(e => e.Card?.Id ?? -1));
        Assert.Equal([3, 0, 1, 2], wand.FirstMovableCards.Select(e => f.Game.Rows.ToList().IndexOf(e.Row)));
        wand.FindWandMoves();
        Assert.Empty(wand.FoundCards);
        Assert.Empty(wand.FoundRows);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(11)]
    public void OnAPlayedBoardTheWandShowsTheHintsMovesNothingAndSpendsNoWand(int movesPlayed)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.MagicCount = 3).ToPlay();
        var sounds = new RecordingSounds();
        f.Host.Stage.SetService<IBoardSounds>(sounds);
        SolveResult plan = Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots()));
        foreach (Move m in plan.Moves.Take(movesPlayed))
        {
            f.DragTo(m.CardId, f.Game.SlotPosition(m.To / 7, m.To % 7));
        }

        int[] before = f.Slots();
        int moves = f.Game.Moves;

        f.Controller.UseMagic();
        f.Host.Step();

        Assert.Equal([GameState.Magic, GameState.Playing], f.Controller.History.TakeLast(2));
        Assert.Equal(GameState.Playing, f.State);
        Assert.True(f.Game.CanPlay);
        Assert.Empty(Wand(f).FoundCards);
        Assert.Contains(BoardSound.Hint, sounds.Played);
        f.Host.Advance(1);
        Assert.Equal(before, f.Slots());
        Assert.Equal(moves, f.Game.Moves);
        Assert.Equal((3, 0), (f.Data.MagicCount, f.Data.UsedMagicCount));
    }

    [Fact]
    public void OnAStuckBoardTheWandLeadsToTheWayOutOfItAndSpendsNoWand()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        int wands = f.Data.MagicCount;

        f.Controller.UseMagic();
        f.Host.Step();

        Assert.Equal(GameState.Playing, f.State);
        Assert.Contains(BoardSound.Hint, f.Sounds!.Played);
        Assert.Equal(wands, f.Data.MagicCount);
    }

    [Fact]
    public void TheWandIsRefusedWhileCardsMove()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Game.CanPlay = false;
        f.Controller.UseMagic();
        f.Host.Step();
        Assert.DoesNotContain(GameState.Magic, f.Controller.History);
        Assert.Equal(0, Wand(f).Entered);
    }
}
