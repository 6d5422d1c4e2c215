/*
 * Sets up exact boards, makes a move or a reshuffle and checks that undo puts back slots, score,
 * locks and labels. Play builds the starting position and Undo runs a whole undo including its
 * flights; the tests of refused undos also call Game.Undo directly. UndoEntries, MoveScores and
 * ReshuffleSnapshots must shrink together with the board, or a later undo would restore the wrong
 * thing. A successful undo counts as a move of its own.
 */
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Tests.PlayScreen;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Undo on the live board: moves with their score and line bonus, the score list running dry, and reshuffles.</summary>
public sealed class GameUndoStateTests
{
    /// <summary>Row 0 holds 0, 1, 2 and a gap for 3 (waiting in row 1 slot 1); 7 stands in slot 4, so 3 locks one card.</summary>
    public static readonly int[] ScoredMove =
    [
        0, 1, 2, 24, 7, 5, 4,
        12, 3, 8, 9, 10, 11, 25,
        18, 19, 20, 21, 22, 23, 26,
        6, 13, 14, 15, 16, 17, 27,
    ];

    /// <summary>As <see cref="ScoredMove"/> with 4 and 5 already in slots 4 and 5: 3 completes row 0.</summary>
    public static readonly int[] CompletingMove =
    [
        0, 1, 2, 24, 4, 5, 7,
        12, 3, 8, 9, 10, 11, 25,
        18, 19, 20, 21, 22, 23, 26,
        6, 13, 14, 15, 16, 17, 27,
    ];

    /// <summary>
    /// Both cases drag card 3 into row 0. In one it locks only itself, in the other it also locks
    /// the 4 and 5 already waiting behind it.
    /// </summary>
    [Theory]
    [InlineData(false, 500)]
    [InlineData(true, 500)]
    public void UndoingAMoveRestoresBoardAndScoreAndCountsAsAMoveWithUndo(bool completesRow, int startScore)
    {
        using GameFixture f = Play(completesRow ? CompletingMove : ScoredMove, startScore);
        int[] before = f.Slots();
        f.DragTo(3, f.Game.SlotPosition(0, 3));
        // Cards 0, 1 and 2 are locked from the start, so 3 makes four; with 4 and 5 in place the
        // whole run of six locks.
        Assert.Equal(completesRow ? 6 : 4, f.Game.Rows[0].LockedCards.Count);
        int lineBonus = f.Game.GetLineBonus(0);
        Assert.Equal(completesRow, lineBonus > 0);
        // Each newly locked card is worth 100: one card gives 100, while 3, 4 and 5 together give
        // 300 plus the line bonus.
        Assert.Equal(completesRow ? 300 + lineBonus : 100, f.Game.Score - startScore);
        // The whole gain is kept as one entry, bonus included, so a single undo takes all of it
        // back.
        Assert.Single(f.Game.MoveScores);
        Assert.False(f.Data.UndoUsed);

        // A completed row's flourish holds undo off until it is over; a refused undo is not counted.
        if (completesRow)
        {
            // The flourish does not block undo in the same frame as the drop, so wait until it
            // does.
            Assert.True(f.Host.StepUntil(() => !f.Game.CanUndo, 120));
            f.Game.Undo();
            f.Host.Step();
            Assert.Equal(0, f.Game.UndoCount);
            // A refused undo must leave its entry in place, because the same move is undone below.
            Assert.Single(f.Game.UndoEntries);
        }

        f.Host.Advance(3.0);
        Undo(f);

        Assert.Equal(before, f.Slots());
        Assert.Equal(startScore, f.Game.Score);
        Assert.Empty(f.Game.MoveScores);
        // The drag is one move and the undo another; undoing does not lower the count.
        Assert.Equal(2, f.Game.Moves);
        Assert.Equal(1, f.Game.UndoCount);
        Assert.Empty(f.Game.UndoEntries);
        Assert.True(f.Data.UndoUsed);
        Assert.Equal(3, f.Game.Rows[0].LockedCards.Count);
        Assert.Contains(f.CardOf(3), f.Game.Rows[1].MovableCards);
        Assert.Contains(f.CardOf(24), f.Game.Rows[0].Gaps);
        Assert.Equal(GameState.Playing, f.State);
        Assert.Empty(f.LogSink.Errors);
    }

    [Theory]
    [InlineData(1000, 900)]
    [InlineData(50, 0)]
    public void WithAnEmptyScoreListAnUndoTakes100AndNeverGoesBelowZero(int score, int expected)
    {
        using GameFixture f = Play(ScoredMove, 500);
        f.DragTo(3, f.Game.SlotPosition(0, 3));
        // Cleared after the drag, since the drag itself adds an entry. Without one the undo takes
        // a flat 100: 1000 becomes 900, and 50 stops at 0 instead of -50.
        f.Game.MoveScores.Clear();
        f.Game.Score = score;

        Undo(f);

        Assert.Equal(expected, f.Game.Score);
    }

    [Fact]
    public void UndoIsRefusedWithNothingToTakeBackAndWhileAReshuffleRuns()
    {
        using GameFixture f = Play(ReshuffleButtonTests.NoLock, 500);
        Undo(f);
        Assert.Equal(0, f.Game.UndoCount);
        Assert.Equal(0, f.Game.Moves);
        Assert.DoesNotContain(GameState.Undo, f.Controller.History);

        Assert.True(f.Host.Reshuffle.Press());
        Assert.True(f.Host.Reshuffle.IsReshuffling);
        // Called directly and followed by one step, because the helper also lets the clock run and
        // could outlast the reshuffle.
        f.Game.Undo();
        f.Host.Step();
        Assert.Equal(0, f.Game.UndoCount);
        Assert.DoesNotContain(GameState.Undo, f.Controller.History);
    }

    [Fact]
    public void UndoingTheOnlyReshuffleLaysTheBoardOutAgainAndGivesTheFreeReshuffleBack()
    {
        using GameFixture f = Play(ReshuffleButtonTests.NoLock, 700);
        int[] before = f.Slots();
        ReshuffleButtonTests.Reshuffle(f);
        Assert.NotEqual(before, f.Slots());
        Assert.Equal(ReshuffleButton.PaidLabel, f.Host.Reshuffle.Label.Content);
        // A reshuffle leaves a marker on top of the undo entries, which tells undo to restore a
        // layout instead of moving one card back.
        Assert.True(UndoRecord.FromMap(f.Game.UndoEntries.Peek())?.IsReshuffleMarker);

        Undo(f);

        Assert.Equal(before, f.Slots());
        Assert.Equal(ReshuffleButton.FreeLabel, f.Host.Reshuffle.Label.Content);
        Assert.Equal(700, f.Game.Score);
        // The one move is the undo; the reshuffle itself adds none.
        Assert.Equal(1, f.Game.Moves);
        Assert.Empty(f.Game.ReshuffleSnapshots);
        Assert.Empty(f.Game.UndoEntries);
        Assert.True(f.Data.UndoUsed);
        foreach (Loomfall.Board.BoardRow row in f.Game.Rows)
        {
            // Restoring the layout has to renew both directions of the link: the row's list of
            // cards and each card's Row.
            Assert.All(row.Cards, c => Assert.Same(row, c.Row));
            Assert.Equal(7, row.Count);
        }

        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void UndoingASecondReshuffleKeepsThePaidLabel()
    {
        using GameFixture f = Play(ReshuffleButtonTests.NoLock, 500);
        ReshuffleButtonTests.Reshuffle(f);
        int[] afterFirst = f.Slots();
        // The free reshuffle is used up, so the second one depends on the ad ending with a reward.
        f.Platform.Ads.Outcome = Loomfall.Engine.Platform.RewardedOutcome.Reward;
        ReshuffleButtonTests.Reshuffle(f);
        Assert.Equal(2, f.Game.ReshuffleSnapshots.Count);

        Undo(f);

        Assert.Equal(afterFirst, f.Slots());
        // One reshuffle still stands after the undo, so the free one has not been earned back.
        Assert.Equal(ReshuffleButton.PaidLabel, f.Host.Reshuffle.Label.Content);
    }

    /// <summary>A level deal played until <paramref name="slots"/> is laid out, the score set and play open.</summary>
    internal static GameFixture Play(int[] slots, int score, bool sleeping = true)
    {
        // The caller takes over the fixture and must dispose it. Score and score list are set
        // after LayOut, so a test starts from exactly the values it asks for.
        var f = new GameFixture(launches: 1, sleeping: sleeping);
        f.ToPlay();
        f.LayOut(slots);
        f.Game.Score = score;
        f.Game.MoveScores.Clear();
        f.Settle();
        return f;
    }

    /// <summary>
    /// Undoes once and waits until the cards have landed. The first step lets the state leave
    /// Playing, as the wait would otherwise end at once; a refused undo passes straight through.
    /// The extra time, two card moves long, lets the last flights finish.
    /// </summary>
    internal static void Undo(GameFixture f)
    {
        f.Game.Undo();
        f.Host.Step();
        f.Host.StepUntil(() => f.State == GameState.Playing, 600);
        f.Host.Advance(GameTimings.Default.CardMoveTime * 2);
    }
}
