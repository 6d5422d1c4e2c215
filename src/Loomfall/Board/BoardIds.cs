namespace Loomfall.Board;

/// <summary>
/// The fixed identities of the 28 cards, for rules that work on a board given as 28 card ids in slot
/// order (row 0 slots 0 … 6 first, then rows 1, 2, 3). Ids 0 … 23 are the playing cards, rank = id mod 6
/// and suit from id / 6; ids 24 … 27 are the gaps.
/// </summary>
public static class BoardIds
{
    public const int Rows = 4;
    public const int SlotsPerRow = 7;
    public const int Slots = Rows * SlotsPerRow;
    public const int LastSlot = SlotsPerRow - 1;
    public const int LastRow = Rows - 1;
    public const int FirstGapId = 24;
    public const int GapSuit = 4;

    /// <summary>Suit by id / 6 (the four-suit deal; id / 6 = 4 is the gap suit).</summary>
    private static readonly int[] SuitOfBlock = [3, 0, 2, 1, GapSuit];

    public static bool IsGap(int id) => id >= FirstGapId;

    /// <summary>Rank of a playing card (0 … 5).</summary>
    public static int Rank(int id) => id % 6;

    public static int Suit(int id) => SuitOfBlock[id / 6];

    /// <summary>Whether <paramref name="ids"/> holds every card id 0 … 27 exactly once.</summary>
    public static bool IsFullBoard(ReadOnlySpan<int> ids)
    {
        if (ids.Length != Slots)
        {
            return false;
        }

        Span<bool> seen = stackalloc bool[Slots];
        foreach (int id in ids)
        {
            if (id is < 0 or >= Slots || seen[id])
            {
                return false;
            }

            seen[id] = true;
        }

        return true;
    }
}
