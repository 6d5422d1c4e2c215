using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The gallery on the desktop: the desktop's own file chooser (<see cref="FileChoosers"/>: the portal, zenity or kdialog
/// on Linux, the common dialog on Windows, the open panel on macOS), asked in turn until one answers; programs run with
/// an argument list and never through a shell. The game keeps running while the chooser is open; the chosen file is read
/// with limits, resized and stored in the data folder (<see cref="PictureImport"/>), and the answer comes back on the
/// main thread in a frame. A cancelled chooser changes nothing; with none to be had the caller hears so and nothing
/// changes either. The chooser never outlives the game: giving up (<see cref="GiveUp"/>, and at dispose or process
/// exit) closes the portal's request or ends the dialog program.
/// </summary>
public sealed class DesktopGalleryPicker : IGalleryPicker, IDisposable
{
    /// <summary>The dialog programs looked for, in order.</summary>
    public static readonly string[] DialogPrograms = ["zenity", "kdialog"];

    /// <summary>The picture files the dialog offers.</summary>
    public static readonly string[] PicturePatterns = ["*.png", "*.jpg", "*.jpeg", "*.webp", "*.bmp", "*.gif"];

    /// <summary>The chooser's title.</summary>
    public const string Title = "Loomfall";

    /// <summary>How long quitting waits for an open chooser to close.</summary>
    public static readonly TimeSpan CloseWait = TimeSpan.FromSeconds(3);

    private readonly Stage stage;
    private readonly IDataFolders folders;
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly IDisposable hook;
    private readonly object gate = new();
    private CancellationTokenSource? open;
    private Task? picking;
    private bool disposed;

    /// <param name="stage">The scene the chosen picture is handed back to, on its frame thread.</param>
    /// <param name="folders">The data folders: the chosen picture is imported into the persistent one.</param>
    /// <param name="findProgram">Finds zenity and kdialog; used when <paramref name="choosers"/> is not given.</param>
    /// <param name="choosers">The choosers to ask in turn; by default zenity then kdialog (the platform passes <see cref="FileChoosers.ForThisSystem"/>).</param>
    public DesktopGalleryPicker(Stage stage, IDataFolders folders, Func<string, string?>? findProgram = null, IReadOnlyList<IFileChooser>? choosers = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(folders);
        this.stage = stage;
        this.folders = folders;
        Choosers = choosers ?? FileChoosers.Programs(findProgram ?? FindOnPath);
        hook = stage.AddHook(FramePhase.Update, _ => Pump());
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;
    }

    /// <summary>The choosers asked, in order.</summary>
    public IReadOnlyList<IFileChooser> Choosers { get; }

    /// <summary>True while a chooser is open.</summary>
    public bool IsOpen
    {
        get
        {
            lock (gate)
            {
                return open != null;
            }
        }
    }

    public void PickPicture(string saveFileName, int width, int height, Action onPicked) =>
        PickPicture(saveFileName, width, height, onPicked, _ => { });

    public void PickPicture(string saveFileName, int width, int height, Action onPicked, Action<PictureRefusal> onRefused)
    {
        ArgumentNullException.ThrowIfNull(onPicked);
        ArgumentNullException.ThrowIfNull(onRefused);
        string name = Path.GetFileName(saveFileName ?? string.Empty);
        if (name.Length == 0 || name != saveFileName || name is "." or "..")
        {
            Log.Error($"gallery: \"{saveFileName}\" is not a plain file name; nothing asked");
            return;
        }

        var request = new CancellationTokenSource();
        lock (gate)
        {
            if (disposed || open != null)
            {
                request.Dispose();
                Log.Info(disposed ? "gallery: closing; nothing asked" : "gallery: a dialog is already open");
                return;
            }

            open = request;
        }

        string target = Path.Combine(folders.PersistentDataPath, name);
        Task work = Task.Run(async () =>
        {
            // Only the waiting happens off the main thread: the log, the picture and the callbacks stay on it.
            (ChooserAnswer answer, string? by, List<string> notes) = await Ask(request.Token).ConfigureAwait(false);
            answers.Enqueue(() =>
            {
                foreach (string note in notes)
                {
                    Log.Info("gallery: " + note);
                }

                lock (gate)
                {
                    if (open == request)
                    {
                        open = null;
                    }
                }

                request.Dispose();
                switch (answer.Outcome)
                {
                    case ChooserOutcome.Unavailable:
                        Log.Error("gallery: no file chooser could be opened (" + string.Join(", ", Choosers.Select(c => c.Name)) + ")");
                        onRefused(PictureRefusal.NoDialog);
                        return;
                    case ChooserOutcome.Cancelled:
                        Log.Info("gallery: nothing chosen" + (by == null ? string.Empty : " (" + by + ")"));
                        return;
                }

                PictureRefusal? why = PictureImport.Import(answer.Path!, target, width, height);
                if (why == null)
                {
                    onPicked();
                }
                else
                {
                    onRefused(why.Value);
                }
            });
        });
        lock (gate)
        {
            picking = work;
        }
    }

    /// <summary>Closes the open chooser, if there is one; its request ends as cancelled and nothing changes.</summary>
    public void GiveUp()
    {
        lock (gate)
        {
            open?.Cancel();
        }
    }

    /// <summary>The dialog to run: zenity or kdialog with the picture filter, or null when neither is on PATH (or off Linux and BSD).</summary>
    public static ProcessStartInfo? DialogStartInfo(Func<string, string?> findProgram)
    {
        ArgumentNullException.ThrowIfNull(findProgram);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows) || RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            return null;
        }

        if (findProgram("zenity") is string zenity)
        {
            return FileChoosers.Zenity(zenity, Title, PicturePatterns);
        }

        return findProgram("kdialog") is string kdialog ? FileChoosers.Kdialog(kdialog, Title, PicturePatterns) : null;
    }

    /// <summary>An executable file named <paramref name="program"/> in one of PATH's folders, or null.</summary>
    public static string? FindOnPath(string program)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        foreach (string dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir))
            {
                // A relative PATH entry would make the program depend on where the game was started.
                continue;
            }

            string candidate = Path.Combine(dir, program);
            try
            {
                if (File.Exists(candidate) && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                {
                    return candidate;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // An unreadable folder on PATH is passed over.
            }
        }

        return null;
    }

    /// <summary>The first line the dialog printed, when it ended with success and named an existing file; else null (cancelled).</summary>
    public static string? ChosenFile(int exitCode, string output)
    {
        if (exitCode != 0 || string.IsNullOrEmpty(output))
        {
            return null;
        }

        string first = output.Split('\n')[0].TrimEnd('\r');
        return first.Length > 0 && Path.IsPathRooted(first) && File.Exists(first) ? first : null;
    }

    /// <summary>Closes any open chooser (waiting a moment for it to go) and stops answering.</summary>
    public void Dispose()
    {
        Task? running;
        lock (gate)
        {
            if (disposed)
            {
                return;
            }

            disposed = true;
            open?.Cancel();
            running = picking;
        }

        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        if (running != null && !running.Wait(CloseWait))
        {
            Log.Error("gallery: the file chooser did not close in time");
        }

        hook.Dispose();
    }

    private async Task<(ChooserAnswer Answer, string? By, List<string> Notes)> Ask(CancellationToken giveUp)
    {
        var notes = new List<string>();
        foreach (IFileChooser chooser in Choosers)
        {
            ChooserAnswer answer;
            try
            {
                answer = await chooser.ChooseAsync(Title, PicturePatterns, giveUp).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // A chooser that breaks is one that is not there: the next is asked.
                answer = ChooserAnswer.Unavailable("failed: " + e.Message);
            }

            if (answer.Note != null)
            {
                notes.Add(chooser.Name + ": " + answer.Note);
            }

            if (answer.Outcome != ChooserOutcome.Unavailable)
            {
                return (answer, chooser.Name, notes);
            }

            if (giveUp.IsCancellationRequested)
            {
                return (ChooserAnswer.Cancelled(), chooser.Name, notes);
            }
        }

        return (ChooserAnswer.Unavailable(), null, notes);
    }

    // A game ended without its window's close (a signal, the end of Main) still takes its chooser with it.
    private void OnProcessExit(object? sender, EventArgs e) => Dispose();

    private void Pump()
    {
        while (answers.TryDequeue(out Action? answer))
        {
            answer();
            stage.MarkChanged();
        }

        if (IsOpen)
        {
            // No input arrives from another program's window: look again soon.
            stage.WakeWithin(0.1);
        }
    }
}
