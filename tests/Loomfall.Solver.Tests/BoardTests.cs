namespace Loomfall.Solver.Tests;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

public class BoardTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(12, 5)]
    [InlineData(13, 6)]
    [InlineData(14, 0)]
    [InlineData(2, -1)]
    public void GapsAnnounceTheRankThatFits(int slot, int number) =>
        Assert.Equal(number, Positions.RuleTable.GapNumber(slot));

    [Fact]
    public void AGapBehindARankFiveCardAcceptsNothing()
    {
        Board stuck = Positions.Stuck;
        Assert.All(new[] { 1, 8, 15, 22 }, s => Assert.Equal(Deck.NoRank, stuck.GapNumber(s)));
        Assert.Empty(stuck.LegalMoves());
        Assert.True(stuck.IsStuck);
    }

    [Theory]
    [InlineData(1, 1, true)] // successor of card 0, left of the gap
    [InlineData(13, 1, false)] // rank 1 of another suit
    [InlineData(2, 1, false)] // wrong rank
    [InlineData(11, 12, true)] // rank 5 after its rank 4; the card's own row is complete, but slot 6 is not locked
    [InlineData(17, 12, false)] // rank 5 of another suit
    [InlineData(11, 13, false)] // gap after a gap
    [InlineData(0, 14, true)] // a lone rank-0 card in slot 0 is free while some row starts with a gap
    [InlineData(12, 14, true)] // any suit's rank 0 fits any first-slot gap
    [InlineData(6, 14, false)] // locked: starts a run of five
    [InlineData(18, 14, false)] // locked: its row is complete
    [InlineData(1, 2, false)] // not a gap
    [InlineData(24, 14, false)] // a gap never moves
    public void MoveRule(int card, int gapSlot, bool legal)
    {
        Board board = Positions.RuleTable;
        Assert.Equal(legal, board.CanMove(card, gapSlot));
        Assert.Equal(legal, board.LegalMoves().Any(m => m.CardId == card && m.To == gapSlot));
    }

    [Fact]
    public void LegalMovesAreExactlyTheFittingMovableCards()
    {
        Move[] expected =
        [
            new(1, 6, 1),
            new(11, 27, 12),
            new(0, 0, 14),
            new(12, 20, 14),
        ];
        Assert.Equal(expected, Positions.RuleTable.LegalMoves());
    }

    [Fact]
    public void LockedCardsFormTheSameSuitRunFromSlotZero()
    {
        Board board = Positions.RuleTable;
        Assert.Equal(0, board.LockedCount(0));
        Assert.Equal(5, board.LockedCount(1));
        Assert.Equal(0, board.LockedCount(2));
        Assert.Equal(6, board.LockedCount(3));
        Assert.True(board.IsRowComplete(3));
        Assert.False(board.IsRowComplete(1));
        Assert.True(board.IsLocked(7));
        Assert.False(board.IsLocked(27));
        Assert.False(board.IsWon);
    }

    [Fact]
    public void ALoneRankZeroCardLocksOnlyWhileEveryRowStartsWithOne()
    {
        Board allStart = Positions.Parse(
            "00 02 01 03 04 __ 05",
            "06 08 07 09 10 11 __",
            "12 14 13 15 16 17 __",
            "18 20 19 21 22 23 __");
        Assert.All(Enumerable.Range(0, 4), r => Assert.Equal(1, allStart.LockedCount(r)));
        Assert.Equal([new Move(5, 6, 5)], allStart.LegalMoves());

        Board rowThreeOpen = Positions.Parse(
            "00 02 01 03 04 __ 05",
            "06 08 07 09 10 11 __",
            "12 14 13 15 16 17 __",
            "__ 20 19 21 22 23 18");
        Assert.All(Enumerable.Range(0, 4), r => Assert.Equal(0, rowThreeOpen.LockedCount(r)));
        Assert.Equal([0, 5, 6, 12, 18], rowThreeOpen.LegalMoves().Select(m => m.CardId).Order());
    }

    [Fact]
    public void LoneRankZeroCardMovesBetweenFirstSlotGaps()
    {
        Board board = Positions.LoneRankZeroBetweenGaps;
        Assert.False(board.IsLocked(7));
        Assert.True(board.CanMove(0, 0));
        Assert.True(board.CanMove(0, 14));

        Board placed = board.Apply(new Move(0, 7, 0));
        Assert.Equal(6, placed.LockedCount(0));
        Assert.True(placed.IsGapAt(7));
        Assert.Equal(0, placed.GapNumber(7));
    }

    [Fact]
    public void ApplySwapsCardAndGapAndRefusesIllegalMoves()
    {
        Board board = Positions.OneMoveFromWinning;
        int gap = board[26];
        Board won = board.Apply(new Move(23, 27, 26));
        Assert.True(won.IsWon);
        Assert.Equal(23, won[26]);
        Assert.Equal(gap, won[27]);
        Assert.Equal(22, board.ToSlots()[25]);

        Assert.Throws<InvalidOperationException>(() => board.Apply(new Move(23, 26, 27)));
        Assert.Throws<InvalidOperationException>(() => board.Apply(new Move(22, 25, 26)));
    }

    [Fact]
    public void StuckExactlyWhenEveryGapAnnouncesSix()
    {
        // So the game's "all four gaps show 6" stalemate test never misses a move nor offers a dead board.
        var random = new DealRandom(42);
        int stuck = 0;
        for (int game = 0; game < 200; game++)
        {
            Board board = Deal.Place(Positions.Shuffled(17, game), game % 2 == 0 ? Placement.Direct : Placement.RankZero);
            for (int step = 0; step < 200 && !board.IsWon; step++)
            {
                bool allSix = Enumerable.Range(0, Deck.SlotCount).Where(board.IsGapAt).All(s => board.GapNumber(s) == Deck.NoRank);
                IReadOnlyList<Move> moves = board.LegalMoves();
                Assert.Equal(allSix, moves.Count == 0);
                if (moves.Count == 0)
                {
                    stuck++;
                    break;
                }

                board = board.Apply(moves[random.Next(moves.Count)]);
            }
        }

        Assert.True(stuck > 0);
    }

    [Theory]
    [InlineData(1, 1)] // gap right of its predecessor
    [InlineData(11, 12)]
    [InlineData(12, 14)]
    [InlineData(13, -1)] // its predecessor stands in the last column
    [InlineData(6, -1)] // locked
    [InlineData(25, -1)] // a gap
    public void TapTargetFollowsTheMoveRule(int card, int target) =>
        Assert.Equal(target, Positions.RuleTable.TapTarget(card));

    [Fact]
    public void TappedRankZeroCardPrefersTheRowThatHoldsItsRankOneElseTheHighestRow()
    {
        Board noMatch = Positions.Parse(
            "__ 02 03 04 05 01 07",
            "06 08 09 10 11 __ 13",
            "__ 14 15 16 17 12 19",
            "18 20 21 22 23 00 __");
        Assert.Equal(14, noMatch.TapTarget(0));

        Board match = Positions.Parse(
            "__ 01 03 04 05 02 07",
            "06 08 09 10 11 __ 13",
            "__ 14 15 16 17 12 19",
            "18 20 21 22 23 00 __");
        Assert.Equal(0, match.TapTarget(0));
        Assert.Equal(14, match.TapTarget(12));
    }
}
