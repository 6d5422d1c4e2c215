using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Hints;
using Loomfall.I18n;
using Loomfall.Solver;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Flow.States;

/// <summary>
/// The magic wand: the solver the winning hint uses works out, off the frame thread, the shortest winning line from
/// the board as it stands, and the wand plays its first move as a tap would (the card glides into its gap, the move
/// is counted and can be undone) and spends one wand. Where the position cannot be won without a reshuffle it says
/// so, points at the free reshuffle while it lasts, and spends nothing; when the solver cannot tell within its
/// budget, or fails, the ordinary hints are shown and nothing is spent either. The board takes no other move meanwhile:
/// a move, a new deal or anything else that leaves this state drops the answer.
/// </summary>
public sealed class GameMagicState : StateBase
{
    private readonly Game game;
    private readonly GameController? controller;
    private readonly SolverTicket ticket = new();

    public GameMagicState(Game game, GameController? controller = null)
    {
        StateId = (uint)GameState.Magic;
        this.game = game ?? throw new ArgumentNullException(nameof(game));
        this.controller = controller;
    }

    /// <summary>Times the state was entered.</summary>
    public int Entered { get; private set; }

    /// <summary>The solver is working out the move.</summary>
    public bool Thinking { get; private set; }

    /// <summary>What the last answer was (null before one came): winnable, not winnable, or unknown within the budget.</summary>
    public SolveOutcome? LastOutcome { get; private set; }

    /// <summary>The move the wand played last, or null.</summary>
    public Move? LastMove { get; private set; }

    protected override void OnEnterCore()
    {
        Entered++;
        game.StopHint();
        bool asked = game.WorkOutWinningLine(
            ticket,
            Answered,
            thinking => game.Service<PanelManager>()?.ShowMessage(thinking),
            () =>
            {
                Log.Error("magic: the solver failed; showing the hints, no wand spent");
                BackToPlay(showHints: true);
            });
        if (!asked)
        {
            // Nothing to work the line out with: the ordinary hints, and the wand is kept.
            BackToPlay(showHints: true);
            return;
        }

        Thinking = true;
    }

    protected override void OnExitCore()
    {
        // Whatever the solver still says belongs to a board that is no longer waiting for it.
        ticket.Drop();
        Thinking = false;
    }

    private void Answered(SolveResult result)
    {
        Thinking = false;
        LastOutcome = result.Outcome;
        LastMove = null;
        if (result.IsWinnable && result.Moves.Count > 0 && Play(result.Moves[0]))
        {
            return;
        }

        if (result.Outcome == SolveOutcome.NotWinnable)
        {
            // Said plainly, with the way out pointed at while the free reshuffle lasts; the wand is kept.
            game.Service<PanelManager>()?.ShowMessage(game.Service<LanguageManager>()?.GetString(Game.CannotWinKey) ?? Game.CannotWinKey);
            BackToPlay(showHints: false);
            if (game.Reshuffle is { HasFreeReshuffle: true } reshuffle)
            {
                reshuffle.PulseTip();
            }

            return;
        }

        // Beyond the solver's budget: the moves there are, as the hint shows them, and the wand is kept.
        BackToPlay(showHints: true);
    }

    /// <summary>Plays <paramref name="m"/> through the tap's state (sound, glide, undo record, scoring) and spends a wand.</summary>
    private bool Play(Move m)
    {
        BoardRow row = game.Rows[m.To / BoardIds.SlotsPerRow];
        Card gap = row.Cards[m.To % BoardIds.SlotsPerRow];
        Card card = game.AllCards[m.CardId];
        GameTapState? tap = Machine?.GetState<GameTapState>((uint)GameState.Tap);
        if (tap == null || !gap.IsGap || card.IsGap || !Game.Fits(card, gap))
        {
            Log.Error("magic: the solver's move " + m + " does not fit the board; no wand spent");
            return false;
        }

        Spend();
        LastMove = m;
        tap.Card = card;
        tap.TargetGap = gap;
        Machine!.ChangeState(tap);
        return true;
    }

    private void Spend()
    {
        DataManager? data = game.Service<DataManager>();
        if (controller != null)
        {
            controller.MagicCount -= 1;
        }
        else if (data != null)
        {
            data.MagicCount -= 1;
        }

        if (data != null)
        {
            data.UsedMagicCount += 1;
        }
    }

    private void BackToPlay(bool showHints)
    {
        Thinking = false;
        Machine?.ChangeState((uint)GameState.Playing);
        if (showHints)
        {
            game.Hint();
        }
    }
}
