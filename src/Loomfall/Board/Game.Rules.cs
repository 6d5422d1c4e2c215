using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;


namespace Loomfall.Board;

/// <summary>The rules: which card fits which gap, the exchange of a card and a gap, locked cards and the row scores.</summary>
public sealed partial class Game
{
    /// <summary>A card fits a gap: a rank 0 into a first slot, otherwise the same-suit successor of the card left of the gap.</summary>
    public static bool Fits(Card card, Card gap)
    {
        if (card.Number == 0 && gap.Number == 0)
        {
            return true;
        }

        if (card.Number != gap.Number || gap.Row == null)
        {
            return false;
        }

        int col = gap.Row.IndexOf(gap);
        return col > 0 && gap.Row.Cards[col - 1].Suit == card.Suit && !gap.Row.Cards[col - 1].IsGap;
    }

    /// <summary>The first movable card that fits <paramref name="gap"/>, rows 3 to 0.</summary>
    public Card? FindCardFor(Card gap)
    {
        for (int r = RowCount - 1; r >= 0; r--)
        {
            foreach (Card x in rows[r].MovableCards)
            {
                if (Fits(x, gap))
                {
                    return x;
                }
            }
        }

        return null;
    }

    /// <summary>Card and gap change places (card to the gap's slot, gap to the card's).</summary>
    public static void Exchange(Card card, Card gap)
    {
        BoardRow r1 = card.Row!;
        BoardRow r2 = gap.Row!;
        int s1 = r1.IndexOf(card);
        int s2 = r2.IndexOf(gap);
        r2.Remove(gap);
        r1.Remove(card);
        if (r1 == r2 && s2 > s1)
        {
            r1.Cards.Insert(s1, gap);
            r1.Gaps.Add(gap);
            r2.Cards.Insert(s2, card);
            r2.MovableCards.Add(card);
        }
        else
        {
            r2.Cards.Insert(s2, card);
            r2.MovableCards.Add(card);
            r1.Cards.Insert(s1, gap);
            r1.Gaps.Add(gap);
        }

        card.Row = r2;
        gap.Row = r1;
    }

    /// <summary>One undo record: where the card went → where it came from.</summary>
    public void PushUndo(Vector2 to, Vector2 from)
    {
        // A new move leaves the line of play the undone steps belonged to.
        RedoEntries.Clear();
        UndoEntries.Push(new Dictionary<Vector2, Vector2> { [to] = from });
    }

    /// <summary>
    /// Re-sorts every row into locked cards, gaps and movable cards. With <paramref name="celebrate"/>, newly
    /// completed rows sound and flourish, and the result tells whether more cards are locked than before.
    /// </summary>
    public bool RefreshLockedCards(bool celebrate, bool recalculate)
    {
        bool[] completeBefore = new bool[RowCount];
        int before = 0;
        for (int r = 0; r < RowCount; r++)
        {
            completeBefore[r] = rows[r].LockedCards.Count == 6;
            before += rows[r].LockedCards.Count;
        }

        bool allStart = true;
        foreach (BoardRow h in rows)
        {
            if (h.Cards.Count == 0 || h.Cards[0].IsGap || h.Cards[0].Number != 0)
            {
                allStart = false;
            }
        }

        foreach (BoardRow h in rows)
        {
            h.ClearSortedLists();
            List<Card> slots = h.Cards;
            if (allStart)
            {
                PaidOnAccount.Clear();
                h.LockedCards.Add(slots[0]);
            }

            if (slots.Count > 0 && !slots[0].IsGap && slots[0].Number == 0)
            {
                int rowSuit = slots[0].Suit;
                for (int j = 1; j < slots.Count; j++)
                {
                    Card c = slots[j];
                    if (!c.IsGap && c.Suit == rowSuit && c.Number == j)
                    {
                        for (int i = 0; i <= j; i++)
                        {
                            if (!h.LockedCards.Contains(slots[i]))
                            {
                                h.LockedCards.Add(slots[i]);
                            }
                        }

                        continue;
                    }

                    for (int i = j; i < slots.Count; i++)
                    {
                        if (slots[i].IsGap)
                        {
                            h.Gaps.Add(slots[i]);
                        }
                    }

                    break;
                }
            }
            else
            {
                foreach (Card c in slots)
                {
                    (c.IsGap ? h.Gaps : h.MovableCards).Add(c);
                }
            }

            foreach (Card c in slots)
            {
                if (!h.LockedCards.Contains(c) && !h.Gaps.Contains(c) && !h.MovableCards.Contains(c))
                {
                    h.MovableCards.Add(c);
                }
            }
        }

        int after = 0;
        foreach (BoardRow h in rows)
        {
            after += h.LockedCards.Count;
            if (h.LockedCards.Count != 6)
            {
                h.SetMovableColor();
                h.SetLockedColor();
            }
        }

        bool allComplete = rows.All(h => h.LockedCards.Count == 6);
        if (!celebrate)
        {
            return false;
        }

        for (int r = 0; r < RowCount; r++)
        {
            BoardRow h = rows[r];
            if (h.LockedCards.Count != 6 || completeBefore[r])
            {
                continue;
            }

            Sounds?.Play(CompletionSound(h.Cards[0].Suit));
            if (allComplete)
            {
                continue;
            }

            float factor = 1f;
            foreach (Card c in h.LockedCards)
            {
                factor += 0.22f;
                Card card = c;
                Service<DelayManager>()!.DelayCallback(factor * Timings.CardMoveTime, card.PlayFinishFlourish);
            }
        }

        return after > before;
    }

    /// <summary>With <paramref name="record"/> false every row's line bonus is cleared; else row <paramref name="row"/>'s is set.</summary>
    public void RecordLineBonus(int row, int bonus, bool record)
    {
        if (!record)
        {
            for (int i = 0; i < RowCount; i++)
            {
                Data.Store.SetInt(ScoreKey(i), 0);
            }

            return;
        }

        if (row is >= 0 and < RowCount)
        {
            Data.Store.SetInt(ScoreKey(row), bonus);
        }
    }

    public int GetLineBonus(int row) => row is >= 0 and < RowCount ? Data.Store.GetInt(ScoreKey(row)) : 0;

    /// <summary>Every incomplete row adds 5 to <see cref="Steps"/> and loses its recorded line bonus.</summary>
    public void ResetIncompleteRows()
    {
        for (int i = 0; i < RowCount; i++)
        {
            if (rows[i].LockedCards.Count != 6)
            {
                Steps += 5;
                Data.Store.SetInt(ScoreKey(i), 0);
            }
        }
    }

    /// <summary>The completion sound of a suit, by the order in which suits were first completed in this game.</summary>
    public BoardSound CompletionSound(int suit)
    {
        if (!CompletedSuits.Contains(suit))
        {
            CompletedSuits.Add(suit);
        }

        return CompletedSuits.IndexOf(suit) switch
        {
            0 => BoardSound.Finish1,
            1 => BoardSound.Finish2,
            2 => BoardSound.Finish3,
            3 => BoardSound.Finish4,
            _ => BoardSound.Finish1,
        };
    }

    /// <summary>The win flourish: every locked card greys and turns, row by row.</summary>
    public void PlayWinFlourish()
    {
        TweenEngine e = TweenEngine.For(Node);
        e.Rewind("finshrotatetween");
        e.Rewind("finshfliptween");
        foreach (BoardRow h in rows)
        {
            h.SetLockedColor();
        }

        foreach (BoardRow h in rows)
        {
            float factor = 1f;
            foreach (Card c in h.LockedCards)
            {
                c.SetColorGray(true);
                factor += 0.3f;
                Card card = c;
                Service<DelayManager>()!.DelayCallback(factor * Timings.CardMoveTime, card.PlayFinishFlourish);
            }
        }
    }

    private static string ScoreKey(int i) => "Score_" + (i + 1).ToString(CultureInfo.InvariantCulture);
}
