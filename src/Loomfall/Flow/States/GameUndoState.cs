using System.Numerics;
using Loomfall.Board;
using Loomfall.Store;
using Loomfall.Ui;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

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
        id = (uint)GameState.Undo;
    }

    /// <summary>Whether two undo records are the same map: as many entries, and every key with the same value.</summary>
    public static bool AreDictionariesEqual(IReadOnlyDictionary<Vector2, Vector2> dict1, IReadOnlyDictionary<Vector2, Vector2> dict2)
    {
        ArgumentNullException.ThrowIfNull(dict1);
        ArgumentNullException.ThrowIfNull(dict2);
        if (dict1.Count != dict2.Count)
        {
            return false;
        }

        foreach ((Vector2 key, Vector2 value) in dict1)
        {
            if (!dict2.TryGetValue(key, out Vector2 other) || other != value)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Reverses one move: the card now at <paramref name="fromh"/> goes back to the gap now at <paramref name="toh"/>.</summary>
    public void Exchange(Vector2 fromh, Vector2 toh)
    {
        int r = (int)fromh.Y;
        GameHeap cardRow = game.GHS[r];
        GameHeap gapRow = game.GHS[(int)toh.Y];
        Card card = cardRow.HeapAllCard[(int)fromh.X];
        Card gap = gapRow.HeapAllCard[(int)toh.X];
        if (card.IsGap || !gap.IsGap)
        {
            // The record does not match the board; exchanging anyway would put a card where no move took it.
            // Nothing is taken back, so neither are the points.
            Loomfall.Engine.Diagnostics.Log.Error("undo: the record does not match the board; the move is not taken back");
            ToCompletion(gapRow);
            return;
        }

        int lineBonus = cardRow.UnMove.Count == 6 ? game.getScorePrefab(r) : 0;
        game.Scores = UndoHistory.ScoreAfterUndo(game.Scores, game.scorelist, lineBonus);
        game.UndoAccountsFrom(game.scorelist.Count);
        game.Sounds?.Play(BoardSound.FlipCard);

        game.Exchange(card, gap);
        game.checkUnmove(true, true);
        foreach (GameHeap row in (GameHeap[])[card.gh!, gap.gh!])
        {
            if (row == card.gh)
            {
                row.ResetCardPos(null, true, null, true);
            }
            else
            {
                row.ResetCardPosPar(null, true, null, true);
            }

            row.SetUnMoveColor();
            row.SetCanMoveColor();
        }

        game.freshAllWait();
        ToCompletion(gapRow);
    }

    /// <summary>Lays the board out again from snapshot <paramref name="key"/>, the board before that reshuffle.</summary>
    public void resetCard(int key)
    {
        if (key == 0)
        {
            // The deal's only free reshuffle is given back.
            game.UIRandom?.untransparent();
        }

        if (!game.undoRandom.Remove(key, out List<Card>? snapshot) || snapshot.Count != Game.CardCount)
        {
            Loomfall.Engine.Diagnostics.Log.Error("undo: no board kept for reshuffle " + key.ToString(System.Globalization.CultureInfo.InvariantCulture));
            ToCompletion(game.GHS[0]);
            return;
        }

        for (int i = 0; i < Game.RowCount; i++)
        {
            GameHeap row = game.GHS[i];
            row.Clear();
            for (int k = 0; k < GameHeap.Slots; k++)
            {
                Card c = snapshot[(GameHeap.Slots * i) + k];
                row.HeapAllCard.Add(c);
                c.gh = row;
            }
        }

        game.checkUnmove(true, true);
        game.freshAllWait();
        foreach (GameHeap row in game.GHS)
        {
            row.ResetCardPos(null, true, null, true);
        }

        GameHeap first = game.GHS[0];
        game.Service<DelayManager>()!.DelayCallBack(game.Timings.CardMoveTime + 0.5f, () =>
        {
            if (_StateMachine?.IsState(id) == true)
            {
                ToCompletion(first);
            }
        });
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        game.StopHint();
        DataManager data = game.Service<DataManager>()!;
        data.Store.SetInt(MyString.ZYJUNMOVE, 1);
        if (!game.undoStack.TryPeek(out Dictionary<Vector2, Vector2>? top))
        {
            ToPlayState();
            return;
        }

        // Wins after this count as wins with undo.
        data.IsUndo = true;
        if (UndoRecord.FromMap(top)?.IsReshuffleMarker == true)
        {
            game.Moves += 1;
            game.lockrandom = true;
            game.undoStack.Pop();
            DimUndoWhenEmpty();
            resetCard(game.undoRandom.Count - 1);
            return;
        }

        game.undoStack.Pop();
        DimUndoWhenEmpty();
        foreach ((Vector2 key, Vector2 value) in top)
        {
            Exchange(key, value);
        }

        game.Moves += 1;
        ToCompletion(game.GHS[0]);
    }

    private void DimUndoWhenEmpty()
    {
        if (game.undoStack.Count == 0)
        {
            game.Service<UIManager>()?.uiBottomPanel?.UndoButtonDisable(true);
        }
    }

    private void ToCompletion(GameHeap row)
    {
        GameCompeleAniState? done = _StateMachine?.GetState<GameCompeleAniState>((uint)GameState.CompeleAni);
        if (done == null)
        {
            ToPlayState();
            return;
        }

        done.Set(row, null, ToPlayState, 0);
        _StateMachine!.ChangeState((uint)GameState.CompeleAni);
    }
}
