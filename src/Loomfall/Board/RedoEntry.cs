using System.Numerics;

namespace Loomfall.Board;

/// <summary>
/// One undone step that can be made again. A move keeps the slots it went between (<see cref="From"/> the card's
/// slot before the move, <see cref="To"/> the gap it filled) and exactly what its undo took off: the score entry
/// (<see cref="MoveScore"/>, null when the score list had run dry), the points off the score
/// (<see cref="ScoreTaken"/>, which the floor at 0 can make smaller than the entry) and the row's line bonus.
/// A reshuffle keeps the board before it and the board it dealt, so making it again lays out that same board
/// rather than shuffling anew.
/// </summary>
public sealed record RedoEntry
{
    private RedoEntry()
    {
    }

    public Vector2 From { get; private init; }

    public Vector2 To { get; private init; }

    public int? MoveScore { get; private init; }

    public int ScoreTaken { get; private init; }

    public int LineBonus { get; private init; }

    /// <summary>The board before the reshuffle (28 ids in slot order); null for a move.</summary>
    public IReadOnlyList<int>? BoardBefore { get; private init; }

    /// <summary>The board the reshuffle dealt; null for a move.</summary>
    public IReadOnlyList<int>? BoardAfter { get; private init; }

    public bool IsReshuffle => BoardAfter != null;

    /// <summary>
    /// What the undo reverted of the hard game's payments on account, in the order they were made. Kept in memory
    /// only, like the payments themselves.
    /// </summary>
    internal IReadOnlyList<(int Entry, Card Card, bool Added)> Accounts { get; init; } = [];

    /// <summary>A move of the card in <paramref name="from"/> to the gap in <paramref name="to"/> (x = slot, y = row).</summary>
    public static RedoEntry Move(Vector2 from, Vector2 to, int? moveScore, int scoreTaken, int lineBonus)
    {
        if (!UndoRecord.IsSlot(from) || !UndoRecord.IsSlot(to) || from == to)
        {
            throw new ArgumentException($"not a move: ({from.X}, {from.Y}) to ({to.X}, {to.Y})");
        }

        if (scoreTaken < 0 || lineBonus < 0)
        {
            throw new ArgumentException("a redo never takes points off");
        }

        return new RedoEntry { From = from, To = to, MoveScore = moveScore, ScoreTaken = scoreTaken, LineBonus = lineBonus };
    }

    /// <summary>A reshuffle of <paramref name="boardBefore"/> into <paramref name="boardAfter"/>.</summary>
    public static RedoEntry Reshuffle(IReadOnlyList<int> boardBefore, IReadOnlyList<int> boardAfter)
    {
        ArgumentNullException.ThrowIfNull(boardBefore);
        ArgumentNullException.ThrowIfNull(boardAfter);
        int[] before = [.. boardBefore];
        int[] after = [.. boardAfter];
        if (!BoardIds.IsFullBoard(before) || !BoardIds.IsFullBoard(after))
        {
            throw new ArgumentException("a reshuffle to redo needs two full boards");
        }

        return new RedoEntry { BoardBefore = before, BoardAfter = after };
    }
}
