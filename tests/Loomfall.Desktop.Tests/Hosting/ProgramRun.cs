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
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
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
        if (env != null)
        {
            foreach (KeyValuePair<string, string> kv in env)
            {
                psi.Environment[kv.Key] = kv.Value;
            }
        }

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("dotnet did not start");
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"the program did not finish in {timeoutSeconds} s\n{stdout.Result}\n{stderr.Result}");
        }

        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }
}
