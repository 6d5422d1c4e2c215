namespace Loomfall.Solver.Tests;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

/// <summary>Hand-made boards written as four rows of card ids, "__" for a gap (gaps take ids 24.. in reading order).</summary>
internal static class Positions
{
    public static Board Parse(params string[] rows)
    {
        Assert.Equal(Deck.Rows, rows.Length);
        var ids = new List<int>();
        int gap = Deck.FirstGap;
        foreach (string row in rows)
        {
            string[] cells = row.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(Deck.Columns, cells.Length);
            ids.AddRange(cells.Select(c => c == "__" ? gap++ : int.Parse(c, System.Globalization.CultureInfo.InvariantCulture)));
        }

        return Board.FromSlots(ids.ToArray());
    }

    public static Board Won => Parse(
        "00 01 02 03 04 05 __",
        "06 07 08 09 10 11 __",
        "12 13 14 15 16 17 __",
        "18 19 20 21 22 23 __");

    /// <summary>Gaps announcing 1 (slot 1), 5 (slot 12), 6 (slot 13, after a gap) and 0 (slot 14); row 1 holds a
    /// locked run of five, row 3 is complete, the lone rank-0 card in slot 0 is free because row 2 starts with a gap.</summary>
    public static Board RuleTable => Parse(
        "00 __ 02 03 04 05 01",
        "06 07 08 09 10 __ __",
        "__ 13 14 15 16 17 12",
        "18 19 20 21 22 23 11");

    /// <summary>Row 0 waits for its rank-0 card, which stands alone in slot 0 of row 1; row 2's first slot is empty too.</summary>
    public static Board LoneRankZeroBetweenGaps => Parse(
        "__ 01 02 03 04 05 __",
        "00 07 08 09 10 11 __",
        "__ 13 14 15 16 17 06",
        "18 19 20 21 22 23 12");

    /// <summary>Every gap follows a rank-5 card.</summary>
    public static Board Stuck => Parse(
        "05 __ 00 01 02 03 04",
        "11 __ 06 07 08 09 10",
        "17 __ 12 13 14 15 16",
        "23 __ 18 19 20 21 22");

    public static Board OneMoveFromWinning => Parse(
        "00 01 02 03 04 05 __",
        "06 07 08 09 10 11 __",
        "12 13 14 15 16 17 __",
        "18 19 20 21 22 __ 23");

    public static int[] Shuffled(ulong seed, int index)
    {
        int[] ids = Enumerable.Range(0, Deck.CardCount).ToArray();
        DealRandom.ForItem(seed, (ulong)index).Shuffle(ids);
        return ids;
    }
}
