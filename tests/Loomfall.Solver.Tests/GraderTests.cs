using Loomfall.Solver;

namespace Loomfall.Solver.Tests;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

public class GraderTests
{
    [Fact]
    public void A_board_one_move_from_winning_is_as_easy_as_it_gets()
    {
        Grade grade = new Grader().Grade(Positions.OneMoveFromWinning)!;
        Assert.Equal(1, grade.ShortestLine);
        Assert.Equal(grade.Playouts, grade.PlayoutWins);
        Assert.Equal(1, grade.ForcedMoves);
        Assert.Equal(0, grade.DeadEnds);
        Assert.Equal(10 * Math.Log2((grade.Playouts + 2.0) / (grade.Playouts + 1.0)) + 0.1, grade.Difficulty, 9);
    }

    [Fact]
    public void Unwinnable_deals_get_no_grade() => Assert.Null(new Grader().Grade(Positions.Stuck));

    [Fact]
    public void The_shortest_line_is_shorter_than_or_equal_to_the_solvers_line_and_grades_repeat()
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
            Assert.Equal(grade, new Grader().Grade(board));
        }
    }

    [Fact]
    public void The_lone_rank_zero_position_needs_three_moves()
    {
        Grade grade = new Grader().Grade(Positions.LoneRankZeroBetweenGaps)!;
        Assert.Equal(3, grade.ShortestLine);
    }
}
