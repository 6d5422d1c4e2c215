using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>Splits a sprite with a border into the nine pieces that draw it over a rectangle of any size.</summary>
public static class NineSlice
{
    /// <summary>The most pieces <see cref="Compute(RectF, RectF, Padding, Span{SlicePatch})"/> writes.</summary>
    public const int MaxPatches = 9;

    /// <summary>Pieces of <paramref name="sprite"/> over <paramref name="rect"/>; see the other overload.</summary>
    public static int Compute(RectF rect, Sprite sprite, Span<SlicePatch> patches) =>
        Compute(rect, sprite.Region, sprite.Border, patches);

    /// <summary>
    /// Writes the pieces that cover <paramref name="rect"/> (node frame, y up) with the sprite region
    /// <paramref name="region"/> (picture pixels, y down) and returns how many. Corners keep their pixel size;
    /// when the rectangle is narrower or lower than two borders, every corner shrinks by the same factor so
    /// their shape is kept and they meet without overlapping. Pieces of no area are left out, so a sprite
    /// without a border gives one piece, the whole region over the whole rectangle.
    /// </summary>
    public static int Compute(RectF rect, RectF region, Padding border, Span<SlicePatch> patches)
    {
        if (patches.Length < MaxPatches)
        {
            throw new ArgumentException($"room for {MaxPatches} pieces is needed", nameof(patches));
        }

        if (!(rect.Width > 0f && rect.Height > 0f && region.Width > 0f && region.Height > 0f))
        {
            return 0;
        }

        // A border wider than its region (or negative) is bad data; keep it inside the picture.
        float l = Clamp(border.Left), r = Clamp(border.Right), t = Clamp(border.Top), b = Clamp(border.Bottom);
        FitPair(ref l, ref r, region.Width);
        FitPair(ref t, ref b, region.Height);

        float scale = 1f;
        if (l + r > rect.Width)
        {
            scale = rect.Width / (l + r);
        }

        if (t + b > rect.Height)
        {
            scale = MathF.Min(scale, rect.Height / (t + b));
        }

        Span<float> sx = [region.X, region.X + l, region.Right - r, region.Right];
        Span<float> sy = [region.Y, region.Y + t, region.Y + region.Height - b, region.Y + region.Height];
        Span<float> dx = [rect.X, rect.X + (l * scale), rect.Right - (r * scale), rect.Right];

        // Destination rows run top to bottom like the source's, so row 0 is the top edge in y-up terms.
        Span<float> dy = [rect.Top, rect.Top - (t * scale), rect.Y + (b * scale), rect.Y];

        int n = 0;
        for (int row = 0; row < 3; row++)
        {
            float h = dy[row] - dy[row + 1];
            if (h <= 0f)
            {
                continue;
            }

            for (int col = 0; col < 3; col++)
            {
                float w = dx[col + 1] - dx[col];
                if (w <= 0f)
                {
                    continue;
                }

                patches[n++] = new SlicePatch(
                    new RectF(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]),
                    new RectF(dx[col], dy[row + 1], w, h));
            }
        }

        return n;
    }

    private static float Clamp(float v) => float.IsFinite(v) && v > 0f ? v : 0f;

    private static void FitPair(ref float a, ref float b, float size)
    {
        if (a + b > size)
        {
            float k = size / (a + b);
            a *= k;
            b *= k;
        }
    }
}
