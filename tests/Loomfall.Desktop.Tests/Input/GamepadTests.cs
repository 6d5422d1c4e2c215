using System.Numerics;
using Loomfall.Board;
using Loomfall.Desktop.Input;
using Loomfall.Desktop.TestScenes;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Desktop.Tests.Input;

#pragma warning disable CA1711 // xunit's collection definition, named as xunit names them

/// <summary>SDL's joysticks are one per process: the tests that plug virtual pads in take turns.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GamepadCollection
{
    public const string Name = "gamepads";
}

#pragma warning restore CA1711

/// <summary>
/// Controllers through SDL itself, in this process: virtual pads (SDL's virtual joystick) are plugged in, pressed and
/// pulled out, their events go through SDL's controller layer and the reader's event watch into the input system, as
/// a real pad's do in the program. Where this SDL cannot attach a virtual joystick the tests skip and say why.
/// </summary>
[Collection(GamepadCollection.Name)]
public sealed class GamepadTests
{
    internal static readonly KeyRepeatRate Quick = new(TimeSpan.FromMilliseconds(60), TimeSpan.FromMilliseconds(20));

    /// <summary>The reader and the pads on a stage, on this thread (the watch takes the events of the thread that made it).</summary>
    internal sealed class Rig : IDisposable
    {
        private readonly List<VirtualPad> plugged = [];

        public Rig(Stage stage, KeyRepeatRate? rate = null)
        {
            Stage = stage;
            Log.Sink = LogSink;

            // Another test's window in this process may exist without the focus; SDL drops pad input then, as it
            // should for the game's window.
            Skip.IfNot(SdlHint("SDL_JOYSTICK_ALLOW_BACKGROUND_EVENTS", "1"), "SDL's library is not there to be told its hints");
            Pads = SdlGamepads.Start(stage, rate ?? KeyRepeatRate.Usual)!;
            Skip.If(Pads == null, "SDL's game controllers cannot start here: " + string.Join(" | ", LogSink.Errors));
            Reader = new SdlInputReader(stage.GetService<InputSystem>()!, () => stage.ScreenSize) { Gamepads = Pads };
            Skip.IfNot(Reader.Start(), "SDL's event watch is missing");
        }

        public Stage Stage { get; }

        public SdlGamepads Pads { get; }

        public SdlInputReader Reader { get; }

        public MemoryLogSink LogSink { get; } = new();

        /// <summary>Plugs a pad in and lets a frame take it up.</summary>
        public VirtualPad Plug(bool mapped = true)
        {
            VirtualPad? pad = VirtualPad.Attach(mapped, out string why);
            Skip.If(pad == null, why);
            plugged.Add(pad!);
            Frame();
            return pad!;
        }

        public void Unplug(VirtualPad pad)
        {
            pad.Dispose();
            plugged.Remove(pad);
            Frame();
        }

        /// <summary>SDL's queue pumped (the watch sees the pads' events), then a frame (what they queued is delivered, new pads opened).</summary>
        public void Frame(Action? step = null)
        {
            VirtualPad.Pump();
            (step ?? (() => Stage.Step()))();
        }

        /// <summary>A button pressed and let go, a frame each.</summary>
        public void Press(VirtualPad pad, PadButton button, Action? step = null)
        {
            pad.Set(button, true);
            Frame(step);
            pad.Set(button, false);
            Frame(step);
        }

        public void Dispose()
        {
            foreach (VirtualPad p in plugged)
            {
                p.Dispose();
            }

            VirtualPad.Pump();
            Reader.Dispose();
            Pads.Dispose();
        }

        private static unsafe bool SdlHint(string name, string value)
        {
            var set = (delegate* unmanaged<byte*, byte*, int>)SdlLibraryExport("SDL_SetHint");
            if (set == null)
            {
                return false;
            }

            fixed (byte* n = System.Text.Encoding.ASCII.GetBytes(name + "\0"))
            fixed (byte* v = System.Text.Encoding.ASCII.GetBytes(value + "\0"))
            {
                return set(n, v) != 0;
            }
        }
    }

    private static IntPtr SdlLibraryExport(string name) => SdlLibrary.Export(name);

    /// <summary>A bare stage whose keys are written down as they are delivered.</summary>
    private static (Stage Stage, List<string> Keys) KeyStage()
    {
        var stage = new Stage(new ManualClock(1f / 60f), new Vector2(400, 300));
        InputSystem input = stage.GetService<InputSystem>()!;
        var keys = new List<string>();
        input.KeyPressed += keys.Add;
        input.BackPressed += () => keys.Add("back");
        return (stage, keys);
    }

    [SkippableTheory]
    [InlineData(PadButton.A, "Enter")]
    [InlineData(PadButton.B, "back")]
    [InlineData(PadButton.X, "H")]
    [InlineData(PadButton.Y, "Ctrl+Z")]
    [InlineData(PadButton.LeftShoulder, "Ctrl+Z")]
    [InlineData(PadButton.RightShoulder, "Ctrl+Y")]
    [InlineData(PadButton.Start, "N")]
    [InlineData(PadButton.DpadUp, "Up")]
    [InlineData(PadButton.DpadDown, "Down")]
    [InlineData(PadButton.DpadLeft, "Left")]
    [InlineData(PadButton.DpadRight, "Right")]
    [InlineData(PadButton.Back, null)]
    [InlineData(PadButton.Guide, null)]
    [InlineData(PadButton.LeftStick, null)]
    public void APadsButtonReachesTheGameAsItsKeyOnce(PadButton button, string? key)
    {
        (Stage stage, List<string> keys) = KeyStage();
        using var rig = new Rig(stage);
        VirtualPad pad = rig.Plug();
        Assert.Contains(pad.Instance, rig.Pads.Open);
        rig.Press(pad, button);
        rig.Frame();
        Assert.Equal(key == null ? [] : [key], keys);
        Assert.Empty(rig.LogSink.Errors);
    }

    [SkippableFact]
    public void TheStickPastItsDeadZoneIsAnArrowThatRepeatsWhileHeld()
    {
        (Stage stage, List<string> keys) = KeyStage();
        using var rig = new Rig(stage, Quick);
        VirtualPad pad = rig.Plug();

        // Resting a little off centre is nothing.
        pad.SetAxis(SdlGamepads.LeftX, 7000);
        rig.Frame();
        rig.Frame();
        Assert.Empty(keys);

        pad.SetAxis(SdlGamepads.LeftX, 24000);
        rig.Frame();
        rig.Frame();
        Assert.Equal(["Right"], keys);

        // Held: after the delay, repeats at the interval, and the stage asks to be woken for them.
        Thread.Sleep(Quick.Delay + (Quick.Interval * 4));
        for (int i = 0; i < 6; i++)
        {
            rig.Frame();
            Thread.Sleep(Quick.Interval);
        }

        Assert.InRange(keys.Count, 3, 12);
        Assert.All(keys, k => Assert.Equal("Right", k));
        Assert.True(stage.SecondsUntilWake <= Quick.Interval.TotalSeconds);

        // Let go: no more.
        pad.SetAxis(SdlGamepads.LeftX, 0);
        rig.Frame();
        rig.Frame();
        int count = keys.Count;
        Thread.Sleep(Quick.Delay * 2);
        rig.Frame();
        rig.Frame();
        Assert.Equal(count, keys.Count);
        Assert.Equal(double.PositiveInfinity, stage.SecondsUntilWake);

        // Up the other way is the other arrow (SDL's y grows downwards).
        pad.SetAxis(SdlGamepads.LeftY, -30000);
        rig.Frame();
        rig.Frame();
        Assert.Equal("Up", keys[^1]);
    }

    [SkippableFact]
    public void AHeldDpadRepeatsButAHeldANever()
    {
        (Stage stage, List<string> keys) = KeyStage();
        using var rig = new Rig(stage, Quick);
        VirtualPad pad = rig.Plug();
        pad.Set(PadButton.A, true);
        rig.Frame();
        Thread.Sleep(Quick.Delay * 3);
        rig.Frame();
        rig.Frame();
        pad.Set(PadButton.A, false);
        Assert.Equal(["Enter"], keys);

        pad.Set(PadButton.DpadDown, true);
        rig.Frame();
        Thread.Sleep(Quick.Delay * 3);
        rig.Frame();
        rig.Frame();
        Assert.True(keys.Count(k => k == "Down") >= 2, string.Join(",", keys));

        // The window losing the focus will never hear the release: the repeat stops there.
        rig.Reader.Cancel();
        int count = keys.Count;
        Thread.Sleep(Quick.Delay * 2);
        rig.Frame();
        rig.Frame();
        Assert.Equal(count, keys.Count);
    }

    [SkippableFact]
    public void PadsPluggedInAndPulledOutWhileRunningAreTakenUpAndLetGo()
    {
        (Stage stage, List<string> keys) = KeyStage();
        using var rig = new Rig(stage);
        rig.Frame();
        int before = rig.Pads.Open.Count;

        VirtualPad first = rig.Plug();
        Assert.Equal(before + 1, rig.Pads.Open.Count);
        rig.Press(first, PadButton.A);

        // Two pads at once both play.
        VirtualPad second = rig.Plug();
        Assert.Equal(before + 2, rig.Pads.Open.Count);
        rig.Press(second, PadButton.X);
        rig.Press(first, PadButton.DpadLeft);
        Assert.Equal(["Enter", "H", "Left"], keys);

        // Pulled out: let go, while the other plays on.
        int gone = first.Instance;
        rig.Unplug(first);
        rig.Frame();
        Assert.DoesNotContain(gone, rig.Pads.Open);
        Assert.Equal(before + 1, rig.Pads.Open.Count);
        rig.Press(second, PadButton.B);
        Assert.Equal("back", keys[^1]);

        // Plugged in again: a new pad to SDL, taken up like the first time.
        VirtualPad again = rig.Plug();
        Assert.NotEqual(gone, again.Instance);
        Assert.Contains(again.Instance, rig.Pads.Open);
        rig.Press(again, PadButton.Start);
        Assert.Equal("N", keys[^1]);
        Assert.Equal(5, keys.Count);
        Assert.Contains(rig.LogSink.Infos, l => l.Contains("let go", StringComparison.Ordinal));
        Assert.Empty(rig.LogSink.Errors);
    }

    [SkippableFact]
    public void AJoystickWithNoControllerMappingIsLeftAloneWithoutAnError()
    {
        (Stage stage, List<string> keys) = KeyStage();
        using var rig = new Rig(stage);
        rig.Frame();
        int open = rig.Pads.Open.Count;
        int ignored = rig.Pads.Ignored;
        VirtualPad odd = rig.Plug(mapped: false);
        rig.Frame();
        Assert.Equal(open, rig.Pads.Open.Count);
        Assert.Equal(ignored + 1, rig.Pads.Ignored);
        rig.Press(odd, PadButton.A);
        odd.SetAxis(SdlGamepads.LeftX, 30000);
        rig.Frame();
        Assert.Empty(keys);

        // A mapped pad beside it plays.
        VirtualPad pad = rig.Plug();
        rig.Press(pad, PadButton.A);
        Assert.Equal(["Enter"], keys);
        Assert.Empty(rig.LogSink.Errors);
    }
}

/// <summary>The game played with a virtual pad: a level deal won with the d-pad and A, and what each other button does on the table and in a panel.</summary>
[Collection(GamepadCollection.Name)]
public sealed class GamepadPlayTests
{
    private static GameHost LevelDeal(TempFolder folder)
    {
        var store = new PreferencesStore();
        var data = new DataManager(store)
        {
            LaunchCount = 1,
            LaunchCountV113 = 1,
            FirstLaunchTime = Utility.DateToText(DateTime.Now),
            SettingDifficulty = 0,
        };
        data.FirstLaunchTimeV113 = data.FirstLaunchTime;
        store.SetInt(PreferenceKeys.EasyLevelCounter, 0);
        var size = new Vector2(1080, 1920);
        GameHost host = TestHosts.Start(TestHosts.Platform(folder.Path, size), size, new GameHostOptions { Preferences = store, Random = new Random(7) });
        Assert.True(host.StepUntilState(GameState.Playing), "the deal never opened for play");
        host.Advance(GameTimings.Default.CardMoveTime + 0.1);
        return host;
    }

    private static void Settle(GameHost host)
    {
        host.StepUntil(() => host.Controller.CurrentState is GameState.Playing or GameState.Win, 600);
        host.Advance(GameTimings.Default.CardMoveTime * 2);
    }

    /// <summary>The slot to act on for the solver's next move: the gap it fills when the gap's own rule brings that card, else the card.</summary>
    private static (int Row, int Col) Target(GameHost host)
    {
        int[] slots = host.Game.SlotIds();
        var board = SolverBoard.FromSlots(slots);
        Loomfall.Solver.SolveResult line = Loomfall.Solver.Solver.Solve(board);
        Assert.True(line.IsWinnable, "the level deal should be winnable from here:\n" + board);
        Loomfall.Solver.Move m = line.Moves[0];
        Card gap = host.Game.Rows[m.To / BoardRow.SlotCount].Cards[m.To % BoardRow.SlotCount];
        if (host.Game.FindCardFor(gap)?.Id == m.CardId)
        {
            return (m.To / BoardRow.SlotCount, m.To % BoardRow.SlotCount);
        }

        Assert.Equal(m.To, board.TapTarget(m.CardId));
        return (m.From / BoardRow.SlotCount, m.From % BoardRow.SlotCount);
    }

    /// <summary>The d-pad until the selection is on the slot; the frame is drawn there.</summary>
    private static int Steer(GamepadTests.Rig rig, VirtualPad pad, GameHost host, int row, int col)
    {
        BoardSelection sel = host.Stage.GetService<BoardSelection>()!;
        int presses = 0;
        for (; sel.Row != row || sel.Column != col; presses++)
        {
            Assert.True(presses < 40, $"the d-pad never reached {row},{col} (at {sel.Row},{sel.Column})");
            Vector3 here = host.Game.SlotPosition(sel.Row, sel.Column);
            Vector3 there = host.Game.SlotPosition(row, col);
            PadButton b = sel.Column != col
                ? (there.X > here.X ? PadButton.DpadRight : PadButton.DpadLeft)
                : (there.Y > here.Y ? PadButton.DpadUp : PadButton.DpadDown);
            rig.Press(pad, b, () => host.Step());
        }

        Assert.True(sel.Visible);
        Node frame = host.Game.CardLayer.FindChild("Selection")!;
        Assert.True(frame.ActiveInHierarchy);
        Assert.Equal(host.Game.SlotPosition(row, col), frame.LocalPosition);
        return presses;
    }

    [SkippableFact]
    public void ALevelDealIsWonWithTheDpadAndAAlongTheSolversLine()
    {
        using var folder = new TempFolder("pad");
        using GameHost host = LevelDeal(folder);
        using var rig = new GamepadTests.Rig(host.Stage);
        VirtualPad pad = rig.Plug();

        // The first press shows where the selection is.
        rig.Press(pad, PadButton.DpadDown, () => host.Step());
        int moves = 0, presses = 0;
        while (host.Controller.CurrentState != GameState.Win)
        {
            Assert.True(moves < 200, "the deal should be won long before");
            Assert.Equal(GameState.Playing, host.Controller.CurrentState);
            (int row, int col) = Target(host);
            int[] before = host.Game.SlotIds();
            presses += Steer(rig, pad, host, row, col);
            rig.Press(pad, PadButton.A, () => host.Step());
            Settle(host);
            moves++;
            Assert.NotEqual(before, host.Game.SlotIds());
        }

        Assert.Equal(moves, host.Game.Moves);
        Assert.All(host.Game.Rows, r => Assert.Equal(6, r.LockedCards.Count));
        Assert.True(presses > moves, "the selection was steered, not just pressed");
        Assert.Empty(rig.LogSink.Errors);
    }

    [SkippableFact]
    public void TheOtherButtonsUndoRedoHintAndOpenAndCloseTheMenus()
    {
        using var folder = new TempFolder("pad");
        using GameHost host = LevelDeal(folder);
        using var rig = new GamepadTests.Rig(host.Stage);
        VirtualPad pad = rig.Plug();
        void Press(PadButton b)
        {
            rig.Press(pad, b, () => host.Step());
            Settle(host);
        }

        // A move by the pad, then Y takes it back, the right shoulder makes it again, the left one takes it back.
        int[] start = host.Game.SlotIds();
        Press(PadButton.DpadDown);
        (int row, int col) = Target(host);
        Steer(rig, pad, host, row, col);
        Press(PadButton.A);
        int[] moved = host.Game.SlotIds();
        Assert.NotEqual(start, moved);
        Press(PadButton.Y);
        Assert.Equal(start, host.Game.SlotIds());
        Press(PadButton.RightShoulder);
        Assert.Equal(moved, host.Game.SlotIds());
        Press(PadButton.LeftShoulder);
        Assert.Equal(start, host.Game.SlotIds());

        // X: the hint.
        Press(PadButton.X);
        host.Advance(0.2);
        Assert.True(host.Game.IsHinting);
        host.Game.StopHint();

        // Start: the new-game menu, whose focus the d-pad moves and B, the back key, closes it.
        Press(PadButton.Start);
        host.Advance(0.5);
        Assert.Equal(PanelId.NewGame, host.UI.GetTop());
        PanelFocus focus = host.Stage.GetService<PanelFocus>()!;
        Press(PadButton.DpadDown);
        Engine.Ui.Selectable? first = focus.Focused;
        Assert.NotNull(first);
        Press(PadButton.DpadDown);
        Assert.NotSame(first, focus.Focused);
        Press(PadButton.DpadUp);
        Assert.Same(first, focus.Focused);
        Press(PadButton.B);
        host.Advance(0.5);
        Assert.Equal(PanelId.Mask, host.UI.GetTop());

        // On the table B is the back key too: the quit question, which A (Enter on its default) would answer.
        Press(PadButton.B);
        host.Advance(0.5);
        Assert.NotEqual(PanelId.Mask, host.UI.GetTop());
        Press(PadButton.B);
        host.Advance(0.5);
        Assert.Equal(PanelId.Mask, host.UI.GetTop());
        Assert.Equal(start, host.Game.SlotIds());
        Assert.Empty(rig.LogSink.Errors);
    }
}
