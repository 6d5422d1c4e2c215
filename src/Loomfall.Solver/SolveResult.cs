namespace Loomfall.Solver;

/// <summary>The answer of one search. <see cref="Moves"/> is the winning line when <see cref="Outcome"/> is
/// <see cref="SolveOutcome.Winnable"/> (empty when the board is already won) and empty otherwise.</summary>
public sealed record SolveResult(SolveOutcome Outcome, IReadOnlyList<Move> Moves, long Nodes)
{
    public bool IsWinnable => Outcome == SolveOutcome.Winnable;
}
