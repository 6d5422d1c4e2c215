namespace Loomfall.Solver;

/// <summary>
/// The 28 card ids of a deal and what they stand for. Ids 0..23 are the playing cards in blocks of six
/// (one suit per block, ranks 0..5 in order), ids 24..27 are the four gaps. Because a suit's ranks are
/// consecutive ids, the same-suit successor of a card is simply the next id.
/// </summary>
public static class Deck
{
    public const int CardCount = 28;
    public const int PlayingCardCount = 24;
    public const int GapCount = 4;
    public const int FirstGap = 24;
    public const int Rows = 4;
    public const int Columns = 7;
    public const int SlotCount = Rows * Columns;
    public const int RanksPerSuit = 6;

    /// <summary>The rank a gap announces when nothing fits it (after another gap or a rank-5 card).</summary>
    public const int NoRank = 6;

    /// <summary>The suit value of a gap.</summary>
    public const int GapSuit = 4;

    /// <summary>The rank-0 cards in id order: the cards that start the rows of an easy deal.</summary>
    public static ReadOnlySpan<int> RankZeroCards => [0, 6, 12, 18];

    private static ReadOnlySpan<byte> SuitOfBlock => [3, 0, 2, 1, 4];

    public static bool IsGap(int id) => id >= FirstGap;

    /// <summary>Suit 0..3 of a playing card, 4 for a gap.</summary>
    public static int Suit(int id)
    {
        CheckId(id);
        return SuitOfBlock[id / RanksPerSuit];
    }

    /// <summary>Rank 0..5 of a playing card. A gap has no rank of its own (its accepted rank depends on the board).</summary>
    public static int Rank(int id)
    {
        CheckId(id);
        return id % RanksPerSuit;
    }

    /// <summary>The playing card of a suit and rank.</summary>
    public static int CardOf(int suit, int rank)
    {
        if ((uint)suit > 3 || (uint)rank > 5)
        {
            throw new ArgumentOutOfRangeException(nameof(suit), $"no playing card of suit {suit} and rank {rank}");
        }

        return SuitOfBlock.IndexOf((byte)suit) * RanksPerSuit + rank;
    }

    public static int Row(int slot) => slot / Columns;

    public static int Column(int slot) => slot % Columns;

    public static int Slot(int row, int column) => row * Columns + column;

    private static void CheckId(int id)
    {
        if ((uint)id >= CardCount)
        {
            throw new ArgumentOutOfRangeException(nameof(id), id, "card ids are 0..27");
        }
    }
}
