namespace Loomfall.Board;

/// <summary>
/// The boards the reshuffles of one deal started from and produced, pairwise, so that reshuffling a
/// position met before (for instance after undoing the reshuffle) deals exactly what it dealt then.
/// </summary>
public sealed class ReshuffleHistory
{
    private readonly List<int[]> before = [];
    private readonly List<int[]> after = [];

    /// <summary>For each reshuffle done by shuffling, the board before it (the game's "normalCompanyRandom").</summary>
    public IReadOnlyList<int[]> NormalCompanyRandom => before;

    /// <summary>For the same reshuffles, the board after it (the game's "randomReshuffle").</summary>
    public IReadOnlyList<int[]> RandomReshuffle => after;

    public int Count => after.Count;

    public bool IsEmpty => after.Count == 0;

    /// <summary>Whether <paramref name="board"/> has been reshuffled before in this deal.</summary>
    public bool JudgeRepeat(ReadOnlySpan<int> board) => LastIndexOf(board) >= 0;

    /// <summary>The index of the last reshuffle that started from <paramref name="board"/>; 0 when none did.</summary>
    public int CalIndex(ReadOnlySpan<int> board) => Math.Max(0, LastIndexOf(board));

    /// <summary>Remembers that <paramref name="boardBefore"/> was reshuffled into <paramref name="boardAfter"/>.</summary>
    public void SaveNormalAndRandom(ReadOnlySpan<int> boardBefore, ReadOnlySpan<int> boardAfter)
    {
        if (!BoardIds.IsFullBoard(boardBefore) || !BoardIds.IsFullBoard(boardAfter))
        {
            throw new ArgumentException("reshuffle history keeps full boards only");
        }

        before.Add(boardBefore.ToArray());
        after.Add(boardAfter.ToArray());
    }

    public void Clear()
    {
        before.Clear();
        after.Clear();
    }

    /// <summary>Replaces the history with saved pairs (same count on both sides, full boards only).</summary>
    public void Restore(IEnumerable<IReadOnlyList<int>> boardsBefore, IEnumerable<IReadOnlyList<int>> boardsAfter)
    {
        int[][] b = [.. boardsBefore.Select(x => x.ToArray())];
        int[][] a = [.. boardsAfter.Select(x => x.ToArray())];
        if (a.Length != b.Length || a.Any(x => !BoardIds.IsFullBoard(x)) || b.Any(x => !BoardIds.IsFullBoard(x)))
        {
            throw new ArgumentException("reshuffle history needs pairs of full boards");
        }

        Clear();
        before.AddRange(b);
        after.AddRange(a);
    }

    private int LastIndexOf(ReadOnlySpan<int> board)
    {
        for (int i = before.Count - 1; i >= 0; i--)
        {
            if (board.SequenceEqual(before[i]))
            {
                return i;
            }
        }

        return -1;
    }
}
