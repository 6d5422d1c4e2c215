/*
 * Runs a dbus-daemon as a child process for as long as the object lives. The constructor returns
 * only after the daemon has printed its address, so Address can be used at once, and a daemon that
 * is missing or silent ends in an exception. Dispose stops the process.
 */
using System.Diagnostics;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>A session bus of the test's own (<c>dbus-daemon --session</c>), gone with the test: nothing reaches the desktop's.</summary>
public sealed class PrivateSessionBus : IDisposable
{
    private readonly Process daemon;

    public PrivateSessionBus()
    {
        var psi = new ProcessStartInfo("dbus-daemon")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // --nofork keeps the bus in the process started here, so killing that process ends it.
        // --print-address=1 sends the address to descriptor 1, the redirected standard output.
        foreach (string a in new[] { "--session", "--nofork", "--nopidfile", "--print-address=1" })
        {
            psi.ArgumentList.Add(a);
        }

        try
        {
            daemon = Process.Start(psi) ?? throw new InvalidOperationException("dbus-daemon did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException("dbus-daemon is needed for this test (apt-get install dbus-daemon): " + e.Message, e);
        }

        Task<string?> line = daemon.StandardOutput.ReadLineAsync();
        // Result is read only once the wait has succeeded, so it cannot block. A daemon that exits
        // early closes its output, which gives a null line.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrEmpty(line.Result))
        {
            // Killed first, because ReadToEnd returns only when the daemon's error stream is
            // closed.
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address: " + daemon.StandardError.ReadToEnd());
        }

        Address = line.Result.Trim();
    }

    /// <summary>The bus's address, as DBUS_SESSION_BUS_ADDRESS holds it.</summary>
    public string Address { get; }

    public void Dispose()
    {
        // The daemon may already have ended by itself, in which case only the handle is released.
        if (!daemon.HasExited)
        {
            daemon.Kill();
            daemon.WaitForExit(5000);
        }

        daemon.Dispose();
    }
}
