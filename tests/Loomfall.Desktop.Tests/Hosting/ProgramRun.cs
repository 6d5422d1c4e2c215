using System.Diagnostics;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>Starts the built Loomfall.Desktop executable with switches and waits for it.</summary>
public static class ProgramRun
{
    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public override string ToString() => $"exit {ExitCode}\n--- stdout\n{Stdout}\n--- stderr\n{Stderr}";
    }

    /// <summary>The executable built beside the tests (the test project references the desktop project).</summary>
    public static string Dll => System.IO.Path.Combine(AppContext.BaseDirectory, "Loomfall.Desktop.dll");

    public static Result Run(string? display, IEnumerable<string> args, IDictionary<string, string>? env = null, int timeoutSeconds = 60)
    {
        using var running = new Running(StartInfo(display, args, env));
        return running.WaitForExit(timeoutSeconds);
    }

    /// <summary>Starts the program and returns at once, for tests that act on it while it runs.</summary>
    /// <param name="display"></param>
    /// <param name="args"></param>
    /// <param name="env"></param>
    /// <param name="wrapper">A command the program is started through (its arguments follow it), e.g. one that mounts a small disk first.</param>
    public static Running Start(string? display, IEnumerable<string> args, IDictionary<string, string>? env = null, IReadOnlyList<string>? wrapper = null) =>
        new(StartInfo(display, args, env, wrapper));

    private static ProcessStartInfo StartInfo(string? display, IEnumerable<string> args, IDictionary<string, string>? env, IReadOnlyList<string>? wrapper = null)
    {
        var psi = new ProcessStartInfo(wrapper is [string first, ..] ? first : "dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (wrapper is [_, ..])
        {
            foreach (string w in wrapper.Skip(1))
            {
                psi.ArgumentList.Add(w);
            }

            psi.ArgumentList.Add("dotnet");
        }

        psi.ArgumentList.Add(Dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        if (display != null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        else
        {
            psi.Environment.Remove("DISPLAY");
        }

        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment.Remove("ALSOFT_CONF");

        // These runs check the host itself on the engine's test scene; a run that wants the game sets the switch to "".
        psi.Environment["LOOMFALL_TEST_SCENE"] = "engine";
        if (env != null)
        {
            foreach (KeyValuePair<string, string> kv in env)
            {
                psi.Environment[kv.Key] = kv.Value;
            }
        }

        return psi;
    }

    /// <summary>A started program whose output is collected line by line as it comes.</summary>
    public sealed class Running : IDisposable
    {
        private readonly Process p;
        private readonly List<string> outLines = [];
        private readonly List<string> errLines = [];
        private readonly List<(double Seconds, string Line)> timed = [];
        private readonly Stopwatch clock = Stopwatch.StartNew();
        private readonly object gate = new();

        public Running(ProcessStartInfo psi)
        {
            p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
            p.OutputDataReceived += (_, e) => Add(outLines, e.Data);
            p.ErrorDataReceived += (_, e) => Add(errLines, e.Data);
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
        }

        /// <summary>Waits until a line of stdout or stderr contains <paramref name="text"/>; false after the timeout or the program's end.</summary>
        public bool WaitForLine(string text, int timeoutSeconds = 30)
        {
            var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
            lock (gate)
            {
                while (!outLines.Concat(errLines).Any(l => l.Contains(text, StringComparison.Ordinal)))
                {
                    if (p.HasExited || DateTime.UtcNow > deadline)
                    {
                        return false;
                    }

                    Monitor.Wait(gate, 200);
                }
            }

            return true;
        }

        /// <summary>Sends SIGTERM, as a session ending or a plain "kill" would.</summary>
        public void Terminate() => Assert.Equal(0, SysKill(p.Id, 15));

        /// <summary>
        /// Sends SIGKILL ("kill -9", an out-of-memory kill, a session's last word): the program gets no say. Returns the
        /// second (from the start) the signal went, before the wait for the process to be gone.
        /// </summary>
        public double KillHard()
        {
            double at = clock.Elapsed.TotalSeconds;
            Assert.Equal(0, SysKill(p.Id, 9));
            p.WaitForExit();
            return at;
        }

        /// <summary>Seconds since the start.</summary>
        public double Seconds => clock.Elapsed.TotalSeconds;

        /// <summary>Every line of stdout and stderr so far with the second it arrived (from the start).</summary>
        public IReadOnlyList<(double Seconds, string Line)> TimedLines()
        {
            lock (gate)
            {
                return [.. timed];
            }
        }

        public Result WaitForExit(int timeoutSeconds = 60)
        {
            if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
                throw new TimeoutException($"the program did not finish in {timeoutSeconds} s\n{Snapshot()}");
            }

            p.WaitForExit();
            return Snapshot();
        }

        public Result Snapshot()
        {
            lock (gate)
            {
                return new Result(p.HasExited ? p.ExitCode : -1, string.Join('\n', outLines), string.Join('\n', errLines));
            }
        }

        public void Dispose()
        {
            if (!p.HasExited)
            {
                p.Kill(entireProcessTree: true);
                p.WaitForExit();
            }

            p.Dispose();
        }

        [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill", SetLastError = true)]
        private static extern int SysKill(int pid, int signal);

        private void Add(List<string> lines, string? line)
        {
            lock (gate)
            {
                if (line != null)
                {
                    lines.Add(line);
                    timed.Add((clock.Elapsed.TotalSeconds, line));
                }

                Monitor.PulseAll(gate);
            }
        }
    }
}
