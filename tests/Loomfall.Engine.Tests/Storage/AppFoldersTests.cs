/*
 * Checks where the engine puts its data folders, in two ways. The theory passes a fake environment
 * lookup and a fixed home folder to the path function, so each operating system's rule can be
 * tested on one machine. The fact calls the real factory with and without an override.
 */
using Loomfall.Engine.Storage;

namespace Loomfall.Engine.Tests.Storage;

public sealed class AppFoldersTests
{
    private const string Home = "/home/ada";

    /// <summary>
    /// A relative or empty XDG value counts as unset, and macOS ignores even an absolute one.
    /// </summary>
    public static TheoryData<HostOs, string?, string?, string> Conventions => new()
    {
        { HostOs.Linux, null, null, "/home/ada/.local/share/Loomfall" },
        { HostOs.Linux, "/xdg/data", null, "/xdg/data/Loomfall" },
        { HostOs.Linux, "relative/data", null, "/home/ada/.local/share/Loomfall" },
        { HostOs.Linux, "", null, "/home/ada/.local/share/Loomfall" },
        { HostOs.Windows, null, "/roaming", "/roaming/Loomfall" },
        { HostOs.Windows, null, null, "/home/ada/AppData/Roaming/Loomfall" },
        { HostOs.MacOs, "/xdg/data", null, "/home/ada/Library/Application Support/Loomfall" },
    };

    [Theory]
    [MemberData(nameof(Conventions))]
    public void PersistentFolderFollowsTheOsConvention(HostOs os, string? xdg, string? appData, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["APPDATA"] = appData };
        string got = AppFolders.DefaultPersistentDataPath(os, k => env.GetValueOrDefault(k), Home);
        // Path separators differ by host, so they are normalised before comparing.
        Assert.Equal(expected, got.Replace('\\', '/'));
    }

    [Fact]
    public void DataDirOverrideWinsAndPackagedDataSitsBesideTheExecutable()
    {
        string custom = Path.Combine(Path.GetTempPath(), "loomfall-custom");
        AppFolders f = AppFolders.Create(custom);

        Assert.Equal(Path.GetFullPath(custom), f.PersistentDataPath);
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "Data"), f.PackagedDataPath);
        Assert.Equal(Path.Combine(Path.GetFullPath(custom), "preferences.json"), f.PreferencesPath);
        // Without an override the parent depends on the machine, so just the ending is checked.
        Assert.EndsWith("Loomfall", AppFolders.Create().PersistentDataPath);
    }
}
