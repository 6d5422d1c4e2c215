using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Store;


namespace Loomfall.Board;

/// <summary>
/// One row of seven slots. Besides the slot order it sorts its cards into the locked run from slot 0
/// (<see cref="LockedCards"/>), its gaps (<see cref="Gaps"/>) and the cards a player may move
/// (<see cref="MovableCards"/>); the board's <see cref="Game.RefreshLockedCards"/> keeps that sorting true after every change.
/// </summary>
public sealed class BoardRow : Component, ICardPositioner
{
    public const int SlotCount = 7;

    private readonly List<Card> slotCards = new(SlotCount);
    private readonly List<Card> lockedCards = new(SlotCount);
    private readonly List<Card> gaps = new(SlotCount);
    private readonly List<Card> movableCards = new(SlotCount);
    private readonly List<Card> highlightedRun = [];
    private Game? game;
    private bool flipPending;

    public List<Card> Cards => slotCards;

    public List<Card> Gaps => gaps;

    public List<Card> LockedCards => lockedCards;

    public List<Card> MovableCards => movableCards;

    public IReadOnlyList<Card> HighlightedRun => highlightedRun;

    public bool HasHighlightedRun => highlightedRun.Count > 0;

    public int MovableCount => movableCards.Count;

    public int Count => gaps.Count + lockedCards.Count + movableCards.Count;

    private Game CurrentGame => game ??= Service<Game>() ?? Node.GetComponentInParent<Game>() ?? throw new InvalidOperationException("a row needs the board");

    /// <summary>The card at <paramref name="index"/> of gaps, then locked, then movable cards; null outside.</summary>
    public Card? this[int index]
    {
        get
        {
            if (index < 0 || index >= Count)
            {
                return null;
            }

            if (index < gaps.Count)
            {
                return gaps[index];
            }

            index -= gaps.Count;
            return index < lockedCards.Count ? lockedCards[index] : movableCards[index - lockedCards.Count];
        }
    }

    public void AddDealt(Card c)
    {
        c.Row = this;
        gaps.Add(c);
    }

    /// <summary>Turns the dealt row face up a move time and 0.4 s from now (unless it is shown face up at once first).</summary>
    public void ScheduleFlipFaceUp()
    {
        flipPending = true;
        Service<DelayManager>()!.DelayCallback(CurrentGame.Timings.CardMoveTime + 0.4f, () =>
        {
            if (flipPending)
            {
                FlipNow();
            }
        });
    }

    public void AddDealtBack(Card c)
    {
        (c.IsGap ? gaps : movableCards).Add(c);
        slotCards.Add(c);
        c.Row = this;
    }

    public void Clear()
    {
        ClearSortedLists();
        slotCards.Clear();
    }

    public void ClearSortedLists()
    {
        gaps.Clear();
        lockedCards.Clear();
        movableCards.Clear();
    }

    /// <summary>Keeps only the locked prefix of the row.</summary>
    public void KeepLockedPrefix()
    {
        gaps.Clear();
        movableCards.Clear();
        for (int col = slotCards.Count - 1; col >= lockedCards.Count; col--)
        {
            slotCards.RemoveAt(col);
        }
    }

    public bool Remove(Card c)
    {
        if (!slotCards.Remove(c))
        {
            return false;
        }

        _ = gaps.Remove(c) || movableCards.Remove(c) || lockedCards.Remove(c);
        return true;
    }

    public bool RemoveForMagic(Card c)
    {
        if (gaps.Contains(c))
        {
            c.IsFaceUp = true;
            gaps.Remove(c);
            return true;
        }

        lockedCards.Remove(c);
        return false;
    }

    public void Push(List<Card> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        foreach (Card c in cards)
        {
            c.Row = this;
        }

        if (movableCards.Count > 0 && cards.Count > 0)
        {
            Card? last = this[Count - 1];
            if (last == null || !(cards[0].IsOneRankBelow(last) && last.IsSameSuit(cards[0])))
            {
                lockedCards.AddRange(movableCards);
                movableCards.Clear();
            }
        }

        movableCards.AddRange(cards);
    }

    public bool InsertAt(int index, Card c)
    {
        c.Row = this;
        (c.IsGap ? gaps : movableCards).Add(c);
        slotCards.Insert(index, c);
        return true;
    }

    public Card GetCard(int index) => slotCards[index];

    public bool IsMovable(Card c) => movableCards.Contains(c);

    public bool IsComplete() => lockedCards.Count == 6;

    public List<Card> GetRunFrom(Card c)
    {
        int i = movableCards.IndexOf(c);
        return i < 0 ? [c] : movableCards.GetRange(i, movableCards.Count - i);
    }

    public int IndexOf(Card c) => slotCards.IndexOf(c);

    public Vector3 PositionOf(Card c)
    {
        IReadOnlyList<BoardRow> rows = CurrentGame.Rows;
        for (int r = 0; r < rows.Count; r++)
        {
            int k = rows[r].IndexOf(c);
            if (k >= 0)
            {
                return SlotPosition(r, k);
            }
        }

        return SlotPosition(0, 0);
    }

    /// <summary>Where slot <paramref name="col"/> of row <paramref name="row"/> lies in the card container.</summary>
    public Vector3 SlotPosition(int row, int col) => CurrentGame.SlotPosition(row, col);

    public void SetLockedColor()
    {
        foreach (Card c in lockedCards)
        {
            c.SetColorGray(true);
        }
    }

    public void SetMovableColor()
    {
        foreach (Card c in movableCards)
        {
            c.SetColorGray(false);
        }
    }

    public void RefreshCardColors()
    {
        if (highlightedRun.Count == 0)
        {
            SetLockedColor();
            SetMovableColor();
            return;
        }

        foreach (Card c in lockedCards)
        {
            c.SetColorGray(!highlightedRun.Contains(c));
        }

        foreach (Card c in movableCards)
        {
            c.SetColorGray(true);
        }
    }

    public void FlipCards(bool animate)
    {
        for (int i = 0; i < Count; i++)
        {
            this[i]!.Flip(animate);
        }
    }

    /// <summary>Highlights a locked card (landscape layouts only); the same card again toggles it off.</summary>
    public void ToggleLockedHighlight(Card? card)
    {
        int layout = Service<AdaptiveController>()?.LayoutId ?? 0;
        if (layout < 2)
        {
            highlightedRun.Clear();
            return;
        }

        if (card != null && highlightedRun.Contains(card))
        {
            highlightedRun.Clear();
            RefreshCardColors();
            return;
        }

        highlightedRun.Clear();
        if (card == null || !lockedCards.Contains(card))
        {
            return;
        }

        highlightedRun.Add(card);
        int at = lockedCards.IndexOf(card);
        for (int i = at - 1; i >= 0; i--)
        {
            Card edge = highlightedRun[0];
            if (lockedCards[i].Number == edge.Number + 1 && lockedCards[i].IsSameSuit(edge))
            {
                highlightedRun.Insert(0, lockedCards[i]);
            }
            else
            {
                break;
            }
        }

        for (int i = at + 1; i < lockedCards.Count; i++)
        {
            Card cur = highlightedRun[^1];
            if (lockedCards[i].Number == cur.Number - 1 && lockedCards[i].IsSameSuit(cur))
            {
                highlightedRun.Add(lockedCards[i]);
            }
            else
            {
                break;
            }
        }
    }

    /// <summary>Every card to its slot: changed ones glide; with <paramref name="fadeGaps"/> a gap fades one unit above its slot.</summary>
    public void ResetCardPositions(Action? callback, bool animate, Card? frontCard, bool fadeGaps) => Relayout(frontCard, fadeGaps, gapsMove: true, parallel: false);

    /// <summary>As <see cref="ResetCardPositions"/>, but cards within 5 units stay and gaps fade in their slot.</summary>
    public void ResetCardPositionsTogether(Action? callback, bool animate, Card? frontCard, bool fadeGaps)
    {
        foreach (Card card in CurrentGame.AllCards)
        {
            card.JumpLiftTween.Rewind();
        }

        Relayout(frontCard, fadeGaps, gapsMove: true, parallel: true);
    }

    /// <summary>As <see cref="ResetCardPositions"/>, but with <paramref name="keepGaps"/> the gaps stay where they are.</summary>
    public void ResetCardPositionsKeepGaps(Action? callback, bool animate, Card? frontCard, bool keepGaps) => Relayout(frontCard, keepGaps, gapsMove: !keepGaps, parallel: false);

    internal void FlipNow()
    {
        SortAndFaceUp();
        foreach (Card card in slotCards)
        {
            card.Flip(true);
        }
    }

    /// <summary>The row face up at once, without the turn (a restored game is shown as it was left); a flip still pending is dropped.</summary>
    internal void FaceUpNow()
    {
        SortAndFaceUp();
        Game board = CurrentGame;
        int r = board.IndexOfRow(this);
        for (int k = 0; k < slotCards.Count; k++)
        {
            Card card = slotCards[k];
            card.MoveTo(board.SlotPosition(r, k), 0f);

            // Every card of the row, the rank 0s an easy game keeps out of the row's lists too.
            card.Flip(false);
        }
    }

    private void SortAndFaceUp()
    {
        flipPending = false;
        int difficulty = Service<DataManager>()!.GameDifficulty;

        // A dealt row still holds its seven cards in the gap list; a restored row was sorted already (the saved
        // histories are rebuilt on the live lists), and filing it again would scramble them.
        bool dealt = gaps.Count == SlotCount;
        for (int p = dealt ? gaps.Count - 1 : -1; p >= 0; p--)
        {
            Card card = gaps[p];
            gaps.RemoveAt(p);
            if (card.IsGap)
            {
                gaps.Add(card);
            }
            else if (difficulty == 1 || card.Number != 0)
            {
                movableCards.Add(card);
            }
        }

        CurrentGame.ShowAllGapNumbers();
        foreach (Card card in slotCards)
        {
            card.IsFaceUp = true;
        }

        FlipCards(false);
    }

    private void Relayout(Card? frontCard, bool fadeGaps, bool gapsMove, bool parallel)
    {
        Game board = CurrentGame;
        int r = board.IndexOfRow(this);
        float unit = board.GetBoardScale();
        frontCard?.Node.SetAsLastSibling();
        for (int k = 0; k < slotCards.Count; k++)
        {
            Card card = slotCards[k];
            Vector3 target = board.SlotPosition(r, k);

            // A card still flying, or a gap fading, counts as standing where it is headed: a relayout right after (an
            // undo, a tap that sends it straight back) sends it on from there instead of leaving it to arrive elsewhere.
            Vector3 at = card.Destination();
            frontCard?.Node.SetAsLastSibling();
            if (parallel)
            {
                if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(target.X, target.Y)) <= 5f)
                {
                    continue;
                }

                if (fadeGaps && card.IsGap)
                {
                    card.FadeTo(target, CurrentGame.Timings.CardMoveTime);
                }
                else
                {
                    card.MoveTo(target, CurrentGame.Timings.CardMoveTime);
                }

                continue;
            }

            if (at.X == target.X && at.Y == target.Y)
            {
                continue;
            }

            if (!fadeGaps)
            {
                card.MoveTo(target, CurrentGame.Timings.CardMoveTime);
            }
            else if (card.IsGap)
            {
                if (gapsMove)
                {
                    card.FadeTo(target with { Y = target.Y + unit }, CurrentGame.Timings.CardMoveTime);
                }
            }
            else
            {
                card.MoveTo(target, CurrentGame.Timings.CardMoveTime);
            }
        }

        foreach (BoardRow row in board.Rows)
        {
            row.SetMovableColor();
            row.SetLockedColor();
        }
    }
}
