using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using SkiaSharp;

namespace Loomfall.Engine.Imaging;

/// <summary>
/// Takes a picture file the player chose into the game: its size is read from the header before anything is
/// decoded, so a file claiming an enormous picture is refused unread; the picture is then shrunk (never grown)
/// to about the size asked for, keeping its proportions, and stored as a PNG through the atomic writer. The
/// player's own file is only ever read.
/// </summary>
public static class PictureImport
{
    /// <summary>The most pixels a picture offered by the player may have.</summary>
    public const long MaxPixels = 50_000_000;

    /// <summary>The largest picture file read: an uncompressed picture of <see cref="MaxPixels"/> pixels fits.</summary>
    public const long MaxFileBytes = 256L << 20;

    /// <summary>
    /// Reads <paramref name="sourceFile"/>, scales it down so that it still covers <paramref name="width"/> ×
    /// <paramref name="height"/>, and writes it to <paramref name="targetPath"/>; null on success, else why not
    /// (logged). Nothing is written when it is refused.
    /// </summary>
    public static PictureRefusal? Import(string sourceFile, string targetPath, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(sourceFile);
        ArgumentNullException.ThrowIfNull(targetPath);
        PictureRefusal? why = TryRead(sourceFile, out Picture? picture);
        if (why != null)
        {
            return why;
        }

        using (picture)
        {
            using Picture fitted = Fit(picture!, width, height);
            try
            {
                byte[] png = fitted.EncodePng();
                AtomicFileWriter.WriteAllBytes(targetPath, png);
                Log.Info($"picture \"{Path.GetFileName(sourceFile)}\" stored as {Path.GetFileName(targetPath)} ({fitted.Width}x{fitted.Height})");
                return null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Log.Error($"picture could not be stored as {targetPath}: {e.Message}");
                return PictureRefusal.NotStored;
            }
        }
    }

    /// <summary>
    /// Whether <paramref name="file"/> would be taken, from its header alone (no pixel is decoded): null when it is a
    /// picture within the limits, else why not (logged). What asks the player about a file checks it first.
    /// </summary>
    public static PictureRefusal? Probe(string file)
    {
        ArgumentNullException.ThrowIfNull(file);
        return Open(file, decode: false, out _);
    }

    /// <summary>Decodes a picture file within the limits; null when it was read, else why not (logged).</summary>
    public static PictureRefusal? TryRead(string file, out Picture? picture) => Open(file, decode: true, out picture);

    private static PictureRefusal? Open(string file, bool decode, out Picture? picture)
    {
        picture = null;
        if (file.Length == 0 || file.Contains('\0', StringComparison.Ordinal))
        {
            Log.Error("picture: an empty path or one with a NUL character names no file");
            return PictureRefusal.Unreadable;
        }

        string name = Path.GetFileName(file);

        // Only a plain file, and not one larger than any picture the limits allow: a pipe dropped on the window would
        // otherwise hold the frame for ever, a device would never end.
        FileStream? stream = RegularFile.Open(file, MaxFileBytes, out FileKind kind, out string? problem);
        if (stream == null)
        {
            Log.Error(kind == FileKind.Missing ? $"picture \"{name}\": no such file" : $"picture \"{name}\" could not be read: {problem}");
            return PictureRefusal.Unreadable;
        }

        // Only the header is read here: the size it claims is checked before any pixel is decoded.
        using FileStream owned = stream;
        using SKCodec? codec = SKCodec.Create(stream);
        if (codec == null)
        {
            Log.Error($"picture \"{name}\" is not a picture");
            return PictureRefusal.NotAPicture;
        }

        int w = codec.Info.Width, h = codec.Info.Height;
        if (w <= 0 || h <= 0)
        {
            Log.Error($"picture \"{name}\" is not a picture");
            return PictureRefusal.NotAPicture;
        }

        if ((long)w * h > MaxPixels || w > Picture.MaxSide || h > Picture.MaxSide)
        {
            Log.Error($"picture \"{name}\" is {w}x{h}, more than {MaxPixels / 1_000_000} megapixels: refused");
            return PictureRefusal.TooLarge;
        }

        if (!decode)
        {
            return null;
        }

        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var bitmap = new SKBitmap(info);
        SKCodecResult result = codec.GetPixels(info, bitmap.GetPixels());
        if (result is not (SKCodecResult.Success or SKCodecResult.IncompleteInput))
        {
            bitmap.Dispose();
            Log.Error($"picture \"{name}\" could not be decoded ({result})");
            return PictureRefusal.NotAPicture;
        }

        picture = new Picture(bitmap, name);
        return null;
    }

    /// <summary>
    /// The picture shrunk by one factor, so that it still covers <paramref name="width"/> × <paramref name="height"/>
    /// (in either orientation of that box, whichever suits the picture); a smaller picture is kept as it is.
    /// </summary>
    public static Picture Fit(Picture picture, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(picture);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);

        // A wide picture is kept wide (the game squeezes it upright when it loads it), so the box turns with it.
        (int bw, int bh) = (picture.Width > picture.Height) == (width > height) ? (width, height) : (height, width);
        double k = Math.Max((double)bw / picture.Width, (double)bh / picture.Height);
        if (k >= 1)
        {
            return picture.Clone();
        }

        int nw = Math.Max(1, (int)Math.Round(picture.Width * k));
        int nh = Math.Max(1, (int)Math.Round(picture.Height * k));
        return picture.Resize(nw, nh);
    }
}
