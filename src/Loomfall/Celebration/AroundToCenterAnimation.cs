using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards fly in from beyond the screen's edge, each along the line from the centre to its place.</summary>
public sealed class AroundToCenterAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public float scale = 1f;

    public AroundToCenterAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, float scale) => Setting(Positions(pos), time, ease, scale);

    public AroundToCenterAnimation Setting(Vector3[] pos, float time, Ease ease, float scale)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        float e = OffScreenRadius(ScreenOf(transforms), scale);
        for (int i = 0; i < transforms.Count; i++)
        {
            Node node = transforms[i];
            Vector3 p = pos[i];
            Vector3 outside = Direction(p) * e;
            Sequence card = EngineOf(transforms).Sequence();
            card.Append(Placement(node, outside));
            card.Append(node.MoveTo(p, time).SetEase(ease));
            node.LocalPosition = outside;
            s.Insert(0, card);
        }

        return s;
    }

    /// <summary>The direction of a point from the frame's origin (straight up for the origin itself).</summary>
    internal static Vector3 Direction(Vector3 p) => p.LengthSquared() > 1e-12f ? Vector3.Normalize(p) : Vector3.UnitY;
}
