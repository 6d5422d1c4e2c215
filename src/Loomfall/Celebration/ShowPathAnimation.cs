/*
 * Reveals cards one by one at even distances along one or more polylines. Setting scales the
 * points and sums the segment lengths; SetUp takes the total from that sum and asks PointAt for
 * each card's place, then hides the card until its callback. PointAt measures Paths afresh, so
 * Paths and CumulativeLengths have to describe the same outline, as they do after Setting.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;


namespace Loomfall.Celebration;

/// <summary>The cards appear one after another along an outline, each at its share of the outline's length.</summary>
public sealed class ShowPathAnimation : BaseWinAnimation
{
    public Vector3[][] Paths { get; set; } = [];
    public float Duration { get; set; }
    public float Scale { get; set; } = 1f;

    /// <summary>Cumulative length over the segments of every polyline in order (the jumps between polylines are no segments).</summary>
    public float[] CumulativeLengths { get; set; } = [];

    public ShowPathAnimation Setting(IEnumerable<IEnumerable<Node>> paths, float time, float scale) => Setting([.. paths.Select(Positions)], time, scale);

    public ShowPathAnimation Setting(Vector3[][] paths, float time, float scale)
    {
        this.Paths = [.. paths.Select(p => p.Select(v => v * scale).ToArray())];
        this.Duration = time;
        this.Scale = scale;
        // The leading 0 gives the list a last entry, and so a total of 0, even when no polyline
        // has a segment.
        var lengths = new List<float> { 0f };
        float total = 0f;
        foreach (Vector3[] line in this.Paths)
        {
            for (int i = 1; i < line.Length; i++)
            {
                total += Vector3.Distance(line[i - 1], line[i]);
                lengths.Add(total);
            }
        }

        CumulativeLengths = [.. lengths];
        return this;
    }

    /// <summary>The point at a distance along the outline.</summary>
    public Vector3 PointAt(float distance)
    {
        // Lengths add up across polylines without counting the gaps. With polylines 100 and 50
        // long, distance 120 uses up the first and lands 20 / 50 = 0.4 of the way along the
        // second, if that is one segment.
        float walked = 0f;
        Vector3 last = Vector3.Zero;
        foreach (Vector3[] line in Paths)
        {
            for (int i = 1; i < line.Length; i++)
            {
                float len = Vector3.Distance(line[i - 1], line[i]);
                if (walked + len >= distance)
                {
                    // A segment of zero length would divide by zero, so its end point is taken
                    // instead.
                    float t = len > 0f ? (distance - walked) / len : 1f;
                    return Vector3.Lerp(line[i - 1], line[i], Math.Clamp(t, 0f, 1f));
                }

                walked += len;
                last = line[i];
            }

            // A lone point has no segment to walk, but is remembered as the fallback result.
            if (line.Length == 1)
            {
                last = line[0];
            }
        }

        // Reached when the distance exceeds the walked length, for instance by rounding, or when
        // there are no segments; with no points at all it is the origin.
        return last;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> nodes)
    {
        Sequence s = EngineOf(nodes).Sequence();
        int n = nodes.Count;
        float total = CumulativeLengths.Length == 0 ? 0f : CumulativeLengths[^1];
        for (int b = 0; b < n; b++)
        {
            Node node = nodes[b];
            // Counting from b + 1 puts the last card at the very end: four cards on a length of
            // 200 stand at 50, 100, 150 and 200.
            node.LocalPosition = PointAt(total * (b + 1) / n);
            node.SetActive(false);
            // Times count from b, so the first card shows at 0 and the last one step before
            // Duration: four cards in 2 seconds appear at 0, 0.5, 1 and 1.5. The node variable
            // belongs to this iteration, so each callback shows its own card.
            s.InsertCallback(Duration * b / n, () => node.SetActive(true));
        }

        return s;
    }
}
