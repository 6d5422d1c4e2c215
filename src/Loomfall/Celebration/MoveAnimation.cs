/*
 * Moves the cards in parallel along copies of one path. Setting reduces the path to offsets from
 * its first point, and SetUp adds those offsets to each card's own start point, so where the path
 * itself was drawn does not matter.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>Every card follows the same path shape, each from its own start point.</summary>
public sealed class MoveAnimation : BaseWinAnimation
{
    public Vector3[] StartPoints { get; set; } = [];

    /// <summary>The path as offsets from its first point.</summary>
    public Vector3[] PathOffsets { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }

    public MoveAnimation Setting(IEnumerable<Node> startPoints, IEnumerable<Node> path, float time, Ease ease) => Setting(Positions(startPoints), Positions(path), time, ease);

    public MoveAnimation Setting(Vector3[] startPoints, Vector3[] path, float time, Ease ease)
    {
        this.StartPoints = startPoints;
        // The first point is skipped because its offset is zero and the card already stands there.
        // A path (10,0), (30,0), (30,20) becomes (20,0), (20,20); a single point leaves no
        // offsets.
        this.PathOffsets = path.Length == 0 ? [] : [.. path.Skip(1).Select(p => p - path[0])];
        this.Duration = time;
        this.Ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        for (int i = 0; i < nodes.Count; i++)
        {
            Node node = nodes[i];
            // Start points are matched to cards by index, so there must be at least as many as
            // cards.
            Vector3 start = StartPoints[i];
            s.Insert(0, Placement(node, start));
            s.Insert(PlacementTime, node.PathTo([.. PathOffsets.Select(o => start + o)], Duration).SetEase(Ease));
        }

        return s;
    }
}
