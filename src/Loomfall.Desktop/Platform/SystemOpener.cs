using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// Opens web addresses and mail drafts with the OS's handler. Only http, https and mailto addresses
/// are passed on, as one argument and never through a shell, so no text from data can become a
/// command or open a local file.
/// </summary>
public sealed class SystemOpener : IOpener
{
    /// <summary>How long an opener that started is watched for failing; one still running then has handed the address on.</summary>
    public static readonly TimeSpan FailureWatch = TimeSpan.FromSeconds(5);

    private readonly Func<ProcessStartInfo, bool> start;
    private readonly ConcurrentQueue<string> lateFailures = new();
    private readonly string? program;

    public SystemOpener()
    {
        start = StartWatched;
    }

    /// <summary>Tests pass a recorder instead of starting processes.</summary>
    public SystemOpener(Func<ProcessStartInfo, bool> start) => this.start = start;

    /// <summary>Tests name the opener program to run (one that fails, one that is missing) instead of the system's.</summary>
    public SystemOpener(string program)
    {
        this.program = program;
        start = StartWatched;
    }

    public static bool IsAllowed(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out Uri? uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeMailto)
        && !address.Any(char.IsControl);

    /// <summary>Opens the address; false (and logged) when it is refused or the opener fails.</summary>
    public bool Open(string address)
    {
        if (!IsAllowed(address))
        {
            Log.Error("refused to open \"" + address + "\": only http, https and mailto addresses are opened");
            return false;
        }

        try
        {
            ProcessStartInfo psi = StartInfo(address);
            if (program != null)
            {
                psi.FileName = program;
                psi.UseShellExecute = false;
            }

            return start(psi);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Error("could not open \"" + address + "\": " + e.Message);
            return false;
        }
    }

    public bool OpenUrl(string url) => Open(url);

    public bool EmailTo(string address, string subject, string body) => OpenEmail(address, subject, body);

    /// <summary>A mail draft to <paramref name="to"/> (may be empty) with subject and body.</summary>
    public bool OpenEmail(string? to, string subject, string body) => Open(MailTo(to, subject, body));

    public static string MailTo(string? to, string subject, string body) =>
        "mailto:" + Uri.EscapeDataString(to ?? string.Empty).Replace("%40", "@", StringComparison.Ordinal)
        + "?subject=" + Uri.EscapeDataString(subject) + "&body=" + Uri.EscapeDataString(body);

    /// <summary>The process that opens the address on this OS: the address is always one argument.</summary>
    public static ProcessStartInfo StartInfo(string address)
    {
        ProcessStartInfo psi;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            // Shell execution of a validated URL is how Windows hands it to the registered handler.
            psi = new ProcessStartInfo(address) { UseShellExecute = true };
        }
        else
        {
            psi = new ProcessStartInfo(RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? "open" : "xdg-open") { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            psi.RedirectStandardOutput = true;
            psi.RedirectStandardError = true;
        }

        return psi;
    }

    public IReadOnlyList<string> TakeLateFailures()
    {
        var taken = new List<string>();
        while (lateFailures.TryDequeue(out string? a))
        {
            taken.Add(a);
        }

        return taken;
    }

    // xdg-open starts even where nothing can open the address (no browser, no mail program) and says so only by its
    // exit code, a moment later; it is watched off the frame thread, and a failure is queued for the game to tell.
    private bool StartWatched(ProcessStartInfo psi)
    {
        Process? p = Process.Start(psi);
        if (p == null)
        {
            return false;
        }

        string address = psi.ArgumentList.Count > 0 ? psi.ArgumentList[^1] : psi.FileName;
        _ = Task.Run(async () =>
        {
            using (p)
            {
                Task<string> output = psi.RedirectStandardOutput ? p.StandardOutput.ReadToEndAsync() : Task.FromResult(string.Empty);
                Task<string> errors = psi.RedirectStandardError ? p.StandardError.ReadToEndAsync() : Task.FromResult(string.Empty);
                using var watch = new CancellationTokenSource(FailureWatch);
                try
                {
                    await p.WaitForExitAsync(watch.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException)
                {
                    // Still running (a browser started in its place): the address was handed on.
                    return;
                }

                if (p.ExitCode != 0)
                {
                    string said = (await errors.ConfigureAwait(false)).Trim();
                    _ = await output.ConfigureAwait(false);
                    Log.Error("could not open \"" + address + "\": the opener ended with " + p.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture)
                        + (said.Length > 0 ? " (" + said + ")" : string.Empty));
                    lateFailures.Enqueue(address);
                }
            }
        });
        return true;
    }
}
