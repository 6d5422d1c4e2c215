using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// The table backgrounds: felt green (the default), midnight blue, warm wood, slate and a dusk gradient, each as a
/// portrait and a landscape picture with a soft vignette. Pixels are computed from position alone (hashed noise,
/// no random state), so both orientations of one background look alike and every run gives the same bytes.
/// </summary>
public static class BackgroundPainter
{
    public const int Count = 5;
    public const int Long = 1280;
    public const int Short = 720;

    public static readonly string[] Titles = ["felt green", "midnight blue", "warm wood", "slate", "dusk gradient"];

    public static SKBitmap Draw(int index, bool landscape)
    {
        int w = landscape ? Long : Short, h = landscape ? Short : Long;
        var bitmap = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        var pixels = new byte[w * h * 4];
        float half = Short / 2f;
        Parallel.For(0, h, y =>
        {
            for (int x = 0; x < w; x++)
            {
                // Centre-relative coordinates in units of the short side, shared by both orientations.
                float u = (x - (w / 2f)) / half, v = (y - (h / 2f)) / half;
                var (r, g, b) = Colour(index, u, v, x, y, h);
                float corner = MathF.Sqrt((u * u / (w * w / (float)(Short * Short))) + (v * v / (h * h / (float)(Short * Short))));
                float vignette = 1f - (0.42f * SmoothStep(0.45f, 1.45f, corner));
                int o = ((y * w) + x) * 4;
                pixels[o] = ToByte(r * vignette);
                pixels[o + 1] = ToByte(g * vignette);
                pixels[o + 2] = ToByte(b * vignette);
                pixels[o + 3] = 255;
            }
        });

        System.Runtime.InteropServices.Marshal.Copy(pixels, 0, bitmap.GetPixels(), pixels.Length);
        return bitmap;
    }

    private static (float R, float G, float B) Colour(int index, float u, float v, int x, int y, int h)
    {
        float d = MathF.Min(1f, MathF.Sqrt((u * u) + (v * v)) / 1.8f);
        float fine = 0f; // per-pixel grain triples the file size for no visible gain once scaled
        switch (index)
        {
            case 0:
            {
                // Felt: a lighter pool under the board, a faint fibre grain.
                float grain = (fine * 5f) + ((Value(x, y, 4, 5) - 0.5f) * 6f);
                return (Lerp(36, 14, d) + grain, Lerp(116, 60, d) + grain, Lerp(76, 38, d) + grain);
            }

            case 1:
            {
                float grain = (fine * 4f) + ((Value(x, y, 5, 7) - 0.5f) * 5f);
                return (Lerp(34, 10, d) + grain, Lerp(56, 20, d) + grain, Lerp(110, 50, d) + (grain * 1.3f));
            }

            case 2:
            {
                // Wood: planks running across the short side, each with its own tone, wavy grain and a dark seam.
                int plank = (int)MathF.Floor((v + 10f) * 2.4f);
                float inPlank = ((v + 10f) * 2.4f) - plank;
                float tone = (Hash(plank, 7, 91) - 0.5f) * 22f;
                float wave = MathF.Sin((u * 3.1f) + (plank * 1.7f)) * 0.06f;
                float grain = MathF.Sin((inPlank + wave + (Value(x / 4, y, 3, plank) * 0.08f)) * 52f);
                float seam = inPlank < 0.025f || inPlank > 0.975f ? -38f : 0f;
                float g = (grain * 9f) + tone + seam + (fine * 4f);
                return (Lerp(142, 96, d) + g, Lerp(90, 58, d) + (g * 0.7f), Lerp(52, 32, d) + (g * 0.45f));
            }

            case 3:
            {
                // Slate: a faint, broad cleft pattern, much calmer than cloud noise, so cards stay the brightest thing.
                float mottle = ((Value(x, y, 7, 11) - 0.5f) * 7f) + ((Value(x / 3, y, 4, 13) - 0.5f) * 5f) + (fine * 4f);
                return (Lerp(88, 40, d) + mottle, Lerp(98, 46, d) + mottle, Lerp(110, 54, d) + mottle);
            }

            default:
            {
                // Dusk: night blue above, violet, then a rose glow low on the table.
                float t = y / (float)(h - 1);
                (float R, float G, float B) top = (26, 32, 78), mid = (80, 52, 112), low = (168, 92, 108);
                var c = t < 0.55f ? Lerp3(top, mid, t / 0.55f) : Lerp3(mid, low, (t - 0.55f) / 0.45f);
                float grain = fine * 4f;
                return (c.R + grain, c.G + grain, c.B + grain);
            }
        }
    }

    private static (float R, float G, float B) Lerp3((float R, float G, float B) a, (float R, float G, float B) b, float t) =>
        (Lerp(a.R, b.R, t), Lerp(a.G, b.G, t), Lerp(a.B, b.B, t));

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    private static float SmoothStep(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f), 0, 255);

    /// <summary>A well-mixed integer hash of a pixel, in [0, 1).</summary>
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (h & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise with cells of 2^<paramref name="shift"/> pixels.</summary>
    private static float Value(int x, int y, int shift, int seed)
    {
        int cell = 1 << shift;
        int cx = x >> shift, cy = y >> shift;
        float fx = (x & (cell - 1)) / (float)cell, fy = (y & (cell - 1)) / (float)cell;
        fx = fx * fx * (3 - (2 * fx));
        fy = fy * fy * (3 - (2 * fy));
        float a = Hash(cx, cy, seed), b = Hash(cx + 1, cy, seed), c = Hash(cx, cy + 1, seed), e = Hash(cx + 1, cy + 1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, e, fx), fy);
    }
}
