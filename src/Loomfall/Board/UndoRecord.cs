using System.Numerics;

namespace Loomfall.Board;

/// <summary>
/// One entry of the undo stack. A move is recorded as <see cref="Key"/> = the board position the card went
/// to and <see cref="Value"/> = the position it came from (x = slot 0 … 6, y = row 0 … 3). A reshuffle is
/// recorded as a marker that maps <see cref="MarkerPosition"/> to itself, which no move can produce because
/// a move never leaves a card where it was.
/// </summary>
public readonly record struct UndoRecord(Vector2 Key, Vector2 Value)
{
    /// <summary>Off the board on both axes, so a marker can never be mistaken for a move.</summary>
    public static readonly Vector2 MarkerPosition = new(-1f, -1f);

    public static UndoRecord ReshuffleMarker => new(MarkerPosition, MarkerPosition);

    public bool IsReshuffleMarker => Key == MarkerPosition && Value == MarkerPosition;

    /// <summary>The record of a card moved from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public static UndoRecord Move(Vector2 to, Vector2 from)
    {
        if (!IsSlot(to) || !IsSlot(from) || to == from)
        {
            throw new ArgumentException($"not a move: ({from.X}, {from.Y}) to ({to.X}, {to.Y})");
        }

        return new UndoRecord(to, from);
    }

    /// <summary>A position that names a slot of the board: whole numbers, slot 0 … 6, row 0 … 3.</summary>
    public static bool IsSlot(Vector2 p) =>
        p.X is >= 0 and <= BoardIds.LastSlot && p.Y is >= 0 and <= BoardIds.LastRow
        && p.X == MathF.Floor(p.X) && p.Y == MathF.Floor(p.Y);

    /// <summary>The record a one-entry map of the game's undo stack holds; null for any other map.</summary>
    public static UndoRecord? FromMap(IReadOnlyDictionary<Vector2, Vector2> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        if (map.Count != 1)
        {
            return null;
        }

        KeyValuePair<Vector2, Vector2> e = map.First();
        return new UndoRecord(e.Key, e.Value);
    }

    /// <summary>The record as the game's undo stack holds it: a map with this one entry.</summary>
    public Dictionary<Vector2, Vector2> ToMap() => new() { [Key] = Value };

    /// <summary>A record the game itself could have pushed: a marker, or a move between two different slots.</summary>
    public bool IsWellFormed => IsReshuffleMarker || (IsSlot(Key) && IsSlot(Value) && Key != Value);
}
