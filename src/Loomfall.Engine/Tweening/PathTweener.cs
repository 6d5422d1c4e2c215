using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>
/// A local move along a polyline that starts at the node's position when the move begins and passes the
/// given points in order, in straight segments. Progress is measured along the whole length, so nodes
/// spaced evenly on a track keep their spacing while they move.
/// </summary>
public sealed class PathTweener : Tweener
{
    private readonly Node node;
    private readonly Vector3[] waypoints;
    private Vector3[] points = [];
    private float[] lengths = [];

    internal PathTweener(TweenEngine engine, Node node, IReadOnlyList<Vector3> waypoints, double duration)
        : base(engine, duration)
    {
        this.node = node;
        this.waypoints = [.. waypoints];
        TargetNode = node;
    }

    /// <summary>Length of the path from the start position through every point (known once it began).</summary>
    public float PathLength => lengths.Length == 0 ? 0f : lengths[^1];

    /// <summary>The point at a fraction (0..1) of the path's length.</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> points, IReadOnlyList<float> cumulative, float fraction)
    {
        if (points.Count == 0)
        {
            return Vector3.Zero;
        }

        float total = cumulative[^1];
        if (points.Count == 1 || total <= 0f)
        {
            return points[^1];
        }

        float d = Math.Clamp(fraction, 0f, 1f) * total;
        int lo = 1;
        int hi = points.Count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (cumulative[mid] < d)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        float segStart = cumulative[lo - 1];
        float segLen = cumulative[lo] - segStart;
        float k = segLen <= 0f ? 1f : (d - segStart) / segLen;
        return Vector3.Lerp(points[lo - 1], points[lo], k);
    }

    /// <summary>Cumulative lengths along a polyline: 0 at the first point, the total at the last.</summary>
    public static float[] CumulativeLengths(IReadOnlyList<Vector3> points)
    {
        var result = new float[points.Count];
        for (int i = 1; i < points.Count; i++)
        {
            result[i] = result[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        return result;
    }

    protected override void Capture()
    {
        points = new Vector3[waypoints.Length + 1];
        points[0] = node.LocalPosition;
        waypoints.CopyTo(points, 1);
        lengths = CumulativeLengths(points);
    }

    protected override void Apply(float progress)
    {
        // Incremental loops make no sense on a path; the fractional part keeps the node on it.
        if (progress > 1f)
        {
            progress -= MathF.Floor(progress);
            if (progress == 0f)
            {
                progress = 1f;
            }
        }

        node.LocalPosition = PointAt(points, lengths, progress);
    }
}
