/*
 * Starts the real program with its test scene and checks it from outside: through screenshots,
 * script assertions, printed lines, exit codes, X11 focus and close requests, and a wave file
 * written by OpenAL. Expected positions and colours come from EngineTestScene, in canvas units
 * with the origin at the window's centre and y pointing up. Px turns them into window pixels, and
 * the colour, width and ink helpers all go through it. Tests that need a step in the middle of a
 * run use ProgramRun.Start and wait for a printed line; the others run the program to its end.
 */
using System.Globalization;
using System.Numerics;
using Loomfall.Desktop.Audio;
using Loomfall.Desktop.TestScenes;
using Loomfall.Engine.Scene;
using Loomfall.Testing;
using SkiaSharp;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>The real program in a real (virtual) window: what it draws, how scripts drive it, what it plays.</summary>
[Collection(DisplayCollection.Name)]
public sealed class ExecutableTests(DisplayServer display)
{
    private const int W = 720;
    private const int H = 1280;

    [Fact]
    public void ScreenshotShowsTheTestSceneSpritesTurnsAndText()
    {
        using var dir = new TempFolder();
        string png = dir.File("scene.png");
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", $"{W}x{H}", "--data-dir", dir.Path, "--screenshot", png, "--after", "0.5"]);
        Assert.True(r.ExitCode == 0, r.ToString());
        using SKBitmap shot = SKBitmap.Decode(png);
        Assert.Equal(W, shot.Width);
        Assert.Equal(H, shot.Height);

        AssertColour(EngineTestScene.Red, shot, EngineTestScene.RedCardAt);
        AssertColour(EngineTestScene.Green, shot, EngineTestScene.GreenDiscAt);
        AssertColour(EngineTestScene.Blue, shot, EngineTestScene.BlueSquareAt);
        AssertColour(EngineTestScene.Yellow, shot, EngineTestScene.FlatCardAt);
        AssertColour(EngineTestScene.Yellow, shot, EngineTestScene.TurnedCardAt);
        // Sampled off the button's own position, where the label's ink could cover the plate.
        AssertColour(TestSceneButton.Idle, shot, EngineTestScene.ButtonAt + new Vector2(140, 30));

        // The disc is round: its bounding box's corner shows the background.
        AssertColour(EngineTestScene.Background, shot, EngineTestScene.GreenDiscAt + new Vector2(55, 55));

        // Turned by 45°: the square's corner region is empty, while a point beyond its unturned edge along the diagonal's axis is blue.
        AssertColour(EngineTestScene.Background, shot, EngineTestScene.BlueSquareAt + new Vector2(55, 55));
        // A square of half side h turned by 45° holds the points with |x| + |y| up to h√2. With h
        // = 60 that is about 85, so (55, 55) with its sum of 110 is outside and (75, 0) is inside;
        // unturned, the two results would swap.
        AssertColour(EngineTestScene.Blue, shot, EngineTestScene.BlueSquareAt + new Vector2(75, 0));

        // Half-turned about y: the same card shows at cos(60°) of its width.
        float flat = RunWidth(shot, EngineTestScene.FlatCardAt, EngineTestScene.Yellow);
        float turned = RunWidth(shot, EngineTestScene.TurnedCardAt, EngineTestScene.Yellow);
        // The few pixels of slack allow for blended edges, which may or may not count as yellow.
        Assert.InRange(flat, EngineTestScene.CardSize.X - 4, EngineTestScene.CardSize.X + 2);
        Assert.InRange(turned / flat, 0.4f, 0.6f);

        // The mask clips its 240-pixel child to its own 120x50 rectangle and hides its own graphic.
        AssertColour(EngineTestScene.Magenta, shot, EngineTestScene.MaskAt + new Vector2(55, 20));
        // Half the mask is 60x25. The point at 70 is past that but within the child's half width
        // of 120, so only clipping can leave background there.
        AssertColour(EngineTestScene.Background, shot, EngineTestScene.MaskAt + new Vector2(70, 0));
        AssertColour(EngineTestScene.Background, shot, EngineTestScene.MaskAt + new Vector2(0, 35));

        // The canvas group's alpha reaches the white square below it.
        AssertColour(Color4.Lerp(EngineTestScene.Background, Color4.White, EngineTestScene.FadedAlpha), shot, EngineTestScene.FadedAt);

        // Each text sample leaves ink in its line; the Latin line has plenty.
        for (int i = 0; i < EngineTestScene.Samples.Length; i++)
        {
            // Canvas y points up, so later samples lie lower. The box is 8 less than the step in
            // height, which keeps the neighbouring lines' ink out of the count.
            var at = new Vector2(0, EngineTestScene.SampleTop - (i * EngineTestScene.SampleStep));
            int ink = Ink(shot, at, EngineTestScene.SampleWidth, EngineTestScene.SampleStep - 8);
            Assert.True(ink > 150, $"sample {i} \"{EngineTestScene.Samples[i]}\" left only {ink} bright pixels");
        }
    }

    [Fact]
    public void ScriptTapsTheButtonAndPressesKeysThroughThePointerPath()
    {
        using var dir = new TempFolder();
        string script = dir.File("run.txt");
        string png = dir.File("after.png");
        // The two Escapes with an Enter between them give "Back 2", so the scene counts them
        // across other keys. The drag ends on the button but starts on the card, so the label must
        // stay at "Clicked 1": a click needs its press on the button too.
        File.WriteAllText(script, $"""
            # the button answers a tap like a mouse click
            wait 0.2
            assert-text Button/Label "Tap me"
            tap Button
            wait 0.2
            assert-text Button/Label "Clicked 1"
            key Escape
            key enter
            wait 0.1
            assert-text Keys "Key Enter"
            key Escape
            wait 0.1
            assert-text Keys "Back 2"
            drag RedCard Button
            wait 0.1
            assert-text Button/Label "Clicked 1"
            resize 800x900
            wait 0.2
            screenshot "{png}"
            quit
            """);
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", $"{W}x{H}", "--data-dir", dir.Path, "--script", script]);
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("script: quit", r.Stdout);

        // After the resize the canvas is re-centred on the new window and the clicked button is green.
        using SKBitmap shot = SKBitmap.Decode(png);
        Assert.Equal(800, shot.Width);
        Assert.Equal(900, shot.Height);
        // The sampled point is the disc's. Its canvas position is unchanged, but it is now
        // measured from (400, 450) instead of (360, 640), so a canvas that was not re-centred
        // would miss it.
        AssertColour(EngineTestScene.Green, shot, EngineTestScene.GreenDiscAt);
    }

    [Fact]
    public void AStillSceneUploadsItsPicturesAndLabelsOnce()
    {
        using var dir = new TempFolder();
        (int Uploads, int Labels) Run(int frames)
        {
            // The frame count ends the run by itself, and --report is only accepted together with
            // other switches: alone it is refused, as BadSwitchExits2WithAMessage checks.
            ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "600x1280", "--data-dir", dir.Path, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--report"]);
            Assert.True(r.ExitCode == 0, r.ToString());
            Assert.Matches(@"frames: \d+ \(drawn \d+\)  frame time p50=[\d.]+ ms  p99=[\d.]+ ms  max=[\d.]+ ms", r.Stdout);
            System.Text.RegularExpressions.Match m = System.Text.RegularExpressions.Regex.Match(r.Stdout, @"textures uploaded=(\d+)  labels rendered=(\d+)");
            Assert.True(m.Success, r.ToString());
            return (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture));
        }

        (int uploads, int labels) = Run(20);
        // Equal totals after 20 and 150 frames mean nothing is redone per frame; a single label
        // rendered anew each frame would add about 130.
        Assert.Equal((uploads, labels), Run(150));
        // The samples, the culture, key and lifecycle lines and the button label.
        Assert.Equal(EngineTestScene.Samples.Length + 4, labels);
    }

    [Fact]
    public void FocusLossPausesFocusGainResumesAndClosingTheWindowQuits()
    {
        // On a desktop session the window manager owns focus and closing: this runs on a bare server.
        using DisplayServer.Lease bare = display.Bare();
        using var dir = new TempFolder();
        using ProgramRun.Running run = ProgramRun.Start(bare.Display, ["--window", "400x700", "--data-dir", dir.Path]);
        using var x = new X11Session(bare.Display);
        nuint window = 0;
        // Polls for up to 30 seconds, 300 times 100 ms. Finding the window is not enough, as X
        // refuses to give the focus to a window that is not viewable yet.
        for (int i = 0; i < 300 && (window == 0 || !x.IsViewable(window)); i++)
        {
            window = x.FindWindow("Loomfall");
            Thread.Sleep(100);
        }

        Assert.True(window != 0 && x.IsViewable(window), "no window titled Loomfall appeared\n" + run.Snapshot());
        // The window must hold the focus before it can lose it to the root. Each later step waits
        // for the program's line first, so the events cannot run together. This first gain follows
        // no pause and is not counted, hence the single resume in the final line.
        x.Focus(window);
        x.Focus(x.Root);
        Assert.True(run.WaitForLine("window lost the focus: paused"), run.Snapshot().ToString());
        x.Focus(window);
        Assert.True(run.WaitForLine("window has the focus: resumed"), run.Snapshot().ToString());
        x.RequestClose(window);
        ProgramRun.Result r = run.WaitForExit();
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("test scene: quit after 1 pauses and 1 resumes", r.Stderr);
    }

    [Fact]
    public void ATerminateSignalEndsTheProgramThroughTheQuitHook()
    {
        using var dir = new TempFolder();
        using ProgramRun.Running run = ProgramRun.Start(display.Display, ["--window", "400x700", "--data-dir", dir.Path]);
        // A signal sent before the program is up could end it before its handler is in place.
        Assert.True(run.WaitForLine("started: window 400x700"), run.Snapshot().ToString());
        run.Terminate();
        ProgramRun.Result r = run.WaitForExit();
        // A process killed by the signal itself would not report 0, so this and the quit line show
        // an orderly end.
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.Contains("test scene: quit after", r.Stderr);
    }

    [Fact]
    public void FailedAssertionPrintsTheReasonAndExits1()
    {
        using var dir = new TempFolder();
        string script = dir.File("fail.txt");
        File.WriteAllText(script, "wait 0.1\nassert-text Button/Label \"Something else\"\nquit\n");
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "400x700", "--data-dir", dir.Path, "--script", script]);
        Assert.Equal(1, r.ExitCode);
        Assert.Contains("line 2: assert-text Button/Label: expected \"Something else\", found \"Tap me\"", r.Stdout);
    }

    [Theory]
    [InlineData("--bogus")]
    [InlineData("--window 12x")]
    [InlineData("--frames")]
    [InlineData("--report")]
    [InlineData("--lang 123")]
    public void BadSwitchExits2WithAMessage(string line)
    {
        // No display is passed, so the switches must be refused before a window is needed.
        ProgramRun.Result r = ProgramRun.Run(null, line.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("Loomfall: ", r.Stderr);
        Assert.Contains("--help", r.Stderr);
    }

    [Fact]
    public void LanguageSwitchReachesTheScene()
    {
        using var dir = new TempFolder();
        string script = dir.File("lang.txt");
        // The script has no quit: running out of lines also ends the program with 0. The label
        // proves both that pt_br is normalised to pt-BR and that the switch wins over LC_ALL.
        File.WriteAllText(script, "wait 0.1\nassert-text Culture pt-BR\n");
        ProgramRun.Result r = ProgramRun.Run(
            display.Display,
            ["--window", "400x700", "--data-dir", dir.Path, "--lang", "pt_br", "--script", script],
            new Dictionary<string, string> { ["LC_ALL"] = "de_AT.UTF-8" });
        Assert.True(r.ExitCode == 0, r.ToString());
    }

    [Fact]
    public void TappedButtonSoundReachesTheOpenALWaveOutput()
    {
        using var dir = new TempFolder();
        string wav = dir.File("out.wav");
        string conf = dir.File("alsoft.conf");
        // OpenAL Soft's wave driver writes the mix to a file instead of a sound device, so the
        // test needs no audio hardware.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        string script = dir.File("sound.txt");
        // The wait after the tap gives the sound time to be mixed into the file before the program
        // quits.
        File.WriteAllText(script, "wait 0.3\ntap Button\nwait 0.8\nquit\n");
        ProgramRun.Result r = ProgramRun.Run(
            display.Display,
            ["--window", "400x1280", "--data-dir", dir.Path, "--script", script],
            new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "wave", ["ALSOFT_CONF"] = conf });
        Assert.True(r.ExitCode == 0, r.ToString());
        Assert.True(File.Exists(wav), "OpenAL wrote no wave file\n" + r);

        PcmClip pcm;
        using (FileStream fs = File.OpenRead(wav))
        {
            pcm = SoundDecoder.DecodeWav(fs);
        }

        // Widening to int comes first because Math.Abs throws on the lowest 16-bit value, -32768,
        // which has no positive counterpart.
        int loud = pcm.Samples.Count(s => Math.Abs((int)s) > 3000);
        Assert.True(loud > 1000, $"only {loud} loud samples in {pcm.Samples.Length}");
    }

    /// <summary>
    /// In a 720x1280 shot the canvas point (100, 200) becomes pixel (460, 440): 360 + 100 across
    /// and 640 - 200 down.
    /// </summary>
    private static Vector2 Px(SKBitmap shot, Vector2 canvas) => new((shot.Width / 2f) + canvas.X, (shot.Height / 2f) - canvas.Y);

    /// <summary>
    /// Compares one pixel by the sum of its three channel differences, ignoring alpha. Being off by
    /// 4 in each channel (12) passes, by 5 in each (15) fails.
    /// </summary>
    private static void AssertColour(Color4 expected, SKBitmap shot, Vector2 canvas)
    {
        Vector2 p = Px(shot, canvas);
        SKColor c = shot.GetPixel((int)p.X, (int)p.Y);
        int d = Math.Abs(c.Red - (int)(expected.R * 255)) + Math.Abs(c.Green - (int)(expected.G * 255)) + Math.Abs(c.Blue - (int)(expected.B * 255));
        Assert.True(d <= 12, $"pixel at canvas {canvas} (window {p}) is {c}, expected {expected}");
    }

    /// <summary>
    /// Same distance as in AssertColour but with twice the tolerance, so slightly blended pixels
    /// still count towards a width.
    /// </summary>
    private static bool Near(SKColor c, Color4 e) =>
        Math.Abs(c.Red - (e.R * 255)) + Math.Abs(c.Green - (e.G * 255)) + Math.Abs(c.Blue - (e.B * 255)) <= 24;

    /// <summary>Pixels of the colour in the window row through the canvas point.</summary>
    private static float RunWidth(SKBitmap shot, Vector2 canvas, Color4 colour)
    {
        int y = (int)Px(shot, canvas).Y;
        int n = 0;
        int cx = (int)Px(shot, canvas).X;
        // Looks 150 pixels to each side, clamped to the picture. Matches are counted, not checked
        // to be adjacent, so anything else of that colour within the span would add to the width.
        for (int x = Math.Max(0, cx - 150); x < Math.Min(shot.Width, cx + 150); x++)
        {
            if (Near(shot.GetPixel(x, y), colour))
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>Bright (text) pixels in a box centred on a canvas point.</summary>
    private static int Ink(SKBitmap shot, Vector2 canvas, float w, float h)
    {
        Vector2 c = Px(shot, canvas);
        int n = 0;
        // Unlike the span in RunWidth this box is not clamped, so callers must keep it inside the
        // picture.
        for (int y = (int)(c.Y - (h / 2)); y < (int)(c.Y + (h / 2)); y++)
        {
            for (int x = (int)(c.X - (w / 2)); x < (int)(c.X + (w / 2)); x++)
            {
                SKColor p = shot.GetPixel(x, y);
                // The sum must pass 600 of 765, an average above 200 per channel. Pure yellow
                // reaches only 510, so strong colours do not count as ink.
                if (p.Red + p.Green + p.Blue > 600)
                {
                    n++;
                }
            }
        }

        return n;
    }
}
