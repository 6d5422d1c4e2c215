/*
 * Tests the picture picker that opens a system file dialog, using small shell scripts in place of
 * zenity and kdialog. The picker takes a function that looks up a program by name, so each test
 * decides which dialog exists. PickPicture starts the dialog, and the test then steps the stage
 * until IsOpen turns false before looking at the callbacks and the stored file. Tests that depend
 * on Linux dialogs or scripts return at once on Windows and macOS.
 */
using System.Numerics;
using Loomfall.Desktop.Platform;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>The desktop's file dialog as the gallery: which program runs with which arguments, and what a choice, a cancel or no program leads to.</summary>
public sealed class DesktopGalleryPickerTests
{
    [Theory]
    [InlineData("zenity", "--file-selection;--title=Loomfall;--file-filter=Pictures | *.png *.jpg *.jpeg *.webp *.bmp *.gif")]
    [InlineData("kdialog", "--title;Loomfall;--getopenfilename;*;Pictures (*.png *.jpg *.jpeg *.webp *.bmp *.gif)")]
    public void TheDialogRunsAsAProgramWithAnArgumentListNeverAShell(string present, string arguments)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        var psi = DesktopGalleryPicker.DialogStartInfo(p => p == present ? "/usr/bin/" + p : null)!;
        Assert.Equal("/usr/bin/" + present, psi.FileName);
        Assert.False(psi.UseShellExecute);
        Assert.Empty(psi.Arguments);
        // The semicolon separates the expected arguments, and a lone * marks a position whose
        // value isn't checked.
        string[] expected = arguments.Split(';');
        Assert.Equal(expected.Length, psi.ArgumentList.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != "*")
            {
                Assert.Equal(expected[i], psi.ArgumentList[i]);
            }
        }

        // With neither program found there is no start info at all.
        Assert.Null(DesktopGalleryPicker.DialogStartInfo(_ => null));
    }

    /// <summary>
    /// Null is expected for a non-zero exit, empty output, a relative path or a file that doesn't
    /// exist. With several lines of output the first one counts, and its line ending may be CR LF.
    /// </summary>
    [Theory]
    [InlineData(1, "/tmp/x.png\n", false)]
    [InlineData(0, "", false)]
    [InlineData(0, "relative.png\n", false)]
    [InlineData(0, "/no/such/file.png\n", false)]
    [InlineData(0, "EXISTING\n", true)]
    [InlineData(0, "EXISTING\r\nmore\n", true)]
    public void OnlyASuccessfulAnswerNamingAFileIsAChoice(int exit, string output, bool chosen)
    {
        using var temp = new TempFolder("dialog");
        string file = temp.File("a picture.png");
        File.WriteAllBytes(file, [1]);
        // EXISTING becomes the path of a real file, which attribute data can't contain because the
        // folder is made at run time. The name has a space, so the path must not be split.
        string? got = DesktopGalleryPicker.ChosenFile(exit, output.Replace("EXISTING", file, StringComparison.Ordinal));
        Assert.Equal(chosen ? file : null, got);
    }

    [Fact]
    public void AStandInDialogOnPathIsRunAndItsChoiceIsStoredShrunkWhileTheOriginalIsLeftAlone()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        Log.Sink = new MemoryLogSink();
        using var temp = new TempFolder("dialog");
        string data = temp.Combine("data");
        Directory.CreateDirectory(data);
        string picked = temp.File("holiday photo.png");
        using (var p = new Picture(2000, 3000))
        {
            p.Fill(new Rgba32(10, 120, 200, 255));
            File.WriteAllBytes(picked, p.EncodePng());
        }

        byte[] original = File.ReadAllBytes(picked);
        string zenity = StandIn(temp, "zenity", "printf '%s\\n' \"" + picked + "\"\nexit 0\n");
        var stage = new Stage(new ManualClock(0.1f), new Vector2(400, 600));
        using var picker = new DesktopGalleryPicker(stage, new DesktopDataFolders(new AppFolders(data, temp.Path)), name => name == "zenity" ? zenity : null);
        // The first request adds 1 and the second 10, so a total of 1 shows that the first
        // callback ran once and the second never did.
        int picks = 0;
        var refused = new List<PictureRefusal>();
        picker.PickPicture("userdefined-background", 1080, 1920, () => picks++, refused.Add);
        Assert.True(picker.IsOpen);

        // A second click while the dialog is open asks nothing more.
        picker.PickPicture("userdefined-background", 1080, 1920, () => picks += 10, refused.Add);
        Assert.True(StepUntil(stage, () => !picker.IsOpen));

        Assert.Equal((1, 0), (picks, refused.Count));
        using Picture stored = Picture.Load(Path.Combine(data, "userdefined-background"));
        // The picture is scaled to cover the requested 1080x1920 with its proportions kept: 1920 /
        // 3000 = 0.64 is the larger factor, and 2000 x 0.64 = 1280. Fitting the width instead
        // would leave the height at 1620.
        Assert.Equal((1280, 1920), (stored.Width, stored.Height));
        Assert.Equal(original, File.ReadAllBytes(picked));
    }

    [Theory]
    [InlineData("exit 1\n", null)]
    [InlineData("printf 'not a path\\n'\nexit 0\n", null)]
    [InlineData("NOTAPICTURE", PictureRefusal.NotAPicture)]
    public void ACancelChangesNothingAndAFileThatIsNoPictureIsRefused(string script, PictureRefusal? why)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        Log.Sink = new MemoryLogSink();
        using var temp = new TempFolder("dialog");
        string text = temp.File("notes.png");
        File.WriteAllText(text, "just words");
        // NOTAPICTURE selects a script that prints the path of a text file with a .png name, so
        // the refusal has to come from the content and not the extension.
        string body = script == "NOTAPICTURE" ? "printf '%s\\n' \"" + text + "\"\nexit 0\n" : script;
        string kdialog = StandIn(temp, "kdialog", body);
        var stage = new Stage(new ManualClock(0.1f), new Vector2(400, 600));
        using var picker = new DesktopGalleryPicker(stage, new DesktopDataFolders(new AppFolders(temp.Path, temp.Path)), name => name == "kdialog" ? kdialog : null);
        int picks = 0;
        var refused = new List<PictureRefusal>();
        picker.PickPicture("userdefined_backcard", 170, 258, () => picks++, refused.Add);
        Assert.True(StepUntil(stage, () => !picker.IsOpen));

        Assert.Equal(0, picks);
        // A null reason means neither callback runs: a cancelled dialog is not reported as a
        // refusal.
        Assert.Equal(why == null ? [] : [why.Value], refused);
        Assert.False(File.Exists(temp.File("userdefined_backcard")));
    }

    [Fact]
    public void WithNoDialogProgramTheCallerHearsSoInAFrame()
    {
        Log.Sink = new MemoryLogSink();
        var stage = new Stage(new ManualClock(0.1f), new Vector2(400, 600));
        using var temp = new TempFolder("dialog");
        using var picker = new DesktopGalleryPicker(stage, new DesktopDataFolders(new AppFolders(temp.Path, temp.Path)), _ => null);
        var refused = new List<PictureRefusal>();
        picker.PickPicture("userdefined-background", 1080, 1920, () => { }, refused.Add);
        // StepUntil steps before it first checks, so the refusal has at least one frame in which
        // to arrive.
        Assert.True(StepUntil(stage, () => !picker.IsOpen));
        Assert.Equal([PictureRefusal.NoDialog], refused);
    }

    [Fact]
    public void ADialogStillOpenWhenTheGameQuitsIsEndedWithIt()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            return;
        }

        Log.Sink = new MemoryLogSink();
        using var temp = new TempFolder("dialog");
        string pidFile = temp.File("pid");
        // exec replaces the shell with sleep under the same process id, so the id written to the
        // file is that of the process the picker must end.
        string zenity = StandIn(temp, "zenity", "echo $$ > \"" + pidFile + "\"\nexec sleep 60\n");
        var stage = new Stage(new ManualClock(0.1f), new Vector2(400, 600));
        // Not declared with using, because Dispose is the call being tested.
        var picker = new DesktopGalleryPicker(stage, new DesktopDataFolders(new AppFolders(temp.Path, temp.Path)), name => name == "zenity" ? zenity : null);
        picker.PickPicture("userdefined-background", 1080, 1920, () => { });
        // The shell creates the file before writing to it, so the wait is for content and not just
        // for the file.
        Assert.True(SpinWait.SpinUntil(() => File.Exists(pidFile) && File.ReadAllText(pidFile).Trim().Length > 0, 10_000), "the stand-in dialog never started");
        int pid = int.Parse(File.ReadAllText(pidFile).Trim(), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Directory.Exists("/proc/" + pid), "the stand-in dialog is not running");

        // The game quits: its host disposes the gallery, which ends the dialog before it returns.
        picker.Dispose();
        // A killed process keeps its /proc entry until it is reaped; state Z in its stat file
        // therefore counts as ended.
        Assert.False(Directory.Exists("/proc/" + pid) && !File.ReadAllText("/proc/" + pid + "/stat").Contains(") Z ", StringComparison.Ordinal), "the dialog outlived the game");
    }

    /// <summary>
    /// Writes an executable shell script under the temp folder and returns its path, which a test's
    /// lookup function hands to the picker.
    /// </summary>
    private static string StandIn(TempFolder temp, string name, string body)
    {
        string bin = temp.Combine("bin");
        Directory.CreateDirectory(bin);
        string path = Path.Combine(bin, name);
        File.WriteAllText(path, "#!/bin/sh\n" + body);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        return path;
    }

    /// <summary>
    /// The dialog is a separate process running in real time, so each step is followed by a 10 ms
    /// sleep. It gives up after 600 steps, at least 6 seconds, and returns false.
    /// </summary>
    private static bool StepUntil(Stage stage, Func<bool> done)
    {
        for (int i = 0; i < 600; i++)
        {
            stage.Step();
            if (done())
            {
                return true;
            }

            Thread.Sleep(10);
        }

        return false;
    }
}
