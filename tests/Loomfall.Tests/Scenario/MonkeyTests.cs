using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Testing;
using Loomfall.Ui;
using Xunit.Abstractions;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// Thousands of random taps, drags, keys, window shapes, pauses and panel buttons on the whole game, seeded so a
/// failure replays exactly, under the loop the desktop runs (frames skipped while nothing happens). After every
/// step: the 28 cards stand once each in the slots (but for the moment a reshuffle has them in the air), four of
/// them gaps; no counter is negative; the state machine is in a registered state; no open panel stays with every
/// one of its buttons disabled on top; nothing changed in a frame that carried a sleep nobody asked for (a countdown that
/// does not say when it is due); what would be drawn now equals what was drawn when the scene last said it changed
/// (the draw lists of <see cref="DrawList"/>: no change went unmarked); and, whenever the table stands still and
/// open, what a player sees (<see cref="PlayerView"/>): every gap drawn in its slot with its rank or its no-card mark,
/// every movable card and gap under the pointer where it is drawn. A tap or drag of a fitting card (and a tap on a
/// gap a card fits) made while the table stands still must move it.
/// </summary>
public sealed class MonkeyTests(ITestOutputHelper output)
{
    /// <summary>Actions per seed in the normal run; a long run (LOOMFALL_LONG_RUN) multiplies or replaces it.</summary>
    public const int Actions = 1200;

    /// <summary>
    /// Seconds the top panel may show only disabled buttons: while it animates, or while the win's celebration holds
    /// every touch (a dialog opened over it waits for the celebration's end, some seconds). Counted in the clock's
    /// time, since a step of the sleeping loop may be a second long.
    /// </summary>
    private const double DisabledPanelSeconds = 30;

    /// <summary>Steps the hand waits at most for the table to stand still.</summary>
    private const int RestWait = 120;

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

            // Now and then the hand waits for the open table to stand still, as a player looks before the next move.
            bool untilRest = rng.Next(0, 6) == 0 && !f.Host.UI.IsWindowShown;
            for (int i = 0; i < wait || (untilRest && i < RestWait && !PlayerView.AtRest(f)); i++)
            {
                f.Host.Step();
                frames++;
                string? broken = monkey.Check();
                Assert.True(broken == null, $"seed {seed}, action {a} ({action}), frame {frames}, state {f.State} after {string.Join(' ', f.Controller.History.TakeLast(6))}: {broken}");
            }
        }

        output.WriteLine($"seed {seed}: {actions} actions, {frames} steps ({f.Host.Loop!.Sleeps} sleeps, {f.Host.Loop.SleptSeconds:0} s slept), {monkey.Moves} moves at most in a deal, {monkey.Wins} wins, the top panel all disabled for {monkey.LongestDisabled:0.0} s at most, "
            + $"{monkey.StillFrames} still steps whose draw list was compared, {monkey.RestChecks} looks at the still table, {monkey.Trials} moves tried at rest, panels seen: {string.Join(' ', monkey.PanelsSeen)}, states seen: {string.Join(' ', f.Controller.History.Distinct())}");
    }

    private sealed class Monkey(GameFixture f, Random rng)
    {
        private readonly Dictionary<PanelBase, double> disabledSince = [];
        private int incompleteFor;
        private IReadOnlyList<DrawList.Item>? drawn;
        private (long Version, long Delivered, Vector2 Size) drawnAt = (-1, -1, default);
        private (int Moves, string What)? mustMove;

        /// <summary>Steps after which the scene claimed no change and its draw list was compared with the one drawn.</summary>
        public int StillFrames { get; private set; }

        /// <summary>Steps after which the table stood still and open and was looked at as a player sees it.</summary>
        public int RestChecks { get; private set; }

        /// <summary>Taps and drags of fitting cards made at rest, each of which had to move its card.</summary>
        public int Trials { get; private set; }

        public int Moves { get; private set; }

        public int Wins => f.Controller.History.Count(s => s == GameState.Win);

        /// <summary>The longest a panel has shown only disabled buttons, in frames.</summary>
        public double LongestDisabled { get; private set; }

        public HashSet<PanelId> PanelsSeen { get; } = [];

        private GameHost Host => f.Host;

        public string Act()
        {
            Moves = Math.Max(Moves, f.Game.Moves);
            bool rest = PlayerView.AtRest(f);
            if (rng.Next(0, 40) == 0)
            {
                f.Data.SettingTapMove = !f.Data.SettingTapMove;
            }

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
                    Card gap = f.Game.Rows.SelectMany(r => r.Gaps).First(g => Game.Fits(c, g));
                    string what;
                    switch (rng.Next(0, 3))
                    {
                        case 0:
                            Host.Input.Drag(Host.Input.WindowPositionOf(c.Node), Host.Input.WindowPositionOf(gap.Node), rng.Next(2, 12));
                            what = $"drag fitting card {c.Id} onto gap {gap.Id}";
                            Expect(rest, what);
                            return what;
                        case 1 when f.Data.SettingTapMove:
                            Host.Input.Tap(gap.Node);
                            what = $"tap gap {gap.Id} that card {c.Id} fits";
                            Expect(rest, what);
                            return what;
                        default:
                            Host.Input.Tap(c.Node);
                            what = "tap fitting card " + c.Id;
                            Expect(rest && f.Data.SettingTapMove, what);
                            return what;
                    }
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

        private void Expect(bool atRest, string what)
        {
            if (atRest)
            {
                mustMove = (f.Game.Moves, what);
                Trials++;
            }
        }

        /// <summary>What is broken after this step, or null.</summary>
        public string? Check() => CheckBoard() ?? CheckLoop() ?? CheckView();

        /// <summary>Nothing changed unannounced in a sleep, nor without marking the scene; a move tried at rest was taken.</summary>
        private string? CheckLoop()
        {
            if (f.Host.Loop!.UnannouncedChanges.Count > 0)
            {
                string? seen = drawn == null ? null : DrawList.Difference(drawn, DrawList.Of(Host.Stage));
                return "the scene changed in a sleep nobody asked for (a countdown that does not say when it is due): " + f.Host.Loop.UnannouncedChanges[0] + "; " + (seen ?? "no drawn difference");
            }

            if (mustMove is (int before, string what))
            {
                mustMove = null;
                if (f.Game.Moves <= before && !Host.UI.IsWindowShown)
                {
                    return $"\"{what}\" at rest moved nothing";
                }
            }

            Stage stage = Host.Stage;
            var now = (stage.ChangeVersion, Host.Input.DeliveredCount, stage.ScreenSize);
            if (now == drawnAt && drawn != null)
            {
                StillFrames++;
                string? changed = DrawList.Difference(drawn, DrawList.Of(stage));
                return changed == null ? null : "what would be drawn changed without the scene saying so (the window keeps the old frame): " + changed;
            }

            drawn = DrawList.Of(stage);
            drawnAt = now;
            return null;
        }

        private string? CheckView()
        {
            if (f.State == GameState.Init || !PlayerView.AtRest(f))
            {
                return null;
            }

            RestChecks++;
            return PlayerView.BoardProblem(f);
        }

        private string? CheckBoard()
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

            // A panel closed and opened again starts its count afresh.
            foreach (PanelBase gone in disabledSince.Keys.Where(p => !Host.UI.Stack.Contains(p)).ToArray())
            {
                disabledSince.Remove(gone);
            }

            foreach (PanelBase panel in Host.UI.Stack)
            {
                if (panel.Node == null || !panel.Node.ActiveInHierarchy)
                {
                    continue;
                }

                PanelsSeen.Add(panel.Type);

                // A panel covered by another waits for it; only the top one must be usable.
                Button[] buttons = [.. panel.Node.GetComponentsInChildren<Button>().Where(b => b.Node.ActiveInHierarchy)];
                bool stuck = panel == Host.UI.Stack[^1] && buttons.Length > 0 && buttons.All(b => !b.IsInteractable());
                double now = Host.Stage.Clock.Time;
                if (!stuck)
                {
                    disabledSince.Remove(panel);
                    continue;
                }

                double since = disabledSince.TryGetValue(panel, out double t) ? t : disabledSince[panel] = now;
                LongestDisabled = Math.Max(LongestDisabled, now - since);
                if (now - since > DisabledPanelSeconds)
                {
                    return $"panel {panel.Type} has had every button disabled for {DisabledPanelSeconds} s: {string.Join(' ', buttons.Select(b => b.Node.Name))}";
                }
            }

            return null;
        }
    }
}
