/*
 * Starts the program on a bare X server, finds its window by title, reads the icon the window
 * publishes and compares it pixel by pixel with the 128-pixel asset. The icon is fetched before
 * the window is asked to close, because it goes away with the window, and the run must then end
 * with exit code 0.
 */
using Loomfall.Desktop.Tests.Hosting;
using Loomfall.Testing;
using SkiaSharp;

namespace Loomfall.Desktop.Tests.Packaging;

/// <summary>The window carries the game's own icon (not MonoGame's), as the window system hands it to a task bar.</summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowIconTests(DisplayServer display)
{
    [Fact]
    public void TheWindowShowsTheIconDrawnForTheGame()
    {
        // Under a window manager the program's window is not a child of the root: this runs on a bare server.
        using DisplayServer.Lease bare = display.Bare();
        using var dir = new TempFolder();
        using ProgramRun.Running run = ProgramRun.Start(bare.Display, ["--window", "400x700", "--data-dir", dir.Path]);
        using var x = new X11Session(bare.Display);
        nuint window = 0;
        // Polls for up to about 30 seconds until the window both exists and is viewable.
        for (int i = 0; i < 300 && (window == 0 || !x.IsViewable(window)); i++)
        {
            window = x.FindWindow("Loomfall");
            Thread.Sleep(100);
        }

        Assert.True(window != 0, "no window titled Loomfall appeared\n" + run.Snapshot());
        (int Width, int Height, uint[] Argb)? icon = x.WindowIcon(window);
        x.RequestClose(window);
        Assert.True(icon != null, "the window has no _NET_WM_ICON");

        using SKBitmap drawn = SKBitmap.Decode(RepoFiles.Path("assets", "icon", "loomfall-128.png"));
        Assert.Equal((drawn.Width, drawn.Height), (icon.Value.Width, icon.Value.Height));
        int off = 0;
        for (int y = 0; y < drawn.Height; y++)
        {
            for (int xx = 0; xx < drawn.Width; xx++)
            {
                SKColor c = drawn.GetPixel(xx, y);
                uint shown = icon.Value.Argb[(y * drawn.Width) + xx];
                int a = (int)(shown >> 24), r = (int)((shown >> 16) & 255), g = (int)((shown >> 8) & 255), b = (int)(shown & 255);
                // Small rounding differences are allowed: 2 in alpha and 3 in each colour. Below
                // alpha 8 the colour is ignored, since a nearly transparent pixel keeps little of
                // it.
                bool near = Math.Abs(a - c.Alpha) <= 2 && (c.Alpha < 8 || (Math.Abs(r - c.Red) <= 3 && Math.Abs(g - c.Green) <= 3 && Math.Abs(b - c.Blue) <= 3));
                off += near ? 0 : 1;
            }
        }

        Assert.True(off == 0, $"{off} of {drawn.Width * drawn.Height} icon pixels differ from assets/icon/loomfall-128.png");
        Assert.True(run.WaitForExit().ExitCode == 0);
    }
}
