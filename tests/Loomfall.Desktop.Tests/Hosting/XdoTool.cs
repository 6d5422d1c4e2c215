using System.Diagnostics;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>xdotool (Debian package xdotool), the desktop's own tool for finding, focusing and minimising windows.</summary>
public static class XdoTool
{
    /// <summary>Runs xdotool on a display and returns what it printed; a failure fails the test.</summary>
    public static string Run(string display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = display;
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }

        using Process p = Process.Start(psi) ?? throw new InvalidOperationException("xdotool did not start (Debian package xdotool)");
        Task<string> output = p.StandardOutput.ReadToEndAsync();
        Task<string> errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(30)))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }

        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed ({p.ExitCode}): {errors.Result}");
        return output.Result.Trim();
    }
}
