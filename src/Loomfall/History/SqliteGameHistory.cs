using System.Collections.Concurrent;
using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Microsoft.Data.Sqlite;

namespace Loomfall.History;

/// <summary>
/// The game history kept in an SQLite file in the data folder (<see cref="FileName"/>). One thread of its own owns
/// the file: it opens it, writes every queued game (one transaction each, in write-ahead mode, so a kill loses at most
/// the game being written) and answers the queries in the order they were asked, so a query sees every game appended
/// before it. A damaged file is moved aside (as every damaged data file is) and a fresh history started; a disk that
/// refuses writes (read-only, full) stops the writing with one log line and keeps the games in memory until it takes
/// them again. Nothing here throws at the game.
/// </summary>
public sealed class SqliteGameHistory : IGameHistory, IDisposable
{
    /// <summary>The file's name in the data folder.</summary>
    public const string FileName = "history.db";

    /// <summary>
    /// The layout of the file this version writes, kept in the file (PRAGMA user_version). A later version that
    /// changes the tables migrates a file of a lower number; a file of a higher number is left as it is.
    /// </summary>
    public const int SchemaVersion = 1;

    /// <summary>How long <see cref="Dispose"/> waits for the queue to drain.</summary>
    public static readonly TimeSpan DrainWait = TimeSpan.FromSeconds(10);

    private const string Columns = "ended_ticks, offset_minutes, kind, deal_name, difficulty, result, seconds, moves, score, undos, hints, wands";

    private readonly BlockingCollection<Action> jobs = [];
    private readonly Thread worker;
    private readonly ILogSink log;
    private readonly TaskCompletionSource opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly List<GameRecord> unwritten = [];
    private readonly List<string> setAside = [];
    private readonly Func<DateTime> utcNow;
    private SqliteConnection? connection;
    private bool writeRefused;
    private bool keptOnlyInMemory;
    private int damages;
    private int disposed;

    /// <summary>Starts the history of <paramref name="folder"/>: the file is opened on the history's own thread.</summary>
    public SqliteGameHistory(string folder, Func<DateTime>? utcNow = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        FilePath = Path.Combine(Path.GetFullPath(folder), FileName);
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        log = Log.Sink;
        worker = new Thread(Run) { IsBackground = true, Name = "Loomfall game history" };
        jobs.Add(Open);
        worker.Start();
    }

    /// <inheritdoc/>
    public event Action? Changed;

    /// <summary>Raised (on the history's thread) each time a damaged file was moved aside and a fresh history started.</summary>
    public event Action? Damaged;

    /// <summary>The database file.</summary>
    public string FilePath { get; }

    /// <summary>Completes when the file has been opened (or found unusable and replaced, or given up).</summary>
    public Task Opened => opened.Task;

    /// <summary>How many times a damaged file was moved aside since the start.</summary>
    public int DamageCount => Volatile.Read(ref damages);

    /// <summary>Where the damaged files went.</summary>
    public IReadOnlyList<string> SetAside
    {
        get
        {
            lock (setAside)
            {
                return [.. setAside];
            }
        }
    }

    /// <summary>The last write was refused (read-only or full disk): the games since are kept in memory only.</summary>
    public bool WritesRefused => Volatile.Read(ref writeRefused);

    /// <inheritdoc/>
    public void Append(GameRecord game)
    {
        ArgumentNullException.ThrowIfNull(game);
        if (!TryQueue(() => Write(game)))
        {
            log.Write(LogLevel.Error, "game history: a game ended after the history was closed; it is not recorded");
        }
    }

    /// <inheritdoc/>
    public Task<IReadOnlyList<GameRecord>> LastGamesAsync(int? difficulty, int count, CancellationToken cancellation = default) =>
        Ask<IReadOnlyList<GameRecord>>(() => ReadLast(difficulty, Math.Max(0, count)), [], cancellation);

    /// <inheritdoc/>
    public Task<HistorySummary> SummaryAsync(int difficulty, CancellationToken cancellation = default) =>
        Ask(() => ReadSummary(difficulty), new HistorySummary(0, 0, null, null), cancellation);

    /// <inheritdoc/>
    public Task ResetAsync(CancellationToken cancellation = default) =>
        Ask(() =>
        {
            unwritten.Clear();
            if (connection != null && Guard("reset", () => Execute("DELETE FROM games")))
            {
                log.Write(LogLevel.Info, "game history: reset");
            }

            Changed?.Invoke();
            return true;
        }, false, cancellation);

    /// <summary>Waits until every job queued so far is done; false when that took longer than <paramref name="timeout"/>.</summary>
    public bool Flush(TimeSpan timeout)
    {
        var done = new ManualResetEventSlim();
        return TryQueue(done.Set) ? done.Wait(timeout) : !worker.IsAlive;
    }

    /// <summary>Writes what is queued (waiting up to <see cref="DrainWait"/>), then closes the file.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        jobs.CompleteAdding();
        if (!worker.Join(DrainWait))
        {
            log.Write(LogLevel.Error, "game history: the queue did not drain in time; the games still queued are not recorded");
        }
    }

    private bool TryQueue(Action job)
    {
        try
        {
            jobs.Add(job);
            return true;
        }
        catch (InvalidOperationException)
        {
            // Closed (the program is quitting).
            return false;
        }
    }

    private Task<T> Ask<T>(Func<T> query, T closed, CancellationToken cancellation)
    {
        var answer = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        if (cancellation.IsCancellationRequested)
        {
            answer.SetCanceled(cancellation);
            return answer.Task;
        }

        if (!TryQueue(() =>
        {
            if (cancellation.IsCancellationRequested)
            {
                answer.TrySetCanceled(cancellation);
                return;
            }

            try
            {
                answer.TrySetResult(query());
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException)
            {
                answer.TrySetException(e);
            }
        }))
        {
            answer.SetResult(closed);
        }

        return answer.Task;
    }

    private void Run()
    {
        Log.Sink = log;
        foreach (Action job in jobs.GetConsumingEnumerable())
        {
            try
            {
                job();
            }
            catch (Exception e) when (e is SqliteException or InvalidOperationException or IOException or UnauthorizedAccessException)
            {
                log.Write(LogLevel.Error, "game history: " + e.Message);
            }
        }

        Close();
    }

    private void Open()
    {
        try
        {
            // SQLite's native library, from the bundle beside the program, named once rather than found by reflection
            // (which the published, trimmed program does not keep).
            SQLitePCL.Batteries_V2.Init();
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            OpenOrReplace();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            Close();
            Refuse("could not be opened (" + e.Message + ")");
        }
        finally
        {
            opened.TrySetResult();
        }
    }

    /// <summary>Opens the file, or when it is damaged moves it aside and starts a fresh one.</summary>
    private void OpenOrReplace()
    {
        string? problem = Problem(FilePath);
        if (problem == null)
        {
            try
            {
                problem = Connect();
            }
            catch (SqliteException e)
            {
                Close();
                if (!IsDamage(e))
                {
                    if (!ReadOnlyOpened())
                    {
                        Refuse("could not be opened (" + e.Message + ")");
                    }

                    return;
                }

                problem = e.Message;
            }
        }

        if (problem == null)
        {
            return;
        }

        Close();
        if (!MoveAside(problem))
        {
            return;
        }

        try
        {
            if (Connect() is string again)
            {
                Close();
                Refuse("the fresh file is unusable too (" + again + ")");
            }
        }
        catch (SqliteException e)
        {
            Close();
            Refuse("a fresh file could not be started (" + e.Message + ")");
        }
    }

    /// <summary>
    /// Why the path cannot be opened as a database file, or null: only a plain file, a link to one, or nothing yet is
    /// (a link that leads nowhere would have the database made at its far end).
    /// </summary>
    private static string? Problem(string path)
    {
        if (RegularFile.KindOf(path, followLinks: false) == FileKind.Missing)
        {
            return null;
        }

        FileKind kind = RegularFile.KindOf(path);
        return kind == FileKind.Regular ? null : "it is " + RegularFile.Describe(kind) + ", not a file";
    }

    /// <summary>Opens the file and readies its tables; the reason when it is damaged or not a history, else null.</summary>
    private string? Connect()
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = FilePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = false,
        };
        connection = new SqliteConnection(builder.ToString());
        connection.Open();

        // A damaged file shows here at the latest: quick_check reads every page and index, in about a millisecond for a
        // year of games.
        string check = Scalar("PRAGMA quick_check(1)") as string ?? string.Empty;
        if (check != "ok")
        {
            return "its pages do not check (" + check + ")";
        }

        long version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
        {
            // Written by a later version: left as it is for that version; this run keeps its games in memory.
            Close();
            keptOnlyInMemory = true;
            log.Write(LogLevel.Error, $"game history: {FilePath} was written by a later version (layout {version}); it is left as it is and this run's games are kept in memory only");
            return null;
        }

        bool empty = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema"), CultureInfo.InvariantCulture) == 0;
        if (version == 0 && !empty)
        {
            return "it is a database of something else";
        }

        // Write-ahead: a commit appends to the log file, so a kill during a write leaves the last committed state
        // whole. FULL syncs the log at every commit, so a game written is kept through a power cut too; a game ends
        // about once a minute and the sync takes milliseconds on this thread of its own, so the cost is nothing.
        string mode = Scalar("PRAGMA journal_mode=WAL") as string ?? string.Empty;
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
        {
            log.Write(LogLevel.Info, "game history: write-ahead mode refused (" + mode + "); rollback journal in use");
        }

        Execute("PRAGMA synchronous=FULL");
        if (version == 0)
        {
            using SqliteTransaction t = connection.BeginTransaction();
            Execute("""
                CREATE TABLE games (
                    id INTEGER PRIMARY KEY,
                    ended_ticks INTEGER NOT NULL,
                    offset_minutes INTEGER NOT NULL,
                    kind INTEGER NOT NULL,
                    deal_name TEXT,
                    difficulty INTEGER NOT NULL,
                    result INTEGER NOT NULL,
                    seconds REAL NOT NULL,
                    moves INTEGER NOT NULL,
                    score INTEGER NOT NULL,
                    undos INTEGER NOT NULL,
                    hints INTEGER NOT NULL,
                    wands INTEGER NOT NULL);
                CREATE INDEX games_by_end ON games (ended_ticks, id);
                CREATE INDEX games_by_difficulty ON games (difficulty, ended_ticks, id);
                CREATE INDEX games_by_score ON games (difficulty, result, score);
                CREATE INDEX games_by_seconds ON games (difficulty, result, seconds);
                """, t);
            Execute("PRAGMA user_version=" + SchemaVersion.ToString(CultureInfo.InvariantCulture), t);
            t.Commit();
        }
        else if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'games'"), CultureInfo.InvariantCulture) == 0)
        {
            return "it has no games table";
        }

        return null;
    }

    /// <summary>
    /// A file that cannot be opened for writing (a read-only disk: SQLite cannot make the write-ahead index there) is
    /// still read, as it stands; the games of this run wait in memory. False when it cannot be read either.
    /// </summary>
    private bool ReadOnlyOpened()
    {
        if (RegularFile.KindOf(FilePath) != FileKind.Regular || RegularFile.KindOf(FilePath + "-wal") != FileKind.Missing)
        {
            // A write-ahead log left by a kill holds games the file alone does not: reading without it would show a
            // history older than it is.
            return false;
        }

        try
        {
            var builder = new SqliteConnectionStringBuilder
            {
                DataSource = new Uri(FilePath).AbsoluteUri + "?immutable=1",
                Mode = SqliteOpenMode.ReadOnly,
                Cache = SqliteCacheMode.Private,
                Pooling = false,
            };
            connection = new SqliteConnection(builder.ToString());
            connection.Open();
            long version = Convert.ToInt64(Scalar("PRAGMA user_version"), CultureInfo.InvariantCulture);
            bool games = Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema WHERE type = 'table' AND name = 'games'"), CultureInfo.InvariantCulture) == 1;
            if (version != SchemaVersion || !games || Scalar("PRAGMA quick_check(1)") as string != "ok")
            {
                Close();
                return false;
            }

            keptOnlyInMemory = true;
            log.Write(LogLevel.Error, $"game history: {FilePath} can only be read (read-only disk?); its games are shown, this run's are kept in memory only");
            return true;
        }
        catch (SqliteException)
        {
            Close();
            return false;
        }
    }

    /// <summary>Moves the damaged file (and its write-ahead log) aside; false when it could not be moved.</summary>
    private bool MoveAside(string problem)
    {
        DateTime now = utcNow();
        string? aside = AtomicFileWriter.SetAside(FilePath, now, out string? error);
        if (aside == null && error != null)
        {
            Refuse($"it is damaged ({problem}) and could not be moved aside ({error})");
            return false;
        }

        // The log and its index belong to the damaged file: a fresh file must not take up their pages.
        string? wal = AtomicFileWriter.SetAside(FilePath + "-wal", now, out _);
        try
        {
            File.Delete(FilePath + "-shm");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write(LogLevel.Error, $"game history: {FilePath}-shm could not be removed ({e.Message})");
        }

        lock (setAside)
        {
            setAside.AddRange(new[] { aside, wal }.OfType<string>());
        }

        Interlocked.Increment(ref damages);
        log.Write(LogLevel.Error, $"game history: {FilePath} is damaged ({problem}); moved aside as {aside}, a fresh history starts");
        Damaged?.Invoke();
        return true;
    }

    /// <summary>The file cannot be used this run: the games are kept in memory (said once).</summary>
    private void Refuse(string why)
    {
        keptOnlyInMemory = true;
        log.Write(LogLevel.Error, $"game history: {FilePath} {why}; this run's games are kept in memory only");
    }

    private void Write(GameRecord game)
    {
        unwritten.Add(game);
        if (connection != null && !keptOnlyInMemory)
        {
            WriteUnwritten();
        }

        Changed?.Invoke();
    }

    /// <summary>Writes the games not yet in the file, in one transaction; on a refusal they wait for the next game.</summary>
    private void WriteUnwritten()
    {
        try
        {
            using SqliteTransaction t = connection!.BeginTransaction();
            using SqliteCommand insert = connection.CreateCommand();
            insert.Transaction = t;
            insert.CommandText = $"INSERT INTO games ({Columns}) VALUES ($ended, $offset, $kind, $deal, $difficulty, $result, $seconds, $moves, $score, $undos, $hints, $wands)";
            foreach (GameRecord g in unwritten)
            {
                insert.Parameters.Clear();
                insert.Parameters.AddWithValue("$ended", g.EndedAt.UtcTicks);
                insert.Parameters.AddWithValue("$offset", (long)g.EndedAt.Offset.TotalMinutes);
                insert.Parameters.AddWithValue("$kind", (int)g.Kind);
                insert.Parameters.AddWithValue("$deal", (object?)g.DealName ?? DBNull.Value);
                insert.Parameters.AddWithValue("$difficulty", g.Difficulty);
                insert.Parameters.AddWithValue("$result", (int)g.Result);
                insert.Parameters.AddWithValue("$seconds", g.Seconds);
                insert.Parameters.AddWithValue("$moves", g.Moves);
                insert.Parameters.AddWithValue("$score", g.Score);
                insert.Parameters.AddWithValue("$undos", g.Undos);
                insert.Parameters.AddWithValue("$hints", g.Hints);
                insert.Parameters.AddWithValue("$wands", g.Wands);
                insert.ExecuteNonQuery();
            }

            t.Commit();
            unwritten.Clear();
            if (writeRefused)
            {
                Volatile.Write(ref writeRefused, false);
                log.Write(LogLevel.Info, "game history: writing again");
            }
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            Replace(e.Message);
            if (connection != null)
            {
                WriteUnwritten();
            }
        }
        catch (SqliteException e)
        {
            if (!writeRefused)
            {
                Volatile.Write(ref writeRefused, true);
                log.Write(LogLevel.Error, $"game history: {FilePath} refuses writes ({e.Message}); games are kept in memory until it takes them");
            }
        }
    }

    /// <summary>Damage met after the open: the file is moved aside and a fresh one opened.</summary>
    private void Replace(string problem)
    {
        Close();
        if (!MoveAside(problem))
        {
            return;
        }

        try
        {
            if (Connect() is string again)
            {
                Close();
                Refuse("the fresh file is unusable too (" + again + ")");
            }
        }
        catch (SqliteException e)
        {
            Close();
            Refuse("a fresh file could not be started (" + e.Message + ")");
        }
    }

    private IReadOnlyList<GameRecord> ReadLast(int? difficulty, int count)
    {
        var games = new List<GameRecord>(Math.Min(count, 1024));
        if (count > 0 && connection != null)
        {
            Guard("read", () =>
            {
                using SqliteCommand q = connection.CreateCommand();
                q.CommandText = difficulty == null
                    ? $"SELECT {Columns} FROM games ORDER BY ended_ticks DESC, id DESC LIMIT $count"
                    : $"SELECT {Columns} FROM games WHERE difficulty = $difficulty ORDER BY ended_ticks DESC, id DESC LIMIT $count";
                q.Parameters.AddWithValue("$count", count);
                if (difficulty is int d)
                {
                    q.Parameters.AddWithValue("$difficulty", d);
                }

                using SqliteDataReader r = q.ExecuteReader();
                while (r.Read())
                {
                    games.Add(ReadRecord(r));
                }
            });
        }

        if (unwritten.Count == 0)
        {
            return games;
        }

        // Games the disk has not taken yet still belong to the history.
        return [.. unwritten.Where(g => difficulty == null || g.Difficulty == difficulty).Reverse().Concat(games)
            .OrderByDescending(g => g.EndedAt.UtcTicks).Take(count)];
    }

    private HistorySummary ReadSummary(int difficulty)
    {
        var summary = new HistorySummary(0, 0, null, null);
        if (connection != null)
        {
            Guard("read", () =>
            {
                using SqliteCommand q = connection.CreateCommand();

                // Each figure comes from its own index: the counts scan only the difficulty's index entries, the
                // best score and time are one look-up each.
                q.CommandText = """
                    SELECT (SELECT count(*) FROM games WHERE difficulty = $d),
                           (SELECT count(*) FROM games WHERE difficulty = $d AND result = 0),
                           (SELECT max(score) FROM games WHERE difficulty = $d AND result = 0),
                           (SELECT min(seconds) FROM games WHERE difficulty = $d AND result = 0)
                    """;
                q.Parameters.AddWithValue("$d", difficulty);
                using SqliteDataReader r = q.ExecuteReader();
                if (r.Read())
                {
                    summary = new HistorySummary(
                        r.GetInt32(0),
                        r.GetInt32(1),
                        r.IsDBNull(2) ? null : r.GetInt32(2),
                        r.IsDBNull(3) ? null : r.GetDouble(3));
                }
            });
        }

        foreach (GameRecord g in unwritten.Where(g => g.Difficulty == difficulty))
        {
            bool won = g.Result == GameResult.Won;
            summary = new HistorySummary(
                summary.Games + 1,
                summary.Wins + (won ? 1 : 0),
                won ? Math.Max(summary.BestScore ?? int.MinValue, g.Score) : summary.BestScore,
                won ? Math.Min(summary.BestSeconds ?? double.MaxValue, g.Seconds) : summary.BestSeconds);
        }

        return summary;
    }

    private static GameRecord ReadRecord(SqliteDataReader r)
    {
        var offset = TimeSpan.FromMinutes(r.GetInt64(1));
        return new GameRecord
        {
            EndedAt = new DateTimeOffset(r.GetInt64(0) + offset.Ticks, offset),
            Kind = (GameKind)r.GetInt32(2),
            DealName = r.IsDBNull(3) ? null : r.GetString(3),
            Difficulty = r.GetInt32(4),
            Result = (GameResult)r.GetInt32(5),
            Seconds = r.GetDouble(6),
            Moves = r.GetInt32(7),
            Score = r.GetInt32(8),
            Undos = r.GetInt32(9),
            Hints = r.GetInt32(10),
            Wands = r.GetInt32(11),
        };
    }

    /// <summary>Runs a statement of the file; damage met on the way replaces the file. False when it did not run.</summary>
    private bool Guard(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            Replace(e.Message);
            return false;
        }
        catch (SqliteException e)
        {
            log.Write(LogLevel.Error, $"game history: {what} failed ({e.Message})");
            return false;
        }
    }

    /// <summary>SQLITE_CORRUPT and SQLITE_NOTADB: the file is not a sound database.</summary>
    private static bool IsDamage(SqliteException e) => e.SqliteErrorCode is 11 or 26;

    private object? Scalar(string sql)
    {
        using SqliteCommand c = connection!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    private void Execute(string sql, SqliteTransaction? transaction = null)
    {
        using SqliteCommand c = connection!.CreateCommand();
        c.Transaction = transaction;
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    private void Close()
    {
        if (connection == null)
        {
            return;
        }

        try
        {
            connection.Dispose();
        }
        catch (SqliteException e)
        {
            log.Write(LogLevel.Error, "game history: closing: " + e.Message);
        }

        connection = null;
    }
}
