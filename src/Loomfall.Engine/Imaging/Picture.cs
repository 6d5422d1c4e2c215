using SkiaSharp;

namespace Loomfall.Engine.Imaging;

/// <summary>
/// A picture in memory with pixel access: a texture source for sprites. Pixels are RGBA, straight alpha,
/// row 0 at the top. <see cref="Version"/> grows on every change so hosts know when to upload again.
/// </summary>
public sealed class Picture : IDisposable
{
    public Picture(int width, int height)
        : this(new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul)))
    {
    }

    public Picture(SKBitmap bitmap, string? name = null)
    {
        if (bitmap.ColorType != SKColorType.Rgba8888 || bitmap.AlphaType != SKAlphaType.Unpremul)
        {
            var converted = new SKBitmap(new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
            if (!bitmap.CopyTo(converted, SKColorType.Rgba8888))
            {
                using var canvas = new SKCanvas(converted);
                canvas.DrawBitmap(bitmap, 0, 0);
            }

            bitmap.Dispose();
            bitmap = converted;
        }

        Bitmap = bitmap;
        Name = name ?? string.Empty;
    }

    public SKBitmap Bitmap { get; }

    public string Name { get; set; }

    public int Width => Bitmap.Width;

    public int Height => Bitmap.Height;

    public long Version { get; private set; } = 1;

    /// <summary>Call after changing <see cref="Bitmap"/> directly.</summary>
    public void Touch() => Version++;

    public void Dispose() => Bitmap.Dispose();
}
