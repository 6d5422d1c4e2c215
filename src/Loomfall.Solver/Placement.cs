namespace Loomfall.Solver;

/// <summary>How a deal's 28 ids are laid into the rows.</summary>
public enum Placement
{
    /// <summary>Row r takes entries 7r .. 7r + 6 in slot order (level deals, resumed games, hard random deals).</summary>
    Direct,

    /// <summary>Cards 0, 6, 12, 18 start rows 0..3; the other 24 ids fill slots 1..6 of each row in their dealt order.</summary>
    RankZero,
}
