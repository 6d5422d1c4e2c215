/*
 * Tests the solver's outcome and its move list, first on hand-made boards with known answers, then
 * on shuffled deals. On the shuffled deals the answers are held against a plain breadth-first
 * search and against the grader's shortest line, and winning lines are replayed move by move to
 * see that they end in a won board. Deals come from fixed seeds and a running index, and loops go
 * on until enough of them have qualified.
 */
using DealSolver = Loomfall.Solver.Solver;

namespace Loomfall.Solver.Tests;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

public class SolverTests
{
    [Fact]
    public void AWonBoardNeedsNoMoves()
    {
        SolveResult result = DealSolver.Solve(Positions.Won);
        Assert.Equal(SolveOutcome.Winnable, result.Outcome);
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void AStuckBoardIsNotWinnable()
    {
        SolveResult result = DealSolver.Solve(Positions.Stuck);
        Assert.Equal(SolveOutcome.NotWinnable, result.Outcome);
        // A won board gives an empty list as well, so only the outcome tells the two apart.
        Assert.Empty(result.Moves);
    }

    [Fact]
    public void OneMoveFromWinningIsFoundAsThatMove()
    {
        SolveResult result = DealSolver.Solve(Positions.OneMoveFromWinning);
        // A move reads card, from slot, to slot: card 23 leaves slot 27 for the gap in slot 26,
        // right after card 22.
        Assert.Equal([new Move(23, 27, 26)], result.Moves);
    }

    [Fact]
    public void TheLoneRankZeroCardIsCarriedToTheRowItsSuitWaitsIn()
    {
        SolveResult result = DealSolver.Solve(Positions.LoneRankZeroBetweenGaps);
        Assert.Equal(SolveOutcome.Winnable, result.Outcome);
        // Only this step is asked for, not the whole list: card 12 can go to slot 14 before or
        // after it, so the order of a winning line is not fixed.
        Assert.Contains(new Move(0, 7, 0), result.Moves);
        Assert.True(Replay(Positions.LoneRankZeroBetweenGaps, result.Moves).IsWon);
    }

    [Fact]
    public void ARankZeroCardInTheWrongRowStartLosesOnceEveryRowHasOne()
    {
        // Every row starts with a rank-0 card, so all four are locked, and row 0's suit sits in row 1.
        Board board = Positions.Parse(
            "06 01 02 03 04 05 __",
            "00 07 08 09 10 11 __",
            "12 13 14 15 16 17 __",
            "18 19 20 21 22 23 __");
        // The four gaps stand behind 05, 11, 17 and 23, and nothing follows a rank-5 card, so
        // there is no move to try.
        Assert.Equal(SolveOutcome.NotWinnable, DealSolver.Solve(board).Outcome);
    }

    [Fact]
    public void NodeLimitGivesUnknown()
    {
        // The full search of this deal takes more than 50 nodes, so a limit of 10 must stop it
        // before it has an answer.
        Board board = FirstDeal(Placement.Direct, r => r.Nodes > 50);
        SolveResult result = new DealSolver(nodeLimit: 10).Run(board);
        Assert.Equal(SolveOutcome.Unknown, result.Outcome);
        Assert.Empty(result.Moves);
    }

    [Theory]
    [InlineData(false, 25)]
    [InlineData(true, 10)]
    public void AgreesWithAPlainSearchOverThePublicRules(bool openRowStarts, int deals)
    {
        // Rank-0 placements keep the searches small; opening some row starts brings in the moves of rank-0
        // cards between first slots, which only direct placements otherwise have.
        var solver = new DealSolver();
        int checkedDeals = 0;
        int won = 0;
        for (int i = 0; checkedDeals < deals; i++)
        {
            // At this point the rank-0 cards hold all four row starts, so no gap stands in one.
            int[] slots = Deal.RankZeroSlots(Positions.Shuffled(11, i));
            if (openRowStarts)
            {
                // Opens one to three different row starts by swapping gap 24 + r with the rank-0
                // card there. For i = 5 that is r = 0 to 2 and rows 1, 2 and 3, which leaves only
                // row 0 closed.
                for (int r = 0; r <= i % 3; r++)
                {
                    int gap = Array.IndexOf(slots, 24 + r);
                    (slots[gap], slots[7 * ((i + r) % 4)]) = (slots[7 * ((i + r) % 4)], slots[gap]);
                }
            }

            Board board = Board.FromSlots(slots);
            SolveResult fast = solver.Run(board);
            bool? plain = PlainSearchWins(board, maxPositions: 4_000);
            // Null means the plain search gave up, so the deal proves nothing and does not count
            // towards the total.
            if (plain is null)
            {
                continue;
            }

            checkedDeals++;
            Assert.Equal(plain, fast.IsWinnable);
            if (fast.IsWinnable)
            {
                won++;
                Assert.True(Replay(board, fast.Moves).IsWon);
            }
        }

        // At least one deal must be won and one lost, or the agreement would have been tested for
        // one answer only.
        Assert.InRange(won, 1, checkedDeals - 1);
    }

    [Fact]
    public void TheShortestLineWinsInAsFewMovesAsTheGradersSearchFinds()
    {
        Assert.Equal([new Move(23, 27, 26)], DealSolver.SolveShortest(Positions.OneMoveFromWinning).Moves);
        Assert.Equal(SolveOutcome.NotWinnable, DealSolver.SolveShortest(Positions.Stuck).Outcome);
        Assert.Empty(DealSolver.SolveShortest(Positions.Won).Moves);

        var solver = new DealSolver();
        var grader = new Grader();
        int checkedDeals = 0;
        for (int i = 0; checkedDeals < 8; i++)
        {
            Board board = Deal.Place(Positions.Shuffled(13, i), Placement.RankZero);
            SolveResult shortest = solver.RunShortest(board);
            // Compared before the filter below, so lost deals are checked too, though only
            // winnable ones count towards the eight.
            Assert.Equal(solver.Run(board).IsWinnable, shortest.IsWinnable);
            if (shortest.IsWinnable)
            {
                checkedDeals++;
                Assert.True(Replay(board, shortest.Moves).IsWon);
                // Only the lengths are compared, since two different lines can be equally short.
                Assert.Equal(grader.Grade(board)!.ShortestLine, shortest.Moves.Count);
            }
        }
    }

    [Fact]
    public void ReusingASolverGivesTheSameAnswers()
    {
        var solver = new DealSolver();
        var boards = Enumerable.Range(0, 30).Select(i => Deal.Place(Positions.Shuffled(3, i), Placement.Direct)).ToArray();
        SolveResult[] first = boards.Select(solver.Run).ToArray();
        // The second pass meets the boards in the opposite order, so anything the solver kept from
        // earlier boards would differ; the last Reverse lines the results up with the first pass
        // again.
        SolveResult[] again = boards.Reverse().Select(solver.Run).Reverse().ToArray();
        // Moves are joined into text so that they compare by content inside the tuple. Node counts
        // must match too, which also catches leftovers that change only the amount of work.
        Assert.Equal(first.Select(r => (r.Outcome, r.Nodes, string.Join(",", r.Moves))), again.Select(r => (r.Outcome, r.Nodes, string.Join(",", r.Moves))));
    }

    /// <summary>
    /// Feeds each board that Apply returns into the next move; with no moves the starting board
    /// comes back.
    /// </summary>
    internal static Board Replay(Board board, IEnumerable<Move> moves) => moves.Aggregate(board, (b, m) => b.Apply(m));

    /// <summary>
    /// Solves the deals of seed 5 in index order and returns the first whose result is accepted.
    /// There is no upper bound, so the condition must be one that some deal meets.
    /// </summary>
    private static Board FirstDeal(Placement placement, Func<SolveResult, bool> accept)
    {
        for (int i = 0; ; i++)
        {
            Board board = Deal.Place(Positions.Shuffled(5, i), placement);
            if (accept(DealSolver.Solve(board)))
            {
                return board;
            }
        }
    }

    /// <summary>Breadth-first over <see cref="Board.LegalMoves"/> and <see cref="Board.Apply"/>, positions told apart
    /// by their text with the gaps' ids blanked (so it shares nothing with the solver's position key).</summary>
    private static bool? PlainSearchWins(Board start, int maxPositions)
    {
        // Two digits per card keep the text unambiguous: without padding, cards 1, 11 and cards
        // 11, 1 would both read 111.
        static string Key(Board b) => string.Concat(b.ToSlots().Select(id => id >= 24 ? "G" : id.ToString("00", System.Globalization.CultureInfo.InvariantCulture)));
        var seen = new HashSet<string> { Key(start) };
        var queue = new Queue<Board>([start]);
        while (queue.Count > 0)
        {
            Board board = queue.Dequeue();
            if (board.IsWon)
            {
                return true;
            }

            foreach (Move move in board.LegalMoves())
            {
                Board next = board.Apply(move);
                // Marking a position when it is queued, not when it is taken out, keeps it from
                // being queued twice and ends the search even where moves lead back.
                if (seen.Add(Key(next)))
                {
                    // The start counts as well, so the search gives up at the 4,001st distinct
                    // position when the limit is 4,000, even if a win is already waiting in the
                    // queue.
                    if (seen.Count > maxPositions)
                    {
                        return null;
                    }

                    queue.Enqueue(next);
                }
            }
        }

        // The queue ran dry below the limit, so every reachable position was looked at and none
        // was won.
        return false;
    }
}
