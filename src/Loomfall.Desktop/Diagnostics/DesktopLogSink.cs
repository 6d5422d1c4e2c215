using System.Text;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Desktop.Diagnostics;

/// <summary>
/// The program's log: every line to stderr and to "loomfall.log" in the data folder. When the file
/// passes <see cref="MaxBytes"/> it becomes "loomfall.1.log" (replacing the older one) and a new file starts.
/// A log that cannot be written only costs the file copy, never the program.
/// </summary>
public sealed class DesktopLogSink : ILogSink, IDisposable
{
    public const string FileName = "loomfall.log";
    public const string PreviousFileName = "loomfall.1.log";
    public const long MaxBytes = 1 << 20;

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

    public void Write(LogLevel level, string message)
    {
        string line = level == LogLevel.Error ? "error: " + message : message;
        console.WriteLine(line);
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
            file?.Dispose();
            file = null;
            console.WriteLine("error: the log file \"" + FilePath + "\" cannot be written: " + e.Message);
        }
    }

    public void Dispose()
    {
        file?.Dispose();
        file = null;
    }

    private StreamWriter Open()
    {
        Directory.CreateDirectory(folder);
        var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
        return new StreamWriter(fs, new UTF8Encoding(false));
    }
}
