namespace Loomfall.Engine.Diagnostics;

public enum LogLevel
{
    Info,
    Error,
}

/// <summary>Where log lines end up (stderr, a rolling file, a test's memory).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The game's two-level log. Messages are written verbatim, one line per entry.
/// The sink is per thread so that tests running side by side each see only their own lines.
/// </summary>
public static class Log
{
    [ThreadStatic] private static ILogSink? current;

    private static ILogSink fallback = new StderrLogSink();

    /// <summary>The sink for this thread; falls back to the process-wide one.</summary>
    public static ILogSink Sink
    {
        get => current ?? fallback;
        set => current = value;
    }

    /// <summary>Sets the sink that threads without their own use (the desktop program's).</summary>
    public static void SetProcessSink(ILogSink sink) => fallback = sink;

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);

    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
}

public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        Console.Error.WriteLine(level == LogLevel.Error ? "error: " + message : message);
    }
}

/// <summary>Keeps every entry in memory; what tests read. Lines may come from the game's writer thread too.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> entries = [];

    /// <summary>The entries so far (a copy: more may come while it is read).</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Entries
    {
        get
        {
            lock (entries)
            {
                return [.. entries];
            }
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message);

    public IEnumerable<string> Infos => Entries.Where(e => e.Level == LogLevel.Info).Select(e => e.Message);

    public void Write(LogLevel level, string message)
    {
        lock (entries)
        {
            entries.Add((level, message));
        }
    }

    public void Clear()
    {
        lock (entries)
        {
            entries.Clear();
        }
    }
}
