using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;

namespace Loomfall.Layout;

/// <summary>
/// Places its node per layout from authored records: size, pivot, anchor fractions, offset, scale,
/// rotation and, where asked, parent. Listens to the stage's <see cref="AdaptiveController"/> at
/// <see cref="Priority"/>.
/// </summary>
public sealed class AdaptiveElement : Component
{
    private const float ZeroSizeSquared = 1e-10f;

    private readonly Dictionary<int, AdaptiveData> dataById = [];
    private IDisposable? registration;
    private Vector2 madeSize;
    private Vector2 madePivot;
    private Vector3 madePosition;
    private Vector3 madeScale;
    private Vector3 madeEuler;

    /// <summary><c>rt</c>: the element's rectangle, its node.</summary>
    public Node? RectNode { get; private set; }

    public AdaptiveChangeType ChangeType { get; set; }

    /// <summary><c>ancors</c>: the anchor fractions in use, taken from each layout's record.</summary>
    public Vector2 Anchors { get; set; }

    public bool ChangesParent { get; set; }

    public int Priority { get; set; } = 100;

    /// <summary>The authored records; read when the component is created.</summary>
    public IReadOnlyList<AdaptiveData> AuthoredData { get; set; } = [];

    /// <summary>The record of each layout id.</summary>
    public IReadOnlyDictionary<int, AdaptiveData> DataById => dataById;

    /// <summary>An element carrying the placements a template gave its node.</summary>
    public static AdaptiveElement FromTemplate(TemplateAdaptive t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new AdaptiveElement
        {
            ChangeType = t.ChangeType,
            Priority = t.Priority,
            ChangesParent = t.ChangeParent,
            AuthoredData = t.Records,
        };
    }

    public override void Awake()
    {
        EnsureData();
        Register();
    }

    // An element on a node that was never active has not woken yet, but a panel may still place it.
    private void EnsureData()
    {
        if (RectNode != null)
        {
            return;
        }

        RectNode = Node;
        madeSize = RectNode.Size;
        madePivot = RectNode.Pivot;
        madePosition = RectNode.LocalPosition;
        madeScale = RectNode.LocalScale;
        madeEuler = RectNode.LocalEuler;
        foreach (AdaptiveData d in AuthoredData)
        {
            foreach (int id in d.HashSet)
            {
                if (!dataById.TryAdd(id, d))
                {
                    Log.Error("AdaptiveElement: " + Node.Name + " has two records for id:" + id.ToString(CultureInfo.InvariantCulture));
                }
            }
        }
    }

    // A template may be instantiated before the controller exists; then the element joins when it starts.
    public override void Start() => Register();

    public override void OnDestroy()
    {
        registration?.Dispose();
        registration = null;
    }

    /// <summary>Places the element for layout <paramref name="id"/> at scale <paramref name="scale"/>.</summary>
    public void SetRectTransform(int id, float scale)
    {
        EnsureData();
        if (RectNode == null || RectNode.IsDestroyed)
        {
            return;
        }

        if (!dataById.TryGetValue(id, out AdaptiveData? d))
        {
            Log.Info("AdaptiveElement: " + RectNode.Name + " is not id:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (ChangesParent)
        {
            Node? parent = d.Parent ?? FindParent(d.ParentPath);
            if (parent != null && parent != RectNode.Parent)
            {
                RectNode.SetParent(parent);
            }
        }

        // A value the record leaves out is the one the node was made with, so each layout's placement
        // is the same whichever layout came before it.
        RectNode.Pivot = d.Pivot ?? madePivot;

        // Anchors belong to the record, not the node: a record without them is anchored at the centre.
        Anchors = d.Ancors ?? Vector2.Zero;

        Vector2 r = ReferenceSize();
        var anchorPoint = new Vector3(r.X * Anchors.X, r.Y * Anchors.Y, 0f);
        float offsetScale = ChangeType == AdaptiveChangeType.NotScale ? 1f : scale;
        Vector2 size = d.SizeDelta ?? madeSize;
        RectNode.Size = ChangeType == AdaptiveChangeType.ForSize ? size * scale : size;
        RectNode.LocalPosition = ((d.LocalPosition ?? madePosition) * offsetScale) + anchorPoint;
        Vector3 localScale = d.LocalScale ?? madeScale;
        RectNode.LocalScale = ChangeType == AdaptiveChangeType.ForScale ? localScale * scale : localScale;
        RectNode.LocalEuler = d.Rotation is Vector3 rotation ? rotation - ParentEuler() : madeEuler;

        if (d.Active is bool active)
        {
            RectNode.SetActive(active);
        }
    }

    /// <summary>Places the element for the controller's current layout at once (for elements made after a switch).</summary>
    public void ApplyCurrent()
    {
        AdaptiveController? c = Controller;
        if (c != null)
        {
            SetRectTransform(c.LayoutId, c.CurrentScale);
        }
    }

    private AdaptiveController? Controller => Service<AdaptiveController>();

    private void Register()
    {
        if (registration != null)
        {
            return;
        }

        registration = Controller?.AddListener(SetRectTransform, Priority);
    }

    // The nearest ancestor with a size: empty grouping nodes are looked through, up to the canvas.
    private Vector2 ReferenceSize()
    {
        for (Node? n = RectNode!.Parent; n != null; n = n.Parent)
        {
            if (n.Size.LengthSquared() >= ZeroSizeSquared)
            {
                return n.Size;
            }
        }

        return Vector2.Zero;
    }

    // Screen rotation = own turn + every parent's; exact for the turns in the screen's plane that layouts use.
    private Vector3 ParentEuler()
    {
        Vector3 sum = Vector3.Zero;
        for (Node? n = RectNode!.Parent; n != null; n = n.Parent)
        {
            sum += n.LocalEuler;
        }

        return sum;
    }

    private Node? FindParent(string? path)
    {
        if (string.IsNullOrEmpty(path))
        {
            return null;
        }

        for (Node? n = RectNode!.Parent; n != null; n = n.Parent)
        {
            Node? found = n.Find(path);
            if (found != null && found != RectNode)
            {
                return found;
            }
        }

        return null;
    }
}
