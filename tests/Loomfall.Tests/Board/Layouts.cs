namespace Loomfall.Tests.Board;

/// <summary>
/// Hand-made positions, row by row (row 0 first). Ids: 0–5 suit 3, 6–11 suit 0, 12–17 suit 2, 18–23 suit 1
/// (rank = id mod 6), 24–27 gaps.
/// </summary>
internal static class Layouts
{
    /// <summary>
    /// Slot-0 gaps in rows 0 and 2; row 0's slot 1 holds 19 (suit 1, rank 1); a gap after 20 (suit 1, rank 2)
    /// at row 0 slot 3 and one after 7 (suit 0, rank 1) at row 3 slot 3. No row starts with a rank 0.
    /// </summary>
    public static readonly int[] Taps =
    [
        24, 19, 20, 25, 8, 9, 10,
        21, 22, 23, 0, 1, 2, 3,
        26, 13, 14, 15, 16, 17, 4,
        5, 6, 7, 27, 11, 12, 18,
    ];

    /// <summary>Slot-0 gaps in rows 0 and 1 (close enough for one drop to cover both); 6 is a free rank 0.</summary>
    public static readonly int[] Drops =
    [
        24, 19, 20, 27, 8, 9, 10,
        25, 22, 23, 0, 1, 2, 3,
        21, 13, 14, 15, 16, 17, 4,
        5, 6, 7, 26, 11, 12, 18,
    ];

    /// <summary>Row 3: 6 (a lone rank 0) in slot 0, 8 in slot 1 and a gap after 7 at slot 5 (8 fits it, to its right).</summary>
    public static readonly int[] InRow =
    [
        24, 19, 20, 25, 0, 9, 10,
        21, 22, 23, 1, 2, 3, 4,
        26, 13, 14, 15, 16, 17, 11,
        6, 8, 12, 18, 7, 27, 5,
    ];

    /// <summary>
    /// Every row starts with a rank 0 (an easy game). 1 fits after 0 in row 0 (locking 0, 1, 2); 11 fits after
    /// 10 in row 1 (locking nothing); row 3 is complete.
    /// </summary>
    public static readonly int[] Easy =
    [
        0, 24, 2, 7, 3, 8, 9,
        6, 1, 10, 25, 11, 13, 14,
        12, 26, 15, 16, 17, 4, 5,
        18, 19, 20, 21, 22, 23, 27,
    ];

    /// <summary>As <see cref="Easy"/>, but row 3 lacks its 5: 23 waits right of the gap after 22.</summary>
    public static readonly int[] OneFromRow =
    [
        0, 24, 2, 7, 3, 8, 9,
        6, 1, 10, 25, 11, 13, 14,
        12, 26, 15, 16, 17, 4, 5,
        18, 19, 20, 21, 22, 27, 23,
    ];

    /// <summary>A hard game: slot 0 of row 0 and its slot 1 are gaps; 0 waits in slot 3; 6 starts row 3 without its successor.</summary>
    public static readonly int[] Hard =
    [
        24, 25, 20, 0, 8, 9, 10,
        21, 22, 23, 1, 2, 3, 4,
        5, 13, 14, 15, 16, 17, 11,
        6, 12, 7, 18, 19, 26, 27,
    ];

    /// <summary>Rows 0 and 2 complete; 7 fits after 6 in row 1.</summary>
    public static readonly int[] TwoRowsDone =
    [
        0, 1, 2, 3, 4, 5, 24,
        6, 25, 8, 9, 11, 10, 7,
        12, 13, 14, 15, 16, 17, 26,
        18, 27, 20, 21, 22, 23, 19,
    ];

    /// <summary>Every row starts with a rank 0 whose successor is elsewhere.</summary>
    public static readonly int[] AllRowsStartAtZero =
    [
        0, 7, 24, 8, 9, 10, 11,
        6, 1, 2, 3, 4, 5, 25,
        12, 19, 20, 21, 22, 23, 26,
        18, 13, 14, 15, 16, 17, 27,
    ];
}
