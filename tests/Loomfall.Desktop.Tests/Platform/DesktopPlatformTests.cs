/*
 * Checks the desktop platform through the faces the engine uses. One test builds a DesktopPlatform
 * from hand-made services and reads them back through IPlatform; the other drives a DesktopScreen
 * by itself and listens to its event. The analytics log is the part checked on disk, in a
 * temporary folder that goes with the test.
 */
using System.Numerics;
using System.Text.Json;
using Loomfall.Desktop.Audio;
using Loomfall.Desktop.Platform;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Platform;

public sealed class DesktopPlatformTests
{
    [Fact]
    public void ThePlatformAnswersFromTheOsServicesItWasGiven()
    {
        using var dir = new TempFolder();
        // Counts calls of the close callback given as the platform's last argument, so HomeQuit
        // can be shown to end in exactly one.
        int closes = 0;
        using var text = new TextService(useSystemFonts: false);
        var p = new DesktopPlatform(new Stage(new ManualClock(), new Vector2(800, 600)), new UiCulture("fi", "FI"), new AppFolders(dir.Path, dir.File("packaged")), new OpenAlAudioDevice(OpenAlAudio.Silent()), text, () => closes++);
        IPlatform ip = p;
        Assert.Equal(("fi", "FI"), (ip.Locale.LanguageCode, ip.Locale.CountryCode));
        Assert.Equal(Path.GetFullPath(dir.Path), ip.Folders.PersistentDataPath);
        Assert.Equal(DesktopPlatform.AppId, ip.App.ApplicationId);
        Assert.False(ip.Host.IsInstalled(DesktopPlatform.AppId));
        ip.Host.HomeQuit();
        Assert.Equal(1, closes);
        Assert.True(ip.Audio.IsSilent);
        Assert.Same(text, ip.Text);
        Assert.False(ip.Opener.OpenUrl("file:///etc/passwd"));

        ip.Analytics.LogEvent("win", [new("level", "3"), new("time", "61")]);
        ip.Analytics.LogEvent("start", []);
        // Each event is one line holding a JSON document of its own, and an event without
        // parameters still gets its line. Parameters are kept as [key, value] arrays, so
        // params[0][0] is "level".
        string[] lines = File.ReadAllLines(dir.File(LocalAnalytics.FileName));
        Assert.Equal(2, lines.Length);
        using JsonDocument first = JsonDocument.Parse(lines[0]);
        Assert.Equal("win", first.RootElement.GetProperty("event").GetString());
        Assert.Equal("level", first.RootElement.GetProperty("params")[0][0].GetString());
    }

    [Fact]
    public void ScreenPacesTheHostAndGuessesTabletsByWindowSize()
    {
        var s = new DesktopScreen { Size = new Vector2(720, 1280) };
        var rates = new List<int>();
        s.FrameRateChanged += rates.Add;
        // Four assignments raise two events: the repeated 1 is no change and 0 is not reported,
        // which leaves 1 and 60.
        s.TargetFrameRate = 1;
        s.TargetFrameRate = 1;
        s.TargetFrameRate = 0;
        s.TargetFrameRate = 60;
        Assert.Equal([1, 60], rates);
        Assert.False(s.IsTablet);
        // The tablet answer follows Size as it changes and is not fixed when the screen is made.
        s.Size = new Vector2(1536, 1100);
        Assert.True(s.IsTablet);
        Assert.True(s.AutoRotateOn);
    }
}
