using Loomfall.Engine.Imaging;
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

    /// <summary>Whether pictures that can decode themselves again drop their pixels once uploaded.</summary>
    public bool ReleaseAfterUpload { get; set; } = true;

    /// <summary>Drawn frames a texture may go unused before it is freed.</summary>
    public int KeepFrames { get; set; } = 600;

    public Texture2D Get(Picture picture)
    {
        if (entries.TryGetValue(picture, out Entry? e))
        {
            e.LastUsed = frame;
            if (e.Version == picture.Version && e.Texture.Width == picture.Width && e.Texture.Height == picture.Height)
            {
                return e.Texture;
            }

            if (e.Texture.Width != picture.Width || e.Texture.Height != picture.Height)
            {
                e.Texture.Dispose();
                e.Texture = Create(picture);
            }
        }
        else
        {
            e = new Entry { Texture = Create(picture), LastUsed = frame };
            entries[picture] = e;
        }

        Upload(picture, e);
        e.Version = picture.Version;
        return e.Texture;
    }

    /// <summary>Frees a picture's texture now (a label that was re-made, a picture that was disposed).</summary>
    public void Forget(Picture picture)
    {
        if (entries.Remove(picture, out Entry? e))
        {
            e.Texture.Dispose();
        }
    }

    /// <summary>Called once per drawn frame: frees textures of pictures nobody drew for a while.</summary>
    public void EndFrame()
    {
        frame++;
        stale.Clear();
        foreach (KeyValuePair<Picture, Entry> kv in entries)
        {
            if (frame - kv.Value.LastUsed > KeepFrames)
            {
                stale.Add(kv.Key);
            }
        }

        foreach (Picture p in stale)
        {
            entries[p].Texture.Dispose();
            entries.Remove(p);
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

    private Texture2D Create(Picture picture) =>
        new(device, Math.Max(1, picture.Width), Math.Max(1, picture.Height), false, SurfaceFormat.Color);

    private void Upload(Picture picture, Entry entry)
    {
        SKBitmap bmp = picture.Bitmap;
        ReadOnlySpan<byte> src = bmp.GetPixelSpan();
        int rowBytes = bmp.RowBytes;
        int w4 = picture.Width * 4;

        // Sent in bands through one small buffer: a whole-atlas copy would stay allocated for good.
        int bandRows = Math.Clamp(ScratchBytes / Math.Max(1, w4), 1, picture.Height);
        bool opaque = true;
        if (scratch.Length < bandRows * w4)
        {
            scratch = new byte[bandRows * w4];
        }

        for (int top = 0; top < picture.Height; top += bandRows)
        {
            int rows = Math.Min(bandRows, picture.Height - top);
            for (int y = 0; y < rows; y++)
            {
                opaque &= Premultiply(src.Slice((top + y) * rowBytes, w4), scratch.AsSpan(y * w4, w4));
            }

            entry.Texture.SetData(0, new Microsoft.Xna.Framework.Rectangle(0, top, picture.Width, rows), scratch, 0, rows * w4);
        }

        Uploads++;
        entry.Opaque = opaque;

        // The texture holds the pixels now; a picture read from a package decodes them again if they are wanted.
        if (ReleaseAfterUpload)
        {
            picture.ReleasePixels();
        }
    }

    /// <summary>Whether the picture's texture has no transparent or translucent texel (drawn without blending).</summary>
    public bool IsOpaque(Picture picture) => entries.TryGetValue(picture, out Entry? e) && e.Opaque;

    /// <summary>Straight RGBA bytes to premultiplied RGBA bytes, rounding to nearest; true when every alpha is 255.</summary>
    public static bool Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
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

    private sealed class Entry
    {
        public required Texture2D Texture { get; set; }

        public long Version { get; set; }

        public long LastUsed { get; set; }

        public bool Opaque { get; set; }
    }
}
