using System.Diagnostics;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// The X display the program under test opens its window on: the session's own when DISPLAY is set,
/// otherwise a private Xvfb server on a display number Xvfb picks itself (so parallel runs never collide).
/// </summary>
public sealed class DisplayServer : IDisposable
{
    private readonly Process? xvfb;

    // Held open for the server's lifetime: with "-terminate" the server ends when its last client goes, so a
    // test host that dies without disposing the fixture does not leave an Xvfb behind.
    private readonly X11Session? keepAlive;

    public DisplayServer()
        : this(alwaysOwn: false)
    {
    }

    /// <param name="alwaysOwn">Start a private Xvfb even when the session has a display (a test that runs its own window manager).</param>
    internal DisplayServer(bool alwaysOwn)
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!alwaysOwn && !string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }

        var psi = new ProcessStartInfo("Xvfb")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "1600x1600x24", "-nolisten", "tcp", "-terminate" })
        {
            psi.ArgumentList.Add(a);
        }

        xvfb = Process.Start(psi) ?? throw new InvalidOperationException("Xvfb did not start");
        xvfb.ErrorDataReceived += (_, _) => { };
        xvfb.BeginErrorReadLine();
        Task<string?> line = xvfb.StandardOutput.ReadLineAsync();
        if (!line.Wait(TimeSpan.FromSeconds(20)) || string.IsNullOrWhiteSpace(line.Result))
        {
            Dispose();
            throw new InvalidOperationException("Xvfb did not report a display number (is the xvfb package installed?)");
        }

        Display = ":" + line.Result.Trim();
        keepAlive = new X11Session(Display);
    }

    public string Display { get; }

    /// <summary>
    /// A bare server for a check that needs one (no window manager between the program and the root window): the
    /// shared display when it is this run's own Xvfb, else a private Xvfb started for the check. Dispose the lease.
    /// </summary>
    public Lease Bare() => Owned ? new Lease(this, null) : new Lease(null, new DisplayServer(alwaysOwn: true));

    /// <summary>True when the display is this run's own Xvfb (no window manager, nothing else on it).</summary>
    public bool Owned => xvfb != null;

    /// <summary>A bare display borrowed for one check; a private server ends with it.</summary>
    public sealed class Lease(DisplayServer? shared, DisplayServer? own) : IDisposable
    {
        public string Display => (own ?? shared)!.Display;

        public void Dispose() => own?.Dispose();
    }

    public void Dispose()
    {
        keepAlive?.Dispose();
        if (xvfb != null && !xvfb.HasExited)
        {
            xvfb.Kill();
            xvfb.WaitForExit(5000);
        }

        xvfb?.Dispose();
    }
}
