using System.Numerics;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Scene;

/// <summary>
/// One object of the scene tree. Coordinates: x right, y up, one unit per window pixel at the root;
/// a node's local position is measured from its parent's pivot. Its own rectangle spans
/// [-Pivot * Size, (1 - Pivot) * Size] in its local frame. Later children draw on top of earlier ones.
/// A node may instead be anchored to its parent's rectangle (<see cref="AnchorMin"/>, <see cref="AnchorMax"/>,
/// <see cref="OffsetMin"/>, <see cref="OffsetMax"/>), in which case its rectangle follows the parent's size.
/// </summary>
public class Node
{
    // Copy-on-write: every change swaps in a new array, so code that walks Children while it destroys,
    // adds or reorders children keeps walking the snapshot it started with.
    private Node[] children = [];
    private readonly List<Component> components = [];
    private Vector3 localPosition;
    private Vector3 localEuler;
    private Vector3 localScale = Vector3.One;
    private Vector2 size;
    private Vector2 pivot = new(0.5f, 0.5f);
    private bool activeSelf = true;
    private Stage? stage;
    private bool anchored;
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 offsetMin;
    private Vector2 offsetMax;

    public Node(string name = "Node")
    {
        Name = name;
    }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    /// <summary>The stage this node hangs under, or null while detached.</summary>
    public Stage? Stage => stage;

    public bool IsDestroyed { get; private set; }

    /// <summary>Free-form label used by templates and scripts (for example "card").</summary>
    public string? Tag { get; set; }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition != value)
            {
                localPosition = value;
                if (anchored)
                {
                    OffsetsFromRect();
                }

                MarkChanged();
            }
        }
    }

    /// <summary>Euler angles in degrees, applied z, then x, then y.</summary>
    public Vector3 LocalEuler
    {
        get => localEuler;
        set
        {
            if (localEuler != value)
            {
                localEuler = value;
                MarkChanged();
            }
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale != value)
            {
                localScale = value;
                MarkChanged();
            }
        }
    }

    /// <summary>Width and height of the node's rectangle in local units.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (size != value)
            {
                size = value;
                if (anchored)
                {
                    OffsetsFromRect();
                }

                SizeChanged();
            }
        }
    }

    /// <summary>The point of the rectangle the position refers to, (0,0) bottom-left to (1,1) top-right.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set
        {
            if (pivot != value)
            {
                pivot = value;
                if (anchored)
                {
                    OffsetsFromRect();
                }

                SizeChanged();
            }
        }
    }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent == null || Parent.ActiveInHierarchy);

    /// <summary>The node's rectangle in its own frame.</summary>
    public RectF LocalRect => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

    /// <summary>Local transform: scale, then rotation (z, x, y), then translation.</summary>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            if (localEuler == Vector3.Zero)
            {
                // Most nodes never turn; skip the three rotations (ray casts and drawing walk every node).
                return new Matrix4x4(
                    localScale.X, 0, 0, 0,
                    0, localScale.Y, 0, 0,
                    0, 0, localScale.Z, 0,
                    localPosition.X, localPosition.Y, localPosition.Z, 1);
            }

            const float deg = MathF.PI / 180f;
            return Matrix4x4.CreateScale(localScale)
                * Matrix4x4.CreateRotationZ(localEuler.Z * deg)
                * Matrix4x4.CreateRotationX(localEuler.X * deg)
                * Matrix4x4.CreateRotationY(localEuler.Y * deg)
                * Matrix4x4.CreateTranslation(localPosition);
        }
    }

    /// <summary>Local-to-root transform (row vectors: world = local * WorldMatrix).</summary>
    public Matrix4x4 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    /// <summary>Position in the root's frame.</summary>
    public Vector3 WorldPosition
    {
        get => Parent == null ? localPosition : Vector3.Transform(localPosition, Parent.WorldMatrix);
        set
        {
            if (Parent == null || !Matrix4x4.Invert(Parent.WorldMatrix, out Matrix4x4 inv))
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value)
        {
            return;
        }

        bool wasLive = ActiveInHierarchy;
        activeSelf = value;
        if (wasLive != ActiveInHierarchy)
        {
            PropagateLiveness();
        }

        // Hiding counts as a change even though the node is now out of the drawn tree.
        stage?.MarkChanged();
        Parent?.ChildrenChanged();
    }

    /// <summary>True while the node's rectangle is resolved from its anchors in the parent's rectangle.</summary>
    public bool IsAnchored => anchored;

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle; setting it anchors the node.</summary>
    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetAnchors(value, anchorMax);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle; setting it anchors the node.</summary>
    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetAnchors(anchorMin, value);
    }

    /// <summary>Distance of the rectangle's lower-left corner from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => offsetMin;
        set => SetAnchors(anchorMin, anchorMax, value, offsetMax);
    }

    /// <summary>Distance of the rectangle's upper-right corner from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => offsetMax;
        set => SetAnchors(anchorMin, anchorMax, offsetMin, value);
    }

    /// <summary>Anchors the node, keeping its present rectangle (the offsets are derived from it).</summary>
    public void SetAnchors(Vector2 min, Vector2 max)
    {
        anchorMin = min;
        anchorMax = max;
        anchored = true;
        OffsetsFromRect();
    }

    /// <summary>Anchors the node with explicit offsets; its rectangle is resolved at once and whenever the parent's size changes.</summary>
    public void SetAnchors(Vector2 min, Vector2 max, Vector2 offsetMinValue, Vector2 offsetMaxValue)
    {
        anchorMin = min;
        anchorMax = max;
        offsetMin = offsetMinValue;
        offsetMax = offsetMaxValue;
        anchored = true;
        ApplyAnchors();
    }

    /// <summary>Fills the parent's rectangle, inset by the given margins (all zero by default).</summary>
    public void Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f) =>
        SetAnchors(Vector2.Zero, Vector2.One, new Vector2(left, bottom), new Vector2(-right, -top));

    /// <summary>Stops following the parent's size; the present rectangle stays.</summary>
    public void ClearAnchors() => anchored = false;

    /// <summary>The node's alpha after every canvas group above it (up to one that ignores its parents).</summary>
    public float EffectiveAlpha
    {
        get
        {
            float a = 1f;
            for (Node? n = this; n != null; n = n.Parent)
            {
                CanvasGroup? g = n.ActiveGroup();
                if (g != null)
                {
                    a *= g.Alpha;
                    if (g.IgnoreParentGroups)
                    {
                        break;
                    }
                }
            }

            return a;
        }
    }

    /// <summary>False when a canvas group on this node or above it is not interactable.</summary>
    public bool IsInteractable => GroupsAllow(static g => g.Interactable);

    /// <summary>False when a canvas group on this node or above it does not block ray casts (takes no input).</summary>
    public bool BlocksRaycasts => GroupsAllow(static g => g.BlocksRaycasts);

    public Node AddChild(Node child) => InsertChild(children.Length, child);

    /// <summary>Adds a child at a sibling index (clamped), detaching it from any earlier parent.</summary>
    public Node InsertChild(int index, Node child)
    {
        ArgumentNullException.ThrowIfNull(child);
        if (child.IsDestroyed)
        {
            throw new InvalidOperationException($"node \"{child.Name}\" was destroyed");
        }

        if (IsDestroyed)
        {
            throw new InvalidOperationException($"node \"{Name}\" was destroyed");
        }

        for (Node? p = this; p != null; p = p.Parent)
        {
            if (p == child)
            {
                throw new InvalidOperationException($"node \"{child.Name}\" cannot be its own descendant");
            }
        }

        Node? oldParent = child.Parent;
        if (oldParent != null)
        {
            oldParent.children = Without(oldParent.children, child);
            if (oldParent != this)
            {
                oldParent.ChildrenChanged();
            }
        }

        child.Parent = this;
        children = With(children, Math.Clamp(index, 0, children.Length), child);
        child.AttachTo(stage);
        child.PropagateLiveness();
        if (child.anchored)
        {
            child.ApplyAnchors();
        }

        ChildrenChanged();
        return child;
    }

    /// <summary>Creates a child node with the given name.</summary>
    public Node CreateChild(string name) => AddChild(new Node(name));

    /// <summary>Moves this node under a new parent, keeping its local values.</summary>
    public void SetParent(Node? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        if (parent == null)
        {
            Detach();
        }
        else
        {
            parent.AddChild(this);
        }
    }

    /// <summary>Moves this node under a new parent, keeping where it is on screen when asked (its world position).</summary>
    public void SetParent(Node? parent, bool keepWorldPosition)
    {
        if (!keepWorldPosition || parent == null)
        {
            SetParent(parent);
            return;
        }

        Vector3 world = WorldPosition;
        SetParent(parent);
        WorldPosition = world;
    }

    /// <summary>Removes the node from its parent without destroying it.</summary>
    public void Detach()
    {
        Node? parent = Parent;
        if (parent == null)
        {
            return;
        }

        parent.children = Without(parent.children, this);
        Parent = null;
        PropagateLiveness();
        AttachTo(null);
        parent.ChildrenChanged();
    }

    public int GetSiblingIndex() => Parent == null ? 0 : Array.IndexOf(Parent.children, this);

    public void SetSiblingIndex(int index)
    {
        Node? parent = Parent;
        if (parent == null)
        {
            return;
        }

        Node[] without = Without(parent.children, this);
        index = Math.Clamp(index, 0, without.Length);
        if (Array.IndexOf(parent.children, this) == index)
        {
            return;
        }

        parent.children = With(without, index, this);
        parent.ChildrenChanged();
    }

    /// <summary>Draw first (below every sibling).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Draw last (above every sibling).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (component.Node != null)
        {
            throw new InvalidOperationException("component already belongs to a node");
        }

        component.Node = this;
        components.Add(component);
        if (ActiveInHierarchy)
        {
            component.Awoken = true;
            component.Awake();
            RefreshComponentLiveness(component);
        }

        MarkChanged();
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (Component c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponents<T>()
        where T : class => components.Where(c => !c.IsDestroyed).OfType<T>();

    /// <summary>Depth-first search of this node and its descendants (inactive ones only when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        T? own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (Node child in children)
        {
            T? found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        foreach (Node n in SelfAndDescendants())
        {
            if (!includeInactive && !n.ActiveInHierarchy)
            {
                continue;
            }

            foreach (T c in n.GetComponents<T>())
            {
                yield return c;
            }
        }
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (Node? n = this; n != null; n = n.Parent)
        {
            T? c = n.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>This node, then its descendants depth-first in child order.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        var stack = new Stack<Node>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            Node n = stack.Pop();
            yield return n;
            for (int i = n.children.Length - 1; i >= 0; i--)
            {
                stack.Push(n.children[i]);
            }
        }
    }

    /// <summary>A direct child by name, or a slash path of names ("Top/Score/Text").</summary>
    public Node? Find(string path)
    {
        Node? n = this;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = n.FindChild(part);
            if (n == null)
            {
                return null;
            }
        }

        return n;
    }

    public Node? FindChild(string name)
    {
        foreach (Node c in children)
        {
            if (c.Name == name)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>The first node with this name among all descendants, depth-first.</summary>
    public Node? FindDeep(string name)
    {
        foreach (Node n in SelfAndDescendants())
        {
            if (n != this && n.Name == name)
            {
                return n;
            }
        }

        return null;
    }

    /// <summary>The slash path of names from the root's children down to this node.</summary>
    public string Path
    {
        get
        {
            var names = new List<string>();
            for (Node? n = this; n != null && n.Parent != null; n = n.Parent)
            {
                names.Add(n.Name);
            }

            names.Reverse();
            return string.Join('/', names);
        }
    }

    /// <summary>
    /// Disables and destroys the node, its descendants and their components, and takes it out of the tree.
    /// Destroyed nodes stay readable (<see cref="IsDestroyed"/>) for those who held on to them.
    /// </summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        bool wasLive = ActiveInHierarchy;
        activeSelf = false;
        if (wasLive)
        {
            PropagateLiveness();
        }

        DestroyTree();
        Detach();
    }

    /// <summary>
    /// Notes that something drawn changed, so the host redraws the next frame. A node outside the drawn tree
    /// (inactive itself or under an inactive ancestor) changes nothing on the screen: a tween left running on
    /// a hidden panel must not keep a still scene redrawing.
    /// </summary>
    public void MarkChanged()
    {
        if (stage != null && ActiveInHierarchy)
        {
            stage.MarkChanged();
        }
    }

    public override string ToString() => Path.Length == 0 ? Name : Path;

    internal void RefreshComponentLiveness(Component c)
    {
        bool live = c.Enabled && !c.IsDestroyed && ActiveInHierarchy;
        if (live == c.IsLive)
        {
            return;
        }

        if (live && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (!(c.Enabled && !c.IsDestroyed && ActiveInHierarchy))
            {
                return;
            }
        }

        c.IsLive = live;
        if (live)
        {
            c.OnEnable();
        }
        else
        {
            // A behaviour's coroutines end when it stops being live (disabled, deactivated or destroyed).
            c.StopAllCoroutines();
            c.OnDisable();
        }

        MarkChanged();
    }

    internal void RemoveComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        c.Enabled = false;
        c.IsDestroyed = true;
        if (c.Awoken)
        {
            c.OnDestroy();
        }

        components.Remove(c);
        MarkChanged();
    }

    private void PropagateLiveness()
    {
        foreach (Component c in components.ToArray())
        {
            RefreshComponentLiveness(c);
        }

        foreach (Node child in children)
        {
            child.PropagateLiveness();
        }
    }

    private void DestroyTree()
    {
        foreach (Node child in children)
        {
            child.DestroyTree();
        }

        foreach (Component c in components.ToArray())
        {
            c.IsDestroyed = true;
            if (c.Awoken)
            {
                c.OnDestroy();
            }
        }

        IsDestroyed = true;
    }

    private void AttachTo(Stage? newStage)
    {
        if (stage == newStage)
        {
            return;
        }

        stage = newStage;
        foreach (Node child in children)
        {
            child.AttachTo(newStage);
        }
    }

    internal void AttachAsRoot(Stage owner) => AttachTo(owner);

    internal CanvasGroup? ActiveGroup()
    {
        foreach (Component c in components)
        {
            if (c is CanvasGroup g && g.Enabled && !g.IsDestroyed)
            {
                return g;
            }
        }

        return null;
    }

    private bool GroupsAllow(Func<CanvasGroup, bool> allows)
    {
        for (Node? n = this; n != null; n = n.Parent)
        {
            CanvasGroup? g = n.ActiveGroup();
            if (g != null)
            {
                if (!allows(g))
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    private static Node[] Without(Node[] list, Node item)
    {
        int i = Array.IndexOf(list, item);
        if (i < 0)
        {
            return list;
        }

        var copy = new Node[list.Length - 1];
        Array.Copy(list, 0, copy, 0, i);
        Array.Copy(list, i + 1, copy, i, list.Length - i - 1);
        return copy;
    }

    private static Node[] With(Node[] list, int index, Node item)
    {
        var copy = new Node[list.Length + 1];
        Array.Copy(list, 0, copy, 0, index);
        copy[index] = item;
        Array.Copy(list, index, copy, index + 1, list.Length - index);
        return copy;
    }

    private RectF ParentRect => Parent?.LocalRect ?? default;

    private void OffsetsFromRect()
    {
        RectF p = ParentRect;
        var lower = new Vector2(localPosition.X - (pivot.X * size.X), localPosition.Y - (pivot.Y * size.Y));
        var origin = new Vector2(p.X, p.Y);
        var extent = new Vector2(p.Width, p.Height);
        offsetMin = lower - origin - (anchorMin * extent);
        offsetMax = lower + size - origin - (anchorMax * extent);
    }

    private void ApplyAnchors()
    {
        RectF p = ParentRect;
        var origin = new Vector2(p.X, p.Y);
        var extent = new Vector2(p.Width, p.Height);
        Vector2 lower = origin + (anchorMin * extent) + offsetMin;
        Vector2 upper = origin + (anchorMax * extent) + offsetMax;
        Vector2 newSize = Vector2.Max(upper - lower, Vector2.Zero);
        Vector2 pos = lower + (pivot * newSize);
        var newPosition = new Vector3(pos, localPosition.Z);
        bool sized = newSize != size;
        if (!sized && newPosition == localPosition)
        {
            return;
        }

        size = newSize;
        localPosition = newPosition;
        if (sized)
        {
            SizeChanged();
        }
        else
        {
            MarkChanged();
        }
    }

    private void SizeChanged()
    {
        MarkChanged();
        foreach (Node child in children)
        {
            if (child.anchored)
            {
                child.ApplyAnchors();
            }
        }

        foreach (Component c in components.ToArray())
        {
            if (c.IsLive)
            {
                c.OnRectChanged();
            }
        }
    }

    private void ChildrenChanged()
    {
        MarkChanged();
        foreach (Component c in components.ToArray())
        {
            if (c.IsLive)
            {
                c.OnChildrenChanged();
            }
        }
    }
}
