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

    private Node? under;
    private Func<Vector2, Node?>? pendingRaycast;
    private Vector2 pendingAt;

    /// <summary>
    /// The top-most node under the pointer at the last event (null over empty space). For a move it is found
    /// when first read, against the scene as it is then; for a press or release, before any handler runs.
    /// </summary>
    public Node? NodeUnderPointer
    {
        get
        {
            // Found on first use: most moves are never asked about, and a ray cast walks the whole tree.
            if (pendingRaycast != null)
            {
                under = pendingRaycast(pendingAt);
                pendingRaycast = null;
            }

            return under;
        }

        internal set
        {
            under = value;
            pendingRaycast = null;
        }
    }

    /// <summary>Whether the pointer button is down.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>A release still counts as a click (no drag took the press away).</summary>
    public bool EligibleForClick { get; internal set; }

    internal void UnderPointerAt(Vector2 at, Func<Vector2, Node?> raycast)
    {
        pendingAt = at;
        pendingRaycast = raycast;
    }

    /// <summary>Wheel amount of a scroll event (positive: content moves up, as when the wheel turns towards the user).</summary>
    public float ScrollDelta { get; internal set; }
}
