using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>A line of cards along one path: each starts a little after the one before and runs the whole path.</summary>
public sealed class DelayPathAnimation : BaseWinAnimation
{
    public Vector3[] path = [];

    /// <summary>How long one card takes along the path.</summary>
    public float time;
    public Ease ease;
    public int loop = 1;

    /// <summary>When the last card of the line starts, after the first.</summary>
    public float lastDelay;

    public DelayPathAnimation Setting(IEnumerable<Node> path, float time, float lastDelay, Ease ease, int loop) => Setting(Positions(path), time, lastDelay, ease, loop);

    /// <summary><paramref name="time"/> is the whole line's time, from the first card's start to the last card's end.</summary>
    public DelayPathAnimation Setting(Vector3[] path, float time, float lastDelay, Ease ease, int loop)
    {
        this.path = path;
        this.time = time - lastDelay;
        this.lastDelay = lastDelay;
        this.ease = ease;
        this.loop = loop;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        int n = transforms.Count;
        Vector3 first = path.Length > 0 ? path[0] : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Node node = transforms[i];
            float start = n > 1 ? lastDelay * i / (n - 1) : 0f;
            s.Insert(0, Placement(node, first));
            s.Insert(start + PlacementTime, node.PathTo(path, time).SetEase(ease).SetLoops(loop, LoopType.Restart));
        }

        return s;
    }
}
