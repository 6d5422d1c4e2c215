using System.Numerics;
using Loomfall.Board;

namespace Loomfall.Flow.States;

/// <summary>
/// A tap: the card goes to the one gap it fits (a rank 0 to the best first slot), or shakes with the error sound.
/// A tap on a gap fills it: the card <see cref="Game.waitmoveMatch"/> picks for it comes in (the one a hint
/// shows for that gap); a gap nothing fits only sounds the error.
/// </summary>
public sealed class GameCardPushAllState : GameCardHandleState
{
    private readonly IReadOnlyList<GameHeap> ghs;
    private bool flag;

    public GameCardPushAllState(Game game)
        : base(game)
    {
        id = (uint)GameState.PushAll;
        ghs = game.GHS;
    }

    /// <summary>The gap a tap on <see cref="GameCardHandleState.card"/> goes to, as (slot, row); sets whether there is one.</summary>
    public Vector2 FindBestGameHeap()
    {
        flag = false;
        Card? c = card;
        if (c == null || c.IsGap)
        {
            return Vector2.Zero;
        }

        Vector2? candidate = null;
        for (int r = 0; r < ghs.Count; r++)
        {
            GameHeap row = ghs[r];
            foreach (Card g in row.WaitMove)
            {
                // The same fit rule as a drop: a tap only chooses among the gaps the card fits.
                if (!Game.Fits(c, g))
                {
                    continue;
                }

                // A card of rank 1 or more fits one gap only. A rank 0 takes the first slot of a row that already holds
                // its own rank 1 beside it, else the first-slot gap of the highest row.
                int col = row.GetIndex(g);
                if (c.Number > 0 || (row.HeapAllCard.Count > 1 && row.HeapAllCard[1] is { IsGap: false } next && next.Suit == c.Suit && next.Number == 1))
                {
                    flag = true;
                    return new Vector2(col, r);
                }

                candidate = new Vector2(col, r);
            }
        }

        if (candidate is Vector2 found)
        {
            flag = true;
            return found;
        }

        return Vector2.Zero;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        game.StopHint();
        GameHeap? shown = game.GetUnMoveShow();
        Vector2 target;
        Card? c = card;
        if (c is { IsGap: true, gh: GameHeap gapRow })
        {
            c = game.waitmoveMatch(c);
            target = new Vector2(gapRow.GetIndex(card!), game.GetGameHeapIndex(gapRow));
            flag = c != null;
            if (c == null)
            {
                game.Sounds?.Play(BoardSound.Error);
                ToPlayState();
                return;
            }
        }
        else
        {
            target = FindBestGameHeap();
        }

        game.StopHint();
        if (c == null || c.IsGap || ghs.Any(h => h.UnMove.Contains(c)))
        {
            game.Sounds?.Play(BoardSound.Error);
            ToPlayState();
            return;
        }

        if (flag)
        {
            game.steps += 1;
            game.Moves += 1;
            game.Sounds?.Play(game.audioMoveId());
            game.thisMoveCard = c;
            GameHeap from = c.gh!;
            var source = new Vector2(from.GetIndex(c), game.GetGameHeapIndex(from));
            game.PushUndo(target, source);
            GameHeap to = ghs[(int)target.Y];
            Card gap = to.HeapAllCard[(int)target.X];
            game.Exchange(c, gap);
            from.ResetCardPosPar(null, false, c, true);
            to.ResetCardPosPar(null, false, c, true);
            to.SetUnMoveColor();
            GameCompeleAniState? done = _StateMachine!.GetState<GameCompeleAniState>((uint)GameState.CompeleAni);
            done?.Set(to, c, ToPlayState, (int)source.X);
            _StateMachine.ChangeState((uint)GameState.CompeleAni);
            return;
        }

        game.Sounds?.Play(BoardSound.Error);
        c.Rotate();
        if (shown != null)
        {
            shown.SetUnMoveShow(null);
            shown.SetCardColor();
        }

        ToPlayState();
    }
}
