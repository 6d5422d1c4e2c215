using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;


namespace Loomfall.Flow.States;

/// <summary>
/// Makes the most recently undone move again: the card goes back into the gap it filled, and the score gets back
/// exactly what the undo took off (the move's entry, its points and the row's line bonus), so an undo followed by
/// a redo leaves score, score list and locks as they were. Like an undo it counts as a move; it leaves the undo
/// counter and the steps towards a line bonus alone. A redone reshuffle does not come here: the reshuffle button lays its board out again.
/// </summary>
public sealed class GameRedoState : GamePlayStateBase
{
    public GameRedoState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Redo;
    }

    /// <summary>Whether <paramref name="entry"/> can be made on the board as it stands: a movable card in its from slot, a gap in its to slot.</summary>
    public static bool Fits(Game game, RedoEntry entry)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(entry);
        if (entry.IsReshuffle)
        {
            return entry.BoardBefore!.SequenceEqual(game.SlotIds());
        }

        Card card = game.Rows[(int)entry.From.Y].Cards[(int)entry.From.X];
        Card gap = game.Rows[(int)entry.To.Y].Cards[(int)entry.To.X];
        return !card.IsGap && gap.IsGap && !card.Row!.LockedCards.Contains(card);
    }

    protected override void OnEnterCore()
    {
        Game.StopHint();
        if (!Game.RedoEntries.TryPop(out RedoEntry entry) || entry.IsReshuffle)
        {
            ToPlayState();
            return;
        }

        if (!Fits(Game, entry))
        {
            // The list no longer belongs to this board (a damaged file, a board laid out by other means).
            Log.Error("redo: the step does not match the board; the redo list is dropped");
            Game.RedoEntries.Clear();
            ToPlayState();
            return;
        }

        BoardRow from = Game.Rows[(int)entry.From.Y];
        BoardRow to = Game.Rows[(int)entry.To.Y];
        Card card = from.Cards[(int)entry.From.X];
        Card gap = to.Cards[(int)entry.To.X];
        // The steps towards a row's line bonus are left as the undo left them: an undo and its redo cost no bonus.
        Game.Moves += 1;
        Game.Sounds?.Play(Game.RandomMoveSound());
        Game.MovingCard = card;

        // Pushed straight onto the stack: a redo is no new line of play, so the rest of the redo list stays.
        Game.UndoEntries.Push(new Dictionary<Vector2, Vector2> { [entry.To] = entry.From });
        Game.Exchange(card, gap);
        Game.RefreshLockedCards(true, true);
        if (entry.MoveScore is int moveScore)
        {
            Game.MoveScores.Add(moveScore);
        }

        Game.RedoAccounts(entry.Accounts);
        if (entry.LineBonus > 0)
        {
            Game.RecordLineBonus((int)entry.To.Y, entry.LineBonus, true);
        }

        Game.Score += entry.ScoreTaken;
        foreach (BoardRow row in (BoardRow[])[from, to])
        {
            row.ResetCardPositionsTogether(null, false, card, true);
            row.SetLockedColor();
            row.SetMovableColor();
        }

        Game.ForEachBar(b => b.DimUndoButton(false));
        GameScoringState? done = Machine?.GetState<GameScoringState>((uint)GameState.Scoring);
        if (done == null)
        {
            ToPlayState();
            return;
        }

        done.Prepare(to, null, ToPlayState, 0);
        Machine!.ChangeState((uint)GameState.Scoring);
    }
}
