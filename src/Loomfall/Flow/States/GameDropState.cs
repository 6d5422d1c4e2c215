using System.Numerics;
using Loomfall.Board;


namespace Loomfall.Flow.States;

/// <summary>
/// A drop after a drag: the card goes into the first fitting gap whose box (one card size each way) holds
/// the drop point, rows 0 to 3 and gaps in list order; otherwise its row glides back into place.
/// </summary>
public sealed class GameDropState : GameCardStateBase
{
    private readonly IReadOnlyList<BoardRow> rows;
    private readonly List<BoardRow> touchedRows = new(2);
    private Vector2 cardSize;
    private bool moved;
    private Vector2 gapSlot;
    private Vector2 cardSlot;

    public GameDropState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Drop;
        rows = game.Rows;
    }

    /// <summary>Whether <see cref="GameCardStateBase.Card"/> fits the gap <paramref name="gap"/>.</summary>
    public bool FitsGap(Card gap) => Card != null && Game.Fits(Card, gap);

    /// <summary>Finds the gap under the dropped card and, when there is one, exchanges them.</summary>
    public List<BoardRow> DropOnGap(Card c)
    {
        touchedRows.Clear();
        Vector3 p = c.GetLocalPosition();
        Vector2 at = c.GetGridPosition();
        for (int i = 0; i < rows.Count; i++)
        {
            BoardRow row = rows[i];
            foreach (Card g in row.Gaps)
            {
                var gapAt = new Vector2(row.IndexOf(g), i);
                if (gapAt == at)
                {
                    continue;
                }

                Vector3 gp = g.GetLocalPosition();
                if (MathF.Abs(p.X - gp.X) < cardSize.X && MathF.Abs(p.Y - gp.Y) < cardSize.Y && FitsGap(g))
                {
                    Game.MovingCard = c;
                    gapSlot = gapAt;
                    cardSlot = at;
                    Game.Exchange(c, g);
                    moved = true;
                    return touchedRows;
                }
            }
        }

        return touchedRows;
    }

    protected override void OnEnterCore()
    {
        moved = false;
        _ = Game.GetHighlightedRow();
        cardSize = Game.GetCardSize();
        Game.StopHint();
        Card? c = Card;
        if (c == null || c.Row == null || !c.Row.IsMovable(c))
        {
            c?.Row?.ResetCardPositionsKeepGaps(null, false, null, true);
            ToPlayState();
            return;
        }

        BoardRow from = c.Row;
        DropOnGap(c);
        Game.StopHint();
        if (moved)
        {
            Game.Steps += 1;
            Game.Moves += 1;
            BoardRow to = rows[(int)gapSlot.Y];
            to.ResetCardPositionsTogether(null, false, null, true);
            from.ResetCardPositionsTogether(null, false, null, true);
            to.SetLockedColor();
            c.Node.SetAsLastSibling();
            Game.PushUndo(gapSlot, cardSlot);
            Game.Sounds?.Play(Game.RandomMoveSound());
            GameScoringState? done = Machine!.GetState<GameScoringState>((uint)GameState.Scoring);
            done?.Prepare(to, c, ToPlayState, (int)cardSlot.X);
            Machine.ChangeState((uint)GameState.Scoring);
            return;
        }

        from.ResetCardPositionsKeepGaps(null, false, null, true);
        ToPlayState();
    }
}
