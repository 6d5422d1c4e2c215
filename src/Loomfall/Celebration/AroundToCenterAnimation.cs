using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards fly in from beyond the screen's edge, each along the line from the centre to its place.</summary>
public sealed class AroundToCenterAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public float Scale { get; set; } = 1f;

    public AroundToCenterAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, float scale) => Setting(Positions(anchors), time, ease, scale);

    public AroundToCenterAnimation Setting(Vector3[] anchors, float time, Ease ease, float scale)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.Scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        float e = OffScreenRadius(ScreenOf(nodes), Scale);
        for (int i = 0; i < nodes.Count; i++)
        {
            Node node = nodes[i];
            Vector3 p = Anchors[i];
            Vector3 outside = Direction(p) * e;
            Sequence card = EngineOf(nodes).Sequence();
            card.Append(Placement(node, outside));
            card.Append(node.MoveTo(p, Duration).SetEase(Ease));
            node.LocalPosition = outside;
            s.Insert(0, card);
        }

        return s;
    }

    /// <summary>The direction of a point from the frame's origin (straight up for the origin itself).</summary>
    internal static Vector3 Direction(Vector3 p) => p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : Vector3.UnitY;
}
