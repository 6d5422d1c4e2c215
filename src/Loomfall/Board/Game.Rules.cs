using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;

#pragma warning disable IDE1006, CA1822 // the game's established member names, called on the instance as the game always has (docs/architecture.md)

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

        if (card.Number != gap.Number || gap.gh == null)
        {
            return false;
        }

        int col = gap.gh.GetIndex(gap);
        return col > 0 && gap.gh.HeapAllCard[col - 1].Suit == card.Suit && !gap.gh.HeapAllCard[col - 1].IsGap;
    }

    /// <summary>The first movable card that fits <paramref name="wc"/>, rows 3 to 0.</summary>
    public Card? waitmoveMatch(Card wc)
    {
        for (int r = RowCount - 1; r >= 0; r--)
        {
            foreach (Card x in ghs[r].CanMove)
            {
                if (Fits(x, wc))
                {
                    return x;
                }
            }
        }

        return null;
    }

    /// <summary>Card and gap change places (card to the gap's slot, gap to the card's).</summary>
    public void Exchange(Card card, Card gap)
    {
        GameHeap r1 = card.gh!;
        GameHeap r2 = gap.gh!;
        int s1 = r1.GetIndex(card);
        int s2 = r2.GetIndex(gap);
        r2.Remove(gap);
        r1.Remove(card);
        if (r1 == r2 && s2 > s1)
        {
            r1.HeapAllCard.Insert(s1, gap);
            r1.WaitMove.Add(gap);
            r2.HeapAllCard.Insert(s2, card);
            r2.CanMove.Add(card);
        }
        else
        {
            r2.HeapAllCard.Insert(s2, card);
            r2.CanMove.Add(card);
            r1.HeapAllCard.Insert(s1, gap);
            r1.WaitMove.Add(gap);
        }

        card.gh = r2;
        gap.gh = r1;
    }

    /// <summary>One undo record: where the card went → where it came from.</summary>
    public void PushUndo(Vector2 to, Vector2 from) => undoStack.Push(new Dictionary<Vector2, Vector2> { [to] = from });

    /// <summary>
    /// Re-sorts every row into locked cards, gaps and movable cards. With <paramref name="rotate"/>, newly
    /// completed rows sound and flourish, and the result tells whether more cards are locked than before.
    /// </summary>
    public bool checkUnmove(bool rotate, bool cal)
    {
        bool[] completeBefore = new bool[RowCount];
        int before = 0;
        for (int r = 0; r < RowCount; r++)
        {
            completeBefore[r] = ghs[r].UnMove.Count == 6;
            before += ghs[r].UnMove.Count;
        }

        bool allStart = true;
        foreach (GameHeap h in ghs)
        {
            if (h.HeapAllCard.Count == 0 || h.HeapAllCard[0].IsGap || h.HeapAllCard[0].Number != 0)
            {
                allStart = false;
            }
        }

        foreach (GameHeap h in ghs)
        {
            h.ClearExHeapAll();
            List<Card> slots = h.HeapAllCard;
            if (allStart)
            {
                givencard.Clear();
                h.UnMove.Add(slots[0]);
            }

            if (slots.Count > 0 && !slots[0].IsGap && slots[0].Number == 0)
            {
                int suitS = slots[0].Suit;
                for (int j = 1; j < slots.Count; j++)
                {
                    Card c = slots[j];
                    if (!c.IsGap && c.Suit == suitS && c.Number == j)
                    {
                        for (int i = 0; i <= j; i++)
                        {
                            if (!h.UnMove.Contains(slots[i]))
                            {
                                h.UnMove.Add(slots[i]);
                            }
                        }

                        continue;
                    }

                    for (int i = j; i < slots.Count; i++)
                    {
                        if (slots[i].IsGap)
                        {
                            h.WaitMove.Add(slots[i]);
                        }
                    }

                    break;
                }
            }
            else
            {
                foreach (Card c in slots)
                {
                    (c.IsGap ? h.WaitMove : h.CanMove).Add(c);
                }
            }

            foreach (Card c in slots)
            {
                if (!h.UnMove.Contains(c) && !h.WaitMove.Contains(c) && !h.CanMove.Contains(c))
                {
                    h.CanMove.Add(c);
                }
            }
        }

        int after = 0;
        foreach (GameHeap h in ghs)
        {
            after += h.UnMove.Count;
            if (h.UnMove.Count != 6)
            {
                h.SetCanMoveColor();
                h.SetUnMoveColor();
            }
        }

        bool allComplete = ghs.All(h => h.UnMove.Count == 6);
        if (!rotate)
        {
            return false;
        }

        for (int r = 0; r < RowCount; r++)
        {
            GameHeap h = ghs[r];
            if (h.UnMove.Count != 6 || completeBefore[r])
            {
                continue;
            }

            Sounds?.Play(playFinishVideo(h.HeapAllCard[0].Suit));
            if (allComplete)
            {
                continue;
            }

            float factor = 1f;
            foreach (Card c in h.UnMove)
            {
                factor += 0.22f;
                Card card = c;
                Service<DelayManager>()!.DelayCallBack(factor * Timings.CardMoveTime, card.finshRotate);
            }
        }

        return after > before;
    }

    /// <summary>With <paramref name="flag"/> false every row's line bonus is cleared; else row <paramref name="ind"/>'s is set.</summary>
    public void setPlayerScorePre(int ind, int scoresValue, bool flag)
    {
        if (!flag)
        {
            for (int i = 0; i < RowCount; i++)
            {
                data.Store.SetInt(ScoreKey(i), 0);
            }

            return;
        }

        if (ind is >= 0 and < RowCount)
        {
            data.Store.SetInt(ScoreKey(ind), scoresValue);
        }
    }

    public int getScorePrefab(int num) => num is >= 0 and < RowCount ? data.Store.GetInt(ScoreKey(num)) : 0;

    /// <summary>Every incomplete row adds 5 to <see cref="steps"/> and loses its recorded line bonus.</summary>
    public void setPlayerScoreUndo()
    {
        for (int i = 0; i < RowCount; i++)
        {
            if (ghs[i].UnMove.Count != 6)
            {
                steps += 5;
                data.Store.SetInt(ScoreKey(i), 0);
            }
        }
    }

    /// <summary>The completion sound of a suit, by the order in which suits were first completed in this game.</summary>
    public BoardSound playFinishVideo(int suitValue)
    {
        if (!finishVideo.Contains(suitValue))
        {
            finishVideo.Add(suitValue);
        }

        return finishVideo.IndexOf(suitValue) switch
        {
            0 => BoardSound.Finish1,
            1 => BoardSound.Finish2,
            2 => BoardSound.Finish3,
            3 => BoardSound.Finish4,
            _ => BoardSound.Finish1,
        };
    }

    /// <summary>The win flourish: every locked card greys and turns, row by row.</summary>
    public void finshRotateAll()
    {
        TweenEngine e = TweenEngine.For(Node);
        e.Rewind("finshrotatetween");
        e.Rewind("finshfliptween");
        foreach (GameHeap h in ghs)
        {
            h.SetUnMoveColor();
        }

        foreach (GameHeap h in ghs)
        {
            float factor = 1f;
            foreach (Card c in h.UnMove)
            {
                c.SetColorGray(true);
                factor += 0.3f;
                Card card = c;
                Service<DelayManager>()!.DelayCallBack(factor * Timings.CardMoveTime, card.finshRotate);
            }
        }
    }

    private static string ScoreKey(int i) => "Score_" + (i + 1).ToString(CultureInfo.InvariantCulture);
}
