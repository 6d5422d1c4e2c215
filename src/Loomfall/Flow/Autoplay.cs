using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.PlayScreen;
using Loomfall.Solver;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;


namespace Loomfall.Flow;

/// <summary>
/// Plays the deal on the table to a win the way a person would: open panels are closed first (their close
/// button, else the back key), then the solver's shortest winning line is played move by move, each as a
/// drag of the card onto its gap through the scene's pointer input — a drag rather than a tap, since a tap
/// may send a rank-0 card to another first slot than the line's. A stuck board is reshuffled with the button
/// (through the bonus break once the free one is spent) and solved again. One frame at a time, so it runs
/// under the window's clock and under a manual one alike.
/// </summary>
public sealed class Autoplay : Component
{
    public const string NodeName = "Autoplay";

    /// <summary>Seconds the won game stays on screen before an exit on win, so the win screen is seen.</summary>
    public const float LingerAfterWin = 3f;

    /// <summary>Reshuffles tried on boards with no winning line before giving up.</summary>
    public const int MaxReshuffles = 12;

    private const float ActionGap = 0.05f;
    private const float PanelWait = 0.6f;
    private const int CloseTriesBeforeForce = 4;

    private IReadOnlyList<Move>? plan;
    private int planIndex;
    private SolverBoard? expected;
    private float wait;
    private float wonFor;
    private int closeTries;
    private int reshuffles;
    private int movesTold = -1;

    /// <summary>Stop after this many moves on the game's counter (null: play to the end).</summary>
    public int? MaxMoves { get; init; }

    /// <summary>End once the game is won (after <see cref="LingerAfterWin"/>).</summary>
    public bool ExitOnWin { get; init; }

    /// <summary>Raised once, when the run is over and the program should end (<see cref="IsFinished"/> is true from then on).</summary>
    public event Action<Autoplay>? Finished;

    public bool IsFinished { get; private set; }

    /// <summary>The run has reached its end: won, the move limit, or no way on.</summary>
    public bool IsDone { get; private set; }

    public bool Won { get; private set; }

    /// <summary>Why the run ended, or null while it goes on.</summary>
    public string? Reason { get; private set; }

    /// <summary>Drags made.</summary>
    public int Drags { get; private set; }

    private Game CurrentGame => Service<Game>() ?? throw new InvalidOperationException("autoplay needs the board");

    /// <summary>Starts an autoplay run in <paramref name="stage"/> (the play scene).</summary>
    public static Autoplay Attach(Stage stage, int? maxMoves = null, bool exitOnWin = false)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Node n = stage.Root.CreateChild(NodeName);
        return n.AddComponent(new Autoplay { MaxMoves = maxMoves, ExitOnWin = exitOnWin });
    }

    /// <summary>The line printed at exit: the game's move counter, score and whole seconds, and whether it was won.</summary>
    public string Summary()
    {
        Game? g = Service<Game>();
        bool won = Won || Service<GameController>()?.CurrentState == GameState.Win;
        return string.Create(
            CultureInfo.InvariantCulture,
            $"autoplay: moves={g?.Moves ?? 0} score={g?.Score ?? 0} time={g?.ElapsedSeconds ?? 0} won={(won ? "yes" : "no")}");
    }

    public override void Update()
    {
        if (IsFinished)
        {
            return;
        }

        Stage s = Stage!;
        float dt = s.DeltaTime;
        GameController? controller = Service<GameController>();
        TellMoves();
        if (controller?.CurrentState == GameState.Win)
        {
            if (!Won)
            {
                Won = true;
                Done("won");
            }

            wonFor += dt;
            if (ExitOnWin && wonFor >= LingerAfterWin)
            {
                Finish();
            }

            return;
        }

        if (IsDone)
        {
            return;
        }

        if (wait > 0f)
        {
            wait -= dt;
            return;
        }

        InputSystem input = s.GetService<InputSystem>()!;
        if (input.PendingCount > 0 || input.Pointer.IsPressed)
        {
            return;
        }

        // A bonus break is waited out, as a person watching it would.
        if (s.GetService<IBackKeyPanel>() != null)
        {
            return;
        }

        PanelManager? ui = Service<PanelManager>();
        if (ui != null && ui.IsWindowShown)
        {
            ClosePanel(ui, input);
            return;
        }

        closeTries = 0;
        Game g = CurrentGame;
        ReshuffleButton? reshuffle = Service<ReshuffleButton>();
        // Cards take no drag until the deal has turned face up (a guide closed at once opens play before that).
        if (controller?.CurrentState != GameState.Playing || !g.CanPlay || !g.FlipFinished || (reshuffle?.IsReshuffling ?? false)
            || s.GetService<TweenEngine>()!.IsPlaying("MOVE"))
        {
            return;
        }

        if (MaxMoves is int max && g.Moves >= max)
        {
            Done("move limit reached");
            Finish();
            return;
        }

        int[] slots = g.SlotIds();
        if (!BoardIds.IsFullBoard(slots))
        {
            return;
        }

        if (plan == null || expected == null || !expected.ToSlots().AsSpan().SequenceEqual(slots) || planIndex >= plan.Count)
        {
            if (!MakePlan(slots, reshuffle, input))
            {
                return;
            }
        }

        Move m = plan![planIndex];
        Card card = g.AllCards[m.CardId];
        int row = m.To / BoardIds.SlotsPerRow;
        int col = m.To % BoardIds.SlotsPerRow;
        Vector3 target = g.SlotPosition(row, col);
        Vector2 from = input.WindowPositionOf(card.Node);
        Vector2 to = input.CanvasToWindow(new Vector2(target.X, target.Y));
        input.Drag(from, to, 12);
        Drags++;
        expected = expected!.Apply(m);
        planIndex++;
        wait = ActionGap;
    }

    /// <summary>Ends the run now (the window is closing).</summary>
    public void Finish()
    {
        if (IsFinished)
        {
            return;
        }

        IsFinished = true;
        Done("stopped");

        // The summary itself is printed once, by whoever ends the program.
        Log.Info("autoplay: finished (" + Reason + ")");
        Finished?.Invoke(this);
    }

    /// <summary>
    /// Each rise of the game's move counter is one log line with the count, the moment the game made the move, so a
    /// run watched from outside (a kill harness) knows what the player had done and when.
    /// </summary>
    private void TellMoves()
    {
        int moves = Service<Game>()?.Moves ?? 0;
        if (moves != movesTold)
        {
            if (moves > movesTold && movesTold >= 0)
            {
                Log.Info("autoplay: moves " + moves.ToString(CultureInfo.InvariantCulture));
            }

            movesTold = moves;
        }
    }

    private void Done(string why)
    {
        if (!IsDone)
        {
            IsDone = true;
            Reason = why;
            Log.Info("autoplay: " + why);
        }
    }

    /// <summary>The solver's line from <paramref name="slots"/>; with none, the reshuffle button is pressed instead.</summary>
    private bool MakePlan(int[] slots, ReshuffleButton? reshuffle, InputSystem input)
    {
        var board = SolverBoard.FromSlots(slots);
        SolveResult result = Solver.Solver.SolveShortest(board);
        if (result.Outcome == SolveOutcome.Unknown)
        {
            result = Solver.Solver.Solve(board);
        }

        if (result.IsWinnable && result.Moves.Count > 0)
        {
            plan = result.Moves;
            planIndex = 0;
            expected = board;
            Log.Info("autoplay: a winning line of " + result.Moves.Count.ToString(CultureInfo.InvariantCulture) + " moves");
            return true;
        }

        plan = null;
        expected = null;
        if (reshuffle == null || reshuffles >= MaxReshuffles)
        {
            Done("no winning line");
            if (ExitOnWin)
            {
                Finish();
            }

            return false;
        }

        reshuffles++;
        Log.Info("autoplay: no winning line; reshuffling");
        input.Tap(reshuffle.Node);
        wait = PanelWait;
        return false;
    }

    private void ClosePanel(PanelManager ui, InputSystem input)
    {
        closeTries++;
        wait = PanelWait;
        if (closeTries > CloseTriesBeforeForce)
        {
            Log.Info("autoplay: the panel does not close; closing every panel");
            ui.CloseAll();
            return;
        }

        PanelBase? top = ui.Stack.Count > 0 ? ui.Stack[^1] : null;
        Button? close = top?.Node.SelfAndDescendants()
            .Where(n => n.ActiveInHierarchy && n.Name.Contains("close", StringComparison.OrdinalIgnoreCase))
            .Select(n => n.GetComponent<Button>())
            .FirstOrDefault(b => b != null);
        if (close != null)
        {
            input.Tap(close.Node);
            return;
        }

        input.Back();
    }
}
