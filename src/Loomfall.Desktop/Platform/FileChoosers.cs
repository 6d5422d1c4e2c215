using System.Diagnostics;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The file choosers each system offers, in the order they are asked: on Linux (and the BSDs) the desktop portal, then
/// zenity, then kdialog; on Windows the common open dialog; on macOS the open panel. When none answers the caller is
/// told there is no dialog (the game then says a picture can be dropped on the window).
/// </summary>
public static class FileChoosers
{
    /// <summary>What this system offers; <paramref name="findProgram"/> finds zenity and kdialog (by default on PATH).</summary>
    public static IReadOnlyList<IFileChooser> ForThisSystem(Func<string, string?>? findProgram = null)
    {
        if (OperatingSystem.IsWindows())
        {
            return [new WindowsFileDialog()];
        }

        if (OperatingSystem.IsMacOS())
        {
            return [new ProgramFileChooser("osascript", (title, patterns) => File.Exists(MacOpenPanel.Program) ? MacOpenPanel.StartInfo(title, patterns) : null)];
        }

        return [new PortalFileChooser(), .. Programs(findProgram ?? DesktopGalleryPicker.FindOnPath)];
    }

    /// <summary>zenity, then kdialog, each when <paramref name="findProgram"/> finds it (none off Linux and the BSDs).</summary>
    public static IReadOnlyList<IFileChooser> Programs(Func<string, string?> findProgram)
    {
        ArgumentNullException.ThrowIfNull(findProgram);
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return [];
        }

        return
        [
            new ProgramFileChooser("zenity", (title, patterns) => findProgram("zenity") is string z ? Zenity(z, title, patterns) : null),
            new ProgramFileChooser("kdialog", (title, patterns) => findProgram("kdialog") is string k ? Kdialog(k, title, patterns) : null),
        ];
    }

    public static ProcessStartInfo Zenity(string program, string title, IReadOnlyList<string> patterns)
    {
        var psi = new ProcessStartInfo(program);
        psi.ArgumentList.Add("--file-selection");
        psi.ArgumentList.Add("--title=" + title);
        psi.ArgumentList.Add("--file-filter=Pictures | " + string.Join(' ', patterns));
        return psi;
    }

    public static ProcessStartInfo Kdialog(string program, string title, IReadOnlyList<string> patterns)
    {
        var psi = new ProcessStartInfo(program);
        psi.ArgumentList.Add("--title");
        psi.ArgumentList.Add(title);
        psi.ArgumentList.Add("--getopenfilename");
        psi.ArgumentList.Add(Environment.GetFolderPath(Environment.SpecialFolder.MyPictures) is { Length: > 0 } pictures && Directory.Exists(pictures)
            ? pictures
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        psi.ArgumentList.Add("Pictures (" + string.Join(' ', patterns) + ")");
        return psi;
    }
}
