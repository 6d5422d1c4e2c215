using Loomfall.Desktop.Tests.Hosting;
using Loomfall.Desktop.TestScenes;
using Loomfall.Testing;
using SkiaSharp;

namespace Loomfall.Desktop.Tests.Input;

/// <summary>The real program under a real pointer: the X server's own button events, not a script's.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RealPointerTests(DisplayServer display)
{
    private const int W = 720;
    private const int H = 1280;

    [Fact]
    public void QuickClicksAndKeyTapsShorterThanAFrameAreAllSeen()
    {
        using var dir = new TempFolder();
        using ProgramRun.Running run = ProgramRun.Start(display.Display, ["--window", $"{W}x{H}", "--data-dir", dir.Path]);
        using var x = new X11Session(display.Display);
        Assert.True(run.WaitForLine($"started: window {W}x{H}"), run.Snapshot().ToString());
        nuint window = 0;
        for (int i = 0; i < 300 && (window == 0 || !x.IsViewable(window)); i++)
        {
            window = x.FindWindow("Loomfall");
            Thread.Sleep(50);
        }

        Assert.True(window != 0, "no window titled Loomfall appeared\n" + run.Snapshot());
        Thread.Sleep(500);
        (int left, int top) = x.Origin(window);
        x.MovePointer(left + (W / 2) + (int)EngineTestScene.ButtonAt.X, top + (H / 2) - (int)EngineTestScene.ButtonAt.Y);
        const int clicks = 5;
        for (int i = 0; i < clicks; i++)
        {
            // Far shorter than a 16.7 ms frame: press and release fall between two frames.
            Thread.Sleep(120);
            x.Button(1, press: true);
            Thread.Sleep(2);
            x.Button(1, press: false);
        }

        Assert.True(run.WaitForLine($"test scene: button clicked {clicks}", 10), run.Snapshot().ToString());

        // Keys too: a tap of Return and two of Escape, each far shorter than a frame.
        x.Focus(window);
        foreach (uint keysym in (uint[])[0xff0d, 0xff1b, 0xff1b])
        {
            Thread.Sleep(120);
            x.Key(keysym, press: true);
            Thread.Sleep(2);
            x.Key(keysym, press: false);
        }

        Assert.True(run.WaitForLine("test scene: Key Enter", 10), run.Snapshot().ToString());
        Assert.True(run.WaitForLine("test scene: Back 2", 10), run.Snapshot().ToString());
    }

    [Fact]
    public void ACardHeldByTheRealPointerIsDrawnUnderItMidDrag()
    {
        const int w = 540, h = 960;
        var game = new Dictionary<string, string> { ["LOOMFALL_TEST_SCENE"] = string.Empty };
        using var dir = new TempFolder();
        string first = dir.File("first.txt");
        File.WriteAllText(first, "wait-state FirstSendCardState 30\nwait 1\ntap CloseButton\nwait-state Player 10\nquit\n");
        ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", $"{w}x{h}", "--data-dir", dir.Path, "--script", first], game);
        Assert.True(r.ExitCode == 0, r.ToString());

        // The next launch restores that board; the script only watches while the test's pointer drags.
        string before = dir.File("before.png"), mid = dir.File("mid.png");
        string watch = dir.File("watch.txt");
        File.WriteAllText(watch, $"wait-state Player 30\nwait 0.3\nscreenshot \"{before}\"\nwait 4\nscreenshot \"{mid}\"\nwait 0.5\nquit\n");
        using ProgramRun.Running run = ProgramRun.Start(display.Display, ["--window", $"{w}x{h}", "--data-dir", dir.Path, "--script", watch], game);
        using var x = new X11Session(display.Display);
        Assert.True(run.WaitForLine("screenshot: " + before), run.Snapshot().ToString());
        nuint window = x.FindWindow("Loomfall");
        Assert.True(window != 0, "no window titled Loomfall\n" + run.Snapshot());
        (int left, int top) = x.Origin(window);

        // A card of the middle column, found as a bright face on the table; dragged well clear of its slot.
        (int cx, int cy) = FindCard(before, w / 2);
        const int dx = 150, dy = 0, steps = 10;
        x.MovePointer(left + cx, top + cy);
        Thread.Sleep(50);
        x.Button(1, press: true);
        for (int i = 1; i <= steps; i++)
        {
            Thread.Sleep(40);
            x.MovePointer(left + cx + (dx * i / steps), top + cy + (dy * i / steps));
        }

        bool shot = run.WaitForLine("screenshot: " + mid, 10);
        x.Button(1, press: false);
        Assert.True(shot, run.Snapshot().ToString());
        Assert.True(run.WaitForExit().ExitCode == 0, run.Snapshot().ToString());

        using SKBitmap b = SKBitmap.Decode(before);
        using SKBitmap m = SKBitmap.Decode(mid);
        Assert.True(Bright(b, cx, cy) > 0.4f, "no card face under the press");
        Assert.True(Bright(m, cx, cy) < 0.1f, $"the card is still drawn in its slot mid-drag ({Bright(m, cx, cy):0.00} bright)");

        // The card trails the pointer by no more than the drag threshold (a fifth of its width).
        Assert.True(Bright(m, cx + dx - 12, cy + dy) > 0.4f, $"no card face under the pointer mid-drag ({Bright(m, cx + dx - 12, cy + dy):0.00} bright)");
    }

    /// <summary>The centre of the second card face down the column at <paramref name="x"/>.</summary>
    private static (int X, int Y) FindCard(string png, int x)
    {
        using SKBitmap shot = SKBitmap.Decode(png);
        var runs = new List<(int Start, int End)>();
        int start = -1;
        for (int y = 0; y < shot.Height; y++)
        {
            bool bright = IsFace(shot.GetPixel(x, y));
            if (bright && start < 0)
            {
                start = y;
            }
            else if (!bright && start >= 0)
            {
                if (y - start > 40)
                {
                    runs.Add((start, y));
                }

                start = -1;
            }
        }

        Assert.True(runs.Count >= 2, $"found {runs.Count} card faces down the middle column");
        (int s0, int e0) = runs[1];
        int cy = (s0 + e0) / 2;
        int l = x, rgt = x;
        while (l > 0 && IsFace(shot.GetPixel(l - 1, cy)))
        {
            l--;
        }

        while (rgt < shot.Width - 1 && IsFace(shot.GetPixel(rgt + 1, cy)))
        {
            rgt++;
        }

        return ((l + rgt) / 2, cy);
    }

    // Card faces are cream; the table, the slot frames and the gaps are green or dark.
    private static bool IsFace(SKColor c) => c.Red > 200 && c.Green > 190 && c.Blue > 170;

    /// <summary>The share of face-coloured pixels in a 24-pixel box, corner pips and all.</summary>
    private static float Bright(SKBitmap shot, int cx, int cy)
    {
        int n = 0, face = 0;
        for (int y = cy - 12; y < cy + 12; y++)
        {
            for (int x = cx - 12; x < cx + 12; x++)
            {
                if (x >= 0 && y >= 0 && x < shot.Width && y < shot.Height)
                {
                    n++;
                    face += IsFace(shot.GetPixel(x, y)) ? 1 : 0;
                }
            }
        }

        return n == 0 ? 0f : face / (float)n;
    }
}
