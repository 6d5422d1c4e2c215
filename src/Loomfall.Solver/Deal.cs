namespace Loomfall.Solver;

/// <summary>Lays a deal (28 card ids in dealt order) into the rows.</summary>
public static class Deal
{
    public static Board Place(ReadOnlySpan<int> brand, Placement placement) =>
        Board.FromSlots(placement == Placement.Direct ? brand : RankZeroSlots(brand));

    /// <summary>
    /// The slots of the rank-0 placement: each row starts with its rank-0 card (0, 6, 12, 18 for rows 0..3) and
    /// the remaining ids keep their dealt order across slots 1..6 of rows 0..3.
    /// </summary>
    public static int[] RankZeroSlots(ReadOnlySpan<int> brand)
    {
        if (brand.Length != Deck.CardCount)
        {
            throw new ArgumentException($"a deal has {Deck.CardCount} ids, got {brand.Length}", nameof(brand));
        }

        var slots = new int[Deck.SlotCount];
        int k = 0;
        for (int r = 0; r < Deck.Rows; r++)
        {
            slots[Deck.Slot(r, 0)] = Deck.RankZeroCards[r];
            for (int c = 1; c < Deck.Columns; c++)
            {
                while (k < brand.Length && IsRankZeroCard(brand[k]))
                {
                    k++;
                }

                if (k >= brand.Length)
                {
                    throw new ArgumentException("the deal holds too few cards besides its rank-0 cards", nameof(brand));
                }

                slots[Deck.Slot(r, c)] = brand[k++];
            }
        }

        return slots;
    }

    private static bool IsRankZeroCard(int id) => id < Deck.FirstGap && id % Deck.RanksPerSuit == 0;
}
