using System.Security.Cryptography;
using Loomfall.Desktop.Cli;
using SkiaSharp;

namespace Loomfall.Desktop.Rendering;

/// <summary>Reads the drawn back buffer and writes it as a PNG.</summary>
public static class Screenshot
{
    /// <summary>
    /// Writes <paramref name="png"/> as <paramref name="file"/>: into a new file of its own beside it (created, never
    /// opened through a link), then renamed over it. Only a plain file is ever replaced: a link, a device, a pipe or a
    /// folder of that name is refused with an <see cref="IOException"/> and stays as it was.
    /// </summary>
    public static void Write(string file, ReadOnlySpan<byte> png)
    {
        if (PathCheck.WriteRefusal(file) is string why)
        {
            throw new IOException(why);
        }

        string full = System.IO.Path.GetFullPath(file);
        string dir = System.IO.Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        string tmp = $"{full}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(4))}.tmp";
        try
        {
            using (var fs = new FileStream(tmp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                fs.Write(png);
            }

            // Looked at again just before the rename: whatever took the name meanwhile is not replaced either.
            if (PathCheck.WriteRefusal(full) is string late)
            {
                throw new IOException(late);
            }

            File.Move(tmp, full, overwrite: true);
        }
        catch
        {
            File.Delete(tmp);
            throw;
        }
    }

    public static void Save(Microsoft.Xna.Framework.Color[] pixels, int w, int h, string file)
    {
        ArgumentNullException.ThrowIfNull(pixels);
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

        // Lossless whichever way it is packed: the quickest zlib level with one cheap row filter, since a script's
        // screenshot is taken inside the run it records (the start-up figure includes one).
        using SKPixmap pixmap = bmp.PeekPixels();
        using SKData png = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.Sub, 1))
            ?? throw new IOException("the screenshot could not be encoded as PNG");
        Write(file, png.AsSpan());
    }
}
