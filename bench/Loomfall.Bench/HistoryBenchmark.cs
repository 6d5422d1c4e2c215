using BenchmarkDotNet.Attributes;
using Loomfall.History;
using Microsoft.Data.Sqlite;

namespace Loomfall.Bench;

/// <summary>
/// The statistics panel's history queries over a history of 100,000 games (two difficulties, about two in three won),
/// each asked as the panel asks it: queued to the history's thread and awaited. The goal is well under a frame (16 ms).
/// </summary>
[MemoryDiagnoser]
public class HistoryBenchmark
{
    private const int Games = 100_000;

    private string folder = string.Empty;
    private SqliteGameHistory history = null!;

    [Params(0, 1)]
    public int Difficulty { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "loomfall-history-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);

        // The history makes its file; the games go in through one transaction of the file's own layout (one game at a
        // time, synced, would take the setup minutes).
        using (var empty = new SqliteGameHistory(folder))
        {
            empty.Opened.Wait();
        }

        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(folder, SqliteGameHistory.FileName), Pooling = false }.ToString()))
        {
            c.Open();
            using SqliteTransaction t = c.BeginTransaction();
            using SqliteCommand insert = c.CreateCommand();
            insert.Transaction = t;
            insert.CommandText = "INSERT INTO games (ended_ticks, offset_minutes, kind, deal_name, difficulty, result, seconds, moves, score, undos, hints, wands) "
                + "VALUES ($ended, 60, $kind, $deal, $difficulty, $result, $seconds, $moves, $score, 0, 1, 0)";
            SqliteParameter ended = insert.Parameters.Add("$ended", SqliteType.Integer);
            SqliteParameter kind = insert.Parameters.Add("$kind", SqliteType.Integer);
            SqliteParameter deal = insert.Parameters.Add("$deal", SqliteType.Text);
            SqliteParameter difficulty = insert.Parameters.Add("$difficulty", SqliteType.Integer);
            SqliteParameter result = insert.Parameters.Add("$result", SqliteType.Integer);
            SqliteParameter seconds = insert.Parameters.Add("$seconds", SqliteType.Real);
            SqliteParameter moves = insert.Parameters.Add("$moves", SqliteType.Integer);
            SqliteParameter score = insert.Parameters.Add("$score", SqliteType.Integer);
            var random = new Random(2027);
            long start = new DateTime(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc).Ticks;
            for (int i = 0; i < Games; i++)
            {
                ended.Value = start + (i * TimeSpan.TicksPerMinute * 9);
                kind.Value = i % 4;
                deal.Value = "random " + (100_000 + random.Next(900_000));
                difficulty.Value = random.Next(2);
                result.Value = random.Next(3) == 0 ? random.Next(1, 4) : 0;
                seconds.Value = 60 + (random.NextDouble() * 600);
                moves.Value = 30 + random.Next(120);
                score.Value = 500 + random.Next(20_000);
                insert.ExecuteNonQuery();
            }

            t.Commit();
        }

        history = new SqliteGameHistory(folder);
        history.Opened.Wait();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        history.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark]
    public int Last50() => history.LastGamesAsync(Difficulty, 50).GetAwaiter().GetResult().Count;

    [Benchmark]
    public int Last200() => history.LastGamesAsync(Difficulty, 200).GetAwaiter().GetResult().Count;

    [Benchmark]
    public int Summary() => history.SummaryAsync(Difficulty).GetAwaiter().GetResult().Games;
}
