/*
 * Keeps games in a list in the order they were appended, behind one lock. Queries do their work on
 * the caller's thread under that lock and hand back finished tasks; Append and ResetAsync change
 * the list under it, then raise Changed.
 */
namespace Loomfall.History;

/// <summary>
/// A history kept in memory only: for a run with no data folder to keep it in, and for tests.
/// </summary>
public sealed class MemoryGameHistory : IGameHistory
{
    private readonly List<GameRecord> games = [];
    private readonly Lock gate = new();

    /// <inheritdoc/>
    public event Action? Changed;

    /// <inheritdoc/>
    public void Append(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        lock (gate)
        {
            games.Add(game);
        }

        // Raised after the lock is released, on the caller's thread, so a slow handler does not
        // hold up other threads' queries.
        Changed?.Invoke();
    }

    /// <inheritdoc/>
    public Task<IReadOnlyList<GameRecord>> LastGamesAsync(int? difficulty, int count, CancellationToken cancellation = default)
    {
        lock (gate)
        {
            // Newest means last appended; EndedAt is not compared. After A, B, C a count of 2
            // gives C, B. ToList runs the query while the lock is held.
            IReadOnlyList<GameRecord> last = games
                .Where(g => difficulty == null || g.Difficulty == difficulty)
                .Reverse()
                .Take(Math.Max(0, count))
                .ToList();
            return Task.FromResult(last);
        }
    }

    /// <inheritdoc/>
    public Task<HistorySummary> SummaryAsync(int difficulty, CancellationToken cancellation = default)
    {
        lock (gate)
        {
            List<GameRecord> of = games.Where(g => g.Difficulty == difficulty).ToList();
            List<GameRecord> won = of.Where(g => g.Result == GameResult.Won).ToList();
            // With no win the bests are null, since Max and Min throw on an empty list of numbers.
            return Task.FromResult(new HistorySummary(
                of.Count,
                won.Count,
                won.Count == 0 ? null : won.Max(g => g.Score),
                won.Count == 0 ? null : won.Min(g => g.Seconds)));
        }
    }

    /// <inheritdoc/>
    public Task ResetAsync(CancellationToken cancellation = default)
    {
        lock (gate)
        {
            games.Clear();
        }

        Changed?.Invoke();
        return Task.CompletedTask;
    }
}
