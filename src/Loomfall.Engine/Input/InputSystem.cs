using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Input;

/// <summary>
/// The one pointer and the keys of a stage. The host reports window events as they come
/// (<see cref="PointerDown"/>, <see cref="PointerMove"/>, <see cref="PointerUp"/>, <see cref="Back"/>,
/// <see cref="Key"/>); they are queued and delivered in order in the input phase of the next frame.
/// <para>
/// Delivery follows the draw order reversed: the top-most active graphic that is a ray-cast target takes
/// the press. Events bubble to the first ancestor with a handler of the right kind. The node that accepted
/// the press gets the release, and the node that owns the drag keeps it until the release, wherever the
/// pointer goes (drag capture). A click needs a release over the same object and no drag in between.
/// </para>
/// </summary>
public sealed class InputSystem : IStageService<InputSystem>
{
    private readonly Stage stage;
    private List<QueuedEvent> queue = [];
    private List<QueuedEvent> spare = [];
    private readonly List<Node> hits = [];
    private PointerEventData pointer = new();
    private Vector2 lastPosition;
    private readonly Func<Vector2, Node?> raycast;

    private InputSystem(Stage stage)
    {
        this.stage = stage;
        raycast = Raycast;
        stage.AddHook(FramePhase.Input, _ => Deliver());
    }

    /// <summary>Raised in the input phase for every back-key press (Escape, the mouse's back button).</summary>
    public event Action? BackPressed;

    /// <summary>Raised in the input phase for every other key, with the host's key name ("Enter", "Space", "A", ...).</summary>
    public event Action<string>? KeyPressed;

    /// <summary>
    /// The ray caster switch: while false the pointer hits nothing (a gesture already under way still
    /// gets its release, so no node is left believing it is pressed).
    /// </summary>
    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Decides which candidate nodes may be hit; a rejected node lets the pointer through to what lies below.
    /// Null: every target counts.
    /// </summary>
    public Func<Node, bool>? Filter { get; set; }

    /// <summary>
    /// While true the queue is kept for a later frame instead of being delivered: the frame that carries a loop's
    /// sleep runs without it, so what the input starts begins when the input came, not at the start of the sleep.
    /// </summary>
    public bool Held { get; set; }

    /// <summary>Distance in canvas units the pointer must travel from the press before a drag begins.</summary>
    public float DragThreshold { get; set; } = 5f;

    /// <summary>The pointer as handlers last saw it.</summary>
    public PointerEventData Pointer => pointer;

    /// <summary>
    /// Presses delivered since the system was made. Whoever asks "was the pointer pressed this frame" keeps the
    /// count it last saw: a quick tap, down and up within one frame, counts even though the pointer is up again.
    /// </summary>
    public int PressCount { get; private set; }

    /// <summary>Events reported but not yet delivered.</summary>
    public int PendingCount => queue.Count;

    /// <summary>Events delivered since the system was made; a host that draws only on change compares it between frames.</summary>
    public long DeliveredCount { get; private set; }

    /// <summary>The input system of a stage, created (and hooked into its frame) the first time it is asked for.</summary>
    public static InputSystem Create(Stage stage) => new(stage);

    public void PointerDown(Vector2 windowPx) => queue.Add(new QueuedEvent(EventKind.Down, windowPx));

    public void PointerMove(Vector2 windowPx) => queue.Add(new QueuedEvent(EventKind.Move, windowPx));

    public void PointerUp(Vector2 windowPx) => queue.Add(new QueuedEvent(EventKind.Up, windowPx));

    /// <summary>The pointer left the window (nothing is under it until it comes back).</summary>
    public void PointerLeave() => queue.Add(new QueuedEvent(EventKind.Leave, default));

    /// <summary>Whether the pointer was last seen over the window (a press, move or release since it last left).</summary>
    public bool PointerInWindow { get; private set; }

    /// <summary>Ends a gesture without a click, as when the window loses focus mid-drag.</summary>
    public void PointerCancel() => queue.Add(new QueuedEvent(EventKind.Cancel, default));

    /// <summary>A wheel turn at a window position (positive: towards the user, showing what lies further down).</summary>
    public void Scroll(Vector2 windowPx, float amount) => queue.Add(new QueuedEvent(EventKind.Scroll, windowPx, Amount: amount));

    public void Back() => queue.Add(new QueuedEvent(EventKind.Back, default));

    public void Key(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        queue.Add(new QueuedEvent(EventKind.Key, default, name));
    }

    /// <summary>Queues a press and release at a window pixel, as a quick tap.</summary>
    public void Tap(Vector2 windowPx)
    {
        PointerDown(windowPx);
        PointerUp(windowPx);
    }

    /// <summary>Queues a tap at the centre of a node as drawn (what a script's "tap NAME" does).</summary>
    public void Tap(Node node) => Tap(WindowPositionOf(node));

    /// <summary>Queues a press at <paramref name="fromPx"/>, <paramref name="steps"/> even moves to <paramref name="toPx"/> and a release there.</summary>
    public void Drag(Vector2 fromPx, Vector2 toPx, int steps = 8)
    {
        steps = Math.Max(1, steps);
        PointerDown(fromPx);
        for (int i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(fromPx, toPx, i / (float)steps));
        }

        PointerUp(toPx);
    }

    /// <summary>Window pixels (origin top-left, y down) to canvas coordinates (origin at the centre, y up).</summary>
    public Vector2 WindowToCanvas(Vector2 windowPx)
    {
        Vector2 screen = stage.ScreenSize;
        return new Vector2(windowPx.X - (screen.X / 2f), (screen.Y / 2f) - windowPx.Y);
    }

    public Vector2 CanvasToWindow(Vector2 canvas)
    {
        Vector2 screen = stage.ScreenSize;
        return new Vector2(canvas.X + (screen.X / 2f), (screen.Y / 2f) - canvas.Y);
    }

    /// <summary>The window pixel at the centre of a node's rectangle as drawn (where a tap on it lands).</summary>
    public Vector2 WindowPositionOf(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        var plane = new PlaneTransform(node.WorldMatrix);
        return CanvasToWindow(plane.ToCanvas(node.LocalRect.Center));
    }

    /// <summary>The top-most node the pointer would hit at a canvas point, or null.</summary>
    public Node? Raycast(Vector2 canvasPoint)
    {
        Collect(canvasPoint);
        return hits.Count > 0 ? hits[0] : null;
    }

    /// <summary>Every node the pointer would hit at a canvas point, top-most first.</summary>
    public IReadOnlyList<Node> RaycastAll(Vector2 canvasPoint)
    {
        Collect(canvasPoint);
        return hits.ToArray();
    }

    private void Deliver()
    {
        if (queue.Count == 0 || Held)
        {
            return;
        }

        // Handlers may report new events (a scripted tap); those wait for the next frame.
        (queue, spare) = (spare, queue);
        foreach (QueuedEvent e in spare)
        {
            DeliveredCount++;
            PointerInWindow = e.Kind switch
            {
                EventKind.Down or EventKind.Move or EventKind.Up or EventKind.Scroll => true,
                EventKind.Leave => pointer.IsPressed,
                _ => PointerInWindow,
            };
            switch (e.Kind)
            {
                case EventKind.Down:
                    Press(WindowToCanvas(e.Position));
                    break;
                case EventKind.Move:
                    Move(WindowToCanvas(e.Position));
                    break;
                case EventKind.Up:
                    Release(WindowToCanvas(e.Position), cancelled: false);
                    break;
                case EventKind.Cancel:
                    Release(lastPosition, cancelled: true);
                    break;
                case EventKind.Scroll:
                    ScrollAt(WindowToCanvas(e.Position), e.Amount);
                    break;
                case EventKind.Back:
                    BackPressed?.Invoke();
                    break;
                case EventKind.Key:
                    KeyPressed?.Invoke(e.Name!);
                    break;
            }
        }

        spare.Clear();
    }

    private void Press(Vector2 p)
    {
        PressCount++;
        if (pointer.IsPressed)
        {
            // A second down without an up (a lost release): finish the first gesture cleanly.
            Release(lastPosition, cancelled: true);
        }

        Node? hit = Raycast(p);
        pointer = new PointerEventData
        {
            Position = p,
            PressPosition = p,
            Delta = Vector2.Zero,
            IsPressed = true,
            EligibleForClick = true,
            NodeUnderPointer = hit,
            PressHit = hit,
        };
        lastPosition = p;

        Node? pressed = Send<IPointerDownHandler>(hit, (h, d) => h.OnPointerDown(d));
        pressed ??= FindHandler<IPointerClickHandler>(hit);
        pointer.PressedNode = pressed;
        pointer.DragNode = FindHandler<IDragHandler>(hit);
    }

    private void Move(Vector2 p)
    {
        pointer.Delta = p - lastPosition;
        pointer.Position = p;
        lastPosition = p;
        pointer.UnderPointerAt(p, raycast);
        if (!pointer.IsPressed || pointer.DragNode == null)
        {
            return;
        }

        if (!pointer.IsDragging)
        {
            if (Vector2.Distance(p, pointer.PressPosition) < DragThreshold)
            {
                return;
            }

            pointer.IsDragging = true;
            Node drag = pointer.DragNode;
            if (pointer.PressedNode != null && pointer.PressedNode != drag)
            {
                // The drag belongs to someone else (a scroll view under a button): the press is let go, no click.
                SendTo<IPointerUpHandler>(pointer.PressedNode, (h, d) => h.OnPointerUp(d));
                pointer.PressedNode = null;
            }

            pointer.EligibleForClick = false;
            SendTo<IBeginDragHandler>(drag, (h, d) => h.OnBeginDrag(d));
        }

        if (pointer.DragNode != null)
        {
            SendTo<IDragHandler>(pointer.DragNode, (h, d) => h.OnDrag(d));
        }
    }

    private void Release(Vector2 p, bool cancelled)
    {
        if (!pointer.IsPressed)
        {
            return;
        }

        if (!cancelled && p != lastPosition)
        {
            Move(p);
        }

        pointer.Delta = Vector2.Zero;
        pointer.IsPressed = false;

        // Taken before any handler runs, so what the release handlers do cannot change which object was hit.
        pointer.NodeUnderPointer = cancelled ? null : Raycast(p);


        if (pointer.PressedNode != null)
        {
            SendTo<IPointerUpHandler>(pointer.PressedNode, (h, d) => h.OnPointerUp(d));
        }

        if (!cancelled && pointer.EligibleForClick && !pointer.IsDragging)
        {
            Node? clickOwner = FindHandler<IPointerClickHandler>(pointer.PressHit);
            if (clickOwner != null && clickOwner == FindHandler<IPointerClickHandler>(pointer.NodeUnderPointer))
            {
                SendTo<IPointerClickHandler>(clickOwner, (h, d) => h.OnPointerClick(d));
            }
        }

        if (pointer.IsDragging)
        {
            if (!cancelled)
            {
                Send<IDropHandler>(pointer.NodeUnderPointer, (h, d) => h.OnDrop(d));
            }

            if (pointer.DragNode != null)
            {
                SendTo<IEndDragHandler>(pointer.DragNode, (h, d) => h.OnEndDrag(d));
            }
        }

        pointer.IsDragging = false;
        pointer.EligibleForClick = false;
    }

    private void ScrollAt(Vector2 p, float amount)
    {
        pointer.Position = p;
        pointer.NodeUnderPointer = Raycast(p);
        pointer.ScrollDelta = amount;
        Send<IScrollHandler>(pointer.NodeUnderPointer, (h, d) => h.OnScroll(d));
        pointer.ScrollDelta = 0f;
    }

    /// <summary>Bubbles from <paramref name="start"/> to the first node with a live handler and delivers there.</summary>
    private Node? Send<T>(Node? start, Action<T, PointerEventData> call)
        where T : class
    {
        Node? owner = FindHandler<T>(start);
        if (owner != null)
        {
            SendTo(owner, call);
        }

        return owner;
    }

    /// <summary>Delivers to every live handler on exactly this node (a node destroyed meanwhile gets nothing).</summary>
    private void SendTo<T>(Node node, Action<T, PointerEventData> call)
        where T : class
    {
        if (node.IsDestroyed)
        {
            return;
        }

        foreach (Component c in node.Components.ToArray())
        {
            if (c.IsLive && c is T handler)
            {
                call(handler, pointer);
            }
        }
    }

    private static Node? FindHandler<T>(Node? start)
        where T : class
    {
        for (Node? n = start; n != null; n = n.Parent)
        {
            if (n.IsDestroyed)
            {
                return null;
            }

            foreach (Component c in n.Components)
            {
                if (c.IsLive && c is T)
                {
                    return n;
                }
            }
        }

        return null;
    }

    private void Collect(Vector2 point)
    {
        hits.Clear();
        if (!Enabled)
        {
            return;
        }

        Node root = stage.Root;
        if (root.ActiveSelf)
        {
            Visit(root, root.LocalMatrix, point, allowed: true);
        }
    }

    // Walks the tree in reverse draw order (later children first, a parent after its children), so hits
    // come out top-most first.
    private void Visit(Node node, Matrix4x4 world, Vector2 point, bool allowed)
    {
        bool masks = false;
        foreach (Component c in node.Components)
        {
            if (c.IsDestroyed)
            {
                continue;
            }

            switch (c)
            {
                case GraphicRaycaster:
                    if (!c.Enabled)
                    {
                        return;
                    }

                    break;
                case CanvasGroup g when g.Enabled:
                    bool takes = g.BlocksRaycasts && g.Interactable;
                    allowed = g.IgnoreParentGroups ? takes : allowed && takes;
                    break;
                case Mask when c.IsLive:
                    masks = true;
                    break;
            }
        }

        var plane = new PlaneTransform(world);
        if (masks && !plane.Hits(node.LocalRect, point))
        {
            // Nothing inside a mask can be hit outside it; the mask's own graphic neither.
            return;
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            Node child = children[i];
            if (child.ActiveSelf)
            {
                Visit(child, child.LocalMatrix * world, point, allowed);
            }
        }

        if (allowed && IsTarget(node) && plane.Hits(node.LocalRect, point) && (Filter == null || Filter(node)))
        {
            hits.Add(node);
        }
    }

    private static bool IsTarget(Node node)
    {
        foreach (Component c in node.Components)
        {
            if (c is Graphic g && g.IsLive && g.RaycastTarget)
            {
                return true;
            }
        }

        return false;
    }

    private enum EventKind
    {
        Down,
        Move,
        Up,
        Cancel,
        Leave,
        Scroll,
        Back,
        Key,
    }

    private readonly record struct QueuedEvent(EventKind Kind, Vector2 Position, string? Name = null, float Amount = 0f);
}
