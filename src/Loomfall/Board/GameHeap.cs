using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Layout;
using Loomfall.Store;

#pragma warning disable IDE1006, CA1822 // the game's established member names, called on the instance as the game always has (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>
/// One row of seven slots. Besides the slot order it sorts its cards into the locked run from slot 0
/// (<see cref="UnMove"/>), its gaps (<see cref="WaitMove"/>) and the cards a player may move
/// (<see cref="CanMove"/>); the board's <see cref="Game.checkUnmove"/> keeps that sorting true after every change.
/// </summary>
public sealed class GameHeap : Component, IHeap
{
    public const int Slots = 7;

    private readonly List<Card> heapAllCard = new(Slots);
    private readonly List<Card> unMove = new(Slots);
    private readonly List<Card> waitMove = new(Slots);
    private readonly List<Card> canMove = new(Slots);
    private readonly List<Card> unMoveShow = [];
    private Game? game;
    private bool flipPending;

    public List<Card> HeapAllCard => heapAllCard;

    public List<Card> WaitMove => waitMove;

    public List<Card> UnMove => unMove;

    public List<Card> CanMove => canMove;

    public IReadOnlyList<Card> UnMoveShow => unMoveShow;

    public bool IsUnMoveShow => unMoveShow.Count > 0;

    public int CanMoveCount => canMove.Count;

    public int Count => waitMove.Count + unMove.Count + canMove.Count;

    private Game Board => game ??= Service<Game>() ?? Node.GetComponentInParent<Game>() ?? throw new InvalidOperationException("a row needs the board");

    /// <summary>The card at <paramref name="index"/> of gaps, then locked, then movable cards; null outside.</summary>
    public Card? this[int index]
    {
        get
        {
            if (index < 0 || index >= Count)
            {
                return null;
            }

            if (index < waitMove.Count)
            {
                return waitMove[index];
            }

            index -= waitMove.Count;
            return index < unMove.Count ? unMove[index] : canMove[index - unMove.Count];
        }
    }

    public void PushByInit(Card c)
    {
        c.gh = this;
        waitMove.Add(c);
    }

    /// <summary>Turns the dealt row face up a move time and 0.4 s from now (unless it is shown face up at once first).</summary>
    public void FilpAll()
    {
        flipPending = true;
        Service<DelayManager>()!.DelayCallBack(Board.Timings.CardMoveTime + 0.4f, () =>
        {
            if (flipPending)
            {
                FlipNow();
            }
        });
    }

    public void InsertForResend(Card c)
    {
        (c.IsGap ? waitMove : canMove).Add(c);
        heapAllCard.Add(c);
        c.gh = this;
    }

    public void Clear()
    {
        ClearExHeapAll();
        heapAllCard.Clear();
    }

    public void ClearExHeapAll()
    {
        waitMove.Clear();
        unMove.Clear();
        canMove.Clear();
    }

    /// <summary>Keeps only the locked prefix of the row.</summary>
    public void refreshClear()
    {
        waitMove.Clear();
        canMove.Clear();
        for (int col = heapAllCard.Count - 1; col >= unMove.Count; col--)
        {
            heapAllCard.RemoveAt(col);
        }
    }

    public bool Remove(Card c)
    {
        if (!heapAllCard.Remove(c))
        {
            return false;
        }

        _ = waitMove.Remove(c) || canMove.Remove(c) || unMove.Remove(c);
        return true;
    }

    public bool RemoveByMagic(Card c)
    {
        if (waitMove.Contains(c))
        {
            c.Front = true;
            waitMove.Remove(c);
            return true;
        }

        unMove.Remove(c);
        return false;
    }

    public void Push(List<Card> cards)
    {
        ArgumentNullException.ThrowIfNull(cards);
        foreach (Card c in cards)
        {
            c.gh = this;
        }

        if (canMove.Count > 0 && cards.Count > 0)
        {
            Card? last = this[Count - 1];
            if (last == null || !(cards[0].IsNameberFrontIt(last) && last.IsSameSuit(cards[0])))
            {
                unMove.AddRange(canMove);
                canMove.Clear();
            }
        }

        canMove.AddRange(cards);
    }

    public bool GHInsert(int index, Card c)
    {
        c.gh = this;
        (c.IsGap ? waitMove : canMove).Add(c);
        heapAllCard.Insert(index, c);
        return true;
    }

    public bool Insert(int index, Card c) => true;

    public Card GetCard(int index) => heapAllCard[index];

    public void checknext()
    {
    }

    public bool IsCanMove(Card c) => canMove.Contains(c);

    public bool CheakCanComplete() => unMove.Count == 6;

    public List<Card> GetCards(Card c)
    {
        int i = canMove.IndexOf(c);
        return i < 0 ? [c] : canMove.GetRange(i, canMove.Count - i);
    }

    public int GetIndex(Card c) => heapAllCard.IndexOf(c);

    public Vector3 Pos(Card c)
    {
        IReadOnlyList<GameHeap> rows = Board.GHS;
        for (int r = 0; r < rows.Count; r++)
        {
            int k = rows[r].GetIndex(c);
            if (k >= 0)
            {
                return SlotPosition(r, k);
            }
        }

        return SlotPosition(0, 0);
    }

    /// <summary>Where slot <paramref name="col"/> of row <paramref name="row"/> lies in the card container.</summary>
    public Vector3 SlotPosition(int row, int col) => Board.SlotPosition(row, col);

    public void SetUnMoveColor()
    {
        foreach (Card c in unMove)
        {
            c.SetColorGray(true);
        }
    }

    public void SetCanMoveColor()
    {
        foreach (Card c in canMove)
        {
            c.SetColorGray(false);
        }
    }

    public void SetCardColor()
    {
        if (unMoveShow.Count == 0)
        {
            SetUnMoveColor();
            SetCanMoveColor();
            return;
        }

        foreach (Card c in unMove)
        {
            c.SetColorGray(!unMoveShow.Contains(c));
        }

        foreach (Card c in canMove)
        {
            c.SetColorGray(true);
        }
    }

    public void SetCardFilp(bool ani)
    {
        for (int i = 0; i < Count; i++)
        {
            this[i]!.FilpAni(ani);
        }
    }

    /// <summary>Highlights a locked card (landscape layouts only); the same card again toggles it off.</summary>
    public void SetUnMoveShow(Card? c)
    {
        int layout = Service<AdaptiveController>()?.LayoutId ?? 0;
        if (layout < 2)
        {
            unMoveShow.Clear();
            return;
        }

        if (c != null && unMoveShow.Contains(c))
        {
            unMoveShow.Clear();
            SetCardColor();
            return;
        }

        unMoveShow.Clear();
        if (c == null || !unMove.Contains(c))
        {
            return;
        }

        unMoveShow.Add(c);
        int at = unMove.IndexOf(c);
        for (int i = at - 1; i >= 0; i--)
        {
            Card cur = unMoveShow[0];
            if (unMove[i].Number == cur.Number + 1 && unMove[i].IsSameSuit(cur))
            {
                unMoveShow.Insert(0, unMove[i]);
            }
            else
            {
                break;
            }
        }

        for (int i = at + 1; i < unMove.Count; i++)
        {
            Card cur = unMoveShow[^1];
            if (unMove[i].Number == cur.Number - 1 && unMove[i].IsSameSuit(cur))
            {
                unMoveShow.Add(unMove[i]);
            }
            else
            {
                break;
            }
        }
    }

    /// <summary>Every card to its slot: changed ones glide; with <paramref name="flag"/> a gap fades one unit above its slot.</summary>
    public void ResetCardPos(Action? callback, bool ani, Card? c, bool flag) => Relayout(c, flag, gapsMove: true, parallel: false);

    /// <summary>As <see cref="ResetCardPos"/>, but cards within 5 units stay and gaps fade in their slot.</summary>
    public void ResetCardPosPar(Action? callback, bool ani, Card? c, bool flag)
    {
        foreach (Card card in Board.AllCards)
        {
            card.jumpTween2.Rewind();
        }

        Relayout(c, flag, gapsMove: true, parallel: true);
    }

    /// <summary>As <see cref="ResetCardPos"/>, but with <paramref name="flag"/> the gaps stay where they are.</summary>
    public void ResetCardPos2(Action? callback, bool ani, Card? c, bool flag) => Relayout(c, flag, gapsMove: !flag, parallel: false);

    internal void FlipNow()
    {
        FileFaceUp();
        foreach (Card card in heapAllCard)
        {
            card.FilpAni(true);
        }
    }

    /// <summary>The row face up at once, without the turn (a restored game is shown as it was left); a flip still pending is dropped.</summary>
    internal void FaceUpNow()
    {
        FileFaceUp();
        Game g = Board;
        int r = g.GetGameHeapIndex(this);
        for (int k = 0; k < heapAllCard.Count; k++)
        {
            Card card = heapAllCard[k];
            card.MoveTo(g.SlotPosition(r, k), 0f);

            // Every card of the row, the rank 0s an easy game keeps out of the row's lists too.
            card.FilpAni(false);
        }
    }

    private void FileFaceUp()
    {
        flipPending = false;
        int difficulty = Service<DataManager>()!.GameDifficult;

        // A dealt row still holds its seven cards in the gap list; a restored row was sorted already (the saved
        // histories are rebuilt on the live lists), and filing it again would scramble them.
        bool dealt = waitMove.Count == Slots;
        for (int p = dealt ? waitMove.Count - 1 : -1; p >= 0; p--)
        {
            Card card = waitMove[p];
            waitMove.RemoveAt(p);
            if (card.IsGap)
            {
                waitMove.Add(card);
            }
            else if (difficulty == 1 || card.Number != 0)
            {
                canMove.Add(card);
            }
        }

        Board.ShowAllGapNumbers();
        foreach (Card card in heapAllCard)
        {
            card.Front = true;
        }

        SetCardFilp(false);
    }

    private void Relayout(Card? c, bool flag, bool gapsMove, bool parallel)
    {
        Game g = Board;
        int r = g.GetGameHeapIndex(this);
        float s = g.getBoardScale();
        c?.Node.SetAsLastSibling();
        for (int k = 0; k < heapAllCard.Count; k++)
        {
            Card card = heapAllCard[k];
            Vector3 target = g.SlotPosition(r, k);
            Vector3 at = card.localPos();
            c?.Node.SetAsLastSibling();
            if (parallel)
            {
                if (Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(target.X, target.Y)) <= 5f)
                {
                    continue;
                }

                if (flag && card.IsGap)
                {
                    card.FadeTo(target, Board.Timings.CardMoveTime);
                }
                else
                {
                    card.MoveTo(target, Board.Timings.CardMoveTime);
                }

                continue;
            }

            if (at.X == target.X && at.Y == target.Y)
            {
                continue;
            }

            if (!flag)
            {
                card.MoveTo(target, Board.Timings.CardMoveTime);
            }
            else if (card.IsGap)
            {
                if (gapsMove)
                {
                    card.FadeTo(target with { Y = target.Y + s }, Board.Timings.CardMoveTime);
                }
            }
            else
            {
                card.MoveTo(target, Board.Timings.CardMoveTime);
            }
        }

        foreach (GameHeap row in g.GHS)
        {
            row.SetCanMoveColor();
            row.SetUnMoveColor();
        }
    }
}
