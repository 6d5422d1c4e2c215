using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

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

    /// <summary><c>rt</c>: the element's rectangle, its node.</summary>
    public Node? Rt { get; private set; }

    public ChangeType ChangeType { get; set; }

    /// <summary><c>ancors</c>: the anchor fractions in use, taken from each layout's record.</summary>
    public Vector2 Ancors { get; set; }

    public bool IsChangeParent { get; set; }

    public int Priority { get; set; } = 100;

    /// <summary>The authored records; read when the component is created.</summary>
    public IReadOnlyList<AdaptiveData> AdaptiveDatas { get; set; } = [];

    /// <summary>The record of each layout id.</summary>
    public IReadOnlyDictionary<int, AdaptiveData> DataDic => dataDic;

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

        if (d.Pivot is Vector2 pivot)
        {
            Rt.Pivot = pivot;
        }

        if (d.Ancors is Vector2 ancors)
        {
            Ancors = ancors;
        }

        Vector2 r = ReferenceSize();
        var anchorPoint = new Vector3(r.X * Ancors.X, r.Y * Ancors.Y, 0f);
        float offsetScale = ChangeType == ChangeType.NotScale ? 1f : scale;
        if (d.SizeDelta is Vector2 size)
        {
            Rt.Size = ChangeType == ChangeType.ForSize ? size * scale : size;
        }

        if (d.LocalPosition is Vector3 p)
        {
            Rt.LocalPosition = (p * offsetScale) + anchorPoint;
        }

        if (d.LocalScale is Vector3 s)
        {
            Rt.LocalScale = ChangeType == ChangeType.ForScale ? s * scale : s;
        }

        if (d.Rotation is Vector3 rotation)
        {
            Rt.LocalEuler = rotation - ParentEuler();
        }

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

    private AdaptiveController? Controller => (Node?.Stage ?? Stage.Current)?.GetService<AdaptiveController>();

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
