using System.Diagnostics;
using System.Numerics;
using Loomfall.Desktop.Platform;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Testing;
using Xunit.Abstractions;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>
/// The desktop portal's file chooser, against a stand-in portal on a private session bus: a choice (a path with spaces and
/// letters beyond ASCII), a cancel, a portal that never takes the call, a request nobody answers, and no portal at all.
/// </summary>
public sealed class PortalFileChooserTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the folder nor the log is
    /// shared between tests.
    /// </summary>
    private readonly TempFolder temp = new("portal");
    private readonly MemoryLogSink log = new();

    public void Dispose() => temp.Dispose();

    [LinuxFact]
    public async Task APictureChosenInThePortalIsStoredThoughItsPathHasSpacesAndLettersBeyondAscii()
    {
        using var bus = new PrivateSessionBus();
        using StandInPortal portal = await StandInPortal.StartAsync(bus.Address);
        string picked = Picture(Path.Combine(temp.Combine("Urlaub am Meer"), "Ærø — 日本の海 été.png"));
        portal.ChosenUri = new Uri(picked).AbsoluteUri;
        // Guards the test's own premise: without an escaped space in the address, success would
        // say nothing about decoding.
        Assert.Contains("%20", portal.ChosenUri, StringComparison.Ordinal);

        (Stage stage, DesktopGalleryPicker picker, string data) = Picker(new PortalFileChooser(() => bus.Address));
        using (picker)
        {
            var refused = new List<PictureRefusal>();
            int picks = 0;
            picker.PickPicture("userdefined-background", 1080, 1920, () => picks++, refused.Add);
            Assert.True(StepUntil(stage, () => !picker.IsOpen), "the portal's answer never came");

            Show(portal);
            Assert.Equal((1, 0), (picks, refused.Count));
            using Loomfall.Engine.Imaging.Picture stored = Loomfall.Engine.Imaging.Picture.Load(Path.Combine(data, "userdefined-background"));
            // The picture is scaled to cover the requested size with its shape kept. From 2000 by
            // 3000 to 1080 by 1920 the factors are 0.54 and 0.64; the larger wins, giving 1280 by
            // 1920.
            Assert.Equal((1280, 1920), (stored.Width, stored.Height));
        }

        // Asked as the portal wants: no parent, the game's title, one "Pictures" filter of the picture patterns only.
        Show(portal);
        string call = Assert.Single(portal.Log, l => l.StartsWith("OpenFile", StringComparison.Ordinal));
        Assert.Contains("title=\"Loomfall\"", call, StringComparison.Ordinal);
        Assert.Contains("options=filters,handle_token,modal,multiple", call, StringComparison.Ordinal);
        (string name, List<(uint Kind, string Pattern)> patterns) = Assert.Single(portal.LastFilters!);
        Assert.Equal("Pictures", name);
        Assert.Equal(DesktopGalleryPicker.PicturePatterns, patterns.Select(p => p.Pattern));
        // In the portal's filter format, kind 0 marks a file name pattern, as opposed to a MIME
        // type.
        Assert.All(patterns, p => Assert.Equal(0u, p.Kind));
        Assert.False(portal.LastOptions!["multiple"].GetBool());
    }

    [LinuxFact]
    public async Task ACancelInThePortalChangesNothingAndAsksNoOtherChooser()
    {
        using var bus = new PrivateSessionBus();
        using StandInPortal portal = await StandInPortal.StartAsync(bus.Address);
        portal.Acts = StandInPortal.Behaviour.Cancel;
        string marker = temp.File("zenity ran");
        // With sh -c, the argument after the command becomes $0, so the path needs no quoting
        // inside the command. If this chooser is ever asked, the marker file appears.
        var zenity = new ProgramFileChooser("zenity", (_, _) => new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", "touch \"$0\"", marker } });

        (Stage stage, DesktopGalleryPicker picker, string data) = Picker(new PortalFileChooser(() => bus.Address), zenity);
        using (picker)
        {
            var refused = new List<PictureRefusal>();
            int picks = 0;
            picker.PickPicture("userdefined_backcard", 170, 258, () => picks++, refused.Add);
            Assert.True(StepUntil(stage, () => !picker.IsOpen));
            // A cancel is neither a pick nor a refusal, so neither callback may run.
            Assert.Equal((0, 0), (picks, refused.Count));
        }

        Show(portal);
        // Response code 1 is how the portal reports that the user cancelled.
        Assert.Contains(portal.Log, l => l.StartsWith("Response 1", StringComparison.Ordinal));
        Assert.False(File.Exists(marker), "a cancel in the portal went on to zenity");
        Assert.False(File.Exists(Path.Combine(data, "userdefined_backcard")));
    }

    [LinuxFact]
    public async Task APortalThatNeverTakesTheCallIsPassedOverForTheNextChooserAndTheFramesGoOn()
    {
        using var bus = new PrivateSessionBus();
        using StandInPortal portal = await StandInPortal.StartAsync(bus.Address);
        portal.Acts = StandInPortal.Behaviour.NeverAnswer;
        string picked = Picture(temp.File("from zenity.png"));
        // Prints the chosen path and a newline on standard output, which is how zenity gives its
        // answer.
        var zenity = new ProgramFileChooser("zenity", (_, _) => new ProcessStartInfo("/bin/sh") { ArgumentList = { "-c", "printf '%s\\n' \"$0\"", picked } });

        (Stage stage, DesktopGalleryPicker picker, _) = Picker(new PortalFileChooser(() => bus.Address, TimeSpan.FromSeconds(0.5)), zenity);
        using (picker)
        {
            int picks = 0;
            picker.PickPicture("userdefined-background", 1080, 1920, () => picks++);
            double slowest = 0;
            // Keeps the longest single step, since an average would hide one frame that blocked.
            Assert.True(StepUntil(stage, () => !picker.IsOpen, step => slowest = Math.Max(slowest, step)), "no chooser ever answered");
            Assert.Equal(1, picks);

            // The frames never waited for the portal (five seconds): the wait happened off the frame thread.
            Assert.True(slowest < 2, $"a frame took {slowest:0.000} s, as if it waited for the portal");
        }

        // The portal is told to drop the request it never acknowledged, so its dialog cannot turn up late.
        Show(portal);
        string call = Assert.Single(portal.Log, l => l.StartsWith("OpenFile", StringComparison.Ordinal));
        // The 7 is the length of "handle=", and the handle ends the log line, so the slice is the
        // path of the request object.
        string handle = call[(call.IndexOf("handle=", StringComparison.Ordinal) + 7)..];
        // The close is sent apart from the frames and may arrive after the picker has finished, so
        // the test waits for it.
        Assert.True(portal.WaitFor("Close " + handle, TimeSpan.FromSeconds(5)), "the unanswered request was not closed");
        Assert.Contains(log.Infos, e => e.Contains("portal: the desktop portal did not answer", StringComparison.Ordinal));
    }

    [LinuxFact]
    public async Task ARequestNobodyAnswersKeepsTheGameRespondingAndIsGivenUpByClosingIt()
    {
        using var bus = new PrivateSessionBus();
        using StandInPortal portal = await StandInPortal.StartAsync(bus.Address);
        // Here the portal takes the call but sends no response, so the picker stays open until it
        // is told to give up.
        portal.Acts = StandInPortal.Behaviour.NeverRespond;
        (Stage stage, DesktopGalleryPicker picker, string data) = Picker(new PortalFileChooser(() => bus.Address));
        using (picker)
        {
            int picks = 0;
            var refused = new List<PictureRefusal>();
            picker.PickPicture("userdefined-background", 1080, 1920, () => picks++, refused.Add);
            // Stepping starts only once the portal holds the request; otherwise the frames could
            // be timed before there was anything to wait for.
            Assert.True(portal.WaitFor("OpenFile", TimeSpan.FromSeconds(10)));
            var clock = Stopwatch.StartNew();
            // Twenty frames with 10 ms pauses need about 0.2 seconds, so the limit of 2 leaves
            // room for a slow machine and still catches a frame that waits for the answer.
            for (int i = 0; i < 20; i++)
            {
                stage.Step();
                Thread.Sleep(10);
            }

            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(2), "the frames waited for the chooser");
            Assert.True(picker.IsOpen);

            // A second press meanwhile asks nothing more.
            picker.PickPicture("userdefined-background", 1080, 1920, () => picks += 10, refused.Add);
            // The second press would add 10 if its callback ever ran, so the later counts of 0 and
            // 1 also prove that it was dropped.
            Assert.Single(portal.Log, l => l.StartsWith("OpenFile", StringComparison.Ordinal));

            picker.GiveUp();
            // GiveUp ends the request, but the picker is seen to close only as the stage is
            // stepped.
            Assert.True(StepUntil(stage, () => !picker.IsOpen), "giving up left the chooser open");
            string call = portal.Log.Single(l => l.StartsWith("OpenFile", StringComparison.Ordinal));
            Assert.True(portal.WaitFor("Close " + call[(call.IndexOf("handle=", StringComparison.Ordinal) + 7)..], TimeSpan.FromSeconds(5)), "the request was not closed");
            Assert.Equal((0, 0), (picks, refused.Count));

            // The next press asks again, and this time the portal answers.
            portal.Acts = StandInPortal.Behaviour.Choose;
            // Set before the press, because the portal now answers with this address. It shows
            // that giving up leaves the picker fit for another request.
            portal.ChosenUri = new Uri(Picture(temp.File("second try.png"))).AbsoluteUri;
            picker.PickPicture("userdefined-background", 1080, 1920, () => picks++, refused.Add);
            Assert.True(StepUntil(stage, () => !picker.IsOpen));
            Assert.Equal(1, picks);
            Assert.True(File.Exists(Path.Combine(data, "userdefined-background")));
        }

        Show(portal);
    }

    [LinuxFact]
    public async Task WithoutABusOrWithoutAPortalOnItTheNextChooserIsAskedAndWithNoneTheCallerHearsSo()
    {
        using var bus = new PrivateSessionBus();
        // The four cases are no address, an empty one, a socket path where nothing listens, and a
        // working bus without a portal. Each must come back as Unavailable, not as an exception,
        // because that answer lets the picker go on to the next chooser.
        foreach (Func<string?> address in new Func<string?>[] { () => null, () => string.Empty, () => "unix:path=" + temp.File("no bus here"), () => bus.Address })
        {
            ChooserAnswer a = await new PortalFileChooser(address, TimeSpan.FromSeconds(5)).ChooseAsync("Loomfall", DesktopGalleryPicker.PicturePatterns, CancellationToken.None);
            Assert.Equal(ChooserOutcome.Unavailable, a.Outcome);
        }

        (Stage stage, DesktopGalleryPicker picker, _) = Picker(new PortalFileChooser(() => bus.Address));
        using (picker)
        {
            var refused = new List<PictureRefusal>();
            picker.PickPicture("userdefined-background", 1080, 1920, () => { }, refused.Add);
            Assert.True(StepUntil(stage, () => !picker.IsOpen));
            // The portal is the only chooser here, so once it is unavailable nothing is left to
            // ask and the caller hears NoDialog, once.
            Assert.Equal([PictureRefusal.NoDialog], refused);
        }
    }

    /// <summary>
    /// Escapes are decoded as UTF-8, so %C3%86 becomes Æ. A file on another host, a web address and
    /// a bare name are not local files and give null.
    /// </summary>
    [Theory]
    [InlineData("file:///home/ana/Pictures/a%20b.png", "/home/ana/Pictures/a b.png")]
    [InlineData("file:///tmp/%C3%86r%C3%B8%20%E6%97%A5%E6%9C%AC.png", "/tmp/Ærø 日本.png")]
    [InlineData("file://otherhost/tmp/x.png", null)]
    [InlineData("https://example.org/x.png", null)]
    [InlineData("x.png", null)]
    public void OnlyALocalFilesAddressIsAPath(string uri, string? path)
    {
        // The expected paths are Unix ones, so on Windows the test ends without checking.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        Assert.Equal(path, PortalFileChooser.LocalPath(uri));
    }

    /// <summary>
    /// The leading colon is dropped and the dot becomes an underscore, so ":1.42" gives 1_42. The
    /// portal builds the same path from the caller's name and token, and its response comes from
    /// that object, so the two must match.
    /// </summary>
    [Fact]
    public void TheRequestObjectIsNamedAfterTheCallersBusNameAndTheToken() =>
        Assert.Equal("/org/freedesktop/portal/desktop/request/1_42/loomfall7", PortalFileChooser.RequestPath(":1.42", "loomfall7"));

    /// <summary>
    /// Makes the folder if needed and writes a plain 2000 by 3000 PNG, larger than the sizes the
    /// tests ask for. Returning the path lets a caller use it in place.
    /// </summary>
    private static string Picture(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var p = new Loomfall.Engine.Imaging.Picture(2000, 3000);
        p.Fill(new Rgba32(200, 80, 40, 255));
        File.WriteAllBytes(path, p.EncodePng());
        return path;
    }

    /// <summary>
    /// Steps the stage until the condition holds, testing it after each step, so at least one frame
    /// runs. With 1500 rounds and 10 ms pauses it gives up after 15 seconds or more and returns
    /// false. The time reported to stepTook covers the step alone, not the pause.
    /// </summary>
    private static bool StepUntil(Stage stage, Func<bool> done, Action<double>? stepTook = null)
    {
        for (int i = 0; i < 1500; i++)
        {
            var clock = Stopwatch.StartNew();
            stage.Step();
            stepTook?.Invoke(clock.Elapsed.TotalSeconds);
            if (done())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return false;
    }

    /// <summary>
    /// Builds a picker that asks the choosers in the order given, storing into a data folder under
    /// the test's own. It also points the engine's log at this test's sink, which Show and the log
    /// assertions read. The caller disposes the picker.
    /// </summary>
    private (Stage Stage, DesktopGalleryPicker Picker, string Data) Picker(params IFileChooser[] choosers)
    {
        Log.Sink = log;
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        var stage = new Stage(new ManualClock(0.1f), new Vector2(400, 600));
        return (stage, new DesktopGalleryPicker(stage, new DesktopDataFolders(new AppFolders(data, temp.Path)), choosers: choosers), data);
    }

    // The stand-in portal's log, in the test's output.
    private void Show(StandInPortal portal)
    {
        // The game's lines come first and the portal's after them, so the output is grouped by
        // source and not by time.
        foreach ((LogLevel level, string line) in log.Entries)
        {
            output.WriteLine("game " + level + ": " + line);
        }

        foreach (string line in portal.Log)
        {
            output.WriteLine("portal: " + line);
        }
    }
}
