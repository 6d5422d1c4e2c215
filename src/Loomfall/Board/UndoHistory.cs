using System.Numerics;

namespace Loomfall.Board;

/// <summary>
/// The undo stack of one deal and the board snapshots its reshuffle markers refer to. Every reshuffle
/// pushes a marker and keeps the board from before it under the key 0, 1, 2 … (the number of snapshots
/// held), so the n-th marker from the bottom always owns snapshot n − 1 and taking a marker back takes the
/// newest snapshot.
/// </summary>
public sealed class UndoHistory
{
    /// <summary>Taken off the score by an undo when no per-move score was kept.</summary>
    public const int UnrecordedMoveScore = 100;

    private readonly Stack<UndoRecord> records = new();
    private readonly Dictionary<int, int[]> snapshots = [];

    /// <summary>Records from the newest to the oldest.</summary>
    public IEnumerable<UndoRecord> Records => records;

    public int Count => records.Count;

    public bool IsEmpty => records.Count == 0;

    /// <summary>Snapshots by key, in the order they were taken.</summary>
    public IReadOnlyDictionary<int, int[]> Snapshots => snapshots;

    public void PushMove(Vector2 to, Vector2 from) => records.Push(UndoRecord.Move(to, from));

    /// <summary>Records a reshuffle of <paramref name="boardBefore"/> (28 ids in slot order).</summary>
    public void PushReshuffle(ReadOnlySpan<int> boardBefore)
    {
        if (!BoardIds.IsFullBoard(boardBefore))
        {
            throw new ArgumentException("a reshuffle snapshot must hold every card id once", nameof(boardBefore));
        }

        records.Push(UndoRecord.ReshuffleMarker);
        snapshots.Add(snapshots.Count, boardBefore.ToArray());
    }

    public bool TryPeek(out UndoRecord record) => records.TryPeek(out record);

    /// <summary>Takes the top record off; for a reshuffle marker its snapshot comes off with it.</summary>
    public UndoStep? Pop()
    {
        if (!records.TryPop(out UndoRecord record))
        {
            return null;
        }

        if (!record.IsReshuffleMarker)
        {
            return new UndoStep(record, -1, null);
        }

        int key = snapshots.Count - 1;
        snapshots.Remove(key, out int[]? snapshot);
        return new UndoStep(record, key, snapshot);
    }

    public void Clear()
    {
        records.Clear();
        snapshots.Clear();
    }

    /// <summary>
    /// Replaces the history with <paramref name="oldestFirst"/> (pushed in that order, so the last one ends on
    /// top) and <paramref name="boardsBefore"/> (snapshot k under key k). Refuses a history whose markers and
    /// snapshots do not pair up, leaving the current one unchanged.
    /// </summary>
    public void Restore(IEnumerable<UndoRecord> oldestFirst, IEnumerable<IReadOnlyList<int>> boardsBefore)
    {
        UndoRecord[] list = [.. oldestFirst];
        int[][] boards = [.. boardsBefore.Select(b => b.ToArray())];
        if (list.Any(r => !r.IsWellFormed))
        {
            throw new ArgumentException("the history holds a record no move or reshuffle makes", nameof(oldestFirst));
        }

        if (list.Count(r => r.IsReshuffleMarker) != boards.Length || boards.Any(b => !BoardIds.IsFullBoard(b)))
        {
            throw new ArgumentException("every reshuffle marker needs one full board snapshot", nameof(boardsBefore));
        }

        Clear();
        foreach (UndoRecord r in list)
        {
            records.Push(r);
        }

        for (int k = 0; k < boards.Length; k++)
        {
            snapshots.Add(k, boards[k]);
        }
    }

    /// <summary>
    /// The score after taking back a move: the move's own points (the last <paramref name="moveScores"/> entry,
    /// which is removed, or <see cref="UnrecordedMoveScore"/> when the list is empty) and the
    /// <paramref name="lineBonus"/> when the move completed a row (0 otherwise) come off, never below 0.
    /// </summary>
    public static int ScoreAfterUndo(int score, List<int> moveScores, int lineBonus)
    {
        ArgumentNullException.ThrowIfNull(moveScores);
        int moveScore = UnrecordedMoveScore;
        if (moveScores.Count > 0)
        {
            moveScore = moveScores[^1];
            moveScores.RemoveAt(moveScores.Count - 1);
        }

        long after = (long)score - moveScore - lineBonus;
        return after < 0 ? 0 : (int)Math.Min(after, int.MaxValue);
    }

    /// <summary>
    /// Whether the undo buttons are dimmed when play resumes: only with nothing to take back, "zyjunmove" at 1
    /// and no reshuffle done in this deal.
    /// </summary>
    public static bool UndoButtonDimmed(bool stackEmpty, int dimFlag, bool reshuffleHistoryEmpty) =>
        stackEmpty && dimFlag == 1 && reshuffleHistoryEmpty;
}
