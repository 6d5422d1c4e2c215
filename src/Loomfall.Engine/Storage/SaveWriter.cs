using System.Diagnostics;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Engine.Storage;

/// <summary>
/// Writes the files the game keeps on a thread of its own, so that no frame waits for a disk, and a slow or full
/// one costs the player nothing but the write itself.
/// </summary>
/// <remarks>
/// <para>A submission names a key and the files that make up one change under it, in order. While a change waits,
/// a newer one under the same key is merged into it (the newer content of a file wins, files it lacks are kept), so
/// changes that come close together cost one write, and a file's newest content is never written without the
/// files submitted with it or before it.</para>
/// <para>A change is written file by file through <see cref="AtomicFileWriter"/>, and only once every file is in
/// place are their previous copies (".bak") refreshed. After a kill at any moment, then, either the files are the
/// ones of the change or a file that is not still has its previous copy from the change before, which is what
/// lets a reader pair files that belong together.</para>
/// <para>A change that cannot be written (a full or read-only disk) stays queued, merged under anything newer, and
/// is tried again after a pause that grows to <see cref="MaxRetryDelay"/>; every attempt's outcome is kept per key
/// (<see cref="LatestOutcome"/>) for the game to tell the player.</para>
/// </remarks>
public sealed class SaveWriter : IDisposable
{
    /// <summary>The first pause before a failed change is tried again.</summary>
    public static readonly TimeSpan FirstRetryDelay = TimeSpan.FromSeconds(1);

    /// <summary>The longest pause between attempts while the disk keeps refusing.</summary>
    public static readonly TimeSpan MaxRetryDelay = TimeSpan.FromSeconds(8);

    private readonly object gate = new();
    private readonly List<Change> pending = [];
    private readonly Dictionary<string, SaveOutcome> outcomes = new(StringComparer.Ordinal);
    private readonly Action<string, byte[], Func<byte[], bool>?> replace;
    private readonly ILogSink log;
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private Thread? worker;
    private Change? running;
    private long attempts;
    private long flushFrom = long.MaxValue;
    private int flushing;
    private bool stopping;
    private bool disposed;

    /// <summary>A writer that writes through <see cref="AtomicFileWriter"/>.</summary>
    public SaveWriter()
        : this(null)
    {
    }

    /// <param name="replaceFile">
    /// Replaces one file with the given bytes, checked by the given test, without touching its previous copy; by
    /// default <see cref="AtomicFileWriter.WriteAllBytes"/>. Tests hand in one that fails or stops where they say.
    /// </param>
    public SaveWriter(Action<string, byte[], Func<byte[], bool>?>? replaceFile)
    {
        replace = replaceFile ?? ((path, bytes, validate) => AtomicFileWriter.WriteAllBytes(path, bytes, validate, refreshBackup: false));

        // Lines the writer logs go where the lines of the thread that made it go (a test's own sink).
        log = Log.Sink;
    }

    /// <summary>Changes written whole since the writer was made (merged submissions count once).</summary>
    public long Written { get; private set; }

    /// <summary>File replacements made, the previous copies included.</summary>
    public long FilesReplaced { get; private set; }

    /// <summary>The longest time one change took to write (on the writer's thread), in seconds.</summary>
    public double LongestWriteSeconds { get; private set; }

    /// <summary>
    /// Queues <paramref name="files"/> as one change under <paramref name="key"/>, to be written once
    /// <paramref name="delay"/> has passed (merged into a change already waiting under the key, which keeps its
    /// earlier time, so a steady stream of changes is still written).
    /// </summary>
    /// <param name="key">The change's name: a change submitted under a key already waiting is merged into that one.</param>
    /// <param name="files">The files to write, each whole, with their contents.</param>
    /// <param name="delay">How long the change waits for others to join it (none: written at the next chance).</param>
    /// <param name="written">Told on the writer's thread whether the change reached the disk (false for an attempt that failed; the retries that follow are not told).</param>
    public void Submit(string key, IReadOnlyList<FileContent> files, TimeSpan delay = default, Action<bool>? written = null)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(files);
        if (files.Count == 0)
        {
            return;
        }

        Change late;
        lock (gate)
        {
            if (!disposed)
            {
                Queue(key, files, delay, written);
                return;
            }

            late = new Change(key);
            late.Merge(files);
        }

        // Too late for the thread (the program is ending): written here, as well as it goes.
        written?.Invoke(WriteChange(late) == null);
    }

    /// <summary>Whether a change under <paramref name="key"/> is waiting or being written.</summary>
    public bool HasPending(string key)
    {
        lock (gate)
        {
            return running?.Key == key || pending.Exists(c => c.Key == key);
        }
    }

    /// <summary>The outcome of the last attempt to write a change under <paramref name="key"/>, or null before the first.</summary>
    public SaveOutcome? LatestOutcome(string key)
    {
        lock (gate)
        {
            return outcomes.TryGetValue(key, out SaveOutcome o) ? o : null;
        }
    }

    /// <summary>
    /// Writes everything queued now, waiting at most <paramref name="timeout"/> for it; true when everything is on
    /// disk. A change that fails is tried once here (and stays queued for later tries while the program runs).
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        long deadline = clock.ElapsedTicks + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        lock (gate)
        {
            if (worker == null)
            {
                return pending.Count == 0;
            }

            flushing++;
            long from = attempts;
            flushFrom = Math.Min(flushFrom, from);
            try
            {
                Monitor.PulseAll(gate);
                while (true)
                {
                    bool allTried = pending.TrueForAll(c => c.LastFailedAttempt > from);
                    if (running == null && allTried)
                    {
                        return pending.Count == 0;
                    }

                    long left = deadline - clock.ElapsedTicks;
                    if (left <= 0)
                    {
                        log.Write(LogLevel.Error, $"saving: still writing after {timeout.TotalSeconds:0.#} s; leaving {pending.Count + (running != null ? 1 : 0)} change(s) unwritten");
                        return false;
                    }

                    Monitor.Wait(gate, TimeSpan.FromSeconds(Math.Min(0.2, (double)left / Stopwatch.Frequency)));
                }
            }
            finally
            {
                if (--flushing == 0)
                {
                    flushFrom = long.MaxValue;
                }
            }
        }
    }

    /// <summary>Writes what is queued (waiting up to ten seconds) and stops the writer's thread.</summary>
    public void Dispose()
    {
        Flush(TimeSpan.FromSeconds(10));
        Thread? t;
        lock (gate)
        {
            disposed = true;
            stopping = true;
            t = worker;
            Monitor.PulseAll(gate);
        }

        t?.Join(TimeSpan.FromSeconds(2));
    }

    /// <summary>Under the lock: the change joins the one waiting under its key, or waits as a new one.</summary>
    private void Queue(string key, IReadOnlyList<FileContent> files, TimeSpan delay, Action<bool>? written)
    {
        long due = clock.ElapsedTicks + (long)(Math.Max(0, delay.TotalSeconds) * Stopwatch.Frequency);
        Change? waiting = pending.Find(c => c.Key == key);
        if (waiting == null)
        {
            waiting = new Change(key) { Due = due };
            pending.Add(waiting);
        }
        else
        {
            // A change the disk refused keeps its pause: a full disk is not asked again at every move.
            if (waiting.Failures == 0)
            {
                waiting.Due = Math.Min(waiting.Due, due);
            }

            // Something new to write: a flush in progress tries it once more.
            waiting.LastFailedAttempt = -1;
        }

        waiting.Merge(files);
        if (written != null)
        {
            waiting.Told.Add(written);
        }

        worker ??= StartWorker();
        Monitor.PulseAll(gate);
    }

    private Thread StartWorker()
    {
        var t = new Thread(Run) { IsBackground = true, Name = "Loomfall save writer" };
        t.Start();
        return t;
    }

    private void Run()
    {
        Log.Sink = log;
        while (true)
        {
            Change work;
            long attempt;
            Action<bool>[] told;
            lock (gate)
            {
                Change? next;
                while ((next = NextDue(out long wait)) == null)
                {
                    if (stopping)
                    {
                        return;
                    }

                    Monitor.Wait(gate, wait < 0 ? Timeout.InfiniteTimeSpan : TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
                }

                pending.Remove(next);
                running = work = next;
                attempt = ++attempts;
            }

            long started = Stopwatch.GetTimestamp();
            string? error = WriteChange(work);
            double took = Stopwatch.GetElapsedTime(started).TotalSeconds;
            lock (gate)
            {
                running = null;
                LongestWriteSeconds = Math.Max(LongestWriteSeconds, took);
                outcomes[work.Key] = new SaveOutcome(attempt, error == null, error);
                told = [.. work.Told];
                work.Told.Clear();
                if (error == null)
                {
                    Written++;
                    work.Failures = 0;
                }
                else
                {
                    Requeue(work, attempt);
                }

                Monitor.PulseAll(gate);
            }

            // Told outside the lock: whoever listens may hand over the next change at once.
            foreach (Action<bool> t in told)
            {
                t(error == null);
            }
        }
    }

    /// <summary>The change to write now, or null with the ticks to wait (-1: until something is submitted).</summary>
    private Change? NextDue(out long wait)
    {
        wait = -1;
        long now = clock.ElapsedTicks;
        Change? best = null;
        foreach (Change c in pending)
        {
            // A flush writes at once whatever it has not yet seen fail.
            bool dueNow = c.Due <= now || (flushing > 0 && c.LastFailedAttempt <= flushFrom);
            if (dueNow)
            {
                if (best == null || c.Due < best.Due)
                {
                    best = c;
                }
            }
            else
            {
                long w = c.Due - now;
                wait = wait < 0 ? w : Math.Min(wait, w);
            }
        }

        return best;
    }

    /// <summary>A failed change goes back under anything newer of its key, to be tried again after a pause.</summary>
    private void Requeue(Change failed, long attempt)
    {
        failed.Failures++;
        double seconds = Math.Min(MaxRetryDelay.TotalSeconds, FirstRetryDelay.TotalSeconds * Math.Pow(2, failed.Failures - 1));
        long retryAt = clock.ElapsedTicks + (long)(seconds * Stopwatch.Frequency);
        Change? newer = pending.Find(c => c.Key == failed.Key);
        if (newer == null)
        {
            failed.Due = retryAt;
            failed.LastFailedAttempt = attempt;
            pending.Add(failed);
            return;
        }

        // The newer content of each file wins; the failed change's files keep their place in front.
        failed.Merge(newer.Files);
        failed.Told.AddRange(newer.Told);
        failed.Due = Math.Max(retryAt, newer.Due);
        failed.LastFailedAttempt = newer.LastFailedAttempt;
        pending.Remove(newer);
        pending.Add(failed);
    }

    /// <summary>Every file, then every previous copy; null when all are on disk, else why not.</summary>
    private string? WriteChange(Change change)
    {
        FileContent? at = null;
        try
        {
            foreach (FileContent f in change.Files)
            {
                at = f;
                replace(f.Path, f.Bytes, f.Validate);
                Count();
            }

            foreach (FileContent f in change.Files)
            {
                at = f;
                replace(AtomicFileWriter.BackupPath(f.Path), f.Bytes, f.Validate);
                Count();
            }

            if (change.Failures > 0)
            {
                log.Write(LogLevel.Info, $"saving: {change.Key} written again after {change.Failures} failed attempt(s)");
            }

            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Whatever a disk or a file system answers, the game goes on; the change stays queued.
            string message = $"{at?.Path}: {e.Message}";

            // A disk that keeps refusing is told once per run of failures, not at every attempt.
            if (change.Failures == 0)
            {
                log.Write(LogLevel.Error, $"saving: could not write {change.Key}: {message}; kept in memory and tried again");
            }

            return message;
        }
    }

    private void Count()
    {
        lock (gate)
        {
            FilesReplaced++;
        }
    }

    private sealed class Change(string key)
    {
        private readonly List<FileContent> files = [];

        public string Key { get; } = key;

        public IReadOnlyList<FileContent> Files => files;

        public long Due { get; set; }

        public long LastFailedAttempt { get; set; } = -1;

        public int Failures { get; set; }

        /// <summary>Whoever asked to hear how the next attempt at this change ends.</summary>
        public List<Action<bool>> Told { get; } = [];

        public void Merge(IEnumerable<FileContent> newer)
        {
            foreach (FileContent f in newer)
            {
                int i = files.FindIndex(o => string.Equals(o.Path, f.Path, StringComparison.Ordinal));
                if (i >= 0)
                {
                    files[i] = f;
                }
                else
                {
                    files.Add(f);
                }
            }
        }
    }
}

/// <summary>
/// One file's new content in a change: its path, its bytes and the test its read-back must pass. The bytes may be
/// given as a function, made once when the writer first needs them, on its thread: a frame hands over a copy of
/// its values and the encoding costs the writer, not the frame.
/// </summary>
public sealed class FileContent
{
    private readonly Lazy<byte[]> bytes;

    public FileContent(string path, byte[] bytes, Func<byte[], bool>? validate = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(bytes);
        Path = path;
        this.bytes = new Lazy<byte[]>(bytes);
        Validate = validate;
    }

    public FileContent(string path, Func<byte[]> produce, Func<byte[], bool>? validate = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(produce);
        Path = path;
        bytes = new Lazy<byte[]>(produce, LazyThreadSafetyMode.ExecutionAndPublication);
        Validate = validate;
    }

    public string Path { get; }

    public byte[] Bytes => bytes.Value;

    public Func<byte[], bool>? Validate { get; }
}

/// <summary>How an attempt to write a change ended: its number (growing), whether it reached the disk, and why not.</summary>
public readonly record struct SaveOutcome(long Attempt, bool Succeeded, string? Error);
