using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>A train on a closed track: the cards sit at equal distances along it and go round together.</summary>
public sealed class LoopPathAnimation : BaseWinAnimation
{
    /// <summary>The track, its first point repeated at the end.</summary>
    public Vector3[] path = [];
    public float time;
    public Ease ease;
    public int loop = 1;

    /// <summary>Length of the track from its first point to each point; the last entry is the track's length.</summary>
    public float[] lengthNodes = [];

    public LoopPathAnimation Setting(IEnumerable<Node> path, float time, Ease ease, int loop, float size) => Setting(Positions(path), time, ease, loop, size);

    public LoopPathAnimation Setting(Vector3[] path, float time, Ease ease, int loop, float size)
    {
        Vector3[] track = path.Length == 0 ? [] : [.. path.Select(p => p * size), path[0] * size];
        this.path = track;
        this.time = time;
        this.ease = ease;
        this.loop = loop;
        lengthNodes = PathTweener.CumulativeLengths(track);
        return this;
    }

    /// <summary>Where card <paramref name="i"/> of <paramref name="n"/> starts, and the segment (ending at point k) it starts on.</summary>
    public (Vector3 Start, int Segment) StartOf(int i, int n)
    {
        float total = lengthNodes.Length == 0 ? 0f : lengthNodes[^1];
        if (path.Length < 2 || total <= 0f)
        {
            return (path.Length > 0 ? path[0] : Vector3.Zero, Math.Min(1, path.Length - 1));
        }

        float f = (i + 1) / (float)n;
        int k = 1;
        while (k < path.Length - 1 && lengthNodes[k] / total < f)
        {
            k++;
        }

        float a = lengthNodes[k - 1] / total;
        float b = lengthNodes[k] / total;
        float t = b > a ? Math.Clamp((f - a) / (b - a), 0f, 1f) : 1f;
        return (Vector3.Lerp(path[k - 1], path[k], t), k);
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        int n = transforms.Count;
        for (int i = 0; i < n; i++)
        {
            Node node = transforms[i];
            (Vector3 start, int k) = StartOf(i, n);
            node.LocalPosition = start;

            // Once round: on to the closing point, then from the first corner back to where the card began.
            var points = new List<Vector3>(path.Length + 1);
            for (int p = k; p < path.Length; p++)
            {
                points.Add(path[p]);
            }

            for (int p = 1; p < k; p++)
            {
                points.Add(path[p]);
            }

            points.Add(start);
            s.Insert(0, node.PathTo(points, time).SetEase(ease).SetLoops(loop, LoopType.Restart));
        }

        return s;
    }
}
