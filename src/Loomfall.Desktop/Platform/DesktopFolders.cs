using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// Where the program keeps things: packaged read-only data in <c>Data/</c> beside the executable, and the
/// persistent data folder after the OS convention under "Loomfall" (or <c>--data-dir</c>).
/// </summary>
public sealed record DesktopFolders(string PackagedData, string PersistentData)
{
    public const string AppName = "Loomfall";

    public static DesktopFolders Resolve(string? dataDirOverride, Func<string, string?> env)
    {
        string packaged = System.IO.Path.Combine(AppContext.BaseDirectory, "Data");
        string persistent = dataDirOverride != null ? System.IO.Path.GetFullPath(dataDirOverride) : DefaultPersistent(env);
        return new DesktopFolders(packaged, persistent);
    }

    public static string DefaultPersistent(Func<string, string?> env)
    {
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), AppName);
        }

        string home = env("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            return System.IO.Path.Combine(home, "Library", "Application Support", AppName);
        }

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = env("XDG_DATA_HOME");
        string dataHome = !string.IsNullOrEmpty(xdg) && System.IO.Path.IsPathRooted(xdg) ? xdg : System.IO.Path.Combine(home, ".local", "share");
        return System.IO.Path.Combine(dataHome, AppName);
    }
}
