namespace Loomfall.Solver;

public enum SolveOutcome
{
    /// <summary>A winning line was found (it is in the result's moves).</summary>
    Winnable,

    /// <summary>Every position reachable without a reshuffle was searched and none is won.</summary>
    NotWinnable,

    /// <summary>The node limit was reached before either answer.</summary>
    Unknown,
}
