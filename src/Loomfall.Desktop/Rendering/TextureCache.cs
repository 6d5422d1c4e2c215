using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// GPU copies of pictures, keyed by the picture object and re-uploaded only when its version moves.
/// Pictures hold straight alpha; textures are premultiplied on upload so blending is the standard
/// premultiplied one and edges of scaled sprites do not fringe dark.
/// </summary>
public sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly Dictionary<Picture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> stale = [];
    private const int ScratchBytes = 256 * 1024;
    private byte[] scratch = [];
    private long frame;
    private long nextStamp = WhiteStamp + 1;
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();

    /// <summary>The stamp of <see cref="White"/>, whose texel never changes.</summary>
    public const long WhiteStamp = 0;

    public TextureCache(GraphicsDevice device)
    {
        this.device = device;
        White = new Texture2D(device, 1, 1, false, SurfaceFormat.Color);
        White.SetData([Microsoft.Xna.Framework.Color.White]);
    }

    /// <summary>A 1×1 white texture for plain coloured rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>How many uploads happened so far (a test probe: a still scene must not upload again).</summary>
    public long Uploads { get; private set; }

    public int Count => entries.Count;

    /// <summary>Bytes of every texture held (4 per texel, no mipmaps).</summary>
    public long TextureBytes => entries.Values.Sum(e => 4L * e.Texture.Width * e.Texture.Height);

    /// <summary>Pictures behind the textures that still hold their decoded pixels, and their bytes.</summary>
    public (int Count, long Bytes) DecodedPictures
    {
        get
        {
            int n = 0;
            long bytes = 0;
            foreach (Picture p in entries.Keys)
            {
                if (p.IsDecoded)
                {
                    n++;
                    bytes += 4L * p.Width * p.Height;
                }
            }

            return (n, bytes);
        }
    }

    /// <summary>
    /// Bytes of textures let go since <see cref="NoteDeviceFreed"/>: the GL driver frees a disposed texture only when
    /// the frame is next swapped, so a window presented otherwise must swap once in a while.
    /// </summary>
    public long DisposedBytes { get; private set; }

    /// <summary>The device freed what was disposed (the frame was swapped).</summary>
    public void NoteDeviceFreed() => DisposedBytes = 0;

    /// <summary>Whether pictures that can decode themselves again drop their pixels once uploaded.</summary>
    public bool ReleaseAfterUpload { get; set; } = true;

    /// <summary>Frames a texture may go unused before it is freed, and the seconds it must go unused too.</summary>
    /// <remarks>
    /// Both count: frames are walked only when something changed, so on a table where only the clock moves a frame
    /// count alone would keep the start-up splash's texture for ten minutes.
    /// </remarks>
    public int KeepFrames { get; set; } = 120;

    public double KeepSeconds { get; set; } = 5;

    /// <summary>Frames between looks at whether a texture could be uploaded coarser.</summary>
    public int LevelPeriod { get; set; } = 600;

    /// <summary>Most times a picture is halved for its texture (an eighth of its side).</summary>
    public const int MaxLevel = 3;

    /// <summary>
    /// How far a reduced texture may be drawn enlarged before it is uploaded finer: a card pulsing to 1.4 times its
    /// size for a moment is drawn from the texture it has.
    /// </summary>
    public const float Enlargement = 1.5f;

    /// <summary>Textures uploaded smaller than their picture (at a level above 0), and uploads again at another level.</summary>
    public long ReducedUploads { get; private set; }

    public long LevelChanges { get; private set; }

    public Texture2D Get(Picture picture) => Get(picture, 1f, out _);

    /// <summary>
    /// The picture's texture, uploaded first if it is new or changed; <paramref name="stamp"/> names the texture's
    /// contents: it differs after every upload, so a frame drawn with another stamp may look different.
    /// <paramref name="scale"/> is how many window pixels a texel of the picture covers where it is drawn now: a
    /// picture only ever drawn at half its size or less is uploaded halved (or smaller), box-filtered as a mipmap
    /// level is. A use that needs it finer is noted, and <see cref="ApplyLevels"/> uploads it again.
    /// </summary>
    public Texture2D Get(Picture picture, float scale, out long stamp)
    {
        if (entries.TryGetValue(picture, out Entry? e))
        {
            e.LastUsed = frame;
            e.LastUsedAt = clock.Elapsed.TotalSeconds;
            e.Need = Math.Max(e.Need, scale);
            e.PeriodNeed = Math.Max(e.PeriodNeed, scale);
            if (e.Version == picture.Version && e.Texture.Width == SideAt(picture.Width, e.Level) && e.Texture.Height == SideAt(picture.Height, e.Level))
            {
                stamp = e.Stamp;
                return e.Texture;
            }

            if (e.Texture.Width != SideAt(picture.Width, e.Level) || e.Texture.Height != SideAt(picture.Height, e.Level))
            {
                Release(e.Texture);
                e.Texture = Create(picture, e.Level);
            }
        }
        else
        {
            int level = LevelFor(picture, scale);
            e = new Entry { Texture = Create(picture, level), Level = level, LastUsed = frame, LastUsedAt = clock.Elapsed.TotalSeconds, Need = scale, PeriodNeed = scale };
            entries[picture] = e;
        }

        Upload(picture, e);
        e.Version = picture.Version;
        stamp = e.Stamp;
        return e.Texture;
    }

    /// <summary>
    /// Uploads again, finer, every texture a quad of this frame needed finer than it is; true when any was, so the
    /// frame is walked again with the new textures. Clears the frame's needs.
    /// </summary>
    public bool ApplyLevels()
    {
        bool changed = false;
        foreach (KeyValuePair<Picture, Entry> kv in entries)
        {
            Entry e = kv.Value;
            if (e.Level > 0 && e.Need > LevelScale(e.Level) * Enlargement)
            {
                Relevel(kv.Key, e, LevelFor(kv.Key, e.Need));
                changed = true;
            }

            e.Need = 0;
        }

        return changed;
    }

    /// <summary>The level a picture is uploaded at for drawing at <paramref name="scale"/>: the coarsest never drawn enlarged.</summary>
    public static int LevelFor(Picture picture, float scale)
    {
        int level = 0;
        while (level < MaxLevel && scale <= LevelScale(level + 1) && Divides(picture, level + 1))
        {
            level++;
        }

        return level;
    }

    /// <summary>The level a picture's texture has now, or -1 without one.</summary>
    public int LevelOf(Picture picture) => entries.TryGetValue(picture, out Entry? e) ? e.Level : -1;

    private static float LevelScale(int level) => 1f / (1 << level);

    // Only exact halvings: the normalised texture coordinates of sprites then land on the same texels.
    private static bool Divides(Picture picture, int level) =>
        picture.Width % (1 << level) == 0 && picture.Height % (1 << level) == 0 && (picture.Width >> level) > 0 && (picture.Height >> level) > 0;

    private static int SideAt(int side, int level) => Math.Max(1, side >> level);

    private void Relevel(Picture picture, Entry e, int level)
    {
        Release(e.Texture);
        e.Level = level;
        e.Texture = Create(picture, level);
        Upload(picture, e);
        e.Version = picture.Version;
        LevelChanges++;
    }

    /// <summary>Frees a picture's texture now (a label that was re-made, a picture that was disposed).</summary>
    public void Forget(Picture picture)
    {
        if (entries.Remove(picture, out Entry? e))
        {
            Release(e.Texture);
        }
    }

    /// <summary>Called once per drawn frame: frees textures of pictures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        double now = clock.Elapsed.TotalSeconds;
        stale.Clear();
        foreach (KeyValuePair<Picture, Entry> kv in entries)
        {
            if (frame - kv.Value.LastUsed > KeepFrames && now - kv.Value.LastUsedAt > KeepSeconds)
            {
                stale.Add(kv.Key);
            }
        }

        foreach (Picture p in stale)
        {
            Release(entries[p].Texture);
            entries.Remove(p);
        }

        // Once a period, a texture drawn no larger than half its level all that while (the window shrank) is
        // uploaded coarser.
        if (frame % LevelPeriod == 0)
        {
            foreach (KeyValuePair<Picture, Entry> kv in entries)
            {
                Entry e = kv.Value;
                int wanted = LevelFor(kv.Key, e.PeriodNeed);
                if (wanted > e.Level && e.PeriodNeed > 0)
                {
                    Relevel(kv.Key, e, wanted);
                }

                e.PeriodNeed = 0;
            }
        }
    }

    public void Dispose()
    {
        foreach (Entry e in entries.Values)
        {
            e.Texture.Dispose();
        }

        entries.Clear();
        White.Dispose();
    }

    private void Release(Texture2D texture)
    {
        DisposedBytes += 4L * texture.Width * texture.Height;
        texture.Dispose();
    }

    private Texture2D Create(Picture picture, int level) =>
        new(device, SideAt(picture.Width, level), SideAt(picture.Height, level), false, SurfaceFormat.Color);

    private void Upload(Picture picture, Entry entry)
    {
        int f = 1 << entry.Level;
        int w = SideAt(picture.Width, entry.Level), h = SideAt(picture.Height, entry.Level);
        int w4 = w * 4;

        // Sent in bands through one small buffer: a whole-atlas copy would stay allocated for good.
        int bandRows = Math.Clamp(ScratchBytes / Math.Max(1, w4), 1, h);
        if (scratch.Length < bandRows * w4)
        {
            scratch = new byte[bandRows * w4];
        }

        bool opaque = true;
        int tilesX = (w + OpaqueTile - 1) / OpaqueTile, tilesY = (h + OpaqueTile - 1) / OpaqueTile;
        var tiles = new bool[tilesX * tilesY];
        Array.Fill(tiles, true);
        SKBitmap bmp = picture.Bitmap;
        ReadOnlySpan<byte> src = bmp.GetPixelSpan();
        int rowBytes = bmp.RowBytes;
        for (int top = 0; top < h; top += bandRows)
        {
            int rows = Math.Min(bandRows, h - top);
            for (int y = 0; y < rows; y++)
            {
                int sy = (top + y) * f;
                Span<byte> dst = scratch.AsSpan(y * w4, w4);
                bool rowOpaque = f == 1
                    ? Premultiply(src.Slice(sy * rowBytes, w4), dst)
                    : Reduce(src.Slice(sy * rowBytes), rowBytes, Math.Min(f, picture.Height - sy), f, picture.Width, dst);
                opaque &= rowOpaque;
                if (!rowOpaque)
                {
                    int tileRow = (top + y) / OpaqueTile * tilesX;
                    for (int x = 0; x < w; x++)
                    {
                        if (dst[(x * 4) + 3] != 255)
                        {
                            tiles[tileRow + (x / OpaqueTile)] = false;
                        }
                    }
                }
            }

            entry.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, top, w, rows), scratch, 0, rows * w4);
        }

        Uploads++;
        if (entry.Level > 0)
        {
            ReducedUploads++;
        }

        entry.Opaque = opaque;
        entry.Stamp = nextStamp++;
        entry.OpaqueTiles = tiles;
        entry.TilesX = tilesX;
        entry.Cores.Clear();

        // The texture holds the pixels now; a picture read from a package decodes them again if they are wanted.
        if (ReleaseAfterUpload)
        {
            picture.ReleasePixels();
        }
    }

    /// <summary>
    /// One row of a reduced level: each texel the rounded mean of an <paramref name="f"/> × <paramref name="f"/> box of
    /// premultiplied texels (<paramref name="rows"/> of them tall, fewer at a picture's last rows); true when every one
    /// is opaque.
    /// </summary>
    public static bool Reduce(ReadOnlySpan<byte> src, int rowBytes, int rows, int f, int width, Span<byte> dst)
    {
        int all = 255;
        int outWidth = dst.Length / 4;
        if (f == 2 && rows == 2 && width >= 2 * outWidth && src.Length >= rowBytes + (8 * outWidth) && rowBytes >= 8 * outWidth)
        {
            return ReduceHalf(src, rowBytes, dst);
        }

        for (int x = 0; x < outWidth; x++)
        {
            int r = 0, g = 0, b = 0, a = 0, n = 0;
            for (int dy = 0; dy < rows; dy++)
            {
                ReadOnlySpan<byte> row = src.Slice(dy * rowBytes);
                for (int dx = 0; dx < f && (x * f) + dx < width; dx++)
                {
                    int i = ((x * f) + dx) * 4;
                    int alpha = row[i + 3];
                    r += ((row[i] * alpha) + 127) / 255;
                    g += ((row[i + 1] * alpha) + 127) / 255;
                    b += ((row[i + 2] * alpha) + 127) / 255;
                    a += alpha;
                    n++;
                }
            }

            int o = x * 4;
            int half = n / 2;
            dst[o] = (byte)((r + half) / Math.Max(1, n));
            dst[o + 1] = (byte)((g + half) / Math.Max(1, n));
            dst[o + 2] = (byte)((b + half) / Math.Max(1, n));
            dst[o + 3] = (byte)((a + half) / Math.Max(1, n));
            all &= dst[o + 3];
        }

        return all == 255;
    }

    /// <summary>Side, in texels of a texture, of the squares whose full opacity is noted at upload.</summary>
    public const int OpaqueTile = 8;

    /// <summary>
    /// The largest rectangle of <paramref name="region"/> (picture pixels, a sprite's) that is opaque in the texture
    /// as uploaded, in picture pixels, found among insets of whole squares of <see cref="OpaqueTile"/> texels; empty
    /// when there is none. A card's face, rounded at its corners, is opaque inside a small inset: drawn at full
    /// alpha it hides whatever lies below there, which then need not be drawn.
    /// </summary>
    public RectF OpaqueCore(Picture picture, RectF region)
    {
        if (!entries.TryGetValue(picture, out Entry? e) || e.OpaqueTiles == null)
        {
            return default;
        }

        if (e.Cores.TryGetValue(region, out RectF cached))
        {
            return cached;
        }

        int f = 1 << e.Level;
        int tilesY = e.OpaqueTiles.Length / Math.Max(1, e.TilesX);
        float t = OpaqueTile * f;
        int x0 = (int)MathF.Ceiling(region.X / t), y0 = (int)MathF.Ceiling(region.Y / t);
        int x1 = Math.Min(e.TilesX, (int)MathF.Floor(region.Right / t)), y1 = Math.Min(tilesY, (int)MathF.Floor((region.Y + region.Height) / t));
        RectF core = default;
        for (int inset = 0; inset <= 3 && x0 + inset < x1 - inset && y0 + inset < y1 - inset; inset++)
        {
            if (AllOpaque(e, x0 + inset, y0 + inset, x1 - inset, y1 - inset))
            {
                core = new RectF((x0 + inset) * t, (y0 + inset) * t, (x1 - x0 - (2 * inset)) * t, (y1 - y0 - (2 * inset)) * t);
                break;
            }
        }

        e.Cores[region] = core;
        return core;
    }

    private static bool AllOpaque(Entry e, int x0, int y0, int x1, int y1)
    {
        bool[] tiles = e.OpaqueTiles!;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                if (!tiles[(y * e.TilesX) + x])
                {
                    return false;
                }
            }
        }

        return true;
    }

    /// <summary>Whether the picture's texture has no transparent or translucent texel (drawn without blending).</summary>
    public bool IsOpaque(Picture picture) => entries.TryGetValue(picture, out Entry? e) && e.Opaque;

    /// <summary>Straight RGBA bytes to premultiplied RGBA bytes, rounding to nearest; true when every alpha is 255.</summary>
    /// <summary>
    /// <see cref="Reduce"/> for the common case, a whole 2 × 2 box under every texel: the same sums, without the
    /// bounds checks and with an opaque texel taken as it is (its premultiplied value is itself), since the card
    /// sheet's reduction is on the way to the first playable frame.
    /// </summary>
    private static unsafe bool ReduceHalf(ReadOnlySpan<byte> src, int rowBytes, Span<byte> dst)
    {
        int all = 255;
        int outWidth = dst.Length / 4;
        fixed (byte* s0 = src)
        fixed (byte* d0 = dst)
        {
            byte* s1 = s0 + rowBytes;
            for (int x = 0; x < outWidth; x++)
            {
                byte* a = s0 + (x * 8);
                byte* b = s1 + (x * 8);
                int r = 0, g = 0, bl = 0, al = 0;
                AddPremultiplied(a, ref r, ref g, ref bl, ref al);
                AddPremultiplied(a + 4, ref r, ref g, ref bl, ref al);
                AddPremultiplied(b, ref r, ref g, ref bl, ref al);
                AddPremultiplied(b + 4, ref r, ref g, ref bl, ref al);
                byte* o = d0 + (x * 4);
                o[0] = (byte)((r + 2) >> 2);
                o[1] = (byte)((g + 2) >> 2);
                o[2] = (byte)((bl + 2) >> 2);
                o[3] = (byte)((al + 2) >> 2);
                all &= o[3];
            }
        }

        return all == 255;
    }

    private static unsafe void AddPremultiplied(byte* p, ref int r, ref int g, ref int b, ref int a)
    {
        int alpha = p[3];
        a += alpha;
        if (alpha == 255)
        {
            r += p[0];
            g += p[1];
            b += p[2];
        }
        else
        {
            r += ((p[0] * alpha) + 127) / 255;
            g += ((p[1] * alpha) + 127) / 255;
            b += ((p[2] * alpha) + 127) / 255;
        }
    }

    public static bool Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        if (dst.Length >= src.Length)
        {
            return PremultiplyFast(src, dst);
        }

        int all = 255;
        for (int i = 0; i + 3 < src.Length; i += 4)
        {
            int a = src[i + 3];
            if (a == 255)
            {
                dst[i] = src[i];
                dst[i + 1] = src[i + 1];
                dst[i + 2] = src[i + 2];
            }
            else
            {
                dst[i] = (byte)(((src[i] * a) + 127) / 255);
                dst[i + 1] = (byte)(((src[i + 1] * a) + 127) / 255);
                dst[i + 2] = (byte)(((src[i + 2] * a) + 127) / 255);
            }

            dst[i + 3] = (byte)a;
            all &= a;
        }

        return all == 255;
    }

    /// <summary><see cref="Premultiply"/> without the bounds checks; an opaque texel is copied as it is.</summary>
    private static unsafe bool PremultiplyFast(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int all = 255;
        int n = src.Length & ~3;
        fixed (byte* s0 = src)
        fixed (byte* d0 = dst)
        {
            for (int i = 0; i < n; i += 4)
            {
                byte* p = s0 + i;
                byte* o = d0 + i;
                int a = p[3];
                if (a == 255)
                {
                    *(uint*)o = *(uint*)p;
                }
                else
                {
                    o[0] = (byte)(((p[0] * a) + 127) / 255);
                    o[1] = (byte)(((p[1] * a) + 127) / 255);
                    o[2] = (byte)(((p[2] * a) + 127) / 255);
                    o[3] = (byte)a;
                }

                all &= a;
            }
        }

        return all == 255;
    }

    private sealed class Entry
    {
        public required Texture2D Texture { get; set; }

        public long Version { get; set; }

        public long LastUsed { get; set; }

        public double LastUsedAt { get; set; }

        public long Stamp { get; set; }

        /// <summary>Which squares of <see cref="OpaqueTile"/> texels are opaque, row by row, <see cref="TilesX"/> a row.</summary>
        public bool[]? OpaqueTiles { get; set; }

        public int TilesX { get; set; }

        /// <summary>Opaque cores found for sprite regions of this upload.</summary>
        public Dictionary<RectF, RectF> Cores { get; } = [];

        /// <summary>Times the picture is halved for the texture.</summary>
        public int Level { get; set; }

        /// <summary>The largest scale a quad drew the picture at this frame, and over the current period.</summary>
        public float Need { get; set; }

        public float PeriodNeed { get; set; }

        public bool Opaque { get; set; }
    }
}
