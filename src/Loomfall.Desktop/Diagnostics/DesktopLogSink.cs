using System.Text;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Desktop.Diagnostics;

/// <summary>
/// The program's log: every line to stderr and to "loomfall.log" in the data folder. When the file
/// passes <see cref="MaxBytes"/> it becomes "loomfall.1.log" (replacing the older one) and a new file starts.
/// A log that cannot be written only costs the file copy, never the program: on a full or read-only disk the
/// file stops, once, with one line on stderr saying so, and stderr itself failing (redirected to that disk) is
/// ignored. Lines come from the frame thread and the writer's threads, one at a time.
/// </summary>
public sealed class DesktopLogSink : ILogSink, IDisposable
{
    public const string FileName = "loomfall.log";
    public const string PreviousFileName = "loomfall.1.log";
    public const long MaxBytes = 1 << 20;

    private readonly object gate = new();
    private readonly string folder;
    private readonly TextWriter console;
    private StreamWriter? file;
    private bool fileFailed;

    public DesktopLogSink(string folder, TextWriter? console = null)
    {
        this.folder = folder;
        this.console = console ?? Console.Error;
    }

    public string FilePath => Path.Combine(folder, FileName);

    /// <summary>Whether the file copy has stopped (the disk refused a line).</summary>
    public bool FileStopped
    {
        get
        {
            lock (gate)
            {
                return fileFailed;
            }
        }
    }

    public void Write(LogLevel level, string message)
    {
        string line = level == LogLevel.Error ? "error: " + message : message;
        lock (gate)
        {
            ToConsole(line);
            if (fileFailed)
            {
                return;
            }

            try
            {
                StreamWriter w = file ??= Open();
                w.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff ", System.Globalization.CultureInfo.InvariantCulture));
                w.WriteLine(line.Replace('\n', ' ').Replace('\r', ' '));
                w.Flush();
                if (w.BaseStream.Length > MaxBytes)
                {
                    w.Dispose();
                    file = null;
                    File.Move(FilePath, Path.Combine(folder, PreviousFileName), true);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                fileFailed = true;
                Close();
                ToConsole("error: the log file \"" + FilePath + "\" cannot be written: " + e.Message + "; the log goes on here only");
            }
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            Close();
        }
    }

    /// <summary>
    /// Lets go of the file. Its buffer may hold the very line the disk refused, and disposing writes that again and
    /// throws again: the file is closed all the same, and what it could not take is dropped.
    /// </summary>
    private void Close()
    {
        StreamWriter? w = file;
        file = null;
        try
        {
            w?.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fileFailed = true;
        }
    }

    private void ToConsole(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (IOException)
        {
            // stderr redirected to a full disk: nowhere left to say it, and no reason to stop the game.
        }
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(folder);
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(fs, new UTF8Encoding(false));
    }
}
