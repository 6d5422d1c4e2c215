using System.Numerics;
using Loomfall.Board;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Flow.States;

/// <summary>
/// Takes the newest undo record back. A move is reversed by exchanging card and gap again and taking off
/// what the move scored (and the row's line bonus when the move completed it); a reshuffle is reversed by
/// laying the board out again from the snapshot taken before it. Either way it counts as a move, and the
/// game is marked as one played with undo.
/// </summary>
public sealed class GameUndoState : GamePlayStateBase
{
    public GameUndoState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Undo;
    }

    /// <summary>Whether two undo records are the same map: as many entries, and every key with the same value.</summary>
    public static bool AreRecordsEqual(IReadOnlyDictionary<Vector2, Vector2> first, IReadOnlyDictionary<Vector2, Vector2> second)
    {
        ArgumentNullException.ThrowIfNull(first);
        ArgumentNullException.ThrowIfNull(second);
        if (first.Count != second.Count)
        {
            return false;
        }

        foreach ((Vector2 key, Vector2 value) in first)
        {
            if (!second.TryGetValue(key, out Vector2 other) || other != value)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Reverses one move: the card now at <paramref name="cardSlot"/> goes back to the gap now at <paramref name="gapSlot"/>.</summary>
    public void ReverseMove(Vector2 cardSlot, Vector2 gapSlot)
    {
        int r = (int)cardSlot.Y;
        BoardRow cardRow = Game.Rows[r];
        BoardRow gapRow = Game.Rows[(int)gapSlot.Y];
        Card card = cardRow.Cards[(int)cardSlot.X];
        Card gap = gapRow.Cards[(int)gapSlot.X];
        if (card.IsGap || !gap.IsGap)
        {
            // The record does not match the board; exchanging anyway would put a card where no move took it.
            // Nothing is taken back, so neither are the points.
            Loomfall.Engine.Diagnostics.Log.Error("undo: the record does not match the board; the move is not taken back");
            ToCompletion(gapRow);
            return;
        }

        int lineBonus = cardRow.LockedCards.Count == 6 ? Game.GetLineBonus(r) : 0;
        int scoreBefore = Game.Score;
        int? moveScore = Game.MoveScores.Count > 0 ? Game.MoveScores[^1] : null;
        Game.Score = UndoHistory.ScoreAfterUndo(Game.Score, Game.MoveScores, lineBonus);
        List<(int Entry, Card Card, bool Added)> accounts = [.. Game.AccountLog.Where(e => e.Entry >= Game.MoveScores.Count)];
        Game.UndoAccountsFrom(Game.MoveScores.Count);

        // A redo makes the move again from the gap's slot (where the card came from) with what was taken off here.
        Game.RedoEntries.Push(RedoEntry.Move(gapSlot, cardSlot, moveScore, Math.Max(0, scoreBefore - Game.Score), lineBonus) with { Accounts = accounts });
        Game.Sounds?.Play(BoardSound.FlipCard);

        Game.Exchange(card, gap);
        Game.RefreshLockedCards(true, true);
        foreach (BoardRow row in (BoardRow[])[card.Row!, gap.Row!])
        {
            if (row == card.Row)
            {
                row.ResetCardPositions(null, true, null, true);
            }
            else
            {
                row.ResetCardPositionsTogether(null, true, null, true);
            }

            row.SetLockedColor();
            row.SetMovableColor();
        }

        Game.RefreshGapsAndWait();
        ToCompletion(gapRow);
    }

    /// <summary>Lays the board out again from snapshot <paramref name="key"/>, the board before that reshuffle.</summary>
    public void RestoreSnapshot(int key)
    {
        if (key == 0)
        {
            // The deal's only free reshuffle is given back.
            Game.Reshuffle?.ShowFreeLabel();
        }

        int[] dealt = Game.SlotIds();
        if (!Game.ReshuffleSnapshots.Remove(key, out List<Card>? snapshot) || snapshot.Count != Game.CardCount)
        {
            Loomfall.Engine.Diagnostics.Log.Error("undo: no board kept for reshuffle " + key.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ToCompletion(Game.Rows[0]);
            return;
        }

        int[] before = [.. snapshot.Select(c => c.Id)];
        if (BoardIds.IsFullBoard(dealt) && BoardIds.IsFullBoard(before))
        {
            // Made again, the reshuffle lays out the board it dealt, never a fresh one.
            Game.RedoEntries.Push(RedoEntry.Reshuffle(before, dealt));
        }

        for (int i = 0; i < Game.RowCount; i++)
        {
            BoardRow row = Game.Rows[i];
            row.Clear();
            for (int k = 0; k < BoardRow.SlotCount; k++)
            {
                Card c = snapshot[(BoardRow.SlotCount * i) + k];
                row.Cards.Add(c);
                c.Row = row;
            }
        }

        Game.RefreshLockedCards(true, true);
        Game.RefreshGapsAndWait();
        foreach (BoardRow row in Game.Rows)
        {
            row.ResetCardPositions(null, true, null, true);
        }

        BoardRow first = Game.Rows[0];
        Game.Service<DelayManager>()!.DelayCallback(Game.Timings.CardMoveTime + 0.5f, () =>
        {
            if (Machine?.IsState(StateId) == true)
            {
                ToCompletion(first);
            }
        });
    }

    protected override void OnEnterCore()
    {
        Game.StopHint();
        DataManager data = Game.Service<DataManager>()!;
        data.Store.SetInt(PreferenceKeys.UndoDimmed, 1);
        if (!Game.UndoEntries.TryPeek(out Dictionary<Vector2, Vector2>? top))
        {
            ToPlayState();
            return;
        }

        // Wins after this count as wins with undo.
        data.UndoUsed = true;
        if (UndoRecord.FromMap(top)?.IsReshuffleMarker == true)
        {
            Game.Moves += 1;
            Game.PointingAtReshuffle = true;
            Game.UndoEntries.Pop();
            DimUndoWhenEmpty();
            RestoreSnapshot(Game.ReshuffleSnapshots.Count - 1);
            return;
        }

        Game.UndoEntries.Pop();
        DimUndoWhenEmpty();
        foreach ((Vector2 key, Vector2 value) in top)
        {
            ReverseMove(key, value);
        }

        Game.Moves += 1;
        ToCompletion(Game.Rows[0]);
    }

    private void DimUndoWhenEmpty()
    {
        if (Game.UndoEntries.Count == 0)
        {
            Game.Service<PanelManager>()?.BottomBar?.DimUndoButton(true);
        }
    }

    private void ToCompletion(BoardRow row)
    {
        GameScoringState? done = Machine?.GetState<GameScoringState>((uint)GameState.Scoring);
        if (done == null)
        {
            ToPlayState();
            return;
        }

        done.Prepare(row, null, ToPlayState, 0);
        Machine!.ChangeState((uint)GameState.Scoring);
    }
}
