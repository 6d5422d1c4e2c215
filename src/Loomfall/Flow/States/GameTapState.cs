using System.Numerics;
using Loomfall.Board;

namespace Loomfall.Flow.States;

/// <summary>
/// A tap: the card goes to the one gap it fits (a rank 0 to the best first slot), or shakes with the error sound.
/// A tap on a gap fills it: the card <see cref="Game.FindCardFor"/> picks for it comes in (the one a hint
/// shows for that gap); a gap nothing fits only sounds the error.
/// </summary>
public sealed class GameTapState : GameCardStateBase
{
    private readonly IReadOnlyList<BoardRow> rows;
    private bool hasTarget;

    public GameTapState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Tap;
        rows = game.Rows;
    }

    /// <summary>
    /// The gap the card is to go to instead of the one a tap would choose (the magic wand's move, which may be another
    /// first slot for a rank 0); used once, and only when the card fits it.
    /// </summary>
    public Card? TargetGap { get; set; }

    /// <summary>The gap a tap on <see cref="GameCardStateBase.Card"/> goes to, as (slot, row); sets whether there is one.</summary>
    public Vector2 FindTargetGap()
    {
        hasTarget = false;
        Card? c = Card;
        Card? chosen = TargetGap;
        TargetGap = null;
        if (c == null || c.IsGap)
        {
            return Vector2.Zero;
        }

        if (chosen is { IsGap: true, Row: BoardRow chosenRow } && Game.Fits(c, chosen))
        {
            hasTarget = true;
            return new Vector2(chosenRow.IndexOf(chosen), Game.IndexOfRow(chosenRow));
        }

        Vector2? candidate = null;
        for (int r = 0; r < rows.Count; r++)
        {
            BoardRow row = rows[r];
            foreach (Card g in row.Gaps)
            {
                // The same fit rule as a drop: a tap only chooses among the gaps the card fits.
                if (!Game.Fits(c, g))
                {
                    continue;
                }

                // A card of rank 1 or more fits one gap only. A rank 0 takes the first slot of a row that already holds
                // its own rank 1 beside it, else the first-slot gap of the highest row.
                int col = row.IndexOf(g);
                if (c.Number > 0 || (row.Cards.Count > 1 && row.Cards[1] is { IsGap: false } next && next.Suit == c.Suit && next.Number == 1))
                {
                    hasTarget = true;
                    return new Vector2(col, r);
                }

                candidate = new Vector2(col, r);
            }
        }

        if (candidate is Vector2 found)
        {
            hasTarget = true;
            return found;
        }

        return Vector2.Zero;
    }

    protected override void OnEnterCore()
    {
        Game.StopHint();
        BoardRow? shown = Game.GetHighlightedRow();
        Vector2 target;
        Card? c = Card;
        if (c is { IsGap: true, Row: BoardRow gapRow })
        {
            TargetGap = null;
            c = Game.FindCardFor(c);
            target = new Vector2(gapRow.IndexOf(Card!), Game.IndexOfRow(gapRow));
            hasTarget = c != null;
            if (c == null)
            {
                Game.Sounds?.Play(BoardSound.Error);
                ToPlayState();
                return;
            }
        }
        else
        {
            target = FindTargetGap();
        }

        Game.StopHint();
        if (c == null || c.IsGap || rows.Any(h => h.LockedCards.Contains(c)))
        {
            Game.Sounds?.Play(BoardSound.Error);
            ToPlayState();
            return;
        }

        if (hasTarget)
        {
            Game.Steps += 1;
            Game.Moves += 1;
            Game.Sounds?.Play(Game.RandomMoveSound());
            Game.MovingCard = c;
            BoardRow from = c.Row!;
            var source = new Vector2(from.IndexOf(c), Game.IndexOfRow(from));
            Game.PushUndo(target, source);
            BoardRow to = rows[(int)target.Y];
            Card gap = to.Cards[(int)target.X];
            Game.Exchange(c, gap);
            from.ResetCardPositionsTogether(null, false, c, true);
            to.ResetCardPositionsTogether(null, false, c, true);
            to.SetLockedColor();
            GameScoringState? done = Machine!.GetState<GameScoringState>((uint)GameState.Scoring);
            done?.Prepare(to, c, ToPlayState, (int)source.X);
            Machine.ChangeState((uint)GameState.Scoring);
            return;
        }

        Game.Sounds?.Play(BoardSound.Error);
        c.Rotate();
        if (shown != null)
        {
            shown.ToggleLockedHighlight(null);
            shown.RefreshCardColors();
        }

        ToPlayState();
    }
}
