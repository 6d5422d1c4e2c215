/*
 * Draws each list from CardAniTemplate.Lists() into its own square cell, five cells to a row, and
 * writes the sheet as a PNG to the path given. Each anchor becomes a rounded card of
 * CardAniTemplate.CardSize times its scale, taken from the generated values before the template's
 * JSON rounds them. Cells follow list order and carry the list's name and anchor count.
 */
using SkiaSharp;

namespace Loomfall.Forge.CardAni;

/// <summary>Draws the anchor lists of the celebration as card outlines on one sheet, to look at a figure without playing it.</summary>
public static class CardAniPreviewCommand
{
    [ForgeCommand("cardani-preview", "draw the celebration's anchor lists on one sheet: cardani-preview OUT.png")]
    public static int Run(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: cardani-preview OUT.png");
            return 2;
        }

        var lists = CardAniTemplate.Lists();
        const int cell = 540;
        const int columns = 5;
        // Rounds up, so a part-filled last row still gets its space: 21 lists give (21 + 4) / 5 =
        // 5 rows.
        int rows = (lists.Count + columns - 1) / columns;
        using var bitmap = new SKBitmap(cell * columns, cell * rows);
        using var canvas = new SKCanvas(bitmap);
        canvas.Clear(new SKColor(0x1B, 0x4D, 0x2E));
        using var fill = new SKPaint { Color = new SKColor(0xF4, 0xEF, 0xE2, 0xE0), IsAntialias = true };
        using var edge = new SKPaint { Color = new SKColor(0x30, 0x30, 0x30), IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 1.5f };
        using var font = new SKFont { Size = 22 };
        using var label = new SKPaint { Color = SKColors.White, IsAntialias = true };
        for (int n = 0; n < lists.Count; n++)
        {
            (string name, IReadOnlyList<Anchor> anchors) = lists[n];
            float ox = (n % columns * cell) + (cell / 2f), oy = (n / columns * cell) + (cell / 2f);

            // A cell shows 2400 units across, so the paths that start beyond the screen fit too.
            float k = cell / 2400f * (name.StartsWith("Ball", StringComparison.Ordinal) || name.StartsWith("Wave", StringComparison.Ordinal) ? 1f : 2f);
            foreach (Anchor a in anchors)
            {
                canvas.Save();
                // Anchors count y upwards and the canvas downwards, so both y and the turn change
                // sign. Moving before turning makes each card turn about its own centre.
                canvas.Translate(ox + (a.X * k), oy - (a.Y * k));
                canvas.RotateDegrees(-a.Rotation);
                // In Ball and Wave cells k is 540 / 2400 = 0.225, so a card of scale 0.4 is 10.8
                // pixels wide; in the others k is 0.45 and a cell spans 1200 units.
                float w = CardAniTemplate.CardSize.X * a.Scale * k, h = CardAniTemplate.CardSize.Y * a.Scale * k;
                var r = new SKRect(-w / 2, -h / 2, w / 2, h / 2);
                canvas.DrawRoundRect(r, w * 0.08f, w * 0.08f, fill);
                canvas.DrawRoundRect(r, w * 0.08f, w * 0.08f, edge);
                canvas.Restore();
            }

            canvas.DrawText($"{name} ({anchors.Count})", (n % columns * cell) + 10, (n / columns * cell) + 28, font, label);
        }

        using SKData png = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(args[0], png.ToArray());
        return 0;
    }
}
