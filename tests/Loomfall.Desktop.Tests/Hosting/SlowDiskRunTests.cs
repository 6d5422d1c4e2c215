using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Loomfall.Testing;
using Xunit.Abstractions;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// The real program on a disk whose every flush takes 200 ms (a shim over fsync and fdatasync, preloaded): the frame
/// thread never waits for a flush, as saving only hands copies to the writer's thread, and the writer groups what comes
/// while it waits. (What that costs a frame in milliseconds is measured by bench/measure.sh, part "slowdisk".)
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class SlowDiskRunTests(DisplayServer display, ITestOutputHelper output)
{
    /// <summary>
    /// fsync and fdatasync made 200 ms slow (SLOW_FSYNC_MS), each call noted in SLOW_FSYNC_LOG as made on the main
    /// thread (the frame thread: its id is the process's) or on another.
    /// </summary>
    private const string Shim = """
        #define _GNU_SOURCE
        #include <dlfcn.h>
        #include <fcntl.h>
        #include <stdlib.h>
        #include <string.h>
        #include <sys/syscall.h>
        #include <time.h>
        #include <unistd.h>
        static void slow(void) {
            const char *log = getenv("SLOW_FSYNC_LOG");
            if (log) {
                const char *who = syscall(SYS_gettid) == getpid() ? "main\n" : "other\n";
                int fd = open(log, O_WRONLY | O_APPEND | O_CREAT, 0644);
                if (fd >= 0) { (void)!write(fd, who, strlen(who)); close(fd); }
            }
            const char *v = getenv("SLOW_FSYNC_MS");
            long ms = v ? atol(v) : 200;
            struct timespec t = { ms / 1000, (ms % 1000) * 1000000L };
            nanosleep(&t, 0);
        }
        int fsync(int fd) { static int (*real)(int); if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fsync"); slow(); return real(fd); }
        int fdatasync(int fd) { static int (*real)(int); if (!real) real = (int (*)(int))dlsym(RTLD_NEXT, "fdatasync"); slow(); return real(fd); }
        """;

    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    [GeneratedRegex(@"saving: saves=(\d+) \(board changed in (\d+)\)  longest on the frame thread=([0-9.]+) ms  changes written=(\d+) files replaced=(\d+)  longest write=(\d+) ms")]
    private static partial Regex SavingLine();

    [GeneratedRegex(@"frame time p50=([0-9.]+) ms  p99=([0-9.]+) ms  max=([0-9.]+) ms")]
    private static partial Regex FrameLine();

    [SkippableFact]
    public void OnADiskThatTakes200MsToFlushTheFrameThreadNeverFlushes()
    {
        using var dir = new TempFolder("slow-disk");
        string shim = Compile(dir);
        string script = dir.File("rounds.txt");
        File.WriteAllText(script, SavingRunTests.Rounds);
        string calls = dir.File("fsync-calls.txt");
        var env = new Dictionary<string, string>(Game) { ["LD_PRELOAD"] = shim, ["SLOW_FSYNC_MS"] = "200", ["SLOW_FSYNC_LOG"] = calls };
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Combine("data"), "--script", script, "--frames", "1800", "--report"], env, timeoutSeconds: 240);
        Assert.True(r.ExitCode == 0, r.ToString());

        Match saving = SavingLine().Match(r.Stdout);
        Match frames = FrameLine().Match(r.Stdout);
        Assert.True(saving.Success && frames.Success, r.ToString());
        output.WriteLine(frames.Value);
        output.WriteLine(saving.Value);
        int longestWrite = int.Parse(saving.Groups[6].Value, CultureInfo.InvariantCulture);
        int saves = int.Parse(saving.Groups[1].Value, CultureInfo.InvariantCulture);
        int written = int.Parse(saving.Groups[4].Value, CultureInfo.InvariantCulture);
        string[] flushes = File.ReadAllLines(calls);
        output.WriteLine($"fsync calls: {flushes.Count(l => l == "main")} on the frame thread, {flushes.Count(l => l == "other")} on others");

        // The disk was slow (a change is four flushed files), the game played and saved on, every flush was made
        // off the frame thread, and saves made while the writer waited on the disk were written together.
        Assert.True(longestWrite >= 600, $"the flushes were not slowed: {saving.Value}");
        Assert.Contains("autoplay: won", r.Stderr);
        Assert.True(saves >= 10, saving.Value);
        Assert.DoesNotContain("main", flushes);
        int replaced = int.Parse(saving.Groups[5].Value, CultureInfo.InvariantCulture);
        Assert.True(flushes.Length >= replaced, $"{flushes.Length} flushes for {replaced} files replaced");
        Assert.True(written < saves, $"nothing was grouped: {saving.Value}");
    }

    private static string Compile(TempFolder dir)
    {
        string source = dir.File("slowfsync.c");
        string library = dir.File("slowfsync.so");
        File.WriteAllText(source, Shim);
        try
        {
            var psi = new ProcessStartInfo("gcc") { UseShellExecute = false, RedirectStandardError = true };
            foreach (string a in new[] { "-shared", "-fPIC", "-O2", "-o", library, source, "-ldl" })
            {
                psi.ArgumentList.Add(a);
            }

            using Process p = Process.Start(psi)!;
            string errors = p.StandardError.ReadToEnd();
            p.WaitForExit();
            Skip.If(p.ExitCode != 0, "the fsync shim did not build: " + errors);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Skip.If(true, "no C compiler (gcc) to build the fsync shim with");
        }

        return library;
    }
}
