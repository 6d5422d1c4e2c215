using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The gallery on the desktop: the desktop's own file dialog (zenity, else kdialog, whichever is on PATH), run as a
/// program with an argument list and never through a shell. The game keeps running while the dialog is open; the
/// chosen file is read with limits, resized and stored in the data folder (<see cref="PictureImport"/>), and the
/// answer comes back on the main thread in a frame. A cancelled dialog changes nothing; with no dialog program the
/// caller hears so and nothing changes either.
/// </summary>
public sealed class DesktopGalleryPicker : IGalleryPicker, IDisposable
{
    /// <summary>The dialog programs looked for, in order.</summary>
    public static readonly string[] DialogPrograms = ["zenity", "kdialog"];

    /// <summary>The picture files the dialog offers.</summary>
    public static readonly string[] PicturePatterns = ["*.png", "*.jpg", "*.jpeg", "*.webp", "*.bmp", "*.gif"];

    private readonly Stage stage;
    private readonly IDataFolders folders;
    private readonly Func<string, string?> findProgram;
    private readonly ConcurrentQueue<Action> answers = new();
    private readonly IDisposable hook;
    private int open;

    public DesktopGalleryPicker(Stage stage, IDataFolders folders, Func<string, string?>? findProgram = null)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(folders);
        this.stage = stage;
        this.folders = folders;
        this.findProgram = findProgram ?? FindOnPath;
        hook = stage.AddHook(FramePhase.Update, _ => Pump());
    }

    /// <summary>True while a dialog is open.</summary>
    public bool IsOpen => Volatile.Read(ref open) != 0;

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

        if (Interlocked.Exchange(ref open, 1) != 0)
        {
            Log.Info("gallery: a dialog is already open");
            return;
        }

        ProcessStartInfo? psi = DialogStartInfo(findProgram);
        if (psi == null)
        {
            Volatile.Write(ref open, 0);
            Log.Error("gallery: no file dialog program (" + string.Join(", ", DialogPrograms) + ") on PATH");
            onRefused(PictureRefusal.NoDialog);
            return;
        }

        string target = Path.Combine(folders.PersistentDataPath, name);
        _ = Task.Run(async () =>
        {
            // Only the waiting happens off the main thread: the log, the picture and the callbacks stay on it.
            string? chosen = null;
            string? failure = null;
            try
            {
                chosen = await RunDialog(psi).ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
            {
                failure = e.Message;
            }

            answers.Enqueue(() =>
            {
                Volatile.Write(ref open, 0);
                if (failure != null)
                {
                    Log.Error("gallery: the file dialog could not be run: " + failure);
                    onRefused(PictureRefusal.NoDialog);
                    return;
                }

                if (chosen == null)
                {
                    Log.Info("gallery: nothing chosen");
                    return;
                }

                PictureRefusal? why = PictureImport.Import(chosen, target, width, height);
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
    }

    /// <summary>The dialog to run: zenity or kdialog with the picture filter, or null when neither is on PATH (or off Linux and BSD).</summary>
    public static ProcessStartInfo? DialogStartInfo(Func<string, string?> findProgram)
    {
        ArgumentNullException.ThrowIfNull(findProgram);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows) || RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            return null;
        }

        string patterns = string.Join(' ', PicturePatterns);
        if (findProgram("zenity") is string zenity)
        {
            ProcessStartInfo psi = Base(zenity);
            psi.ArgumentList.Add("--file-selection");
            psi.ArgumentList.Add("--title=Loomfall");
            psi.ArgumentList.Add("--file-filter=Pictures | " + patterns);
            return psi;
        }

        if (findProgram("kdialog") is string kdialog)
        {
            ProcessStartInfo psi = Base(kdialog);
            psi.ArgumentList.Add("--title");
            psi.ArgumentList.Add("Loomfall");
            psi.ArgumentList.Add("--getopenfilename");
            psi.ArgumentList.Add(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures && Directory.Exists(pictures)
                ? pictures
                : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
            psi.ArgumentList.Add("Pictures (" + patterns + ")");
            return psi;
        }

        return null;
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

    public void Dispose() => hook.Dispose();

    private static ProcessStartInfo Base(string program) => new(program)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        RedirectStandardInput = true,
        CreateNoWindow = true,
    };

    private static async Task<string?> RunDialog(ProcessStartInfo psi)
    {
        using Process p = Process.Start(psi) ?? throw new InvalidOperationException(psi.FileName + " did not start");
        p.StandardInput.Close();
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        await p.WaitForExitAsync().ConfigureAwait(false);
        string output = await stdout.ConfigureAwait(false);
        _ = await stderr.ConfigureAwait(false);
        return ChosenFile(p.ExitCode, output);
    }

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
