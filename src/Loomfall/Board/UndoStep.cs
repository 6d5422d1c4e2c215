namespace Loomfall.Board;

/// <summary>
/// What taking back the top of the undo stack means: a move to reverse, or a reshuffle to reverse by laying
/// out <see cref="Snapshot"/> (the 28 card ids in slot order from before it, kept under <see cref="SnapshotKey"/>).
/// </summary>
public sealed record UndoStep(UndoRecord Record, int SnapshotKey, IReadOnlyList<int>? Snapshot)
{
    public bool IsReshuffle => Record.IsReshuffleMarker;

    /// <summary>The first reshuffle of the deal is being taken back, so the free reshuffle is available again.</summary>
    public bool RestoresFreeReshuffle => IsReshuffle && SnapshotKey == 0;
}
