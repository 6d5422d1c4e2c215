using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>A line of cards along one path: each starts a little after the one before and runs the whole path.</summary>
public sealed class DelayPathAnimation : BaseWinAnimation
{
    public Vector3[] Waypoints { get; set; } = [];

    /// <summary>How long one card takes along the path.</summary>
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public int Loops { get; set; } = 1;

    /// <summary>When the last card of the line starts, after the first.</summary>
    public float LastDelay { get; set; }

    public DelayPathAnimation Setting(IEnumerable<Node> path, float time, float lastDelay, Ease ease, int loops) => Setting(Positions(path), time, lastDelay, ease, loops);

    /// <summary><paramref name="time"/> is the whole line's time, from the first card's start to the last card's end.</summary>
    public DelayPathAnimation Setting(Vector3[] path, float time, float lastDelay, Ease ease, int loops)
    {
        this.Waypoints = path;
        this.Duration = time - lastDelay;
        this.LastDelay = lastDelay;
        this.Ease = ease;
        this.Loops = loops;
        return this;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        int n = nodes.Count;
        Vector3 first = Waypoints.Length > 0 ? Waypoints[0] : Vector3.Zero;
        for (int i = 0; i < n; i++)
        {
            Node node = nodes[i];
            float start = n > 1 ? LastDelay * i / (n - 1) : 0f;
            s.Insert(0, Placement(node, first));
            s.Insert(start + PlacementTime, node.PathTo(Waypoints, Duration).SetEase(Ease).SetLoops(Loops, LoopType.Restart));
        }

        return s;
    }
}
