/*
 * Builds the staggered exit through the top edge. Setting stores the anchors and timing first;
 * SetUp then sorts the cards by anchor height, places them together at the start and launches them
 * in that order.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards leave upwards one by one, past the top edge, lowest (or highest) first.</summary>
public sealed class CenterToUpAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public float StaggerFactor { get; set; }
    public bool BottomToTop { get; set; } = true;
    public float Scale { get; set; } = 1f;

    public CenterToUpAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, float staggerFactor, bool bottomToTop, float scale) =>
        Setting(Positions(anchors), time, ease, staggerFactor, bottomToTop, scale);

    public CenterToUpAnimation Setting(Vector3[] anchors, float time, Ease ease, float staggerFactor, bool bottomToTop, float scale)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.StaggerFactor = staggerFactor;
        this.BottomToTop = bottomToTop;
        this.Scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        TweenEngine engine = EngineOf(nodes);
        Sequence s = engine.Sequence();
        // Half the screen height in layer units plus 200: a height of 1920 at scale 1 gives 1160.
        float top = (Scale * ScreenOf(nodes).Y * 0.5f) + 200f;
        (Node Node, Vector3 Point)[] sorted = SortedBy(nodes, Anchors, p => p.Y, BottomToTop);
        float m = StaggerFactor;
        float d = StaggerStep(Duration, m, sorted.Length);
        for (int j = 0; j < sorted.Length; j++)
        {
            (Node node, Vector3 p) = sorted[j];
            s.Insert(0, Placement(node, p));
            node.LocalPosition = p;
            // Each card starts a fraction m of one flight after the one before; with m = 0.1, card
            // 10 starts a full flight time after card 0. PlacementTime is added so that the
            // placement comes first. X is kept, so the path is vertical.
            s.Insert((m * d * j) + PlacementTime, node.MoveTo(new Vector3(p.X, top, 0f), d).SetEase(Ease));
            node.LocalPosition = ParkPosition;
        }

        return s;
    }
}
