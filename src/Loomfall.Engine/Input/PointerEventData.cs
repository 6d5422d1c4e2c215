using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Input;

/// <summary>
/// The state of the one pointer as handlers see it. Positions are canvas coordinates (origin at the window
/// centre, y up). One instance lives from a press to its release, so handlers may compare what they stored.
/// </summary>
public sealed class PointerEventData
{
    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event (x right, y up).</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where the press began.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>The top-most node hit when the press began, before any bubbling.</summary>
    public Node? PressHit { get; internal set; }

    /// <summary>The node that accepted the press (its pointer-down or click handler); it gets the release.</summary>
    public Node? PressedNode { get; internal set; }

    /// <summary>The node that owns the drag (the first with a drag handler above the press hit).</summary>
    public Node? DragNode { get; internal set; }

    /// <summary>True from the moment the pointer moved past the drag threshold until the release.</summary>
    public bool IsDragging { get; internal set; }

    /// <summary>The top-most node under the pointer at the last event (null over empty space).</summary>
    public Node? NodeUnderPointer { get; internal set; }

    /// <summary>Whether the pointer button is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A release still counts as a click (no drag took the press away).</summary>
    public bool EligibleForClick { get; internal set; }

    /// <summary>Wheel amount of a scroll event (positive: content moves up, as when the wheel turns towards the user).</summary>
    public float ScrollDelta { get; internal set; }
}
