using System.Numerics;

namespace Loomfall.Forge.CardAni;

/// <summary>
/// A drawn line of a figure: a dense polyline (from a curve or a smoothed outline) on which a number of cards
/// are laid at equal distances, each turned along the line.
/// </summary>
public sealed class Stroke
{
    private readonly Vector2[] points;
    private readonly float[] lengths;

    public Stroke(IReadOnlyList<Vector2> points, bool closed)
    {
        if (points.Count < 2)
        {
            throw new ArgumentException("a stroke needs two points", nameof(points));
        }

        Closed = closed;
        this.points = closed ? [.. points, points[0]] : [.. points];
        lengths = new float[this.points.Length];
        for (int i = 1; i < this.points.Length; i++)
        {
            lengths[i] = lengths[i - 1] + Vector2.Distance(this.points[i - 1], this.points[i]);
        }
    }

    public bool Closed { get; }

    public float Length => lengths[^1];

    /// <summary>A straight line.</summary>
    public static Stroke Line(float x0, float y0, float x1, float y1) => new([new(x0, y0), new(x1, y1)], false);

    /// <summary>A curve t ↦ f(t) for t from 0 to 1, sampled densely.</summary>
    public static Stroke Curve(Func<float, Vector2> f, bool closed, int samples = 240)
    {
        var list = new List<Vector2>(samples + 1);
        int last = closed ? samples - 1 : samples;
        for (int i = 0; i <= last; i++)
        {
            list.Add(f(i / (float)samples));
        }

        return new Stroke(list, closed);
    }

    /// <summary>A smooth line through drawn points (a centripetal-free, uniform Catmull-Rom spline).</summary>
    public static Stroke Smooth(IReadOnlyList<Vector2> knots, bool closed, int perSpan = 24)
    {
        int n = knots.Count;
        var list = new List<Vector2>();
        int spans = closed ? n : n - 1;
        Vector2 At(int i) => closed ? knots[((i % n) + n) % n] : knots[Math.Clamp(i, 0, n - 1)];
        for (int s = 0; s < spans; s++)
        {
            Vector2 p0 = At(s - 1), p1 = At(s), p2 = At(s + 1), p3 = At(s + 2);
            for (int k = 0; k < perSpan; k++)
            {
                float t = k / (float)perSpan;
                list.Add(CatmullRom(p0, p1, p2, p3, t));
            }
        }

        if (!closed)
        {
            list.Add(knots[^1]);
        }

        return new Stroke(list, closed);
    }

    /// <summary>An arc of a circle from one angle to another (degrees, counter-clockwise positive).</summary>
    public static Stroke Arc(float cx, float cy, float r, float fromDeg, float toDeg) =>
        Curve(t =>
        {
            float a = (fromDeg + ((toDeg - fromDeg) * t)) * MathF.PI / 180f;
            return new Vector2(cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }, closed: false);

    /// <summary>A whole ellipse turned by an angle, starting at its right end.</summary>
    public static Stroke Ellipse(float cx, float cy, float rx, float ry, float tiltDeg)
    {
        float c = MathF.Cos(tiltDeg * MathF.PI / 180f), s = MathF.Sin(tiltDeg * MathF.PI / 180f);
        return Curve(t =>
        {
            float a = t * MathF.PI * 2f;
            float x = rx * MathF.Cos(a), y = ry * MathF.Sin(a);
            return new Vector2(cx + (x * c) - (y * s), cy + (x * s) + (y * c));
        }, closed: true);
    }

    /// <summary>The stroke mirrored left to right.</summary>
    public Stroke Mirrored() => new([.. points.Take(Closed ? points.Length - 1 : points.Length).Select(p => new Vector2(-p.X, p.Y))], Closed);

    /// <summary>The point and the unit direction of travel at a fraction of the length.</summary>
    public (Vector2 Point, Vector2 Direction) At(float fraction)
    {
        float d = Math.Clamp(fraction, 0f, 1f) * Length;
        int i = 1;
        while (i < points.Length - 1 && lengths[i] < d)
        {
            i++;
        }

        float seg = lengths[i] - lengths[i - 1];
        float k = seg > 0f ? (d - lengths[i - 1]) / seg : 0f;
        Vector2 dir = points[i] - points[i - 1];
        return (Vector2.Lerp(points[i - 1], points[i], k), dir.LengthSquared() > 0f ? Vector2.Normalize(dir) : Vector2.UnitY);
    }

    /// <summary>
    /// <paramref name="count"/> cards at equal distances (a closed stroke spaced all round, an open one from end
    /// to end), each with its long side along the line (or across it).
    /// </summary>
    public IEnumerable<Anchor> Cards(int count, float scale, bool across = false)
    {
        for (int i = 0; i < count; i++)
        {
            float f = Closed ? i / (float)count : count == 1 ? 0.5f : i / (float)(count - 1);
            (Vector2 p, Vector2 d) = At(f);
            float angle = (MathF.Atan2(d.Y, d.X) * 180f / MathF.PI) - 90f + (across ? 90f : 0f);
            yield return new Anchor(p.X, p.Y, Upright(angle), scale);
        }
    }

    /// <summary>
    /// <paramref name="count"/> points at equal distances, for a path: an open stroke from end to end, a closed one
    /// once round without repeating its first point (the track closes itself).
    /// </summary>
    public IEnumerable<Vector2> PathPoints(int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return At(Closed ? i / (float)count : i / (float)(count - 1)).Point;
        }
    }

    /// <summary>A turn brought into (-90, 90]: a card upside down looks the same as one the right way up, and reads better.</summary>
    private static float Upright(float angle)
    {
        float a = ((angle % 360f) + 540f) % 360f - 180f;
        if (a > 90f)
        {
            a -= 180f;
        }
        else if (a <= -90f)
        {
            a += 180f;
        }

        return a;
    }

    private static Vector2 CatmullRom(Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * ((2f * p1) + ((p2 - p0) * t) + (((2f * p0) - (5f * p1) + (4f * p2) - p3) * t2) + (((3f * p1) - p0 - (3f * p2) + p3) * t3));
    }
}
