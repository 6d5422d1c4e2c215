using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// The real program on a desktop with a window manager (openbox, started by the fixture), worked by the real pointer
/// and by the window manager's own focus and minimise: the click that brings the window back, the game clock while
/// the window is away, and a reshuffle pressed after a still moment. Where a card or a button is, the game itself
/// says: the same saved board opened headless at the window's size.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class WindowFocusTests(ManagedDisplay desktop, DisplayServer bare) : IClassFixture<ManagedDisplay>
{
    /// <summary>The keysym of the letter r, which presses the reshuffle button.</summary>
    private const uint ReshuffleKey = 0x72;

    private const int W = 720;
    private const int H = 1280;
    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    [Fact]
    public void AClickOnACardOfTheWindowInTheBackgroundBringsItForwardAndMovesTheCard()
    {
        using var dir = new TempFolder();
        using var x = new X11Session(desktop.Display);
        using Table table = Open(dir, x, desktop.Display);
        nuint other = x.CreateWindow("another program", 900, 100, 400, 300);
        try
        {
            desktop.Xdotool("windowactivate", "--sync", other.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(table.Run.WaitForLine("window lost the focus", 10), "the game never lost the focus\n" + table.Run.Snapshot());
            Thread.Sleep(1500);

            table.Click(x, table.FittingCard);
            Assert.True(table.Run.WaitForLine("window has the focus", 10), "the click did not bring the game forward\n" + table.Run.Snapshot());
            Thread.Sleep(1500);
        }
        finally
        {
            x.DestroyWindow(other);
        }

        (int moves, _) = table.Close(x);
        Assert.True(moves == 1, $"the click that focused the window moved {moves} cards, not 1\n{table.Run.Snapshot()}");
    }

    [Fact]
    public void TheGameClockStandsStillWhileTheWindowIsUnfocusedOrMinimisedAndRunsAtRealSpeedOnceBack()
    {
        using var dir = new TempFolder();
        using var x = new X11Session(desktop.Display);
        using Table table = Open(dir, x, desktop.Display);
        string id = table.Window.ToString(System.Globalization.CultureInfo.InvariantCulture);
        nuint other = x.CreateWindow("another program", 900, 100, 400, 300);
        var focused = TimeSpan.Zero;
        try
        {
            // The first move starts the clock.
            desktop.Xdotool("windowactivate", "--sync", id);
            table.Click(x, table.FittingCard);
            var watch = Stopwatch.StartNew();
            Thread.Sleep(3000);

            // Another window takes the focus for twelve seconds.
            desktop.Xdotool("windowactivate", "--sync", other.ToString(System.Globalization.CultureInfo.InvariantCulture));
            focused += watch.Elapsed;
            Assert.True(table.Run.WaitForLine("window lost the focus", 10), table.Run.Snapshot().ToString());
            Thread.Sleep(12000);
            desktop.Xdotool("windowactivate", "--sync", id);
            watch.Restart();
            Thread.Sleep(3000);

            // Then the window is minimised for twelve seconds.
            desktop.Xdotool("windowminimize", "--sync", id);
            focused += watch.Elapsed;
            Thread.Sleep(12000);
            desktop.Xdotool("windowactivate", "--sync", id);
            watch.Restart();
            Thread.Sleep(3000);
            focused += watch.Elapsed;
        }
        finally
        {
            x.DestroyWindow(other);
        }

        (int moves, float time) = table.Close(x);
        Assert.Equal(1, moves);

        // Nine seconds in front of the player; the twenty-four away would have added six at the paused frame rate. A
        // loaded machine's slow frames (each counts a quarter of a second at most) may count a little less.
        double front = focused.TotalSeconds;
        Assert.True(time < front + 1.0 && time > front - 2.5, $"the game clock says {time:0.0} s after {front:0.0} s with the window in front\n{table.Run.Snapshot()}");
    }

    /// <summary>
    /// The reshuffle pressed by the R key on the managed desktop, and by the real pointer on the bare display (a
    /// window manager's click-to-focus wakes the loop just before the click reaches the window, so there the
    /// pointer's press never comes in the middle of a sleep).
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AReshufflePressedAfterAStillMomentLeavesTheBoardDrawnAsAFreshLayoutDrawsIt(bool managed)
    {
        string display = managed ? desktop.Display : bare.Display;
        using var dir = new TempFolder();
        using var x = new X11Session(display);
        using Table table = Open(dir, x, display);
        if (managed)
        {
            XdoTool.Run(display, "windowactivate", "--sync", table.Window.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            x.Focus(table.Window);
        }

        // A still moment (with the pointer already over the button): the loop sleeps, and the press comes in the
        // middle of its sleep.
        table.Point(x, table.Reshuffle);
        Thread.Sleep(2500);
        if (managed)
        {
            x.Key(ReshuffleKey, press: true);
            Thread.Sleep(40);
            x.Key(ReshuffleKey, press: false);
        }
        else
        {
            Table.Press(x);
        }

        Thread.Sleep(4000);
        (int w, int h, uint[] dealt) = x.Capture(table.Window);

        // Two pixels wider and back: every card and gap is laid out afresh at the same size.
        x.Resize(table.Window, w + 2, h);
        Thread.Sleep(1000);
        x.Resize(table.Window, w, h);
        Thread.Sleep(3000);
        (int w2, int h2, uint[] relaid) = x.Capture(table.Window);
        Assert.Equal((w, h), (w2, h2));
        int differing = 0;
        for (int i = 0; i < dealt.Length; i++)
        {
            uint a = dealt[i], b = relaid[i];
            int d = Math.Max(Math.Abs((int)(a >> 16) - (int)(b >> 16)), Math.Max(Math.Abs((int)((a >> 8) & 0xff) - (int)((b >> 8) & 0xff)), Math.Abs((int)(a & 0xff) - (int)(b & 0xff))));
            differing += d > Screens.Tolerance ? 1 : 0;
        }

        ProgramRun.Result seen = table.Run.Snapshot();
        Assert.Contains("ReshuffleButton: reshuffled", seen.Stderr + seen.Stdout);
        Assert.True(differing < 50, $"{differing} pixels differ between the reshuffled board and the same board laid out afresh");
    }

    /// <summary>
    /// A board saved by a first launch whose guide a script closed, opened again without a script on the managed
    /// desktop; where its fitting card and reshuffle button are, read from the same board opened headless.
    /// </summary>
    private static Table Open(TempFolder dir, X11Session x, string display)
    {
        string first = dir.File("first.txt");
        File.WriteAllText(first, "wait-state FirstSendCardState 30\nwait 1\ntap CloseButton\nwait-state Player 10\nwait 1\nquit\n");
        string data = Path.Combine(dir.Path, "data");
        ProgramRun.Result r = ProgramRun.Run(display, ["--window", $"{W}x{H}", "--data-dir", data, "--script", first], Game);
        Assert.True(r.ExitCode == 0, r.ToString());

        string twin = Path.Combine(dir.Path, "twin");
        Directory.CreateDirectory(twin);
        foreach (string f in Directory.GetFiles(data))
        {
            File.Copy(f, Path.Combine(twin, Path.GetFileName(f)));
        }

        ProgramRun.Running run = ProgramRun.Start(display, ["--window", $"{W}x{H}", "--data-dir", data], Game);
        try
        {
            Assert.True(run.WaitForLine("first playable frame", 60), run.Snapshot().ToString());
            nuint window = nuint.Parse(XdoTool.Run(display, "search", "--sync", "--onlyvisible", "--name", "^Loomfall$").Split('\n')[0], System.Globalization.CultureInfo.InvariantCulture);
            (int w, int h) = x.Size(window);
            using GameHost host = TestHosts.Start(twin, new Vector2(w, h));
            Assert.True(host.StepUntilState(GameState.Playing), "the saved board did not open headless");
            host.Advance(2);
            Card card = host.Game.Rows.SelectMany(row => row.MovableCards).First(c => host.Game.Rows.Any(row => row.Gaps.Any(g => Loomfall.Board.Game.Fits(c, g))));
            Thread.Sleep(1000);
            return new Table(run, window, data, host.Input.WindowPositionOf(card.Node), host.Input.WindowPositionOf(host.Reshuffle.Node));
        }
        catch
        {
            run.Dispose();
            throw;
        }
    }

    private sealed record Table(ProgramRun.Running Run, nuint Window, string Data, Vector2 FittingCard, Vector2 Reshuffle) : IDisposable
    {
        /// <summary>The real pointer to a window pixel.</summary>
        public void Point(X11Session x, Vector2 at)
        {
            (int left, int top) = x.Origin(Window);
            x.MovePointer(left + (int)at.X, top + (int)at.Y);
        }

        /// <summary>A real click (a press and a release 60 ms later) at a window pixel.</summary>
        public void Click(X11Session x, Vector2 at)
        {
            Point(x, at);
            Thread.Sleep(100);
            Press(x);
        }

        /// <summary>A real press and release 60 ms later where the pointer is.</summary>
        public static void Press(X11Session x)
        {
            x.Button(1, press: true);
            Thread.Sleep(60);
            x.Button(1, press: false);
        }

        /// <summary>Closes the window as its close button does and reads the moves and the clock the game kept.</summary>
        public (int Moves, float Time) Close(X11Session x)
        {
            x.RequestClose(Window);
            ProgramRun.Result r = Run.WaitForExit(30);
            Assert.True(r.ExitCode == 0, r.ToString());
            using JsonDocument prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(Data, "preferences.json")));
            int moves = prefs.RootElement.GetProperty("ints").GetProperty("CURRENT_MOVES").GetInt32();
            float time = prefs.RootElement.GetProperty("floats").GetProperty("CURRENT_TIME").GetSingle();
            return (moves, time);
        }

        public void Dispose() => Run.Dispose();
    }
}
