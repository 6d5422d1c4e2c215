/*
 * Builds the closing move in which all cards leave at the same time. Setting stores the anchors
 * and timing and must come before SetUp, which gives each card its own sequence: placement on its
 * anchor, then a flight along the anchor's direction to the off-screen radius.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards fly out from their places to beyond the screen's edge, away from the centre.</summary>
public sealed class CenterToAroundAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public float Scale { get; set; } = 1f;

    public CenterToAroundAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, float scale) => Setting(Positions(anchors), time, ease, scale);

    public CenterToAroundAnimation Setting(Vector3[] anchors, float time, Ease ease, float scale)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.Scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        TweenEngine engine = EngineOf(nodes);
        Sequence s = engine.Sequence();
        float e = OffScreenRadius(ScreenOf(nodes), Scale);
        for (int i = 0; i < nodes.Count; i++)
        {
            Node node = nodes[i];
            // Paired by index, so there must be at least as many anchors as nodes.
            Vector3 p = Anchors[i];
            Sequence card = engine.Sequence();
            card.Append(Placement(node, p));
            card.Append(node.MoveTo(AroundToCenterAnimation.Direction(p) * e, Duration).SetEase(Ease));
            node.LocalPosition = p;
            // The card waits parked until its placement plays, as earlier members of a composite
            // may still be running.
            node.LocalPosition = ParkPosition;
            s.Insert(0, card);
        }

        return s;
    }
}
