/*
 * Runs short text scripts through ScriptRunner and checks the exit code, the printed output and
 * what reached the scene. Scene() builds a Host with a small node tree, Runner() parses the script
 * for it, and Host.Run alternates runner and stage until the script reports an exit code. Input
 * takes the real path: the runner's events go into the stage's InputSystem, which delivers them to
 * Counter on the button and Recorder on the root. Tests steer a script by changing Host properties
 * such as CurrentState and TopPanel between frames, so those that need a change halfway step by
 * hand before calling Run.
 */
using System.Numerics;
using Loomfall.Desktop.Scripting;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.Tests.Scripting;

/// <summary>The runner on a headless stage: the events it reports go straight into the engine's real input system.</summary>
public sealed class ScriptRunnerTests
{
    private sealed class Host : IScriptHost
    {
        public Host()
        {
            // A manual clock ties time to the frames a test runs, not to real time, so timeouts in
            // scripts are reproducible and cost no waiting. The 400x600 size is what the expected
            // pixel positions in the tests are computed from.
            Stage = new Stage(new ManualClock(0.1f), new Vector2(400, 600));
            Input = Stage.GetService<InputSystem>()!;
            Seen = Stage.Root.AddComponent(new Recorder(Input));
        }

        public Stage Stage { get; }

        public InputSystem Input { get; }

        /// <summary>
        /// Null stands for a scene without a game state machine, which makes assert-state and
        /// wait-state fail with that reason.
        /// </summary>
        public string? CurrentState { get; set; }

        public bool ScreenshotPending { get; set; }

        public string? TopPanel { get; set; }

        public bool HasGame { get; set; } = true;

        public int AutoplayStarts { get; private set; }

        public List<string> Shots { get; } = [];

        /// <summary>What reached the scene, in window pixels: every press, drag and release bubbles up to the root.</summary>
        public Recorder Seen { get; }

        public (int W, int H)? Resized { get; private set; }

        public int? ExitCode { get; private set; }

        public Vector2 WindowPositionOf(Node node) => Input.WindowPositionOf(node);

        /// <summary>
        /// Knows a single named target, the Card7 node. A null answer for another one, such as
        /// card:99, becomes the runner's "no target" failure.
        /// </summary>
        public Node? ResolveTarget(string target) => target == "card:7" ? Stage.Root.Find("Card7") : null;

        public void Resize(int width, int height) => Resized = (width, height);

        public List<string> Dropped { get; } = [];

        public bool DropFiles(IReadOnlyList<string> files)
        {
            Dropped.AddRange(files);
            return true;
        }

        public bool StartAutoplay()
        {
            // Counts the attempt even when HasGame is false; the returned false is what the runner
            // turns into a failed script.
            AutoplayStarts++;
            return HasGame;
        }

        public void RequestScreenshot(string file)
        {
            Shots.Add(file);
            // Stays set until a test clears it, because nothing in Host takes the picture and
            // lowers the flag.
            ScreenshotPending = true;
        }

        /// <summary>
        /// Keeps the first exit code: after a failure has reported 1, a later 0 can't hide it.
        /// </summary>
        public void Quit(int exitCode) => ExitCode ??= exitCode;

        /// <summary>Frames as the desktop host runs them: script, then the stage (whose input phase delivers).</summary>
        public int Run(ScriptRunner runner, int maxFrames = 500)
        {
            int frames = 0;
            // The frame limit stops a script that never ends from hanging the test run; ExitCode
            // is then still null, so the caller's assertion on it fails.
            while (ExitCode == null && frames++ < maxFrames)
            {
                runner.Step(Stage.Clock.Time);
                Stage.Step();
            }

            return frames;
        }
    }

    private sealed class Recorder(InputSystem input) : Component, IPointerDownHandler, IPointerUpHandler, IDragHandler
    {
        public List<(string Kind, Vector2 WindowPx)> Events { get; } = [];

        public void OnPointerDown(PointerEventData eventData) => Add("down", eventData);

        public void OnPointerUp(PointerEventData eventData) => Add("up", eventData);

        public void OnDrag(PointerEventData eventData) => Add("drag", eventData);

        /// <summary>
        /// Converts canvas positions back to window pixels, so a test can compare them with the
        /// pixel where the pointer should have been.
        /// </summary>
        private void Add(string kind, PointerEventData d) => Events.Add((kind, input.CanvasToWindow(d.Position)));
    }

    /// <summary>
    /// Handles clicks but not presses or releases, so those still bubble past the button to the
    /// Recorder on the root.
    /// </summary>
    private sealed class Counter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData)
        {
            Clicks++;
            // Writes the count into the label so that a script can check it with assert-text. The
            // node needs a Text below it before the first click, which Scene() provides.
            Node.GetComponentInChildren<Text>()!.Content = "Clicked " + Clicks;
        }
    }

    /// <summary>
    /// Builds Panel/Button/Label and, beside the panel, Card7. Positions are relative to the
    /// window's centre with y pointing up, so the card at (-100, 200) has its centre at pixel (200
    /// - 100, 300 - 200) = (100, 100).
    /// </summary>
    private static (Host Host, Counter Button) Scene()
    {
        var h = new Host();
        Node b = h.Stage.Root.CreateChild("Panel").CreateChild("Button");
        b.LocalPosition = new Vector3(50, -100, 0);
        b.Size = new Vector2(100, 40);
        b.AddComponent(new Image());
        Counter counter = b.AddComponent<Counter>();
        Node label = b.CreateChild("Label");
        label.AddComponent(new Text { Content = "Tap me" });
        Node card = h.Stage.Root.CreateChild("Card7");
        card.LocalPosition = new Vector3(-100, 200, 0);
        card.Size = new Vector2(60, 90);
        card.AddComponent(new Image());
        return (h, counter);
    }

    /// <summary>
    /// A script needs no quit at its end: running out of commands also exits with 0.
    /// </summary>
    private static ScriptRunner Runner(Host h, string script, StringWriter output) => new(h, ScriptParser.Parse(script), output);

    [Fact]
    public void AWaitingScriptTellsTheStageWhenItsNextCommandIsDueSoASleepingLoopWakesForIt()
    {
        (Host h, _) = Scene();
        h.CurrentState = "Init";
        var output = new StringWriter();
        ScriptRunner runner = Runner(h, "wait 2\nwait-state Player 5\ntap Button\nquit\n", output);

        // Into the wait: the stage's next wake is the wait's end, not the next frame and not never.
        h.Run(runner, maxFrames: 3);
        Assert.InRange(h.Stage.SecondsUntilWake, 1.6, 2.0);
        // Jumps past the end of the 2 s wait in one go, as a loop that slept would, so the next
        // runner step moves on to wait-state and its 5 s timeout.
        h.Stage.Advance(2.1);
        runner.Step(h.Stage.Clock.Time);
        h.Stage.Step();

        // Waiting for a state: due at its timeout, and at once when the state is reached.
        Assert.InRange(h.Stage.SecondsUntilWake, 4.5, 5.0);
        h.CurrentState = "Playing";
        // Steps the stage without the runner: the wake time must drop to 0 from the changed state
        // alone, since a sleeping loop wouldn't call the runner to notice it.
        h.Stage.Step();
        Assert.Equal(0, h.Stage.SecondsUntilWake);
        h.Run(runner);
        // Passes the script's output as the assertion message, so a failing run shows the runner's
        // own reason.
        Assert.True(h.ExitCode == 0, output.ToString());
    }

    [Fact]
    public void TapPressesAndReleasesAtTheTargetCentreAndClicksIt()
    {
        (Host h, Counter button) = Scene();
        var output = new StringWriter();
        // Names the button once by path and once by bare name. Asserting on Button finds the text
        // of the Label below it, and the count going from 1 to 2 shows that each tap made one
        // click.
        h.Run(Runner(h, "tap Panel/Button\nassert-text Button \"Clicked 1\"\ntap Button\nassert-text Panel/Button/Label \"Clicked 2\"\n", output));
        Assert.True(h.ExitCode == 0, output.ToString());
        Assert.Equal(2, button.Clicks);

        // Canvas (50, -100) in a 400x600 window is pixel (250, 400).
        Assert.Equal(new Vector2(250, 400), h.Seen.Events.First(e => e.Kind == "down").WindowPx);
        Assert.Contains("script: done", output.ToString());
    }

    [Fact]
    public void WaitPanelWaitsForTheTopPanelAndFailsWithTheOneOnTopAfterItsTimeout()
    {
        (Host h, _) = Scene();
        h.TopPanel = "mask";
        var output = new StringWriter();
        ScriptRunner runner = Runner(h, "autoplay\nwait-panel win 5\nwait-panel newgame 0.5\n", output);
        // Ten frames of 0.1 s use about 1 s of the 5 s timeout, so the script must still be
        // waiting, with no exit code, while "mask" is on top.
        for (int i = 0; i < 10; i++)
        {
            runner.Step(h.Stage.Clock.Time);
            h.Stage.Step();
        }

        Assert.Null(h.ExitCode);
        Assert.Equal(1, h.AutoplayStarts);
        h.TopPanel = "win";
        // The first wait now succeeds at "win". Nothing changes the panel after that, so the
        // second wait runs out after its 0.5 s.
        h.Run(runner);
        Assert.Equal(1, h.ExitCode);
        Assert.Contains("line 3: wait-panel newgame: the top panel is still \"win\" after 0.5 s", output.ToString());
    }

    [Fact]
    public void DropHandsTheFileByItsFullPathToTheWindowsDropHandler()
    {
        (Host h, _) = Scene();
        var output = new StringWriter();
        // The quotes keep the path with its space together as one argument.
        h.Run(Runner(h, "drop \"some dir/pic.png\"\n", output));
        Assert.True(h.ExitCode == 0, output.ToString());
        Assert.Equal([Path.GetFullPath("some dir/pic.png")], h.Dropped);
    }

    [Fact]
    public void AutoplayFailsInASceneWithoutAGame()
    {
        (Host h, _) = Scene();
        h.HasGame = false;
        var output = new StringWriter();
        h.Run(Runner(h, "autoplay\n", output));
        Assert.Equal(1, h.ExitCode);
        Assert.Contains("autoplay: this scene has no game", output.ToString());
    }

    [Fact]
    public void DragMovesInStepsFromOneTargetToTheOther()
    {
        (Host h, Counter button) = Scene();
        var output = new StringWriter();
        // The start goes through the host's ResolveTarget, the end is looked up as a node in the
        // scene.
        h.Run(Runner(h, "drag card:7 Button\n", output));
        Assert.Equal(0, h.ExitCode);
        int moves = h.Seen.Events.Count(e => e.Kind == "drag");
        // A lower bound, so extra drag events beyond the runner's steps don't break the test.
        Assert.True(moves >= ScriptRunner.DragSteps);
        Assert.Equal(new Vector2(100, 100), h.Seen.Events.First(e => e.Kind == "down").WindowPx);
        Assert.Equal(new Vector2(250, 400), h.Seen.Events.Last().WindowPx);
        Assert.Equal("up", h.Seen.Events.Last().Kind);

        // Pressed on the card and released on the button: not a click of the button.
        Assert.Equal(0, button.Clicks);
    }

    [Theory]
    [InlineData("assert-text Button nope", "line 1: assert-text Button: expected \"nope\", found \"Tap me\"")]
    [InlineData("tap Missing", "line 1: no node \"Missing\"")]
    [InlineData("tap card:99", "line 1: no target \"card:99\" in this scene")]
    [InlineData("tap //", "line 1: bad target \"//\"")]
    [InlineData("drag Button Button/", "line 1: bad target \"Button/\"")]
    [InlineData("assert-text /Button x", "line 1: bad target \"/Button\"")]
    [InlineData("assert-state Player", "line 1: assert-state: this scene has no game state machine")]
    [InlineData("wait 0\nwait-state Player 1", "line 2: wait-state: this scene has no game state machine")]
    public void FailuresPrintTheReasonAndExit1(string script, string message)
    {
        (Host h, _) = Scene();
        var output = new StringWriter();
        // The appended quit would exit with 0, so a code of 1 also shows that the failure ended
        // the script before reaching it.
        h.Run(Runner(h, script + "\nquit\n", output));
        Assert.Equal(1, h.ExitCode);
        Assert.Contains("script: " + message, output.ToString());
    }

    [Fact]
    public void StatesAreAwaitedAndTimeOut()
    {
        (Host h, _) = Scene();
        h.CurrentState = "Init";
        var output = new StringWriter();
        // The first two lines use the state's name of version 1.0, which scripts still understand.
        var runner = Runner(h, "wait-state Player 5\nassert-state Playing\nwait-state Win 0.5\n", output);
        // About 1 s passes in "Init", well inside the 5 s timeout, so the script must neither fail
        // nor go on.
        for (int i = 0; i < 10; i++)
        {
            runner.Step(h.Stage.Clock.Time);
            h.Stage.Step();
        }

        Assert.Null(h.ExitCode);
        h.CurrentState = "Playing";
        // "Playing" satisfies the first two lines; the wait for "Win" then times out because the
        // state stays as it is.
        h.Run(runner);
        Assert.Equal(1, h.ExitCode);
        Assert.Contains("line 3: wait-state Win: still in \"Playing\" after 0.5 s", output.ToString());
    }

    [Fact]
    public void KeysResizeAndScreenshotsReachTheHostInOrder()
    {
        (Host h, _) = Scene();
        var keys = new List<string>();
        int backs = 0;
        h.Stage.GetService<InputSystem>()!.KeyPressed += keys.Add;
        h.Stage.GetService<InputSystem>()!.BackPressed += () => backs++;
        var runner = Runner(h, "key Escape\nkey space\nkey q\nresize 300x500\nscreenshot a.png\nwait 0.2\nquit\n", new StringWriter());
        for (int i = 0; i < 8 && h.ExitCode == null; i++)
        {
            runner.Step(h.Stage.Clock.Time);
            h.Stage.Step();
            // Clears the flag after each frame, playing the part of a window that has taken the
            // requested picture.
            h.ScreenshotPending = false;
        }

        // Finishes what the eight frames left over; if the script has already quit, the loop in
        // Run doesn't execute at all.
        h.Run(runner);
        Assert.Equal(0, h.ExitCode);
        Assert.Equal(1, backs);
        // Escape is missing here because it arrives as BackPressed instead, and the lower-case
        // names in the script come out as "Space" and "Q".
        Assert.Equal(["Space", "Q"], keys);
        Assert.Equal((300, 500), h.Resized);
        Assert.Equal(["a.png"], h.Shots);
    }
}
