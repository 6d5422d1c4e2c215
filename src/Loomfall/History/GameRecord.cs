namespace Loomfall.History;

/// <summary>What kind of deal a recorded game was.</summary>
public enum GameKind
{
    /// <summary>A deal of the easy or hard level list.</summary>
    Level = 0,

    /// <summary>A random deal, known by its number.</summary>
    Random = 1,

    /// <summary>The daily challenge of a day.</summary>
    Daily = 2,

    /// <summary>A deal played again from the history or by its number.</summary>
    Replay = 3,
}

/// <summary>How a recorded game ended.</summary>
public enum GameResult
{
    /// <summary>The player won it.</summary>
    Won = 0,

    /// <summary>No card could move and no reshuffle was left.</summary>
    Lost = 1,

    /// <summary>The player left it for another deal.</summary>
    Abandoned = 2,

    /// <summary>The game played it out for the player ("Show me"): finished, but not a win.</summary>
    Shown = 3,
}

/// <summary>One finished or abandoned game, as the history keeps it.</summary>
public sealed record GameRecord
{
    /// <summary>When the game ended.</summary>
    public required DateTimeOffset EndedAt { get; init; }

    /// <summary>The kind of deal.</summary>
    public required GameKind Kind { get; init; }

    /// <summary>
    /// The deal's stored name as <see cref="Board.DealNames"/> writes it ("random 123456", "easy 12",
    /// "daily 2026-03-14"), from which the deal can be dealt again; null when the deal had none.
    /// </summary>
    public string? DealName { get; init; }

    /// <summary>The difficulty the game was played at, as the statistics count it (0 and up).</summary>
    public required int Difficulty { get; init; }

    /// <summary>How it ended.</summary>
    public required GameResult Result { get; init; }

    /// <summary>Seconds of play.</summary>
    public required double Seconds { get; init; }

    /// <summary>Moves made.</summary>
    public int Moves { get; init; }

    /// <summary>The score at the end.</summary>
    public int Score { get; init; }

    /// <summary>Moves undone.</summary>
    public int Undos { get; init; }

    /// <summary>Hints asked for.</summary>
    public int Hints { get; init; }

    /// <summary>Magic wands used.</summary>
    public int Wands { get; init; }
}

/// <summary>A difficulty's games over the whole history.</summary>
/// <param name="Games">Games recorded.</param>
/// <param name="Wins">Games won.</param>
/// <param name="BestScore">The highest score of a won game, or null before the first win.</param>
/// <param name="BestSeconds">The shortest time of a won game, or null before the first win.</param>
public sealed record HistorySummary(int Games, int Wins, int? BestScore, double? BestSeconds);
