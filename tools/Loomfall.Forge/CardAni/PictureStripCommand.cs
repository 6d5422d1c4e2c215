/*
 * Scales the given pictures to one height, draws them left to right in argument order with
 * captions above, and writes the strip as a PNG. All inputs are decoded first, since the strip's
 * width depends on them all, and one that cannot be decoded ends the run before anything is
 * written.
 */
using SkiaSharp;

namespace Loomfall.Forge.CardAni;

/// <summary>Puts screenshots side by side, each under its caption, into one picture (a contact strip of the celebration's figures).</summary>
public static class PictureStripCommand
{
    private const int Height = 640;
    private const int Caption = 36;
    private const int Gap = 8;

    [ForgeCommand("picture-strip", "put pictures side by side with captions: picture-strip OUT.png CAPTION=IN.png ...")]
    public static int Run(string[] args)
    {
        if (args.Length < 2)
        {
            Console.Error.WriteLine("usage: picture-strip OUT.png CAPTION=IN.png ...");
            return 2;
        }

        var items = new List<(string Caption, SKBitmap Picture)>();
        try
        {
            foreach (string arg in args[1..])
            {
                // Splits at the first '=', so A=b=c.png has caption A and file b=c.png. With none,
                // or with one at the very start, the whole argument is the file and the caption
                // comes from its name.
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                string caption = eq > 0 ? arg[..eq] : Path.GetFileNameWithoutExtension(arg);
                string file = eq > 0 ? arg[(eq + 1)..] : arg;
                SKBitmap? b = SKBitmap.Decode(file);
                if (b == null)
                {
                    Console.Error.WriteLine($"picture-strip: {file} is not a picture");
                    return 1;
                }

                items.Add((caption, b));
            }

            // Keeps each picture's proportions at height 640: one of 1080 by 1920 becomes 360
            // wide. Two of these need 360 * 2 + 8 * 3 = 744 pixels, with a gap at both ends.
            int[] widths = [.. items.Select(i => (int)MathF.Round(i.Picture.Width * (Height / (float)i.Picture.Height)))];
            using var strip = new SKBitmap(widths.Sum() + (Gap * (items.Count + 1)), Height + Caption + (2 * Gap));
            using var canvas = new SKCanvas(strip);
            canvas.Clear(new SKColor(0x20, 0x20, 0x24));
            using var font = new SKFont { Size = 24 };
            using var ink = new SKPaint { Color = SKColors.White, IsAntialias = true };
            using var sampling = new SKPaint { IsAntialias = true };
            int x = Gap;
            for (int i = 0; i < items.Count; i++)
            {
                canvas.DrawText(items[i].Caption, x, Gap + 24, font, ink);
                canvas.DrawImage(SKImage.FromBitmap(items[i].Picture), new SKRect(x, Gap + Caption, x + widths[i], Gap + Caption + Height), new SKSamplingOptions(SKFilterMode.Linear), sampling);
                x += widths[i] + Gap;
            }

            using SKData png = strip.Encode(SKEncodedImageFormat.Png, 100);
            File.WriteAllBytes(args[0], png.ToArray());
            return 0;
        }
        finally
        {
            // Runs after the early return and after exceptions too, so the pictures decoded so far
            // are released either way.
            foreach ((_, SKBitmap b) in items)
            {
                b.Dispose();
            }
        }
    }
}
