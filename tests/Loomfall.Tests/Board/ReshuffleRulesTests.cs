/*
 * Checks how a board of 28 slots, four rows of seven, is dealt again around its locked cards, and
 * how ReshuffleHistory makes a repeated position give its earlier result. Boards are flat arrays
 * in which slot s of row r is index 7r + s, and a lock array holds the number of locked cards at
 * the start of each row. Tests that spell out whole rows pass NoSwap, so the cards stay in id
 * order. Seeded generators elsewhere keep the runs repeatable.
 */
using Loomfall.Board;

namespace Loomfall.Tests.Board;

public sealed class ReshuffleRulesTests
{
    // Ranks 0 … 5 of one suit are ids 6k … 6k + 5; ids 24 … 27 are the gaps.
    private static readonly int[] NothingLocked = [0, 0, 0, 0];

    /// <summary>A board with row 0 complete (ids 0 … 5 then a gap), the rest in a fixed mixed order.</summary>
    private static int[] RowZeroComplete() =>
        [0, 1, 2, 3, 4, 5, 24, .. new[] { 13, 25, 7, 20, 9, 22, 14, 26, 6, 17, 11, 19, 8, 16, 23, 27, 10, 15, 12, 18, 21 }];

    /// <summary>A board with row 3 complete (ids 18 … 23 then a card) and the others unfinished.</summary>
    private static int[] RowThreeComplete() =>
        [.. new[] { 13, 25, 7, 0, 9, 24, 14, 26, 6, 17, 11, 5, 8, 16, 3, 27, 10, 15, 12, 1, 2 }, 18, 19, 20, 21, 22, 23, 4];

    /// <summary>
    /// Slicing an array with a range copies it, so the caller gets seven values of its own and can
    /// slice them again without touching the board.
    /// </summary>
    private static int[] Row(int[] board, int row) => board[(row * 7)..((row * 7) + 7)];

    [Fact]
    public void WithNothingLockedEveryRowStartsWithAGapAndThe24CardsFillTheRest()
    {
        int[] board = Shuffled(new Random(5));

        int[] dealt = ReshuffleRules.DealReshuffled(board, NothingLocked, new NoSwap());

        Assert.Equal([24, 25, 26, 27], new[] { dealt[0], dealt[7], dealt[14], dealt[21] });
        // The input was shuffled, yet the cards come out as 0 … 23: dealing starts from id order,
        // not from the order on the board.
        Assert.Equal(Enumerable.Range(0, 24), Enumerable.Range(0, 4).SelectMany(r => Row(dealt, r)[1..]));
    }

    [Fact]
    public void TheCardsAreShuffledByExchangingEachWithOneDrawnFromItOnwards()
    {
        int[] dealt = ReshuffleRules.DealReshuffled(Shuffled(new Random(5)), NothingLocked, new Random(42));

        // The expected order repeats the dealing's own draws: same seed, a list in id order, one
        // draw for each position. An extra draw, another range or another starting order would
        // shift the numbers and break the match.
        var expected = Enumerable.Range(0, 24).ToList();
        var r = new Random(42);
        for (int p = 0; p < expected.Count; p++)
        {
            int q = r.Next(p, expected.Count);
            (expected[p], expected[q]) = (expected[q], expected[p]);
        }

        Assert.Equal(expected, Enumerable.Range(0, 4).SelectMany(row => Row(dealt, row)[1..]));
    }

    /// <summary>
    /// Six locked cards leave 22 slots for 18 cards and four gaps. Row 0 has only its last slot
    /// free and takes card 6, so the other three rows share 17 cards and four gaps, and row 1 gets
    /// two of them: 24 and 25, then 7 … 11.
    /// </summary>
    [Fact]
    public void ACompleteFirstRowTakesACardInItsLastSlotAndTheNextRowGetsTwoGaps()
    {
        int[] dealt = ReshuffleRules.DealReshuffled(RowZeroComplete(), [6, 0, 0, 0], new NoSwap());

        Assert.Equal([0, 1, 2, 3, 4, 5, 6], Row(dealt, 0));
        Assert.Equal([24, 25, 7, 8, 9, 10, 11], Row(dealt, 1));
        Assert.Equal([26, 12, 13, 14, 15, 16, 17], Row(dealt, 2));
        Assert.Equal([27, 18, 19, 20, 21, 22, 23], Row(dealt, 3));
    }

    [Fact]
    public void ACompleteLastRowReceivesTheLastGapWhenNoCardIsLeft()
    {
        int[] dealt = ReshuffleRules.DealReshuffled(RowThreeComplete(), [0, 0, 0, 6], new NoSwap());

        // Rows 0 to 2 use up three gaps and the 18 free cards, 3 + 18 = 21 slots, so gap 27 is
        // what remains for the slot after the complete row.
        Assert.Equal([18, 19, 20, 21, 22, 23, 27], Row(dealt, 3));
        Assert.Equal([24, 25, 26], new[] { dealt[0], dealt[7], dealt[14] });
        Assert.Equal(Enumerable.Range(0, 18), Enumerable.Range(0, 3).SelectMany(r => Row(dealt, r)[1..]));
    }

    /// <summary>
    /// Each case pairs the lock counts of rows 0 to 3 with a seed. They cover no locks, complete
    /// rows at the start and at the end, and partly locked rows beside a complete one.
    /// </summary>
    public static TheoryData<int[], int> Locks => new()
    {
        { new[] { 0, 0, 0, 0 }, 1 },
        { new[] { 6, 0, 0, 0 }, 2 },
        { new[] { 6, 6, 0, 0 }, 3 },
        { new[] { 0, 0, 6, 6 }, 4 },
        { new[] { 6, 6, 6, 0 }, 5 },
        { new[] { 2, 6, 1, 4 }, 6 },
        { new[] { 5, 3, 0, 6 }, 7 },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void LockedCardsStayEveryCardIsDealtOnceAndEachUnfinishedRowHasAGapAfterItsLockedCards(int[] locked, int seed)
    {
        int[] board = Locking(locked, new Random(seed));

        for (int round = 0; round < 20; round++)
        {
            // The seeds of two cases never overlap: case 1 uses 100 … 119 and case 7 uses 700 …
            // 719.
            int[] dealt = ReshuffleRules.DealReshuffled(board, locked, new Random((seed * 100) + round));

            Assert.True(BoardIds.IsFullBoard(dealt));
            for (int row = 0; row < 4; row++)
            {
                Assert.Equal(Row(board, row)[..locked[row]], Row(dealt, row)[..locked[row]]);
                // A complete row is left out because its one free slot may take a card, as row 0
                // does when ids 0 … 5 are locked.
                if (locked[row] < 6)
                {
                    Assert.True(BoardIds.IsGap(dealt[(row * 7) + locked[row]]), $"row {row} of round {round}");
                }
            }
        }
    }

    [Fact]
    public void ReshufflingAPositionAgainDealsTheSameBoardAndAddsNoHistory()
    {
        var history = new ReshuffleHistory();
        int[] board = RowZeroComplete();

        var (first, firstRepeated) = ReshuffleRules.Deal(board, [6, 0, 0, 0], history, new Random(1));
        // The seed differs from the first call, so the equal board below comes from the history
        // and not from equal draws.
        var (again, againRepeated) = ReshuffleRules.Deal(board, [6, 0, 0, 0], history, new Random(2));

        Assert.False(firstRepeated);
        Assert.True(againRepeated);
        Assert.Equal(first, again);
        Assert.Equal(1, history.Count);
        Assert.Equal(board, history.BoardsBefore[0]);
        Assert.Equal(first, history.BoardsAfter[0]);

        // Another position is shuffled afresh and remembered as well.
        var (other, otherRepeated) = ReshuffleRules.Deal(first, [6, 0, 0, 0], history, new Random(3));
        Assert.False(otherRepeated);
        Assert.Equal(2, history.Count);
        Assert.True(history.IsRepeat(first));
        Assert.Equal(1, history.RepeatIndex(first));
        // RepeatIndex gives 0 here although this board was never a starting position, so 0 alone
        // does not tell a match at index 0 from no match. IsRepeat makes that difference.
        Assert.Equal(0, history.RepeatIndex(other));
        Assert.False(history.IsRepeat(other));
    }

    [Fact]
    public void AHistoryOverTheGameListsKeepsItsPairsThere()
    {
        List<List<int>> before = [];
        List<List<int>> after = [];
        var history = new ReshuffleHistory(before, after);

        var (dealt, _) = ReshuffleRules.Deal(RowZeroComplete(), [6, 0, 0, 0], history, new Random(8));

        Assert.Equal(RowZeroComplete(), Assert.Single(before));
        Assert.Equal(dealt, Assert.Single(after));
        // The history writes into the lists it was given, so a second history over the same lists
        // knows the position at once.
        Assert.True(new ReshuffleHistory(before, after).IsRepeat(RowZeroComplete()));
    }

    [Fact]
    public void ALoneRankZeroCardInTheFirstSlotIsKeptFromTheButtonOnly()
    {
        // Row 0 starts with rank 0 (id 6) unlocked; row 1 with a gap; row 2 with rank 0 already locked; row 3 with rank 1.
        int[] board = [6, 13, 25, 7, 20, 9, 22, 24, 14, 26, 0, 17, 11, 19, 12, 16, 8, 23, 27, 10, 15, 1, 2, 3, 4, 5, 18, 21];
        Assert.True(BoardIds.IsFullBoard(board));

        int[] kept = ReshuffleRules.KeepLoneZeros(board, [0, 0, 1, 0]);

        Assert.Equal([1, 0, 1, 0], kept);
        for (int seed = 0; seed < 10; seed++)
        {
            Assert.Equal(6, ReshuffleRules.DealReshuffled(board, kept, new Random(seed))[0]);
        }

        // With a count of 0 the gap that follows the locked cards falls in slot 0 itself, so card
        // 6 is dealt away from there.
        Assert.Contains(Enumerable.Range(0, 10), seed => ReshuffleRules.DealReshuffled(board, [0, 0, 1, 0], new Random(seed))[0] != 6);
    }

    [Fact]
    public void AnEarlierResultThatNoLongerFitsTheLockedCardsIsDealtAfreshWithoutLosingACard()
    {
        var history = new ReshuffleHistory();
        int[] board = [6, 13, 25, 7, 20, 9, 22, 24, 14, 26, 0, 17, 11, 19, 12, 16, 8, 23, 27, 10, 15, 1, 2, 3, 4, 5, 18, 21];

        // First from the dialog (the rank-0 card dealt away), then the same position from the button (kept).
        var (fromDialog, _) = ReshuffleRules.Deal(board, [0, 0, 0, 0], history, new Random(4));
        Assert.NotEqual(6, fromDialog[0]);
        // The remembered result has a gap in slot 0, but a count of 1 now requires card 6 to stay
        // there. The board is therefore dealt again, and a second pair with the same starting
        // board is kept.
        var (fromButton, repeated) = ReshuffleRules.Deal(board, [1, 0, 0, 0], history, new Random(4));

        Assert.False(repeated);
        Assert.True(BoardIds.IsFullBoard(fromButton));
        Assert.Equal(6, fromButton[0]);
        Assert.Equal(2, history.Count);
    }

    [Fact]
    public void BoardsAndLockCountsThatCannotBeAreRefused()
    {
        int[] board = RowZeroComplete();

        // The cases in turn: 27 slots, seven locked cards where a suit has six ranks, three counts
        // for four rows, and two locked cards in row 1, which starts with 13 and the gap 25.
        Assert.Throws<ArgumentException>(() => ReshuffleRules.DealReshuffled(board[..27], NothingLocked, new Random(1)));
        Assert.Throws<ArgumentException>(() => ReshuffleRules.DealReshuffled(board, [7, 0, 0, 0], new Random(1)));
        Assert.Throws<ArgumentException>(() => ReshuffleRules.DealReshuffled(board, [0, 0, 0], new Random(1)));
        Assert.Throws<ArgumentException>(() => ReshuffleRules.DealReshuffled(board, [0, 2, 0, 0], new Random(1)));
    }

    private static int[] Shuffled(Random r)
    {
        int[] a = [.. Enumerable.Range(0, 28)];
        r.Shuffle(a);
        return a;
    }

    /// <summary>A board whose rows start with the given number of cards in order (row r uses suit block r).</summary>
    private static int[] Locking(int[] locked, Random r)
    {
        // Takes out the cards that will be locked: for locked[1] = 2 those are 6 and 7. Gap ids
        // give 24 / 6 = 4, which is no row, so the four gaps stay in.
        var rest = Enumerable.Range(0, 28).Where(id => !Enumerable.Range(0, 4).Any(row => id / 6 == row && id % 6 < locked[row])).ToArray();
        r.Shuffle(rest);
        var queue = new Queue<int>(rest);
        int[] board = new int[28];
        for (int row = 0; row < 4; row++)
        {
            for (int s = 0; s < 7; s++)
            {
                // With counts from 0 to 6, the locked cards and the rest add up to 28, so the
                // queue runs empty exactly at the last slot.
                board[(row * 7) + s] = s < locked[row] ? (row * 6) + s : queue.Dequeue();
            }
        }

        return board;
    }

    /// <summary>Always draws the lowest allowed value, so the shuffle leaves the cards in id order.</summary>
    private sealed class NoSwap : Random
    {
        /// <summary>
        /// Only the two-argument draw is replaced, so a shuffle that drew through another overload
        /// would be random again.
        /// </summary>
        public override int Next(int minValue, int maxValue) => minValue;
    }
}
