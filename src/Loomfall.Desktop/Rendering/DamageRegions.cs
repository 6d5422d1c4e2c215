using Microsoft.Xna.Framework;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// The parts of the window a frame redraws: a few disjoint rectangles gathered from damaged bounds, merged where
/// drawing them apart would cost more than the pixels saved, or the whole window when damage covers much of it
/// anyway (a deal, a layout switch, a celebration) or when something asks for everything (a resize).
/// </summary>
public sealed class DamageRegions
{
    /// <summary>Most rectangles a frame is drawn in; beyond that the closest are merged.</summary>
    public const int MaxRegions = 8;

    /// <summary>Above this share of the window the whole window is drawn: one pass beats several large ones.</summary>
    public const double WholeWindowShare = 0.5;

    // Pixels two rectangles may waste by being drawn as their union: below that, one scissored pass is cheaper
    // than two (each costs a pass over the quads and a flush).
    private const int MergeSlack = 64 * 64;

    private readonly List<Rectangle> rects = [];
    private Rectangle screen;

    public DamageRegions(int width, int height)
    {
        Reset(width, height);
    }

    /// <summary>Everything is to be drawn.</summary>
    public bool All { get; private set; }

    public bool IsEmpty => !All && rects.Count == 0;

    /// <summary>The rectangles to draw (the whole window when <see cref="All"/>), disjoint and inside the window.</summary>
    public IReadOnlyList<Rectangle> Rectangles => All ? [screen] : rects;

    /// <summary>Pixels drawn.</summary>
    public long Area
    {
        get
        {
            if (All)
            {
                return (long)screen.Width * screen.Height;
            }

            long a = 0;
            foreach (Rectangle r in rects)
            {
                a += (long)r.Width * r.Height;
            }

            return a;
        }
    }

    public Rectangle Screen => screen;

    public void Reset(int width, int height)
    {
        screen = new Rectangle(0, 0, Math.Max(0, width), Math.Max(0, height));
        rects.Clear();
        All = false;
    }

    public void AddAll()
    {
        All = true;
        rects.Clear();
    }

    /// <summary>Adds a damaged rectangle, grown by a pixel on each side against rounding, and clipped to the window.</summary>
    public void Add(Rectangle r)
    {
        if (All || r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        r.Inflate(1, 1);
        r = Rectangle.Intersect(r, screen);
        if (r.Width <= 0 || r.Height <= 0)
        {
            return;
        }

        Insert(r);
        if (rects.Count > MaxRegions)
        {
            MergeClosest();
        }

        if (Area > WholeWindowShare * screen.Width * screen.Height)
        {
            AddAll();
        }
    }

    /// <summary>Merges <paramref name="r"/> into the list, keeping the rectangles disjoint.</summary>
    private void Insert(Rectangle r)
    {
        bool merged;
        do
        {
            merged = false;
            for (int i = 0; i < rects.Count; i++)
            {
                Rectangle o = rects[i];
                if (o.Contains(r))
                {
                    return;
                }

                Rectangle u = Rectangle.Union(o, r);
                if (o.Intersects(r) || Waste(u, o, r) <= MergeSlack)
                {
                    rects.RemoveAt(i);
                    r = u;
                    merged = true;
                    break;
                }
            }
        }
        while (merged);

        rects.Add(r);
    }

    private void MergeClosest()
    {
        while (rects.Count > MaxRegions)
        {
            int bestA = 0, bestB = 1;
            long best = long.MaxValue;
            for (int a = 0; a < rects.Count; a++)
            {
                for (int b = a + 1; b < rects.Count; b++)
                {
                    long w = Waste(Rectangle.Union(rects[a], rects[b]), rects[a], rects[b]);
                    if (w < best)
                    {
                        (best, bestA, bestB) = (w, a, b);
                    }
                }
            }

            Rectangle u = Rectangle.Union(rects[bestA], rects[bestB]);
            rects.RemoveAt(bestB);
            rects.RemoveAt(bestA);
            Insert(u);
        }
    }

    private static long Waste(Rectangle union, Rectangle a, Rectangle b) =>
        ((long)union.Width * union.Height) - ((long)a.Width * a.Height) - ((long)b.Width * b.Height);
}
