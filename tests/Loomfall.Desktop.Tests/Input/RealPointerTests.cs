using Loomfall.Desktop.TestScenes;
using Loomfall.Desktop.Tests.Hosting;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Input;

/// <summary>The real program under a real pointer: the X server's own button events, not a script's.</summary>
[Collection(DisplayCollection.Name)]
public sealed class RealPointerTests(DisplayServer display)
{
    private const int W = 720;
    private const int H = 1280;

    [Fact]
    public void Quick_clicks_shorter_than_a_frame_are_all_seen()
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
    }
}
