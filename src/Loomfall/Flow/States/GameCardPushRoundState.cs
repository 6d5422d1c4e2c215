using System.Numerics;
using Loomfall.Board;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Flow.States;

/// <summary>
/// A drop after a drag: the card goes into the first fitting gap whose box (one card size each way) holds
/// the drop point, rows 0 to 3 and gaps in list order; otherwise its row glides back into place.
/// </summary>
public sealed class GameCardPushRoundState : GameCardHandleState
{
    private readonly IReadOnlyList<GameHeap> ghs;
    private readonly List<GameHeap> tempHeap = new(2);
    private Vector2 cardSize;
    private bool flag;
    private Vector2 tohfortmp;
    private Vector2 fromhfortmp;

    public GameCardPushRoundState(Game game)
        : base(game)
    {
        id = (uint)GameState.PushRound;
        ghs = game.GHS;
    }

    /// <summary>Whether <see cref="GameCardHandleState.card"/> fits the gap <paramref name="wc"/>.</summary>
    public bool mathcing(Card wc) => card != null && Game.Fits(card, wc);

    /// <summary>Finds the gap under the dropped card and, when there is one, exchanges them.</summary>
    public List<GameHeap> RoundGameHeap(Card c)
    {
        tempHeap.Clear();
        Vector3 p = c.localPos();
        Vector2 at = c.localindex();
        for (int i = 0; i < ghs.Count; i++)
        {
            GameHeap row = ghs[i];
            foreach (Card g in row.WaitMove)
            {
                var gapAt = new Vector2(row.GetIndex(g), i);
                if (gapAt == at)
                {
                    continue;
                }

                Vector3 gp = g.localPos();
                if (MathF.Abs(p.X - gp.X) < cardSize.X && MathF.Abs(p.Y - gp.Y) < cardSize.Y && mathcing(g))
                {
                    game.thisMoveCard = c;
                    tohfortmp = gapAt;
                    fromhfortmp = at;
                    game.Exchange(c, g);
                    flag = true;
                    return tempHeap;
                }
            }
        }

        return tempHeap;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        flag = false;
        _ = game.GetUnMoveShow();
        cardSize = game.cardsize();
        game.StopHint();
        Card? c = card;
        if (c == null || c.gh == null || !c.gh.IsCanMove(c))
        {
            c?.gh?.ResetCardPos2(null, false, null, true);
            ToPlayState();
            return;
        }

        GameHeap from = c.gh;
        RoundGameHeap(c);
        game.StopHint();
        if (flag)
        {
            game.steps += 1;
            game.Moves += 1;
            GameHeap to = ghs[(int)tohfortmp.Y];
            to.ResetCardPosPar(null, false, null, true);
            from.ResetCardPosPar(null, false, null, true);
            to.SetUnMoveColor();
            c.Node.SetAsLastSibling();
            game.PushUndo(tohfortmp, fromhfortmp);
            game.Sounds?.Play(game.audioMoveId());
            GameCompeleAniState? done = _StateMachine!.GetState<GameCompeleAniState>((uint)GameState.CompeleAni);
            done?.Set(to, c, ToPlayState, (int)fromhfortmp.X);
            _StateMachine.ChangeState((uint)GameState.CompeleAni);
            return;
        }

        from.ResetCardPos2(null, false, null, true);
        ToPlayState();
    }
}
