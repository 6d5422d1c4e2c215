using System.Runtime.InteropServices;
using Loomfall.Engine.Ui;
using SkiaSharp;

namespace Loomfall.Engine.Imaging;

/// <summary>
/// A picture in memory with pixel access: a texture source for sprites. Pixels are RGBA, straight alpha,
/// row 0 at the top. <see cref="Version"/> grows on every change so hosts know when to upload again.
/// Single-pixel access crosses into the native bitmap on every call: for work over a whole picture take
/// the pixels once with <see cref="GetPixels"/> and put them back with <see cref="SetPixels"/>.
/// </summary>
public sealed class Picture : IDisposable
{
    public Picture(int width, int height)
        : this(new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
    {
        Bitmap.Erase(SKColors.Transparent);
    }

    public Picture(SKBitmap bitmap, string? name = null)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Unpremul)
        {
            var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            using SKPixmap? from = bitmap.PeekPixels();
            using SKPixmap? to = converted.PeekPixels();
            if (from == null || to == null || !from.ReadPixels(to))
            {
                using var canvas = new SKCanvas(converted);
                canvas.DrawBitmap(bitmap, 0, 0);
            }

            bitmap.Dispose();
            bitmap = converted;
        }

        this.bitmap = bitmap;
        Width = bitmap.Width;
        Height = bitmap.Height;
        Name = name ?? string.Empty;
    }

    private Picture(byte[] encoded, int width, int height, string? name)
    {
        source = encoded;
        Width = width;
        Height = height;
        Name = name ?? string.Empty;
    }

    /// <summary>The pixels; a picture made from file bytes and released after upload decodes them again here.</summary>
    public SKBitmap Bitmap => bitmap ??= TakeDecoded();

    /// <summary>
    /// Starts decoding a picture read from file bytes on a worker thread; the next read of its pixels takes the
    /// result, waiting for it if it is not ready. Pictures wanted in the same frame (a new table, the first frame
    /// of the game) then decode side by side instead of one after the other. Nothing happens for a picture that is
    /// decoded, decoding, or not read from bytes.
    /// </summary>
    public void PrepareDecoding()
    {
        if (bitmap != null || source == null || decoding != null)
        {
            return;
        }

        byte[] data = source;
        int w = Width, h = Height;
        decoding = Task.Run(() => DecodeBytes(data, w, h));
    }

    /// <summary>Whether a decode started by <see cref="PrepareDecoding"/> has not been taken yet.</summary>
    public bool IsDecoding => decoding != null;

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Whether the pixels are in memory now (false for a picture read lazily or released, until read).</summary>
    public bool IsDecoded => bitmap != null;

    /// <summary>Whether <see cref="ReleasePixels"/> can drop the pixels: the picture came from file bytes, unchanged.</summary>
    public bool CanRelease => source != null;

    public long Version { get; private set; } = 1;

    private SKBitmap? bitmap;

    // A decode started ahead on a worker thread; only the thread that owns the picture takes its result.
    private Task<(SKBitmap Bitmap, SKCodecResult Result)>? decoding;

    // The file bytes of a picture read from a package, kept (compressed, small) while the pixels are unchanged.
    private byte[]? source;

    /// <summary>The longest side a decoded picture may have.</summary>
    public const int MaxSide = 16384;

    /// <summary>The most pixels a decoded picture may have (256 MB of colour): a file that claims more is refused unread.</summary>
    public const long MaxPixels = 1L << 26;

    /// <summary>Decodes PNG or JPEG (or any format the decoder knows) bytes.</summary>
    /// <exception cref="InvalidDataException">the bytes are not a picture.</exception>
    public static Picture Decode(byte[] data, string? name = null) =>
        TryDecode(data, out Picture? picture, name)
            ? picture
            : throw new InvalidDataException($"\"{name ?? "picture"}\" is not a readable PNG or JPEG picture");

    /// <summary>
    /// Decodes picture bytes; false when they are not a picture. A picture cut short decodes as far as it goes, unless
    /// <paramref name="whole"/> asks for every pixel (a file the game wrote itself and has a copy of).
    /// </summary>
    public static bool TryDecode(byte[] data, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Picture? picture, string? name = null, bool whole = false)
    {
        picture = null;
        if (data == null || data.Length == 0)
        {
            return false;
        }

        // The copy is released here, not whenever the collector finalises it: each picture read from a package
        // left its file's bytes in native memory until then, a little more with every deal.
        using var bytes = SKData.CreateCopy(data);
        using SKCodec? codec = SKCodec.Create(bytes);
        if (codec == null)
        {
            return false;
        }

        var info = new SKImageInfo(codec.Info.Width, codec.Info.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide || (long)info.Width * info.Height > MaxPixels)
        {
            // The header's size is only a claim; a made-up one would have the whole memory allocated for it.
            return false;
        }

        var bitmap = new SKBitmap(info);
        SKCodecResult result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput) || (whole && result != SKCodecResult.Success))
        {
            bitmap.Dispose();
            return false;
        }

        picture = new Picture(bitmap, name);
        return true;
    }

    /// <summary>Reads and decodes a picture file.</summary>
    /// <exception cref="InvalidDataException">the file is not a picture.</exception>
    public static Picture Load(string path)
    {
        Storage.RegularFileRead read = Storage.RegularFile.Read(path, PictureImport.MaxFileBytes);
        return Decode(read.Data ?? throw new IOException(read.Problem), Path.GetFileName(path));
    }

    /// <summary>A copy of the pixels a sprite covers.</summary>
    public static Picture FromSprite(Sprite sprite)
    {
        (int x, int y, int w, int h) = Snap(sprite.Picture, sprite.Region.X, sprite.Region.Y, sprite.Region.Width, sprite.Region.Height);
        Picture copy = sprite.Picture.Crop(x, y, w, h);
        copy.Name = sprite.Name;
        return copy;
    }

    /// <summary>Call after changing <see cref="Bitmap"/> directly.</summary>
    public void Touch()
    {
        // Changed pixels are no longer those of the file: they cannot be dropped and decoded again.
        source = null;
        Version++;
    }

    /// <summary>
    /// A picture of the file bytes that decodes them only when its pixels are first wanted (an atlas of a face
    /// set nobody shows is never decoded); false when the bytes are not a picture or claim an unreasonable size.
    /// </summary>
    public static bool TryDecodeLazily(byte[] data, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Picture? picture, string? name = null)
    {
        picture = null;
        if (data == null || data.Length == 0)
        {
            return false;
        }

        // The copy is released here, not whenever the collector finalises it: each picture read from a package
        // left its file's bytes in native memory until then, a little more with every deal.
        using var bytes = SKData.CreateCopy(data);
        using SKCodec? codec = SKCodec.Create(bytes);
        if (codec == null || !Reasonable(codec.Info.Width, codec.Info.Height))
        {
            return false;
        }

        picture = new Picture(data, codec.Info.Width, codec.Info.Height, name);
        return true;
    }

    /// <summary>
    /// Drops the decoded pixels of a picture that can decode them again from its file bytes (a texture holds
    /// them once uploaded); true when they were dropped.
    /// </summary>
    public bool ReleasePixels()
    {
        if (source == null || bitmap == null)
        {
            return false;
        }

        bitmap.Dispose();
        bitmap = null;
        return true;
    }

    /// <summary>The picture as PNG bytes (lossless; the caller writes them where they belong).</summary>
    public byte[] EncodePng()
    {
        using var pixmap = Bitmap.PeekPixels();
        using SKData? data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 6));
        return data?.ToArray() ?? throw new InvalidOperationException($"picture \"{Name}\" could not be encoded");
    }

    /// <summary>Every pixel, row by row from the top.</summary>
    public Rgba32[] GetPixels()
    {
        var pixels = new Rgba32[Width * Height];
        Span<byte> dst = MemoryMarshal.AsBytes(pixels.AsSpan());
        ReadOnlySpan<byte> src = Bitmap.GetPixelSpan();
        int row = Width * 4;
        for (int y = 0; y < Height; y++)
        {
            src.Slice(y * Bitmap.RowBytes, row).CopyTo(dst.Slice(y * row, row));
        }

        return pixels;
    }

    /// <summary>Replaces every pixel (row by row from the top; exactly Width × Height of them).</summary>
    public void SetPixels(ReadOnlySpan<Rgba32> pixels)
    {
        if (pixels.Length != Width * Height)
        {
            throw new ArgumentException($"{pixels.Length} pixels given for a {Width} × {Height} picture");
        }

        ReadOnlySpan<byte> src = MemoryMarshal.AsBytes(pixels);
        Span<byte> dst = PixelBytes();
        int row = Width * 4;
        for (int y = 0; y < Height; y++)
        {
            src.Slice(y * row, row).CopyTo(dst.Slice(y * Bitmap.RowBytes, row));
        }

        Changed();
    }

    public Rgba32 GetPixel(int x, int y)
    {
        CheckInside(x, y);
        ReadOnlySpan<byte> p = Bitmap.GetPixelSpan().Slice((y * Bitmap.RowBytes) + (x * 4), 4);
        return new Rgba32(p[0], p[1], p[2], p[3]);
    }

    public void SetPixel(int x, int y, Rgba32 color)
    {
        CheckInside(x, y);
        Span<byte> p = PixelBytes().Slice((y * Bitmap.RowBytes) + (x * 4), 4);
        p[0] = color.R;
        p[1] = color.G;
        p[2] = color.B;
        p[3] = color.A;
        Changed();
    }

    /// <summary>Sets every pixel to one colour.</summary>
    public void Fill(Rgba32 color)
    {
        var pixels = new Rgba32[Width * Height];
        Array.Fill(pixels, color);
        SetPixels(pixels);
    }

    /// <summary>A new picture of the given size, resampled smoothly (area averaging when shrinking, cubic when growing).</summary>
    public Picture Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"cannot resize to {width} × {height}");
        }

        // Resampling happens premultiplied, so transparent pixels lend no colour to their neighbours.
        SKBitmap current = ToPremultiplied(Bitmap);
        while (current.Width >= width * 2 || current.Height >= height * 2)
        {
            int w = Math.Max(width, current.Width >= width * 2 ? (current.Width + 1) / 2 : current.Width);
            int h = Math.Max(height, current.Height >= height * 2 ? (current.Height + 1) / 2 : current.Height);
            SKBitmap half = Scale(current, w, h, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None));
            current.Dispose();
            current = half;
        }

        SKBitmap final = current.Width == width && current.Height == height
            ? current
            : Scale(current, width, height, new SKSamplingOptions(SKCubicResampler.Mitchell));
        if (!ReferenceEquals(final, current))
        {
            current.Dispose();
        }

        return new Picture(final, Name);
    }

    /// <summary>
    /// A new picture of the given size where pixel (x, y) takes the source pixel
    /// (trunc(x / width × Width), trunc(y / height × Height)), computed in single precision: a plain
    /// nearest-pixel resample, also into different proportions (a wide picture squeezed upright).
    /// </summary>
    public Picture ResizeNearest(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"cannot resize to {width} × {height}");
        }

        Rgba32[] src = GetPixels();
        var dst = new Rgba32[width * height];
        for (int y = 0; y < height; y++)
        {
            int sy = Math.Min(Height - 1, (int)((float)y / height * Height));
            for (int x = 0; x < width; x++)
            {
                int sx = Math.Min(Width - 1, (int)((float)x / width * Width));
                dst[(y * width) + x] = src[(sy * Width) + sx];
            }
        }

        var result = new Picture(width, height) { Name = Name };
        result.SetPixels(dst);
        return result;
    }

    /// <summary>A new picture of the pixels in a rectangle (top-left x, y; clipped to the picture).</summary>
    public Picture Crop(int x, int y, int width, int height)
    {
        int x0 = Math.Clamp(x, 0, Width);
        int y0 = Math.Clamp(y, 0, Height);
        int x1 = Math.Clamp(x + width, x0, Width);
        int y1 = Math.Clamp(y + height, y0, Height);
        if (x1 <= x0 || y1 <= y0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"crop {x},{y} {width} × {height} lies outside the {Width} × {Height} picture");
        }

        var result = new Picture(x1 - x0, y1 - y0) { Name = Name };
        ReadOnlySpan<byte> src = Bitmap.GetPixelSpan();
        Span<byte> dst = result.PixelBytes();
        int row = (x1 - x0) * 4;
        for (int r = 0; r < y1 - y0; r++)
        {
            src.Slice(((y0 + r) * Bitmap.RowBytes) + (x0 * 4), row).CopyTo(dst.Slice(r * result.Bitmap.RowBytes, row));
        }

        result.Changed();
        return result;
    }

    /// <summary>Draws all of <paramref name="source"/> with its top-left corner at (x, y), unscaled.</summary>
    public void Draw(Picture source, int x, int y, PictureBlend blend = PictureBlend.AlphaOver) =>
        Draw(source, 0, 0, source.Width, source.Height, x, y, source.Width, source.Height, blend);

    /// <summary>
    /// Draws the rectangle (sx, sy, sw, sh) of <paramref name="source"/> into the rectangle (dx, dy, dw, dh)
    /// of this picture, scaled smoothly when the sizes differ; parts outside this picture are dropped.
    /// </summary>
    public void Draw(Picture source, int sx, int sy, int sw, int sh, int dx, int dy, int dw, int dh, PictureBlend blend = PictureBlend.AlphaOver)
    {
        if (sw <= 0 || sh <= 0 || dw <= 0 || dh <= 0)
        {
            return;
        }

        Picture region = sx == 0 && sy == 0 && sw == source.Width && sh == source.Height ? source : source.Crop(sx, sy, sw, sh);
        Picture scaled = region.Width == dw && region.Height == dh ? region : region.Resize(dw, dh);
        Rgba32[] src = scaled.GetPixels();
        Span<byte> dst = PixelBytes();
        for (int r = 0; r < dh; r++)
        {
            int ty = dy + r;
            if (ty < 0 || ty >= Height)
            {
                continue;
            }

            for (int c = 0; c < dw; c++)
            {
                int tx = dx + c;
                if (tx < 0 || tx >= Width)
                {
                    continue;
                }

                Rgba32 s = src[(r * dw) + c];
                Span<byte> d = dst.Slice((ty * Bitmap.RowBytes) + (tx * 4), 4);
                if (blend == PictureBlend.Copy || s.A == 255)
                {
                    d[0] = s.R;
                    d[1] = s.G;
                    d[2] = s.B;
                    d[3] = s.A;
                    continue;
                }

                if (s.A == 0)
                {
                    continue;
                }

                // Straight-alpha "over": out = src·a + dst·da·(1−a), divided by the resulting alpha.
                float sa = s.A / 255f;
                float da = d[3] / 255f;
                float oa = sa + (da * (1 - sa));
                d[0] = Mix(s.R, d[0], sa, da, oa);
                d[1] = Mix(s.G, d[1], sa, da, oa);
                d[2] = Mix(s.B, d[2], sa, da, oa);
                d[3] = (byte)MathF.Round(oa * 255f);
            }
        }

        if (!ReferenceEquals(scaled, source))
        {
            scaled.Dispose();
        }

        if (!ReferenceEquals(region, source) && !ReferenceEquals(region, scaled))
        {
            region.Dispose();
        }

        Changed();
    }

    /// <summary>An independent copy.</summary>
    public Picture Clone() => Crop(0, 0, Width, Height);

    public void Dispose()
    {
        if (decoding != null)
        {
            bitmap ??= decoding.GetAwaiter().GetResult().Bitmap;
            decoding = null;
        }

        bitmap?.Dispose();
        bitmap = null;
        source = null;
    }

    private static byte Mix(byte s, byte d, float sa, float da, float oa) =>
        (byte)MathF.Round(Math.Clamp(((s * sa) + (d * da * (1 - sa))) / oa, 0f, 255f));

    private static (int X, int Y, int W, int H) Snap(Picture p, float x, float y, float w, float h)
    {
        int x0 = (int)MathF.Round(x);
        int y0 = (int)MathF.Round(y);
        int x1 = (int)MathF.Round(x + w);
        int y1 = (int)MathF.Round(y + h);
        x0 = Math.Clamp(x0, 0, p.Width);
        y0 = Math.Clamp(y0, 0, p.Height);
        return (x0, y0, Math.Clamp(x1, x0, p.Width) - x0, Math.Clamp(y1, y0, p.Height) - y0);
    }

    private static SKBitmap ToPremultiplied(SKBitmap source)
    {
        var premul = new SKBitmap(new SKImageInfo(source.Width, source.Height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using SKPixmap src = source.PeekPixels();
        using SKPixmap dst = premul.PeekPixels();
        src.ReadPixels(dst);
        return premul;
    }

    private static SKBitmap Scale(SKBitmap source, int width, int height, SKSamplingOptions sampling)
    {
        var result = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        using SKPixmap src = source.PeekPixels();
        using SKPixmap dst = result.PeekPixels();
        src.ScalePixels(dst, sampling);
        return result;
    }

    private Span<byte> PixelBytes() => Bitmap.GetPixelSpan();

    private void Changed()
    {
        Bitmap.NotifyPixelsChanged();
        source = null;
        Version++;
    }

    private static bool Reasonable(int width, int height) =>
        width > 0 && height > 0 && width <= MaxSide && height <= MaxSide && (long)width * height <= MaxPixels;

    private SKBitmap TakeDecoded()
    {
        (SKBitmap decoded, SKCodecResult result) = decoding != null ? decoding.GetAwaiter().GetResult() : DecodeBytes(source, Width, Height);
        decoding = null;
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            // The header read well but the pixels do not: the picture shows empty rather than stopping the game.
            Loomfall.Engine.Diagnostics.Log.Error($"picture \"{Name}\" could not be decoded ({result}); it shows empty");
            decoded.Erase(SKColors.Transparent);
            source = null;
        }

        return decoded;
    }

    private static (SKBitmap Bitmap, SKCodecResult Result) DecodeBytes(byte[]? data, int width, int height)
    {
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var decoded = new SKBitmap(info);
        using SKData? bytes = data == null ? null : SKData.CreateCopy(data);
        using SKCodec? codec = bytes == null ? null : SKCodec.Create(bytes);
        SKCodecResult result = codec?.GetPixels(info, decoded.GetPixels()) ?? SKCodecResult.InvalidInput;
        return (decoded, result);
    }

    private void CheckInside(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"pixel {x},{y} lies outside the {Width} × {Height} picture");
        }
    }
}
