/*
 * Brings cards up from below the screen to given points in a staggered order. Setting stores the
 * points and timing, and the inherited Play calls SetUp, which sorts card and point pairs by
 * height and lets each card enter from straight below its point. The sort direction decides
 * whether the lowest or the highest point fills first.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards rise one by one from below the bottom edge into their places, lowest (or highest) first.</summary>
public sealed class DownToCenterAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public bool down2up = true;
    public float delayMultipleOfOneTime;
    public float scale = 1f;

    public DownToCenterAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, bool down2up, float delayMultipleOfOneTime, float scale) =>
        Setting(Positions(pos), time, ease, down2up, delayMultipleOfOneTime, scale);

    public DownToCenterAnimation Setting(Vector3[] pos, float time, Ease ease, bool down2up, float delayMultipleOfOneTime, float scale)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.down2up = down2up;
        this.delayMultipleOfOneTime = delayMultipleOfOneTime;
        this.scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        TweenEngine engine = EngineOf(transforms);
        Sequence s = engine.Sequence();
        // Y is 0 at mid-screen, so the edge lies half the height down: 1920 at scale 1 gives
        // -1160.
        float bottom = -(scale * ScreenOf(transforms).Y * 0.5f) - 200f;
        for (int i = 0; i < transforms.Count; i++)
        {
            transforms[i].LocalPosition = pos[i];
        }

        (Node Node, Vector3 Point)[] sorted = SortedBy(transforms, pos, p => p.Y, down2up);
        float m = delayMultipleOfOneTime;
        // m sets the overlap: 0 moves all cards together, each for the full time; 1 starts each
        // card as the one before ends.
        float d = StaggerStep(time, m, sorted.Length);
        for (int j = 0; j < sorted.Length; j++)
        {
            (Node node, Vector3 p) = sorted[j];
            var start = new Vector3(p.X, bottom, 0f);
            s.Insert(0, Placement(node, start));
            // Set at once as well, so the card is already below the edge before the sequence first
            // advances.
            node.LocalPosition = start;
            s.Insert((m * d * j) + PlacementTime, node.MoveTo(p, d).SetEase(ease));
        }

        return s;
    }
}
