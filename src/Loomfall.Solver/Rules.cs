namespace Loomfall.Solver;

/// <summary>
/// The rules of play on a slot array (card id per slot, 28 entries). Kept in one place so that the public
/// <see cref="Board"/> and the solver's inner loop cannot drift apart.
/// </summary>
internal static class Rules
{
    /// <summary>True when every row's first slot holds a rank-0 playing card. Only then is a lone rank-0 card in
    /// slot 0 locked; before that it may still be moved to another row's empty first slot.</summary>
    public static bool AllRowsStartWithRankZero(ReadOnlySpan<byte> slots)
    {
        for (int r = 0; r < Deck.Rows; r++)
        {
            int id = slots[r * Deck.Columns];
            if (id >= Deck.FirstGap || id % Deck.RanksPerSuit != 0)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Length of the same-suit run 0, 1, 2, ... that starts in slot 0 of the row (0 when slot 0 holds no rank-0 card).</summary>
    public static int RunLength(ReadOnlySpan<byte> slots, int row)
    {
        int start = row * Deck.Columns;
        int first = slots[start];
        if (first >= Deck.FirstGap || first % Deck.RanksPerSuit != 0)
        {
            return 0;
        }

        int length = 1;
        while (length < Deck.RanksPerSuit && slots[start + length] == first + length)
        {
            length++;
        }

        return length;
    }

    /// <summary>How many cards of the row, from slot 0, are locked in place.</summary>
    public static int LockedLength(ReadOnlySpan<byte> slots, int row, bool allStart)
    {
        int run = RunLength(slots, row);
        return run >= 2 ? run : run == 1 && allStart ? 1 : 0;
    }

    /// <summary>The rank a gap in <paramref name="slot"/> accepts: 0 in the first column, 6 after a gap or a rank-5 card,
    /// otherwise the left neighbour's rank + 1.</summary>
    public static int GapNumber(ReadOnlySpan<byte> slots, int slot)
    {
        if (slot % Deck.Columns == 0)
        {
            return 0;
        }

        int left = slots[slot - 1];
        if (left >= Deck.FirstGap)
        {
            return Deck.NoRank;
        }

        return left % Deck.RanksPerSuit + 1;
    }

    /// <summary>The move rule: a rank-0 card fits a gap announcing 0; any other card fits a gap announcing its rank
    /// whose left neighbour has its suit.</summary>
    public static bool Fits(ReadOnlySpan<byte> slots, int card, int gapSlot)
    {
        if (card >= Deck.FirstGap || slots[gapSlot] < Deck.FirstGap)
        {
            return false;
        }

        int number = GapNumber(slots, gapSlot);
        int rank = card % Deck.RanksPerSuit;
        if (rank == 0)
        {
            return number == 0;
        }

        // Same rank announced and the left neighbour of suit S means the left card is exactly the predecessor.
        return number == rank && slots[gapSlot - 1] == card - 1;
    }

    public static bool IsWon(ReadOnlySpan<byte> slots)
    {
        for (int r = 0; r < Deck.Rows; r++)
        {
            if (RunLength(slots, r) != Deck.RanksPerSuit)
            {
                return false;
            }
        }

        return true;
    }
}
