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
    private readonly Func<ProcessStartInfo, bool> start;

    public SystemOpener()
        : this(DefaultStart)
    {
    }

    /// <summary>Tests pass a recorder instead of starting processes.</summary>
    public SystemOpener(Func<ProcessStartInfo, bool> start) => this.start = start;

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
            return start(StartInfo(address));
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

    private static bool DefaultStart(ProcessStartInfo psi)
    {
        using Process? p = Process.Start(psi);
        return p != null;
    }
}
