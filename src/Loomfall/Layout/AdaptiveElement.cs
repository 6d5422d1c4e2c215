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

    private readonly Dictionary<int, AdaptiveData> dataDic = [];
    private IDisposable? registration;
    private Vector2 madeSize;
    private Vector2 madePivot;
    private Vector3 madePosition;
    private Vector3 madeScale;
    private Vector3 madeEuler;

    /// <summary><c>rt</c>: the element's rectangle, its node.</summary>
    public Node? Rt { get; private set; }

    public AdaptiveChangeType ChangeType { get; set; }

    /// <summary><c>ancors</c>: the anchor fractions in use, taken from each layout's record.</summary>
    public Vector2 Ancors { get; set; }

    public bool IsChangeParent { get; set; }

    public int Priority { get; set; } = 100;

    /// <summary>The authored records; read when the component is created.</summary>
    public IReadOnlyList<AdaptiveData> AdaptiveDatas { get; set; } = [];

    /// <summary>The record of each layout id.</summary>
    public IReadOnlyDictionary<int, AdaptiveData> DataDic => dataDic;

    /// <summary>An element carrying the placements a template gave its node.</summary>
    public static AdaptiveElement FromTemplate(TemplateAdaptive t)
    {
        ArgumentNullException.ThrowIfNull(t);
        return new AdaptiveElement
        {
            ChangeType = t.ChangeType,
            Priority = t.Priority,
            IsChangeParent = t.ChangeParent,
            AdaptiveDatas = t.Records,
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
        if (Rt != null)
        {
            return;
        }

        Rt = Node;
        madeSize = Rt.Size;
        madePivot = Rt.Pivot;
        madePosition = Rt.LocalPosition;
        madeScale = Rt.LocalScale;
        madeEuler = Rt.LocalEuler;
        foreach (AdaptiveData d in AdaptiveDatas)
        {
            foreach (int id in d.HashSet)
            {
                if (!dataDic.TryAdd(id, d))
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
        if (Rt == null || Rt.IsDestroyed)
        {
            return;
        }

        if (!dataDic.TryGetValue(id, out AdaptiveData? d))
        {
            Log.Info("AdaptiveElement: " + Rt.Name + " is not id:" + id.ToString(CultureInfo.InvariantCulture));
            return;
        }

        if (IsChangeParent)
        {
            Node? parent = d.Parent ?? FindParent(d.ParentPath);
            if (parent != null && parent != Rt.Parent)
            {
                Rt.SetParent(parent);
            }
        }

        // A value the record leaves out is the one the node was made with, so each layout's placement
        // is the same whichever layout came before it.
        Rt.Pivot = d.Pivot ?? madePivot;

        // Anchors belong to the record, not the node: a record without them is anchored at the centre.
        Ancors = d.Ancors ?? Vector2.Zero;

        Vector2 r = ReferenceSize();
        var anchorPoint = new Vector3(r.X * Ancors.X, r.Y * Ancors.Y, 0f);
        float offsetScale = ChangeType == AdaptiveChangeType.NotScale ? 1f : scale;
        Vector2 size = d.SizeDelta ?? madeSize;
        Rt.Size = ChangeType == AdaptiveChangeType.ForSize ? size * scale : size;
        Rt.LocalPosition = ((d.LocalPosition ?? madePosition) * offsetScale) + anchorPoint;
        Vector3 localScale = d.LocalScale ?? madeScale;
        Rt.LocalScale = ChangeType == AdaptiveChangeType.ForScale ? localScale * scale : localScale;
        Rt.LocalEuler = d.Rotation is Vector3 rotation ? rotation - ParentEuler() : madeEuler;

        if (d.Active is bool active)
        {
            Rt.SetActive(active);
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

        registration = Controller?.AddLinser(SetRectTransform, Priority);
    }

    // The nearest ancestor with a size: empty grouping nodes are looked through, up to the canvas.
    private Vector2 ReferenceSize()
    {
        for (Node? n = Rt!.Parent; n != null; n = n.Parent)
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
        for (Node? n = Rt!.Parent; n != null; n = n.Parent)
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

        for (Node? n = Rt!.Parent; n != null; n = n.Parent)
        {
            Node? found = n.Find(path);
            if (found != null && found != Rt)
            {
                return found;
            }
        }

        return null;
    }
}
