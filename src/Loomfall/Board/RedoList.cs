namespace Loomfall.Board;

/// <summary>
/// The steps undone since the last move, the most recently undone on top. An undo puts its step here, a redo
/// takes the top one back off, and any new move (or reshuffle, or deal) empties the list: what was undone
/// then belongs to a line of play the player has left.
/// </summary>
public sealed class RedoList
{
    private readonly Stack<RedoEntry> entries = new();

    /// <summary>From the next to redo to the last.</summary>
    public IEnumerable<RedoEntry> Entries => entries;

    public int Count => entries.Count;

    public bool IsEmpty => entries.Count == 0;

    public void Push(RedoEntry entry) => entries.Push(entry ?? throw new ArgumentNullException(nameof(entry)));

    public bool TryPeek(out RedoEntry entry) => entries.TryPeek(out entry!);

    public bool TryPop(out RedoEntry entry) => entries.TryPop(out entry!);

    public void Clear() => entries.Clear();

    /// <summary>Replaces the list with <paramref name="nextFirst"/> (the next to redo first, as <see cref="Entries"/> lists them).</summary>
    public void Restore(IEnumerable<RedoEntry> nextFirst)
    {
        ArgumentNullException.ThrowIfNull(nextFirst);
        RedoEntry[] list = [.. nextFirst];
        entries.Clear();
        for (int i = list.Length - 1; i >= 0; i--)
        {
            entries.Push(list[i]);
        }
    }
}
