/*
 * Moves cards in formation, each running the same path shape from its own start point. Setting
 * turns the path into offsets, and SetUp, called by the inherited Play, adds them to each start,
 * so the cards move in parallel for the same time.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>Every card follows the same path shape, each from its own start point.</summary>
public sealed class MoveAnimation : BaseWinAnimation
{
    public Vector3[] pos = [];

    /// <summary>The path as offsets from its first point.</summary>
    public Vector3[] path = [];
    public float time;
    public Ease ease;

    public MoveAnimation Setting(IEnumerable<Node> pos, IEnumerable<Node> path, float time, Ease ease) => Setting(Positions(pos), Positions(path), time, ease);

    public MoveAnimation Setting(Vector3[] pos, Vector3[] path, float time, Ease ease)
    {
        this.pos = pos;
        // Points (10, 0), (30, 0), (30, 20) become (20, 0), (20, 20); the first is dropped because
        // the placement already puts the card at its start.
        this.path = path.Length == 0 ? [] : [.. path.Skip(1).Select(p => p - path[0])];
        this.time = time;
        this.ease = ease;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        for (int i = 0; i < transforms.Count; i++)
        {
            Node node = transforms[i];
            Vector3 start = pos[i];
            s.Insert(0, Placement(node, start));
            s.Insert(PlacementTime, node.PathTo([.. path.Select(o => start + o)], time).SetEase(ease));
        }

        return s;
    }
}
