/*
 * Builds a rise from below the screen, one card after another. Setting stores the anchors and
 * timing and must run before SetUp, which pairs card i with anchor i, sorts the pairs by anchor
 * height and gives each card a placement at its start point and then a move up to its anchor.
 * Starts are staggered by a share of one card's travel time, so neighbouring moves overlap when
 * that share is below 1.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards rise one by one from below the bottom edge into their places, lowest (or highest) first.</summary>
public sealed class DownToCenterAnimation : BaseWinAnimation
{
    public Vector3[] Anchors { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public bool BottomToTop { get; set; } = true;
    public float StaggerFactor { get; set; }
    public float Scale { get; set; } = 1f;

    public DownToCenterAnimation Setting(IEnumerable<Node> anchors, float time, Ease ease, bool bottomToTop, float staggerFactor, float scale) =>
        Setting(Positions(anchors), time, ease, bottomToTop, staggerFactor, scale);

    public DownToCenterAnimation Setting(Vector3[] anchors, float time, Ease ease, bool bottomToTop, float staggerFactor, float scale)
    {
        this.Anchors = anchors;
        this.Duration = time;
        this.Ease = ease;
        this.BottomToTop = bottomToTop;
        this.StaggerFactor = staggerFactor;
        this.Scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        TweenEngine engine = EngineOf(nodes);
        Sequence s = engine.Sequence();
        // Scale lowers only this starting height; the anchors are used as given. A screen 1000
        // high at Scale 1 gives -700.
        float bottom = -(Scale * ScreenOf(nodes).Y * 0.5f) - 200f;
        for (int i = 0; i < nodes.Count; i++)
        {
            // Needs an anchor for each card: a shorter array throws here, before anything is
            // inserted.
            nodes[i].LocalPosition = Anchors[i];
        }

        (Node Node, Vector3 Point)[] sorted = SortedBy(nodes, Anchors, p => p.Y, BottomToTop);
        float m = StaggerFactor;
        float d = StaggerStep(Duration, m, sorted.Length);
        for (int j = 0; j < sorted.Length; j++)
        {
            (Node node, Vector3 p) = sorted[j];
            var start = new Vector3(p.X, bottom, 0f);
            s.Insert(0, Placement(node, start));
            node.LocalPosition = start;
            // Each start lies m * d after the previous one: with m = 0.5 and d = 0.4 the third
            // card (j = 2) leaves 0.4 after PlacementTime. X stays that of the anchor, so the rise
            // is vertical.
            s.Insert((m * d * j) + PlacementTime, node.MoveTo(p, d).SetEase(Ease));
        }

        return s;
    }
}
