using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Testing;
using Loomfall.Ui;
using Xunit.Abstractions;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// Thousands of random taps, drags, keys, window shapes, pauses and panel buttons on the whole game, seeded so a
/// failure replays exactly. After every frame: the 28 cards stand once each in the slots (but for the moment a
/// reshuffle has them in the air), four of them gaps; no counter is negative; the state machine is in a
/// registered state; and no open panel stays with every one of its buttons disabled.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>Actions per seed in the normal run; a long run (LOOMFALL_LONG_RUN) multiplies or replaces it.</summary>
    public const int Actions = 1200;

    /// <summary>
    /// Frames a panel may show only disabled buttons: while it animates, or while the win's celebration holds every
    /// touch (a dialog opened over it waits for the celebration's end, some seconds).
    /// </summary>
    private const int DisabledPanelFrames = 1800;

    /// <summary>Frames a reshuffle may keep its cards off the rows.</summary>
    private const int ReshuffleFrames = 120;

    private static readonly Vector2[] Shapes = [new(1080, 1920), new(720, 1280), new(1920, 1080), new(1280, 720), new(600, 600), new(64, 900), new(2560, 400)];

    private static readonly string[] KeyNames = ["Enter", "Space", "Left", "Right", "Up", "Down", "Backspace", "Tab", "A", "Z", "U", "H", "N"];

    public static TheoryData<int> Seeds
    {
        get
        {
            var seeds = new TheoryData<int> { 1, 2 };
            string? fixedSeed = Environment.GetEnvironmentVariable("LOOMFALL_MONKEY_SEED");
            if (fixedSeed != null && int.TryParse(fixedSeed, NumberStyles.Integer, CultureInfo.InvariantCulture, out int s))
            {
                seeds = new TheoryData<int> { s };
            }

            return seeds;
        }
    }

    [Theory]
    [MemberData(nameof(Seeds))]
    public void AThousandRandomHandsNeverBreakTheBoardTheCountersTheStatesOrThePanels(int seed)
    {
        long actions = PropertyRuns.Cases(Actions);
        var rng = new Random(seed);
        using var f = new GameFixture(launches: rng.Next(0, 3), seed: seed);
        var monkey = new Monkey(f, rng);
        long frames = 0;
        for (long a = 0; a < actions; a++)
        {
            string action = monkey.Act();
            int wait = rng.Next(0, 10) == 0 ? rng.Next(30, 240) : rng.Next(1, 12);
            for (int i = 0; i < wait; i++)
            {
                f.Host.Step();
                frames++;
                string? broken = monkey.Check();
                Assert.True(broken == null, $"seed {seed}, action {a} ({action}), frame {frames}, state {f.State} after {string.Join(' ', f.Controller.History.TakeLast(6))}: {broken}");
            }
        }

        output.WriteLine($"seed {seed}: {actions} actions, {frames} frames, {monkey.Moves} moves at most in a deal, {monkey.Wins} wins, a panel all disabled for {monkey.LongestDisabled} frames at most, panels seen: {string.Join(' ', monkey.PanelsSeen)}, states seen: {string.Join(' ', f.Controller.History.Distinct())}");
    }

    private sealed class Monkey(GameFixture f, Random rng)
    {
        private readonly Dictionary<PanelBase, int> disabledFor = [];
        private int incompleteFor;

        public int Moves { get; private set; }

        public int Wins => f.Controller.History.Count(s => s == GameState.Win);

        /// <summary>The longest a panel has shown only disabled buttons, in frames.</summary>
        public int LongestDisabled { get; private set; }

        public HashSet<PanelId> PanelsSeen { get; } = [];

        private GameHost Host => f.Host;

        public string Act()
        {
            Moves = Math.Max(Moves, f.Game.Moves);

            switch (rng.Next(0, 100))
            {
                case < 15:
                {
                    Card c = f.Game.AllCards[rng.Next(0, f.Game.AllCards.Length)];
                    Host.Input.Tap(c.Node);
                    return "tap card " + c.Id;
                }

                case < 30:
                {
                    // A card that fits a gap, as a player mostly taps, so games go on to their ends.
                    Card[] fitting = [.. f.Game.Rows.SelectMany(r => r.MovableCards).Where(c => f.Game.Rows.Any(r => r.Gaps.Any(gap => Game.Fits(c, gap))))];
                    if (fitting.Length == 0)
                    {
                        return "no card fits";
                    }

                    Card c = fitting[rng.Next(0, fitting.Length)];
                    Host.Input.Tap(c.Node);
                    return "tap fitting card " + c.Id;
                }

                case < 50:
                {
                    Card c = f.Game.AllCards[rng.Next(0, f.Game.AllCards.Length)];
                    Vector3 to = f.Game.SlotPosition(rng.Next(0, 4), rng.Next(0, 7));
                    Host.Input.Drag(Host.Input.WindowPositionOf(c.Node), Host.Input.CanvasToWindow(new Vector2(to.X, to.Y)), rng.Next(1, 10));
                    return "drag card " + c.Id;
                }

                case < 72:
                {
                    Button[] buttons = [.. Host.Stage.Root.GetComponentsInChildren<Button>().Where(b => b.Node.ActiveInHierarchy)];
                    if (buttons.Length == 0)
                    {
                        return "no button";
                    }

                    Button b = buttons[rng.Next(0, buttons.Length)];
                    Host.Input.Tap(b.Node);
                    return "tap button " + b.Node.Name;
                }

                case < 80:
                {
                    Vector2 size = Host.Stage.ScreenSize;
                    var p = new Vector2((float)rng.NextDouble() * size.X, (float)rng.NextDouble() * size.Y);
                    Host.Input.Tap(p);
                    return $"tap at {p}";
                }

                case < 86:
                    Host.Input.Back();
                    return "back";
                case < 91:
                {
                    string key = KeyNames[rng.Next(0, KeyNames.Length)];
                    Host.Input.Key(key);
                    return "key " + key;
                }

                case < 95:
                {
                    Vector2 shape = Shapes[rng.Next(0, Shapes.Length)];
                    Host.Resize(shape);
                    return $"resize {shape}";
                }

                case < 97:
                    f.Controller.OnApplicationPause(true);
                    f.Controller.OnApplicationPause(false);
                    return "pause and resume";
                default:
                {
                    // A press held and let go somewhere else, or cancelled, as a window losing the pointer does.
                    Card c = f.Game.AllCards[rng.Next(0, f.Game.AllCards.Length)];
                    Vector2 at = Host.Input.WindowPositionOf(c.Node);
                    Host.Input.PointerMove(at);
                    Host.Input.PointerDown(at);
                    Host.Input.PointerMove(at + new Vector2(rng.Next(-300, 300), rng.Next(-300, 300)));
                    if (rng.Next(0, 2) == 0)
                    {
                        Host.Input.PointerCancel();
                    }
                    else
                    {
                        Host.Input.PointerUp(at);
                    }

                    return "press and let go " + c.Id;
                }
            }
        }

        /// <summary>What is broken after this frame, or null.</summary>
        public string? Check()
        {
            Game g = f.Game;
            if (f.Controller.GameStateMachine?.GetCurrentState() is not { } state || !f.Controller.GameStateMachine.StateDictionary.ContainsKey(state.Id))
            {
                return "the state machine is in no registered state";
            }

            if (g.Moves < 0 || g.Steps < 0 || g.UndoCount < 0 || g.HintCount < 0 || g.ElapsedTime < 0 || f.Data.CoinCount < 0 || f.Data.MagicCount < 0 || g.UndoEntries.Count < 0)
            {
                return $"a negative counter: moves {g.Moves}, steps {g.Steps}, undos {g.UndoCount}, hints {g.HintCount}, time {g.ElapsedTime}, coins {f.Data.CoinCount}, wands {f.Data.MagicCount}";
            }

            if (f.State != GameState.Init)
            {
                int[] slots = [.. g.Rows.SelectMany(r => r.Cards).Select(c => c.Id)];
                string rows = string.Join(" | ", g.Rows.Select(r => string.Join(' ', r.Cards.Select(c => c.Id))));
                if (slots.Distinct().Count() != slots.Length || slots.Any(id => id is < 0 or > 27))
                {
                    return "a card stands twice or is no card: " + rows;
                }

                // A reshuffle lifts the unlocked cards off the rows for one move time and deals them back.
                bool whole = slots.Length == 28 && g.Rows.All(r => r.Cards.Count == 7) && slots.Count(id => id >= 24) == 4;
                incompleteFor = whole ? 0 : incompleteFor + 1;
                if (!whole && (!Host.Reshuffle.IsReshuffling || incompleteFor > ReshuffleFrames))
                {
                    return $"the rows do not hold the 28 cards with four gaps (reshuffling {Host.Reshuffle.IsReshuffling}, for {incompleteFor} frames): {rows}";
                }
            }

            foreach (PanelBase panel in Host.UI.Stack)
            {
                if (panel.Node == null || !panel.Node.ActiveInHierarchy)
                {
                    continue;
                }

                PanelsSeen.Add(panel.Type);

                Button[] buttons = [.. panel.Node.GetComponentsInChildren<Button>().Where(b => b.Node.ActiveInHierarchy)];
                bool stuck = buttons.Length > 0 && buttons.All(b => !b.IsInteractable());
                disabledFor[panel] = stuck ? disabledFor.GetValueOrDefault(panel) + 1 : 0;
                LongestDisabled = Math.Max(LongestDisabled, disabledFor[panel]);
                if (disabledFor[panel] > DisabledPanelFrames)
                {
                    return $"panel {panel.Type} has had every button disabled for {DisabledPanelFrames} frames: {string.Join(' ', buttons.Select(b => b.Node.Name))}";
                }
            }

            return null;
        }
    }
}
