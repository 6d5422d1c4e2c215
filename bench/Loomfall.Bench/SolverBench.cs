using BenchmarkDotNet.Attributes;
using Loomfall.Solver;
using DealSolver = Loomfall.Solver.Solver;

namespace Loomfall.Bench;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

/// <summary>
/// Certifying deals on one core: each operation settles one random deal (winnable with a line, or not winnable),
/// so deals certified per second = 1 / mean. The same 500 deals every run.
/// </summary>
[MemoryDiagnoser]
public class SolverBench
{
    private const int Deals = 500;

    private readonly DealSolver solver = new();
    private Board[] direct = [];
    private Board[] rankZero = [];
    private Grader grader = null!;

    [GlobalSetup]
    public void Setup()
    {
        var brands = Enumerable.Range(0, Deals).Select(i =>
        {
            int[] ids = Enumerable.Range(0, Deck.CardCount).ToArray();
            DealRandom.ForItem(2026, (ulong)i).Shuffle(ids);
            return ids;
        }).ToArray();
        direct = brands.Select(b => Deal.Place(b, Placement.Direct)).ToArray();
        rankZero = brands.Select(b => Deal.Place(b, Placement.RankZero)).ToArray();
        grader = new Grader(solver);
    }

    [Benchmark(OperationsPerInvoke = Deals)]
    public int CertifyDirect() => Certify(direct);

    [Benchmark(OperationsPerInvoke = Deals)]
    public int CertifyRankZero() => Certify(rankZero);

    /// <summary>A win-board candidate: both placements must win.</summary>
    [Benchmark(OperationsPerInvoke = Deals)]
    public int CertifyBothPlacements()
    {
        int wins = 0;
        for (int i = 0; i < Deals; i++)
        {
            wins += solver.Run(rankZero[i]).IsWinnable && solver.Run(direct[i]).IsWinnable ? 1 : 0;
        }

        return wins;
    }

    /// <summary>Grading a level candidate (solve, full breadth-first search, 64 playouts); 50 deals.</summary>
    [Benchmark(OperationsPerInvoke = 50)]
    public double GradeDirect()
    {
        double sum = 0;
        for (int i = 0; i < 50; i++)
        {
            sum += grader.Grade(direct[i])?.Difficulty ?? 0;
        }

        return sum;
    }

    private int Certify(Board[] boards)
    {
        int wins = 0;
        foreach (Board board in boards)
        {
            wins += solver.Run(board).IsWinnable ? 1 : 0;
        }

        return wins;
    }
}
