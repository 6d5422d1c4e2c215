using SkiaSharp;

namespace Loomfall.Desktop.Rendering;

/// <summary>Writes a drawn frame (read by its presenter) as a PNG.</summary>
public static class Screenshot
{
    public static void Save(Microsoft.Xna.Framework.Color[] pixels, int w, int h, string file)
    {
        using var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Opaque));
        Span<byte> dst = bmp.GetPixelSpan();
        int row = bmp.RowBytes;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                Microsoft.Xna.Framework.Color c = pixels[(y * w) + x];
                int o = (y * row) + (x * 4);
                dst[o] = c.R;
                dst[o + 1] = c.G;
                dst[o + 2] = c.B;
                dst[o + 3] = 255;
            }
        }

        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(file));
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        using SKData png = bmp.Encode(SKEncodedImageFormat.Png, 100);
        string tmp = file + ".tmp";
        using (FileStream fs = File.Create(tmp))
        {
            png.SaveTo(fs);
        }

        File.Move(tmp, file, true);
    }
}
