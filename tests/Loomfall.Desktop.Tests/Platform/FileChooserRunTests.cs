using Loomfall.Desktop.Tests.Hosting;
using Loomfall.Testing;
using Xunit.Abstractions;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>
/// The real program choosing the player's own background: through a stand-in desktop portal on a private session bus,
/// and through a zenity that is still open when the game quits (it goes with the game).
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class FileChooserRunTests(DisplayServer display, ITestOutputHelper output)
{
    /// <summary>
    /// SHOT is a placeholder that each test replaces before the script is written. The wait of 3
    /// after addBackground gives the chooser time to open, and in the portal run to answer, before
    /// the quit.
    /// </summary>
    private const string Script = """
        wait-state Player 60
        wait 1
        tap theme
        wait-panel theme
        wait 1
        tap BackgroundTab
        wait 1
        tap addBackground
        wait 3
        screenshot SHOT
        quit
        """;

    [LinuxFact]
    public async Task ThePlayersBackgroundIsChosenThroughTheDesktopPortal()
    {
        using var dir = new TempFolder("portal-run");
        using var bus = new PrivateSessionBus();
        using StandInPortal portal = await StandInPortal.StartAsync(bus.Address);
        // Spaces, accents, a dash and a Japanese letter force escapes into the URI, so the file is
        // found only if the game decodes them properly.
        string picked = Path.Combine(dir.Combine("Mes images"), "Plage à Ærø — 海.png");
        Directory.CreateDirectory(Path.GetDirectoryName(picked)!);
        using (var p = new Loomfall.Engine.Imaging.Picture(1200, 2000))
        {
            p.Fill(new Loomfall.Engine.Imaging.Rgba32(30, 90, 200, 255));
            File.WriteAllBytes(picked, p.EncodePng());
        }

        portal.ChosenUri = new Uri(picked).AbsoluteUri;
        string data = dir.Combine("data");
        Seed(data);
        string shot = dir.File("portal.png");
        string script = dir.File("pick.txt");
        File.WriteAllText(script, Script.Replace("SHOT", shot, StringComparison.Ordinal));

        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", data, "--script", script], Env(bus.Address), timeoutSeconds: 120);
        // The log is printed before the first assertion, so a failed run still shows what the
        // portal was asked.
        foreach (string line in portal.Log)
        {
            output.WriteLine("portal: " + line);
        }

        Keep(shot);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains(portal.Log, l => l.StartsWith("OpenFile", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(data, "userdefined-background")), "the picture chosen in the portal was not stored\n" + r);
    }

    [LinuxFact]
    public void AZenityStillOpenWhenTheGameQuitsGoesWithIt()
    {
        using var dir = new TempFolder("zenity-run");
        string bin = dir.Combine("bin");
        Directory.CreateDirectory(bin);
        string pidFile = dir.File("zenity.pid");
        string zenity = Path.Combine(bin, "zenity");
        // The script writes its own pid, then exec turns that same process into sleep, so the
        // number in the file belongs to the process that stays. The 120 seconds are there to
        // outlast the script's waits, so that it is the quit that ends it.
        File.WriteAllText(zenity, "#!/bin/sh\necho $$ > \"" + pidFile + "\"\nexec sleep 120\n");
        if (!OperatingSystem.IsWindows())
        {
            // Without the execute bit the game could not start the script. The platform check
            // around it is needed because SetUnixFileMode is not supported on Windows.
            File.SetUnixFileMode(zenity, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        string data = dir.Combine("data");
        Seed(data);
        string script = dir.File("pick.txt");
        // This run needs no picture, so the screenshot line is cut out. The second replacement has
        // work to do only if that line did not match, and then still leaves a usable file name.
        File.WriteAllText(script, Script.Replace("screenshot SHOT\n", string.Empty, StringComparison.Ordinal).Replace("SHOT", dir.File("unused.png"), StringComparison.Ordinal));

        // No session bus: the portal is passed over and the stand-in zenity on PATH opens, and stays open until the quit.
        Dictionary<string, string> env = Env(string.Empty);
        env["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", data, "--script", script], env, timeoutSeconds: 120);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(pidFile), "the stand-in zenity never ran\n" + r);
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        // Linux keeps a directory under /proc for each living process, so a missing one means the
        // process is gone.
        Assert.False(Directory.Exists("/proc/" + pid), "zenity outlived the game");
    }

    private static Dictionary<string, string> Env(string bus) => new()
    {
        ["LOOMFALL_TEST_SCENE"] = string.Empty,
        ["DBUS_SESSION_BUS_ADDRESS"] = bus,
    };

    // A data folder past the first launch, so the game opens on the dealt table rather than the guide.
    private static void Seed(string data)
    {
        Directory.CreateDirectory(data);
        var store = Loomfall.Engine.Storage.PreferencesStore.Open(Path.Combine(data, Loomfall.Engine.Storage.AppFolders.PreferencesFileName));
        var d = new Loomfall.Store.DataManager(store) { LaunchCount = 1, LaunchCountV113 = 1 };
        // The launch counts and both launch times have to be on disk before the game starts, which
        // is why the result of Save is asserted.
        d.FirstLaunchTime = Loomfall.Store.Utility.DateToText(DateTime.Now);
        d.FirstLaunchTimeV113 = d.FirstLaunchTime;
        Assert.True(store.Save());
    }

    // The screenshot is kept where a person can look at it after the run.
    private void Keep(string shot)
    {
        // The copy goes outside the test's folder, which is removed afterwards, and each run
        // overwrites the last. A missing screenshot is passed over, leaving the later assertions
        // to tell why the run failed.
        if (File.Exists(shot))
        {
            string kept = Path.Combine(Path.GetTempPath(), "loomfall-portal-run.png");
            File.Copy(shot, kept, overwrite: true);
            output.WriteLine("screenshot: " + kept);
        }
    }
}
