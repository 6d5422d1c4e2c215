using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>A train on a closed track: the cards sit at equal distances along it and go round together.</summary>
public sealed class LoopPathAnimation : BaseWinAnimation
{
    /// <summary>The track, its first point repeated at the end.</summary>
    public Vector3[] Track { get; set; } = [];
    public float Duration { get; set; }
    public Ease Ease { get; set; }
    public int Loops { get; set; } = 1;

    /// <summary>Length of the track from its first point to each point; the last entry is the track's length.</summary>
    public float[] CumulativeLengths { get; set; } = [];

    public LoopPathAnimation Setting(IEnumerable<Node> path, float time, Ease ease, int loops, float scale) => Setting(Positions(path), time, ease, loops, scale);

    public LoopPathAnimation Setting(Vector3[] path, float time, Ease ease, int loops, float scale)
    {
        Vector3[] track = path.Length == 0 ? [] : [.. path.Select(p => p * scale), path[0] * scale];
        this.Track = track;
        this.Duration = time;
        this.Ease = ease;
        this.Loops = loops;
        CumulativeLengths = PathTweener.CumulativeLengths(track);
        return this;
    }

    /// <summary>Where card <paramref name="i"/> of <paramref name="n"/> starts, and the segment (ending at point k) it starts on.</summary>
    public (Vector3 Start, int Segment) StartOf(int i, int n)
    {
        float total = CumulativeLengths.Length == 0 ? 0f : CumulativeLengths[^1];
        if (Track.Length < 2 || total <= 0f)
        {
            return (Track.Length > 0 ? Track[0] : Vector3.Zero, Math.Min(1, Track.Length - 1));
        }

        float f = (i + 1) / (float)n;
        int k = 1;
        while (k < Track.Length - 1 && CumulativeLengths[k] / total < f)
        {
            k++;
        }

        float a = CumulativeLengths[k - 1] / total;
        float b = CumulativeLengths[k] / total;
        float t = b > a ? Math.Clamp((f - a) / (b - a), 0f, 1f) : 1f;
        return (Vector3.Lerp(Track[k - 1], Track[k], t), k);
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        int n = nodes.Count;
        for (int i = 0; i < n; i++)
        {
            Node node = nodes[i];
            (Vector3 start, int k) = StartOf(i, n);
            node.LocalPosition = start;

            // Once round: on to the closing point, then from the first corner back to where the card began.
            var points = new List<Vector3>(Track.Length + 1);
            for (int p = k; p < Track.Length; p++)
            {
                points.Add(Track[p]);
            }

            for (int p = 1; p < k; p++)
            {
                points.Add(Track[p]);
            }

            points.Add(start);
            s.Insert(0, node.PathTo(points, Duration).SetEase(Ease).SetLoops(Loops, LoopType.Restart));
        }

        return s;
    }
}
