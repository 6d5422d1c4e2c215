/*
 * Takes the program from its command line to its exit code. The sound check, help and version
 * return before any folders, log or host are set up, and a bad switch or an unusable script ends
 * with 2. Otherwise the culture, folders and log come first, the host is built from them, and its
 * exit code is returned once Run is over.
 */
using System.Runtime.InteropServices;
using Loomfall.Desktop.Audio;
using Loomfall.Desktop.Cli;
using Loomfall.Desktop.Diagnostics;
using Loomfall.Desktop.Hosting;
using Loomfall.Desktop.Platform;
using Loomfall.Desktop.Scripting;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;

namespace Loomfall.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Must precede the first use of Console.Out or Console.Error, which open their streams
        // then and keep them.
        WindowsConsole.AttachToParent();
        // Matches exactly two arguments with the switch first; anything else goes on to the option
        // parser.
        if (args is [SoundCheck.Switch, string sound])
        {
            return SoundCheck.Run(sound, Console.Out, Console.Error);
        }

        DesktopOptions options;
        try
        {
            options = OptionParser.Parse(args);
        }
        catch (OptionError e)
        {
            Console.Error.WriteLine("Loomfall: " + e.Message);
            Console.Error.WriteLine("Try --help for the list of switches.");
            return 2;
        }

        if (options.ShowHelp)
        {
            Console.Out.WriteLine(OptionParser.Usage);
            return 0;
        }

        if (options.ShowVersion)
        {
            Console.Out.WriteLine(BuildVersion.Line);
            return 0;
        }

        IReadOnlyList<ScriptCommand>? script = null;
        if (options.ScriptFile != null)
        {
            // A script is a short text: a pipe, a device or a huge file in its place is refused unread.
            RegularFileRead read = RegularFile.Read(options.ScriptFile, ScriptParser.MaxFileBytes);
            if (read.Data == null)
            {
                Console.Error.WriteLine($"Loomfall: --script {options.ScriptFile}: {read.Problem}");
                return 2;
            }

            try
            {
                // A byte order mark picks the encoding; without one the bytes are read as UTF-8.
                script = ScriptParser.Parse(new StreamReader(new MemoryStream(read.Data), detectEncodingFromByteOrderMarks: true).ReadToEnd());
            }
            catch (ScriptError e)
            {
                Console.Error.WriteLine($"Loomfall: {options.ScriptFile}: {e.Message}");
                return 2;
            }
        }

        UiCulture culture = UiCulture.Detect(options.Language);
        AppFolders folders = AppFolders.Create(options.DataDir);
        // Disposal runs in reverse order of declaration: signal registrations, host, then log, so
        // the log still takes lines while the host shuts down.
        using var log = new DesktopLogSink(folders.PersistentDataPath);
        Log.SetProcessSink(log);
        Log.Sink = log;
        Loomfall.Desktop.Rendering.SoftwareRasterizer.LimitThreads();
        using var host = new DesktopHost(options, culture, folders, script, Console.Out);

        // Ctrl+C in a terminal and the session's shutdown end the program the way closing the window
        // does, so the game's quit hook still saves.
        void Close(PosixSignalContext ctx)
        {
            // Holds off the default handling, which would end the process before Run could return.
            ctx.Cancel = true;
            host.Quit(0);
        }

        using PosixSignalRegistration term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Close);
        using PosixSignalRegistration interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Close);
        host.Run();
        if (host.AutoplayLine is string line)
        {
            Console.Out.WriteLine(line);
        }

        return host.ExitCode;
    }
}
