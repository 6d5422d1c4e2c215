/*
 * Checks grades on hand-made boards whose numbers can be worked out by hand, and against the
 * solver's own lines on shuffled deals.
 */
namespace Loomfall.Solver.Tests;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

public class GraderTests
{
    [Fact]
    public void ABoardOneMoveFromWinningIsAsEasyAsItGets()
    {
        Grade grade = new Grader().Grade(Positions.OneMoveFromWinning)!;
        Assert.Equal(1, grade.ShortestLine);
        Assert.Equal(grade.Playouts, grade.PlayoutWins);
        // The gaps in slots 6, 13 and 20 follow rank-5 cards, so card 23 into slot 26 is the only
        // move.
        Assert.Equal(1, grade.ForcedMoves);
        Assert.Equal(0, grade.DeadEnds);
        // With 98 playouts, all won, this would be 10 * log2(100 / 99) + 0.1, about 0.245.
        Assert.Equal(10 * Math.Log2((grade.Playouts + 2.0) / (grade.Playouts + 1.0)) + 0.1, grade.Difficulty, 9);
    }

    [Fact]
    public void UnwinnableDealsGetNoGrade() => Assert.Null(new Grader().Grade(Positions.Stuck));

    [Fact]
    public void TheShortestLineIsShorterThanOrEqualToTheSolversLineAndGradesRepeat()
    {
        var solver = new Loomfall.Solver.Solver();
        var grader = new Grader(solver);
        int graded = 0;
        for (int i = 0; graded < 10; i++)
        {
            Board board = Deal.Place(Positions.Shuffled(21, i), Placement.RankZero);
            Grade? grade = grader.Grade(board);
            if (grade == null)
            {
                continue;
            }

            graded++;
            Assert.InRange(grade.ShortestLine, 1, solver.Run(board).Moves.Count);
            // A fresh grader must agree, so boards graded earlier may not influence a grade.
            Assert.Equal(grade, new Grader().Grade(board));
        }
    }

    [Fact]
    public void TheLoneRankZeroPositionNeedsThreeMoves()
    {
        // Cards 0, 6 and 12 are out of place: 0 goes from slot 7 to 0, which frees 7 for 6, and 12
        // goes to 14.
        Grade grade = new Grader().Grade(Positions.LoneRankZeroBetweenGaps)!;
        Assert.Equal(3, grade.ShortestLine);
    }
}
