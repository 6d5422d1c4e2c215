using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.I18n;
using Loomfall.Solver;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Hints;

/// <summary>
/// "Show me": the solver the winning hint and the wand use works out, off the frame thread, the shortest winning line
/// from the board as it stands, and the line is played move by move through the tap's state (the usual glide, sound,
/// scoring and locks) at <see cref="Pace"/>. Any press, key or the back key stops it and hands the board back. The
/// player is told first that a game finished this way counts as shown, not won; from the first move played the game is
/// marked so (<see cref="DataManager.CurrentGameShown"/>), and its end gives no reward, no win in the statistics and no
/// daily crown. A position that cannot be won without a reshuffle is said so, and nothing is played.
/// </summary>
public sealed class SolutionShow : Component
{
    /// <summary>"Show Me", the menu entry.</summary>
    public const string ButtonKey = "演示解法";

    /// <summary>What the player is told before it starts.</summary>
    public const string WarningKey = "演示解法说明";

    /// <summary>Told when the line is played out: shown, not won.</summary>
    public const string ShownKey = "已演示，不计为胜局。";

    /// <summary>Told when the player stops it.</summary>
    public const string StoppedKey = "演示已停止，请继续。";

    /// <summary>Told when the solver finds no line within its budget.</summary>
    public const string NoLineKey = "在搜索范围内没有找到解法。";

    /// <summary>Seconds from one move's end to the next move: slow enough to follow each card.</summary>
    public const float Pace = 0.6f;

    private readonly Queue<Move> line = new();
    private InputSystem? input;
    private int pressesSeen;
    private readonly SolverTicket ticket = new();
    private float wait;
    private double askedAt = double.NaN;

    /// <summary>The solver is working out the line.</summary>
    public bool Thinking { get; private set; }

    /// <summary>The line is being played.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Moves of the line still to play.</summary>
    public int MovesLeft => line.Count;

    /// <summary>Moves played since the last start.</summary>
    public int MovesPlayed { get; private set; }

    /// <summary>What the last answer was, or null before one came.</summary>
    public SolveOutcome? LastOutcome { get; private set; }

    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void OnEnable()
    {
        input = Service<InputSystem>();
        if (input != null)
        {
            input.KeyPressed += OnKey;
            input.BackPressed += OnBack;
        }
    }

    public override void OnDisable()
    {
        if (input != null)
        {
            input.KeyPressed -= OnKey;
            input.BackPressed -= OnBack;
            input = null;
        }
    }

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    /// <summary>Asks first (a game finished this way is recorded as shown), then <see cref="Begin"/>.</summary>
    public void Offer()
    {
        if (!CanStart())
        {
            return;
        }

        IConfirmPrompt? prompt = Service<IConfirmPrompt>() ?? (Service<PanelManager>() is PanelManager ui ? new ConfirmPrompt(ui) : null);
        LanguageManager? lm = Service<LanguageManager>();
        if (prompt == null)
        {
            return;
        }

        prompt.Ask(() => lm?.GetString(WarningKey) ?? WarningKey, Begin);
    }

    /// <summary>Works the line out from the board as it stands and starts playing it when it comes.</summary>
    public void Begin()
    {
        if (!CanStart() || Service<BackgroundSolver>() is null || Service<Game>() is not Game game)
        {
            return;
        }

        game.StopHint();

        // The key that said yes reaches this show's own listener in the same frame; it must not stop what it started.
        askedAt = Node.Stage!.Clock.Time;
        Thinking = game.WorkOutWinningLine(
            ticket,
            Answered,
            thinking => Service<PanelManager>()?.ShowMessage(thinking),
            () =>
            {
                Thinking = false;
                Tell(NoLineKey);
            });
    }

    /// <summary>Stops the line (or the wait for it); the board is the player's again.</summary>
    public void Stop()
    {
        bool wasRunning = IsPlaying || Thinking;
        ticket.Drop();
        Thinking = false;
        IsPlaying = false;
        line.Clear();
        if (wasRunning)
        {
            Tell(StoppedKey);
        }
    }

    public override void Update()
    {
        if (!IsPlaying)
        {
            return;
        }

        if (input != null && input.PressCount != pressesSeen)
        {
            Stop();
            return;
        }

        Game? game = Service<Game>();
        GameController? controller = Service<GameController>();
        if (game == null || controller?.GameStateMachine is not { } machine || !game.Playing)
        {
            End();
            return;
        }

        // A move is made only from the resting board: the previous one has glided in and been scored.
        if (controller.CurrentState != GameState.Playing || !game.CanPlay)
        {
            wait = Pace;
            Node.Stage!.WakeWithin(1.0 / 60.0);
            return;
        }

        if (line.Count == 0)
        {
            End();
            return;
        }

        wait -= (float)Node.Stage!.Clock.DeltaTime;
        if (wait > 0)
        {
            Node.Stage.WakeWithin(1.0 / 60.0);
            return;
        }

        Move m = line.Dequeue();
        BoardRow row = game.Rows[m.To / BoardIds.SlotsPerRow];
        Card gap = row.Cards[m.To % BoardIds.SlotsPerRow];
        Card card = game.AllCards[m.CardId];
        GameTapState? tap = machine.GetState<GameTapState>((uint)GameState.Tap);
        if (tap == null || !gap.IsGap || card.IsGap || !Game.Fits(card, gap))
        {
            Log.Error("show me: the solver's move " + m + " does not fit the board; stopped");
            End();
            return;
        }

        MovesPlayed++;
        tap.Card = card;
        tap.TargetGap = gap;
        machine.ChangeState(tap);
        wait = Pace;
        Node.Stage.WakeWithin(1.0 / 60.0);
    }

    private bool CanStart() => !IsPlaying && !Thinking && Service<Game>() is { Playing: true, CanPlay: true }
        && Service<GameController>()?.CurrentState == GameState.Playing;

    private void Answered(SolveResult result)
    {
        Thinking = false;
        LastOutcome = result.Outcome;
        if (result.IsWinnable && result.Moves.Count > 0)
        {
            line.Clear();
            foreach (Move m in result.Moves)
            {
                line.Enqueue(m);
            }

            MovesPlayed = 0;
            IsPlaying = true;
            wait = 0f;
            pressesSeen = input?.PressCount ?? 0;
            if (Service<DataManager>() is DataManager data)
            {
                data.CurrentGameShown = true;
            }

            Node.Stage?.WakeWithin(0);
            return;
        }

        if (result.Outcome == SolveOutcome.NotWinnable)
        {
            Tell(Game.CannotWinKey);
            if (Service<Game>()?.Reshuffle is { HasFreeReshuffle: true } reshuffle)
            {
                reshuffle.PulseTip();
            }

            return;
        }

        Tell(NoLineKey);
    }

    private void End()
    {
        IsPlaying = false;
        line.Clear();
    }

    private void OnKey(string key) => StopByInput();

    private void OnBack() => StopByInput();

    private void StopByInput()
    {
        if ((IsPlaying || Thinking) && Node.Stage?.Clock.Time != askedAt)
        {
            Stop();
        }
    }

    private void Tell(string key) => Service<PanelManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(key) ?? key);
}
