using System.Diagnostics;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// A private X display with a window manager on it (openbox), as a desktop has: windows are framed, take the focus
/// when clicked or activated, and can be minimised. Always its own Xvfb, so the session's desktop is never touched.
/// </summary>
public sealed class ManagedDisplay : IDisposable
{
    private readonly DisplayServer server = new(alwaysOwn: true);
    private readonly Process manager;

    public ManagedDisplay()
    {
        var psi = new ProcessStartInfo("openbox")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = server.Display;
        try
        {
            manager = Process.Start(psi) ?? throw new InvalidOperationException("openbox did not start");
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            server.Dispose();
            throw new InvalidOperationException("openbox is not installed (Debian package openbox, as .ci/run installs it)", e);
        }

        manager.OutputDataReceived += (_, _) => { };
        manager.ErrorDataReceived += (_, _) => { };
        manager.BeginOutputReadLine();
        manager.BeginErrorReadLine();
        using var x = new X11Session(server.Display);
        for (int i = 0; i < 200 && !x.HasWindowManager(); i++)
        {
            Thread.Sleep(50);
        }

        if (!x.HasWindowManager())
        {
            Dispose();
            throw new InvalidOperationException("openbox did not take the display");
        }
    }

    public string Display => server.Display;

    /// <summary>Runs xdotool on this display (as a person's desktop tools would act) and returns what it printed.</summary>
    public string Xdotool(params string[] args) => XdoTool.Run(Display, args);

    public void Dispose()
    {
        if (manager != null && !manager.HasExited)
        {
            manager.Kill();
            manager.WaitForExit(5000);
        }

        manager?.Dispose();
        server.Dispose();
    }
}
