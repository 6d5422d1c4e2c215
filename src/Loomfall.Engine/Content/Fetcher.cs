using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;

namespace Loomfall.Engine.Content;

/// <summary>
/// Reads files for the game the way a resumable step expects: <see cref="Fetch"/> returns at once, the
/// read runs on a worker thread, and the result is handed over on the main thread in the stage's input
/// phase of a later frame. Addresses are paths relative to the packaged data folder ("/win.board",
/// "Language/English.json"), absolute paths inside it, or "file://" + an absolute path. Anything else
/// (web addresses, other schemes, paths that climb out of the packaged folder) is refused with an error.
/// </summary>
public sealed class Fetcher : IDisposable
{
    private const string FileScheme = "file://";

    private readonly Stage stage;
    private readonly List<FetchRequest> pending = [];
    private readonly IDisposable hook;
    private readonly string root;

    public Fetcher(Stage stage, string packagedDataPath, FetchCompletion completion = FetchCompletion.NextFrame)
    {
        this.stage = stage;
        root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(packagedDataPath));
        Completion = completion;
        hook = stage.AddHook(FramePhase.Input, _ => CompleteReady());
    }

    public string PackagedDataPath => root;

    public FetchCompletion Completion { get; }

    /// <summary>How long the next frame waits for a read in <see cref="FetchCompletion.NextFrame"/> mode before giving up with an error.</summary>
    public TimeSpan ReadTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public int PendingCount => pending.Count;

    /// <summary>The largest file fetched: more than any picture, board file or text the game reads.</summary>
    public long MaxBytes { get; set; } = DefaultMaxBytes;

    public const long DefaultMaxBytes = 64L << 20;

    /// <summary>Makes a fetcher for the stage and registers it as the stage's service.</summary>
    public static Fetcher Install(Stage stage, string packagedDataPath, FetchCompletion completion = FetchCompletion.NextFrame)
    {
        stage.GetService<Fetcher>()?.Dispose();
        var fetcher = new Fetcher(stage, packagedDataPath, completion);
        stage.SetService(fetcher);
        return fetcher;
    }

    /// <summary>Starts reading <paramref name="url"/>; never throws.</summary>
    public FetchRequest Fetch(string url)
    {
        var request = new FetchRequest(url ?? string.Empty, stage.Clock.FrameCount);
        (string? path, string? refusal) = Resolve(request.Url);
        request.Read = path == null
            ? Task.FromResult<(byte[]?, string?)>((null, refusal))
            : Task.Run(() => ReadFile(request.Url, path));
        pending.Add(request);
        return request;
    }

    /// <summary>The file an address stands for, or why it is refused.</summary>
    public (string? Path, string? Error) Resolve(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            return (null, "cannot fetch an empty address");
        }

        if (url.StartsWith(FileScheme, StringComparison.OrdinalIgnoreCase))
        {
            string rest = url[FileScheme.Length..];
            if (OperatingSystem.IsWindows() && rest.Length >= 3 && rest[0] == '/' && rest[2] == ':')
            {
                rest = rest[1..];
            }

            if (!Path.IsPathFullyQualified(rest))
            {
                return (null, $"cannot fetch \"{url}\": a file:// address needs an absolute path");
            }

            return (Path.GetFullPath(rest), null);
        }

        int scheme = url.IndexOf(':');
        if (url.Contains("://", StringComparison.Ordinal) || (scheme > 1 && !Path.IsPathFullyQualified(url)))
        {
            return (null, $"cannot fetch \"{url}\": only packaged data paths and file:// addresses are read");
        }

        string full;
        if (Path.IsPathFullyQualified(url) && IsInside(Path.GetFullPath(url)))
        {
            full = Path.GetFullPath(url);
        }
        else
        {
            full = Path.GetFullPath(Path.Combine(root, url.TrimStart('/', '\\')));
        }

        if (!IsInside(full))
        {
            return (null, $"cannot fetch \"{url}\": it lies outside the packaged data folder");
        }

        return (full, null);
    }

    public void Dispose()
    {
        hook.Dispose();
        foreach (FetchRequest r in pending)
        {
            r.Complete(null, $"fetch of \"{r.Url}\" was cancelled");
        }

        pending.Clear();
        if (ReferenceEquals(stage.GetService<Fetcher>(), this))
        {
            stage.RemoveService(this);
        }
    }

    private (byte[]? Data, string? Error) ReadFile(string url, string path)
    {
        // Only a plain file is read, and only up to the limit: a pipe would hold the read (and the frame that waits
        // for it) for ever, a device or an endless file would fill the memory.
        RegularFileRead read = RegularFile.Read(path, MaxBytes);
        if (read.Data != null)
        {
            return (read.Data, null);
        }

        return read.Kind switch
        {
            FileKind.Missing => (null, $"cannot fetch \"{url}\": file not found"),
            FileKind.Directory => (null, $"cannot fetch \"{url}\": it is a folder"),
            _ => (null, $"cannot fetch \"{url}\": {read.Problem}"),
        };
    }

    private bool IsInside(string full) =>
        full.StartsWith(root + Path.DirectorySeparatorChar, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    private void CompleteReady()
    {
        if (pending.Count == 0)
        {
            return;
        }

        long frame = stage.Clock.FrameCount;
        for (int i = 0; i < pending.Count; i++)
        {
            FetchRequest r = pending[i];
            Task<(byte[]? Data, string? Error)> read = r.Read!;
            if (r.StartFrame >= frame)
            {
                continue;
            }

            if (!read.IsCompleted)
            {
                if (Completion == FetchCompletion.WhenReady)
                {
                    continue;
                }

                if (!read.Wait(ReadTimeout))
                {
                    r.Complete(null, $"cannot fetch \"{r.Url}\": the read did not finish in {ReadTimeout.TotalSeconds:0} s");
                    pending.RemoveAt(i--);
                    continue;
                }
            }

            (byte[]? data, string? error) = read.Result;
            r.Complete(data, error);
            pending.RemoveAt(i--);
        }
    }
}
