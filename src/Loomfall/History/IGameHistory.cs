namespace Loomfall.History;

/// <summary>
/// The history of finished and abandoned games, kept in the data folder. Writes are queued and return at once;
/// queries run off the frame thread, so a caller on the frame thread awaits them without blocking the frame.
/// </summary>
public interface IGameHistory
{
    /// <summary>Raised (on any thread) after a game was written or the history was reset.</summary>
    event Action? Changed;

    /// <summary>Queues <paramref name="game"/> to be written; returns at once.</summary>
    void Append(GameRecord game);

    /// <summary>
    /// The last <paramref name="count"/> games, newest first, of one difficulty or (null) of all.
    /// </summary>
    Task<IReadOnlyList<GameRecord>> LastGamesAsync(int? difficulty, int count, CancellationToken cancellation = default);

    /// <summary>A difficulty's games over the whole history.</summary>
    Task<HistorySummary> SummaryAsync(int difficulty, CancellationToken cancellation = default);

    /// <summary>Forgets every game.</summary>
    Task ResetAsync(CancellationToken cancellation = default);
}
