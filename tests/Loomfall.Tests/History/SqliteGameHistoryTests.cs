/*
 * Exercises the SQLite history directly, without a game around it. A test typically appends
 * made-up games, disposes the history so that they reach the file, and opens a second one on the
 * same folder to see what comes back. Open builds each history on the test's temporary folder with
 * a fixed clock, Await turns its asynchronous answers into blocking ones, and the log sink shows
 * what it reported. Other tests go at the file itself, through a plain SQLite connection or
 * through Damage, and must do so while no history has it open.
 */
using System.Text;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.History;
using Loomfall.Testing;
using Microsoft.Data.Sqlite;

namespace Loomfall.Tests.History;

/// <summary>
/// The history's database file: what goes in comes back whole, newest first, per difficulty and in all; the summary and
/// the reset; a file that is damaged or no file at all is set aside and a fresh history works; a file of a later version
/// is left alone.
/// </summary>
public sealed class SqliteGameHistoryTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    /// <summary>
    /// The histories' clock. It turns up in the name of a file set aside, as 20260314T093000Z.
    /// </summary>
    private static readonly DateTime Now = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Utc);

    private readonly TempFolder temp = new("history");
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// The sink is shared by the whole program, while xUnit builds this class anew for each test,
    /// so each test starts with an empty log.
    /// </summary>
    public SqliteGameHistoryTests() => Log.Sink = log;

    public void Dispose() => temp.Dispose();

    private string FilePath => temp.File(SqliteGameHistory.FileName);

    /// <summary>Game <paramref name="i"/>: every field differs from game to game, and the odd ones carry no deal name.</summary>
    public static GameRecord Game(int i, int difficulty = 0, GameResult result = GameResult.Won) => HistoryChild.Games.Make(i, difficulty, result);

    /// <summary>
    /// Each call gives a separate history over the same folder. Dispose the earlier one first when
    /// the test is about what the file holds.
    /// </summary>
    private SqliteGameHistory Open() => new(temp.Path, () => Now);

    private static T Await<T>(Task<T> task)
    {
        // Wait throws if the task failed, so an error in a query ends the test here and not at a
        // later comparison.
        Assert.True(task.Wait(Patience), "the history did not answer");
        return task.Result;
    }

    [Fact]
    public void EveryFieldComesBackNewestFirstPerDifficultyAndInAllAfterAReopen()
    {
        // Every third game has difficulty 1, which gives 10 of them and 20 of difficulty 0; i % 4
        // runs through the result values 0 to 3.
        var games = Enumerable.Range(0, 30).Select(i => Game(i, difficulty: i % 3 == 0 ? 1 : 0, result: (GameResult)(i % 4))).ToList();
        using (SqliteGameHistory h = Open())
        {
            foreach (GameRecord g in games)
            {
                h.Append(g);
            }
        }

        using SqliteGameHistory again = Open();
        IReadOnlyList<GameRecord> newestFirst = [.. games.OrderByDescending(g => g.EndedAt.UtcTicks)];
        // DateTimeOffset equality compares instants only, so this would pass even if the offsets
        // were lost. They are compared on their own further down.
        Assert.Equal(newestFirst, Await(again.LastGamesAsync(null, 100)));
        Assert.Equal(newestFirst.Take(7), Await(again.LastGamesAsync(null, 7)));
        Assert.Equal(newestFirst.Where(g => g.Difficulty == 1).Take(4), Await(again.LastGamesAsync(1, 4)));
        Assert.Equal(newestFirst.Where(g => g.Difficulty == 0), Await(again.LastGamesAsync(0, 1000)));
        // A limit of zero and a difficulty without games both give an empty list, not an error.
        Assert.Empty(Await(again.LastGamesAsync(0, 0)));
        Assert.Empty(Await(again.LastGamesAsync(5, 10)));

        // The offset the game ended in is kept, not only the instant.
        Assert.Equal(games[3].EndedAt.Offset, Await(again.LastGamesAsync(null, 100)).Single(g => g.Moves == games[3].Moves).EndedAt.Offset);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void MoreThanAYearOfDailyGamesIsKeptWholeInTheOrderTheyEndedAcrossTheYearAndTheClockChanges()
    {
        // Fourteen months of one game a day, from December into the February after next, so the list runs over a year's
        // end and past the 366 rows a year holds; and two games where the clocks went back, the later one reading the
        // earlier local time. Nothing is pruned, and the order is the instants', not the wall clock's.
        var start = new DateTimeOffset(2026, 12, 1, 20, 0, 0, TimeSpan.FromHours(1));
        var games = Enumerable.Range(0, 430).Select(i => Game(i) with { EndedAt = start.AddDays(i) }).ToList();
        // 02:50 at +2 is 00:50 UTC, while the 02:20 at +1 below is 01:20 UTC: half an hour later,
        // though the wall clock reads earlier.
        var beforeTheChange = new DateTimeOffset(2027, 10, 31, 2, 50, 0, TimeSpan.FromHours(2));
        var afterTheChange = new DateTimeOffset(2027, 10, 31, 2, 20, 0, TimeSpan.FromHours(1));
        // Appended last, although both ended amid the daily games, so an order taken from
        // insertion would fail.
        games.Add(Game(1000) with { EndedAt = beforeTheChange });
        games.Add(Game(1001) with { EndedAt = afterTheChange });
        using (SqliteGameHistory h = Open())
        {
            foreach (GameRecord g in games)
            {
                h.Append(g);
            }
        }

        using SqliteGameHistory again = Open();
        List<GameRecord> all = [.. Await(again.LastGamesAsync(null, 10_000))];
        Assert.Equal(games.OrderByDescending(g => g.EndedAt.UtcTicks), all);
        Assert.Equal(games[0], all[^1]);
        // The list is newest first, so the later game has the smaller index.
        Assert.True(all.IndexOf(games[^1]) < all.IndexOf(games[^2]), "the game after the clocks went back ended later");
        // All 432 games have the default difficulty 0, so one summary covers them.
        Assert.Equal(games.Count, Await(again.SummaryAsync(0)).Games);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void TheSummaryCountsGamesAndWinsAndTakesTheBestOfTheWonGamesOnly()
    {
        using SqliteGameHistory h = Open();
        // With no games there is no best score or time, and both are null, not zero.
        Assert.Equal(new HistorySummary(0, 0, null, null), Await(h.SummaryAsync(0)));
        // A huge score and a tiny time on games that were not won: either would show up at once if
        // the best figures took in more than the wins.
        h.Append(Game(1, result: GameResult.Lost) with { Score = 99_999, Seconds = 1 });
        h.Append(Game(2, result: GameResult.Shown) with { Score = 88_888, Seconds = 2 });
        Assert.Equal(new HistorySummary(2, 0, null, null), Await(h.SummaryAsync(0)));
        h.Append(Game(3) with { Score = 500, Seconds = 80.5 });
        h.Append(Game(4) with { Score = 700, Seconds = 95 });
        h.Append(Game(5, result: GameResult.Abandoned));
        h.Append(Game(6, difficulty: 1) with { Score = 9_000, Seconds = 10 });
        // Games 1 to 5 count, the abandoned one included, and two are won. The best figures come
        // from different games: 700 from game 4 and 80.5 seconds from game 3.
        Assert.Equal(new HistorySummary(5, 2, 700, 80.5), Await(h.SummaryAsync(0)));
        Assert.Equal(new HistorySummary(1, 1, 9_000, 10), Await(h.SummaryAsync(1)));

        // The memory history, the one without a folder, counts the same.
        var memory = new MemoryGameHistory();
        foreach (GameRecord g in Await(h.LastGamesAsync(null, 100)))
        {
            // The games go in newest first, the reverse of how the database got them; the summary
            // must not depend on that order.
            memory.Append(g);
        }

        Assert.Equal(Await(h.SummaryAsync(0)), Await(memory.SummaryAsync(0)));
    }

    [Fact]
    public void AResetForgetsEveryGameAndTheHistoryGoesOnAfterIt()
    {
        int changes = 0;
        using (SqliteGameHistory h = Open())
        {
            // Counted with Interlocked, since the event may be raised on another thread than the
            // test's.
            h.Changed += () => Interlocked.Increment(ref changes);
            for (int i = 0; i < 5; i++)
            {
                h.Append(Game(i));
            }

            // ResetAsync is awaited through a continuation because Await needs a task with a
            // result.
            Assert.True(Await(h.ResetAsync().ContinueWith(_ => true, TaskScheduler.Default)));
            Assert.Empty(Await(h.LastGamesAsync(null, 10)));
            Assert.Equal(new HistorySummary(0, 0, null, null), Await(h.SummaryAsync(0)));
            h.Append(Game(9));
            Assert.True(h.Flush(Patience));
            // Five appends, one reset and one more append make seven. The flush before it ensures
            // that the last one has been dealt with.
            Assert.Equal(7, Volatile.Read(ref changes));
        }

        using SqliteGameHistory again = Open();
        // Read from the reopened file, so both the reset and the append after it did reach the
        // disk.
        Assert.Equal([Game(9)], Await(again.LastGamesAsync(null, 10)));
    }

    [Fact]
    public void TheFileIsWriteAheadSyncedAndCarriesItsLayoutNumber()
    {
        using (SqliteGameHistory h = Open())
        {
            h.Append(Game(1));
        }

        // Pooling is off so that disposing the connection really closes the file and leaves no
        // handle on it.
        using var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString());
        c.Open();
        // Write-ahead mode is stored in the database file, so a fresh connection sees what the
        // history set.
        Assert.Equal("wal", Scalar(c, "PRAGMA journal_mode"));
        // SQLite hands integers back as long, hence the cast on the expected side.
        Assert.Equal((long)SqliteGameHistory.SchemaVersion, Scalar(c, "PRAGMA user_version"));

        // The panel's queries read their indexes, not the whole table.
        Assert.Contains("games_by_difficulty", Plan(c, "SELECT * FROM games WHERE difficulty = 0 ORDER BY ended_ticks DESC, id DESC LIMIT 50"));
        Assert.Contains("games_by_end", Plan(c, "SELECT * FROM games ORDER BY ended_ticks DESC, id DESC LIMIT 50"));
        Assert.Contains("games_by_score", Plan(c, "SELECT max(score) FROM games WHERE difficulty = 0 AND result = 0"));
        Assert.Contains("games_by_seconds", Plan(c, "SELECT min(seconds) FROM games WHERE difficulty = 0 AND result = 0"));
    }

    /// <summary>What can stand where the history's file should be, and is not a history the game can use.</summary>
    public static TheoryData<string> Damages =>
    [
        "garbage", "cut short", "header only", "pages scrambled", "another program's database", "folder", "named pipe", "link to /dev/zero",
        "dangling link", "link to a folder",
    ];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsSetAsideAndAFreshHistoryWorks(string damage)
    {
        // Null for the shapes that are no regular file; for them only the name of the copy is
        // checked, not its content.
        byte[]? before = Damage(damage);
        using (SqliteGameHistory h = Open())
        {
            // The damage is found while opening, so the open has to be over before the count and
            // the paths are read.
            Assert.True(Await(h.Opened.ContinueWith(_ => true, TaskScheduler.Default)));
            Assert.True(h.DamageCount == 1, string.Join(" | ", log.Entries.Select(e => e.Message)));
            // A write-ahead log may be set aside next to the main file; leaving it out makes the
            // main copy the single match.
            string aside = Assert.Single(h.SetAside, p => !p.Contains("-wal", StringComparison.Ordinal));
            Assert.Equal(FilePath + AtomicFileWriter.DamagedMarker + "20260314T093000Z", aside);
            if (before != null)
            {
                // The copy must hold the damaged bytes unchanged, so that what was in the file can
                // still be looked at.
                Assert.Equal(before, File.ReadAllBytes(aside));
            }

            Assert.Contains(log.Errors, e => e.Contains("is damaged", StringComparison.Ordinal) && e.Contains(aside, StringComparison.Ordinal));

            // A fresh history in its place takes games from the start.
            Assert.Empty(Await(h.LastGamesAsync(null, 10)));
            h.Append(Game(1));
            Assert.Equal([Game(1)], Await(h.LastGamesAsync(null, 10)));
        }

        // Links are not followed, so a link left in place would show itself here even if it led to
        // a regular file.
        Assert.Equal(FileKind.Regular, RegularFile.KindOf(FilePath, followLinks: false));
        using SqliteGameHistory again = Open();
        Assert.Equal([Game(1)], Await(again.LastGamesAsync(null, 10)));
        // The replacement opens as an ordinary history; the damage is not reported a second time.
        Assert.Equal(0, again.DamageCount);
    }

    [Fact]
    public void AnEmptyFileIsANewHistoryNotADamagedOne()
    {
        // A file of zero length has nothing to lose, so it is filled like a missing one and
        // nothing is logged.
        File.WriteAllBytes(FilePath, []);
        using SqliteGameHistory h = Open();
        h.Append(Game(2));
        Assert.Equal([Game(2)], Await(h.LastGamesAsync(null, 10)));
        Assert.Equal(0, h.DamageCount);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void AFileOfALaterVersionIsLeftAsItIsAndThisRunsGamesAreKeptInMemory()
    {
        using (SqliteGameHistory h = Open())
        {
            h.Append(Game(1));
        }

        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString()))
        {
            c.Open();
            Scalar(c, "PRAGMA user_version=" + (SqliteGameHistory.SchemaVersion + 1));
        }

        // Taken after the connection is closed, so the bytes already carry the raised number.
        byte[] later = File.ReadAllBytes(FilePath);
        using (SqliteGameHistory h = Open())
        {
            h.Append(Game(2));
            // Game 1 is in the file but is not listed: a file of a later version is not read
            // either.
            Assert.Equal([Game(2)], Await(h.LastGamesAsync(null, 10)));
            Assert.Equal(0, h.DamageCount);
        }

        Assert.Equal(later, File.ReadAllBytes(FilePath));
        Assert.Contains(log.Errors, e => e.Contains("later version", StringComparison.Ordinal));
    }

    [Fact]
    public void QueriesAfterTheCloseAnswerEmptyAndAnAppendIsLoggedNotThrown()
    {
        SqliteGameHistory h = Open();
        // Closed by hand, since the calls after the close are the subject of the test.
        h.Dispose();
        h.Append(Game(1));
        Assert.Empty(Await(h.LastGamesAsync(null, 10)));
        Assert.Contains(log.Errors, e => e.Contains("after the history was closed", StringComparison.Ordinal));
    }

    [Fact]
    public void ACancelledQueryEndsCancelled()
    {
        using SqliteGameHistory h = Open();
        using var cancel = new CancellationTokenSource();
        cancel.Cancel();
        Task<IReadOnlyList<GameRecord>> q = h.LastGamesAsync(null, 10, cancel.Token);
        // The token is cancelled before the call, so the task must come back already cancelled,
        // with no wait.
        Assert.True(q.IsCanceled);
    }

    /// <summary>Puts the damage in place; the bytes of a file that stays a file, to compare with the copy set aside.</summary>
    private byte[]? Damage(string damage)
    {
        switch (damage)
        {
            case "garbage":
                // A fixed pattern of 9000 bytes, the same in each run. Its first byte is 0, where
                // an SQLite file begins with "S".
                File.WriteAllBytes(FilePath, [.. Enumerable.Range(0, 9000).Select(i => (byte)((i * 131) ^ (i >> 3)))]);
                break;
            case "cut short":
            {
                WriteGames(3000);
                byte[] whole = File.ReadAllBytes(FilePath);
                // The header survives and still speaks of the full number of pages, while half of
                // the file is gone.
                File.WriteAllBytes(FilePath, whole[..(whole.Length / 2)]);
                break;
            }

            case "header only":
                // The 16 bytes of the SQLite signature and 84 zeros make up the 100 bytes of a
                // database header, with nothing valid behind the signature.
                File.WriteAllBytes(FilePath, [.. Encoding.ASCII.GetBytes("SQLite format 3\0"), .. new byte[84]]);
                break;
            case "pages scrambled":
            {
                WriteGames(3000);
                byte[] bytes = File.ReadAllBytes(FilePath);
                var random = new Random(4);
                // Leaves the first 12,288 bytes whole, so the file opens as a database and the
                // damage lies deeper. The length must be a multiple of 4096, or the offsets in the
                // last block could run past the array.
                for (int at = 4096 * 3; at < bytes.Length; at += 4096)
                {
                    for (int k = 0; k < 64; k++)
                    {
                        bytes[at + random.Next(4096)] = (byte)random.Next(256);
                    }
                }

                File.WriteAllBytes(FilePath, bytes);
                break;
            }

            case "another program's database":
                using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = FilePath, Pooling = false }.ToString()))
                {
                    c.Open();
                    // A sound SQLite file that lacks the history's table: the content is wrong,
                    // not the format.
                    Scalar(c, "CREATE TABLE notes (text TEXT)");
                }

                break;
            case "folder":
                FileShapes.Make(FilePath, FileShape.Folder);
                return null;
            case "named pipe":
                // Neither a pipe nor an endless device can be read to an end, so these cases
                // return before the ReadAllBytes at the bottom.
                FileShapes.Make(FilePath, FileShape.Fifo);
                return null;
            case "link to /dev/zero":
                FileShapes.Make(FilePath, FileShape.EndlessLink);
                return null;
            case "dangling link":
                FileShapes.Make(FilePath, FileShape.DanglingLink);
                return null;
            case "link to a folder":
                FileShapes.Make(FilePath, FileShape.LinkToFolder);
                return null;
            default:
                // A name added to Damages without a case here fails at once, and does not test an
                // undamaged file.
                throw new ArgumentException(damage);
        }

        return File.ReadAllBytes(FilePath);
    }

    /// <summary>
    /// Disposing the history on return brings the games into the file, which the callers then read
    /// and spoil as plain bytes.
    /// </summary>
    private void WriteGames(int count)
    {
        using SqliteGameHistory h = Open();
        for (int i = 0; i < count; i++)
        {
            h.Append(Game(i));
        }
    }

    /// <summary>
    /// Returns the first column of the first row, or null when there is none, so it also serves for
    /// statements that return nothing.
    /// </summary>
    private static object? Scalar(SqliteConnection c, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static string Plan(SqliteConnection c, string sql)
    {
        using SqliteCommand command = c.CreateCommand();
        command.CommandText = "EXPLAIN QUERY PLAN " + sql;
        using SqliteDataReader r = command.ExecuteReader();
        var plan = new StringBuilder();
        while (r.Read())
        {
            // Column 3 of EXPLAIN QUERY PLAN is the readable detail, where SQLite names the index
            // it uses; the caller searches the joined text for that name.
            plan.Append(r.GetString(3)).Append('\n');
        }

        return plan.ToString();
    }
}
