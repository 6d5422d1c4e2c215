/*
 * Spreads the cards evenly along a set of polylines and reveals them one by one. Setting scales
 * the points and measures the running length; SetUp then asks PointAt for each card's place and
 * schedules its reveal. Setting must come first, since without it the length is 0 and every card
 * lands on the origin.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Celebration;

/// <summary>The cards appear one after another along an outline, each at its share of the outline's length.</summary>
public sealed class ShowPathAnimation : BaseWinAnimation
{
    public Vector3[][] paths = [];
    public float time;
    public float size = 1f;

    /// <summary>Cumulative length over the segments of every polyline in order (the jumps between polylines are no segments).</summary>
    public float[] lengthNodes = [];

    public ShowPathAnimation Setting(IEnumerable<IEnumerable<Node>> paths, float time, float size) => Setting([.. paths.Select(Positions)], time, size);

    public ShowPathAnimation Setting(Vector3[][] paths, float time, float size)
    {
        this.paths = [.. paths.Select(p => p.Select(v => v * size).ToArray())];
        this.time = time;
        this.size = size;
        var lengths = new List<float> { 0f };
        float total = 0f;
        foreach (Vector3[] line in this.paths)
        {
            for (int i = 1; i < line.Length; i++)
            {
                total += Vector3.Distance(line[i - 1], line[i]);
                lengths.Add(total);
            }
        }

        lengthNodes = [.. lengths];
        return this;
    }

    /// <summary>The point at a distance along the outline.</summary>
    public Vector3 PointAt(float distance)
    {
        float walked = 0f;
        Vector3 last = Vector3.Zero;
        foreach (Vector3[] line in paths)
        {
            for (int i = 1; i < line.Length; i++)
            {
                float len = Vector3.Distance(line[i - 1], line[i]);
                if (walked + len >= distance)
                {
                    // With segments of 3 and 4 and a distance of 5, the second segment gives (5 -
                    // 3) / 4 = 0.5, its middle. A segment of no length takes 1 to avoid dividing
                    // by zero.
                    float t = len > 0f ? (distance - walked) / len : 1f;
                    return Vector3.Lerp(line[i - 1], line[i], Math.Clamp(t, 0f, 1f));
                }

                walked += len;
                last = line[i];
            }

            if (line.Length == 1)
            {
                last = line[0];
            }
        }

        // A distance that rounding pushes past the end gets the last point; an outline without
        // points gives the origin.
        return last;
    }

    protected internal override Sequence SetUp(IReadOnlyList<Node> transforms)
    {
        Sequence s = EngineOf(transforms).Sequence();
        int n = transforms.Count;
        float total = lengthNodes.Length == 0 ? 0f : lengthNodes[^1];
        for (int b = 0; b < n; b++)
        {
            Node node = transforms[b];
            // Using b + 1 puts the last card exactly at the end: 4 cards on a length of 8 stand at
            // 2, 4, 6 and 8, and with a time of 2 they appear at 0, 0.5, 1 and 1.5.
            node.LocalPosition = PointAt(total * (b + 1) / n);
            node.SetActive(false);
            s.InsertCallback(time * b / n, () => node.SetActive(true));
        }

        return s;
    }
}
