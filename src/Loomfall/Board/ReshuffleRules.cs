using System.Runtime.InteropServices;


namespace Loomfall.Board;

/// <summary>
/// How a reshuffle deals the cards back, over a board given as 28 card ids in slot order and the number of
/// locked cards at the start of each row. Locked cards stay; every other card, gaps included, is dealt again
/// so that each unfinished row has a gap right after its locked cards. A position reshuffled before in the
/// deal is dealt exactly as it was then.
/// </summary>
public static class ReshuffleRules
{
    /// <summary>A row with this many locked cards is complete; only its last slot is dealt.</summary>
    public const int CompleteRow = 6;

    /// <summary>
    /// The locked counts a reshuffle from the button works with: a row with nothing locked whose first slot
    /// holds a rank-0 card keeps that card where it is.
    /// </summary>
    public static int[] KeepLoneZeros(ReadOnlySpan<int> board, ReadOnlySpan<int> locked)
    {
        Check(board, locked);
        int[] kept = locked.ToArray();
        for (int row = 0; row < BoardIds.Rows; row++)
        {
            int first = board[row * BoardIds.SlotsPerRow];
            if (kept[row] == 0 && !BoardIds.IsGap(first) && BoardIds.Rank(first) == 0)
            {
                kept[row] = 1;
            }
        }

        return kept;
    }

    /// <summary>
    /// Reshuffles <paramref name="board"/>: a position met before in <paramref name="history"/> is dealt as it
    /// was then and the history is left alone; any other is shuffled with <paramref name="random"/> and
    /// remembered. <paramref name="locked"/> holds each row's locked-card count.
    /// </summary>
    public static (int[] Board, bool Repeated) Deal(ReadOnlySpan<int> board, ReadOnlySpan<int> locked, ReshuffleHistory history, Random random)
    {
        ArgumentNullException.ThrowIfNull(history);
        Check(board, locked);
        if (history.IsRepeat(board))
        {
            int[]? again = DealRepeat(board, locked, CollectionsMarshal.AsSpan(history.BoardsAfter[history.RepeatIndex(board)]));
            if (again != null)
            {
                return (again, true);
            }

            // The earlier result kept other cards locked (a lone rank-0 card kept from the button, not from
            // the dialog), so it cannot be laid out without losing cards: deal this one afresh.
        }

        int[] dealt = DealReshuffled(board, locked, random);
        history.Add(board, dealt);
        return (dealt, false);
    }

    /// <summary>
    /// Deals a new position. The unlocked cards are taken in id order, gaps split off; the others are shuffled
    /// (for each p in turn, exchanged with a card drawn from p onwards) and the rows are filled in order from
    /// their first unlocked slot. An unfinished row starts with a gap; a complete row's last slot takes a card
    /// and passes its gap on, so a later row takes an extra gap as soon as it can.
    /// </summary>
    public static int[] DealReshuffled(ReadOnlySpan<int> board, ReadOnlySpan<int> locked, Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        Check(board, locked);
        var isLocked = new bool[BoardIds.Slots];
        for (int row = 0; row < BoardIds.Rows; row++)
        {
            for (int s = 0; s < locked[row]; s++)
            {
                isLocked[board[(row * BoardIds.SlotsPerRow) + s]] = true;
            }
        }

        var gaps = new Queue<int>();
        var cards = new List<int>();
        for (int id = 0; id < BoardIds.Slots; id++)
        {
            if (isLocked[id])
            {
                continue;
            }

            if (BoardIds.IsGap(id))
            {
                gaps.Enqueue(id);
            }
            else
            {
                cards.Add(id);
            }
        }

        for (int p = 0; p < cards.Count; p++)
        {
            int q = random.Next(p, cards.Count);
            (cards[p], cards[q]) = (cards[q], cards[p]);
        }

        var shuffled = new Queue<int>(cards);
        int[] result = board.ToArray();
        int owed = 0;
        for (int row = 0; row < BoardIds.Rows; row++)
        {
            int start = row * BoardIds.SlotsPerRow;
            for (int s = locked[row]; s < BoardIds.SlotsPerRow; s++)
            {
                bool wantGap;
                if (locked[row] == CompleteRow)
                {
                    wantGap = shuffled.Count == 0;
                    owed += wantGap ? 0 : 1;
                }
                else if (s == locked[row])
                {
                    wantGap = true;
                }
                else
                {
                    wantGap = owed > 0 && gaps.Count > 0;
                    owed -= wantGap ? 1 : 0;
                }

                // Whichever kind runs out, the other fills the slot: every dealt card finds a place.
                Queue<int> from = (wantGap && gaps.Count > 0) || shuffled.Count == 0 ? gaps : shuffled;
                result[start + s] = from.Dequeue();
            }
        }

        return result;
    }

    /// <summary>
    /// Lays the unlocked cards out as <paramref name="earlier"/> (the board an earlier reshuffle of this
    /// position produced) has them: for each row, past its locked cards, the cards in the order the earlier
    /// board names them. Null when the earlier board does not fit, because it placed a card that is locked now
    /// or left one of the unlocked cards out.
    /// </summary>
    public static int[]? DealRepeat(ReadOnlySpan<int> board, ReadOnlySpan<int> locked, ReadOnlySpan<int> earlier)
    {
        Check(board, locked);
        if (!BoardIds.IsFullBoard(earlier))
        {
            return null;
        }

        var pool = new HashSet<int>();
        for (int row = 0; row < BoardIds.Rows; row++)
        {
            for (int s = locked[row]; s < BoardIds.SlotsPerRow; s++)
            {
                pool.Add(board[(row * BoardIds.SlotsPerRow) + s]);
            }
        }

        int[] result = board.ToArray();
        int b = 0;
        for (int row = 0; row < BoardIds.Rows; row++)
        {
            b += locked[row];
            for (int s = locked[row]; s < BoardIds.SlotsPerRow; s++, b++)
            {
                if (b >= BoardIds.Slots || !pool.Remove(earlier[b]))
                {
                    return null;
                }

                result[(row * BoardIds.SlotsPerRow) + s] = earlier[b];
            }
        }

        return pool.Count == 0 ? result : null;
    }

    private static void Check(ReadOnlySpan<int> board, ReadOnlySpan<int> locked)
    {
        if (!BoardIds.IsFullBoard(board))
        {
            throw new ArgumentException("the board must hold every card id once", nameof(board));
        }

        if (locked.Length != BoardIds.Rows)
        {
            throw new ArgumentException("one locked count per row", nameof(locked));
        }

        for (int row = 0; row < BoardIds.Rows; row++)
        {
            if (locked[row] is < 0 or > CompleteRow)
            {
                throw new ArgumentException($"row {row} cannot have {locked[row]} locked cards", nameof(locked));
            }

            for (int s = 0; s < locked[row]; s++)
            {
                if (BoardIds.IsGap(board[(row * BoardIds.SlotsPerRow) + s]))
                {
                    throw new ArgumentException($"row {row} has a gap among its locked cards", nameof(locked));
                }
            }
        }
    }
}
