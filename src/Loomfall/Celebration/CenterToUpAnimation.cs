/*
 * Lifts cards off the top of the screen in a staggered order. Setting stores points and timing;
 * the inherited Play calls SetUp, which sorts card and point pairs by height, then gives each pair
 * a placement and a delayed upward move. The placements bring the cards back from the parking spot
 * before the moves start.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards leave upwards one by one, past the top edge, lowest (or highest) first.</summary>
public sealed class CenterToUpAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];
    public float time;
    public Ease ease;
    public float delayMultipleOfOneTime;
    public bool down2up = true;
    public float scale = 1f;

    public CenterToUpAnimation Setting(IEnumerable<Node> pos, float time, Ease ease, float delayMultipleOfOneTime, bool down2up, float scale) =>
        Setting(Positions(pos), time, ease, delayMultipleOfOneTime, down2up, scale);

    public CenterToUpAnimation Setting(Vector3[] pos, float time, Ease ease, float delayMultipleOfOneTime, bool down2up, float scale)
    {
        this.pos = pos;
        this.time = time;
        this.ease = ease;
        this.delayMultipleOfOneTime = delayMultipleOfOneTime;
        this.down2up = down2up;
        this.scale = scale;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        TweenEngine engine = EngineOf(transforms);
        Sequence s = engine.Sequence();
        float top = (scale * ScreenOf(transforms).Y * 0.5f) + 200f;
        (Node Node, Vector3 Point)[] sorted = SortedBy(transforms, pos, p => p.Y, down2up);
        float m = delayMultipleOfOneTime;
        // With time 2, m 0.5 and 5 cards, d is 2/3: starts are a third of a second apart and the
        // last card ends at 2 plus PlacementTime.
        float d = StaggerStep(time, m, sorted.Length);
        for (int j = 0; j < sorted.Length; j++)
        {
            (Node node, Vector3 p) = sorted[j];
            // Inserted at 0 rather than at the card's own turn, so a waiting card is seen in its
            // place.
            s.Insert(0, Placement(node, p));
            node.LocalPosition = p;
            s.Insert((m * d * j) + PlacementTime, node.MoveTo(new Vector3(p.X, top, 0f), d).SetEase(ease));
            node.LocalPosition = ParkPosition;
        }

        return s;
    }
}
