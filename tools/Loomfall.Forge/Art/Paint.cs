/*
 * Creates bitmaps, paints, colours, text and shadows for the painters. Typefaces are loaded once
 * per file and shared for the life of the process, while bitmaps, paints and paths are made anew
 * on each call and belong to the caller.
 */
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>Small drawing helpers shared by every painter: bitmaps, PNG encoding, fonts, colours.</summary>
public static class Paint
{
    /// <summary>
    /// Guards Typefaces, so that threads asking for the same font at once load it once.
    /// </summary>
    private static readonly Lock FontLock = new();
    private static readonly Dictionary<string, SKTypeface> Typefaces = [];

    public static SKBitmap NewBitmap(int width, int height)
    {
        var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        // Erasing makes the untouched pixels transparent, so a sprite's surroundings do not depend
        // on what the memory held.
        bitmap.Erase(SKColors.Transparent);
        return bitmap;
    }

    public static byte[] Png(SKBitmap bitmap)
    {
        using SKData data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>A font from the committed font folder, never a system font, so the pictures do not change between machines.</summary>
    public static SKTypeface Font(string file)
    {
        // The lock spans both lookup and load. A font that fails to load throws before it is
        // stored, so a later call tries again.
        lock (FontLock)
        {
            if (!Typefaces.TryGetValue(file, out SKTypeface? face))
            {
                string path = RepoPaths.Assets("fonts", file);
                face = SKTypeface.FromFile(path) ?? throw new FileNotFoundException("font missing", path);
                Typefaces[file] = face;
            }

            return face;
        }
    }

    public static SKTypeface Bold => Font("NotoSans-Bold.ttf");

    public static SKTypeface Regular => Font("NotoSans-Regular.ttf");

    public static SKPaint Fill(SKColor color) => new() { Color = color, IsAntialias = true, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        Color = color,
        IsAntialias = true,
        Style = SKPaintStyle.Stroke,
        StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round,
        StrokeJoin = SKStrokeJoin.Round,
    };

    /// <summary>
    /// Each cast keeps the low eight bits after the shift: 0x2E8A5A gives red 0x2E, green 0x8A and
    /// blue 0x5A.
    /// </summary>
    public static SKColor Hex(uint rgb, byte alpha = 255) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);

    /// <summary>
    /// Blends each channel, alpha included, in a straight line: t = 0 gives a, t = 1 gives b, and
    /// 100 towards 200 at t = 0.25 gives 125. Keep t within 0 to 1, as it is not clamped.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Round(a.Red + ((b.Red - a.Red) * t)),
        (byte)Math.Round(a.Green + ((b.Green - a.Green) * t)),
        (byte)Math.Round(a.Blue + ((b.Blue - a.Blue) * t)),
        (byte)Math.Round(a.Alpha + ((b.Alpha - a.Alpha) * t)));

    /// <summary>Draws text centred on (cx, cy) with its cap height filling <paramref name="capHeight"/> pixels.</summary>
    public static void CenteredText(SKCanvas canvas, string text, float cx, float cy, float capHeight, SKColor color, SKTypeface? face = null, float scaleX = 1f)
    {
        // Dividing by 0.714, the cap height as a share of the font size, turns the wanted height
        // into a font size: 92 pixels need a size of about 129.
        using var font = new SKFont(face ?? Bold, capHeight / 0.714f) { Edging = SKFontEdging.Antialias, Subpixel = true, ScaleX = scaleX };
        using SKPaint paint = Fill(color);
        float width = font.MeasureText(text);
        // DrawText takes the baseline, which lies half a cap height below the centre. Letters with
        // descenders reach below that box.
        canvas.DrawText(text, cx - (width / 2f), cy + (capHeight / 2f), SKTextAlign.Left, font, paint);
    }

    /// <summary>The outline of a text as a path, for shapes that must be measured or stroked.</summary>
    public static SKPath TextPath(string text, float capHeight, SKTypeface? face = null)
    {
        using var font = new SKFont(face ?? Bold, capHeight / 0.714f);
        return font.GetTextPath(text, new SKPoint(0, 0));
    }

    /// <summary>A soft drop shadow under a shape: blur of its silhouette, offset downward.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float blur, float dy, byte alpha)
    {
        using var paint = new SKPaint
        {
            Color = new SKColor(0, 0, 0, alpha),
            IsAntialias = true,
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        canvas.Save();
        // The offset applies to the shadow alone, because Restore brings back the caller's
        // transform. Draw the shape itself afterwards, or the shadow covers it.
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    public static SKBitmap Scaled(SKBitmap source, int width, int height)
    {
        SKBitmap result = NewBitmap(width, height);
        using var canvas = new SKCanvas(result);
        using var image = SKImage.FromBitmap(source);
        using var paint = new SKPaint { IsAntialias = true };
        canvas.DrawImage(image, new SKRect(0, 0, width, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        return result;
    }
}
