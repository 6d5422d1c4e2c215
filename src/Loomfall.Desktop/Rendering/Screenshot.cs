using Microsoft.Xna.Framework.Graphics;
using SkiaSharp;

namespace Loomfall.Desktop.Rendering;

/// <summary>Reads the drawn back buffer and writes it as a PNG.</summary>
public static class Screenshot
{
    public static void Save(GraphicsDevice device, string file)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        var pixels = new Microsoft.Xna.Framework.Color[w * h];
        device.GetBackBufferData(pixels);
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
        try
        {
            using (FileStream fs = File.Create(tmp))
            {
                png.SaveTo(fs);
            }

            File.Move(tmp, file, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // What a full disk took of the picture is given back to it.
            try
            {
                File.Delete(tmp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // Left behind; the next screenshot of that name replaces it.
            }

            throw;
        }
    }
}
