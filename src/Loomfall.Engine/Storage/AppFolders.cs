namespace Loomfall.Engine.Storage;

/// <summary>
/// Where the game's files live: the persistent data folder it writes (settings, the saved game,
/// logs) and the read-only packaged data that ships beside the executable.
/// </summary>
public sealed class AppFolders
{
    public const string AppName = "Loomfall";
    public const string PackagedFolderName = "Data";

    /// <summary>The preferences store's file in the persistent folder.</summary>
    public const string PreferencesFileName = "preferences.json";

    public AppFolders(string persistentDataPath, string packagedDataPath)
    {
        PersistentDataPath = Path.GetFullPath(persistentDataPath);
        PackagedDataPath = Path.GetFullPath(packagedDataPath);
    }

    /// <summary>The folder the game writes its files to.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The read-only data shipped with the game.</summary>
    public string PackagedDataPath { get; }

    /// <summary>Where the preferences store is kept (open it with <see cref="PreferencesStore.Open"/>).</summary>
    public string PreferencesPath => Path.Combine(PersistentDataPath, PreferencesFileName);

    /// <summary>The current machine's family (other Unix systems follow the Linux conventions).</summary>
    public static HostOs CurrentOs =>
        OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOs : HostOs.Linux;

    /// <summary>
    /// The folders for this run: <paramref name="dataDirOverride"/> (the "--data-dir" switch) when given,
    /// otherwise the OS convention; packaged data is "Data/" beside the executable.
    /// </summary>
    public static AppFolders Create(string? dataDirOverride = null) =>
        new(
            string.IsNullOrWhiteSpace(dataDirOverride)
                ? DefaultPersistentDataPath(CurrentOs, Environment.GetEnvironmentVariable, HomeFolder())
                : dataDirOverride,
            DefaultPackagedDataPath());

    public static string DefaultPackagedDataPath() => Path.Combine(AppContext.BaseDirectory, PackagedFolderName);

    /// <summary>
    /// The conventional per-user data folder under "Loomfall/": $XDG_DATA_HOME (when absolute) or
    /// ~/.local/share on Linux, %APPDATA% on Windows, ~/Library/Application Support on macOS.
    /// </summary>
    public static string DefaultPersistentDataPath(HostOs os, Func<string, string?> environment, string home)
    {
        ArgumentNullException.ThrowIfNull(environment);
        string root = os switch
        {
            HostOs.Windows => AbsoluteOrNull(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"),
            HostOs.MacOs => Path.Combine(home, "Library", "Application Support"),

            // The XDG rules say a relative value is invalid and must be ignored.
            _ => AbsoluteOrNull(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"),
        };
        return Path.Combine(root, AppName);
    }

    /// <summary>Creates the persistent folder if it is missing.</summary>
    public void EnsurePersistentDataPath() => Directory.CreateDirectory(PersistentDataPath);

    private static string HomeFolder()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? AppContext.BaseDirectory : home;
    }

    private static string? AbsoluteOrNull(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathRooted(path) ? path : null;
}
