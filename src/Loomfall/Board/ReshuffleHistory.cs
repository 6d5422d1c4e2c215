using System.Runtime.InteropServices;

namespace Loomfall.Board;

/// <summary>
/// The boards the reshuffles of one deal started from and produced, pairwise, so that reshuffling a
/// position met before (for instance after undoing the reshuffle) deals exactly what it dealt then.
/// It can work straight on the game's own lists (<see cref="Game.ReshuffleBoardsBefore"/> and
/// <see cref="Game.ReshuffleBoardsAfter"/>), so the board keeps one copy of its history.
/// </summary>
public sealed class ReshuffleHistory
{
    private readonly List<List<int>> before;
    private readonly List<List<int>> after;

    public ReshuffleHistory()
        : this([], [])
    {
    }

    /// <summary>A history kept in <paramref name="boardsBefore"/> (boards before) and <paramref name="boardsAfter"/> (boards after).</summary>
    public ReshuffleHistory(List<List<int>> boardsBefore, List<List<int>> boardsAfter)
    {
        before = boardsBefore ?? throw new ArgumentNullException(nameof(boardsBefore));
        after = boardsAfter ?? throw new ArgumentNullException(nameof(boardsAfter));
    }

    /// <summary>For each reshuffle done by shuffling, the board before it (the game's "normalCompanyRandom").</summary>
    public IReadOnlyList<List<int>> BoardsBefore => before;

    /// <summary>For the same reshuffles, the board after it (the game's "randomReshuffle").</summary>
    public IReadOnlyList<List<int>> BoardsAfter => after;

    public int Count => after.Count;

    public bool IsEmpty => after.Count == 0;

    /// <summary>Whether <paramref name="board"/> has been reshuffled before in this deal.</summary>
    public bool IsRepeat(ReadOnlySpan<int> board) => LastIndexOf(board) >= 0;

    /// <summary>The index of the last reshuffle that started from <paramref name="board"/>; 0 when none did.</summary>
    public int RepeatIndex(ReadOnlySpan<int> board) => Math.Max(0, LastIndexOf(board));

    /// <summary>Remembers that <paramref name="boardBefore"/> was reshuffled into <paramref name="boardAfter"/>.</summary>
    public void Add(ReadOnlySpan<int> boardBefore, ReadOnlySpan<int> boardAfter)
    {
        if (!BoardIds.IsFullBoard(boardBefore) || !BoardIds.IsFullBoard(boardAfter))
        {
            throw new ArgumentException("reshuffle history keeps full boards only");
        }

        before.Add([.. boardBefore]);
        after.Add([.. boardAfter]);
    }

    public void Clear()
    {
        before.Clear();
        after.Clear();
    }

    /// <summary>Replaces the history with saved pairs (same count on both sides, full boards only).</summary>
    public void Restore(IEnumerable<IReadOnlyList<int>> boardsBefore, IEnumerable<IReadOnlyList<int>> boardsAfter)
    {
        List<int>[] b = [.. boardsBefore.Select(x => x.ToList())];
        List<int>[] a = [.. boardsAfter.Select(x => x.ToList())];
        if (a.Length != b.Length || a.Any(x => !BoardIds.IsFullBoard(x.ToArray())) || b.Any(x => !BoardIds.IsFullBoard(x.ToArray())))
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
            if (board.SequenceEqual(CollectionsMarshal.AsSpan(before[i])))
            {
                return i;
            }
        }

        return -1;
    }
}
