using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// The first-game guide pages: pictures that teach the rules without words (the texts beside them come from the
/// language files). Each page is drawn with the real classic faces, so the guide shows the cards the player sees.
/// </summary>
public static class GuidePainter
{
    public const int Width = 640;
    public const int Height = 400;
    private const float CardW = 92;
    private const float CardH = CardW * CardGeometry.Height / CardGeometry.Width;

    private static readonly FaceStyle Classic = FaceStyle.All.Single(s => s.Digit == 2);

    /// <summary>The pages in reading order: the table, a move, aces open rows, dead gaps, completed rows, the reshuffle.</summary>
    public static readonly Action<SKCanvas>[] Pages = [Table, Move, AceFirst, DeadGap, Complete, Reshuffle];

    public static SKBitmap Draw(int page)
    {
        SKBitmap bitmap = Paint.NewBitmap(Width, Height);
        using var canvas = new SKCanvas(bitmap);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(Width / 2f, Height / 2f), Width * 0.6f, [Paint.Hex(0x2A7A52), Paint.Hex(0x124030)], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(0, 0, Width, Height), 28), fill);
        }

        Pages[page](canvas);
        return bitmap;
    }

    private static void Card(SKCanvas canvas, float x, float y, int suit, int rank, float scale = 1f, bool gray = false)
    {
        using SKBitmap card = suit == 4 ? CardFacePainter.Gap(Classic, rank) : CardFacePainter.Card(Classic, suit, rank);
        using var paint = new SKPaint { IsAntialias = true };
        if (gray)
        {
            paint.ColorFilter = SKColorFilter.CreateBlendMode(new SKColor(90, 90, 90), SKBlendMode.Modulate);
        }

        using var image = SKImage.FromBitmap(card);
        canvas.DrawImage(image, new SKRect(x, y, x + (CardW * scale), y + (CardH * scale)), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    }

    private static void Arrow(SKCanvas canvas, SKPoint from, SKPoint to, SKColor colour)
    {
        using SKPaint pen = Paint.Stroke(colour, 7f);
        using var path = new SKPath();
        var mid = new SKPoint((from.X + to.X) / 2, Math.Min(from.Y, to.Y) - 50);
        path.MoveTo(from);
        path.QuadTo(mid, to);
        canvas.DrawPath(path, pen);
        float angle = MathF.Atan2(to.Y - mid.Y, to.X - mid.X);
        for (int side = -1; side <= 1; side += 2)
        {
            float a = angle + MathF.PI + (side * 0.5f);
            canvas.DrawLine(to.X, to.Y, to.X + (MathF.Cos(a) * 22), to.Y + (MathF.Sin(a) * 22), pen);
        }
    }

    private static void Mark(SKCanvas canvas, float cx, float cy, bool good)
    {
        SKColor colour = good ? Paint.Hex(0x6EE08A) : Paint.Hex(0xFF6B6B);
        using SKPaint disc = Paint.Fill(colour);
        canvas.DrawCircle(cx, cy, 22, disc);
        using SKPaint pen = Paint.Stroke(SKColors.White, 6f);
        if (good)
        {
            using var path = new SKPath();
            path.MoveTo(cx - 10, cy);
            path.LineTo(cx - 3, cy + 8);
            path.LineTo(cx + 11, cy - 8);
            canvas.DrawPath(path, pen);
        }
        else
        {
            canvas.DrawLine(cx - 8, cy - 8, cx + 8, cy + 8, pen);
            canvas.DrawLine(cx + 8, cy - 8, cx - 8, cy + 8, pen);
        }
    }

    private static void Table(SKCanvas canvas)
    {
        // Four rows of seven: 24 cards and 4 gaps, dealt at random.
        int[] deal = [14, 3, 24, 8, 19, 1, 22, 6, 25, 11, 17, 0, 13, 26, 4, 20, 9, 2, 15, 21, 27, 23, 7, 12, 5, 18, 10, 16];
        float scale = 0.6f, w = CardW * scale, h = CardH * scale;
        float x0 = (Width - ((7 * w) + (6 * 8))) / 2, y0 = (Height - ((4 * h) + (3 * 8))) / 2;
        for (int i = 0; i < 28; i++)
        {
            int id = deal[i];
            float x = x0 + ((i % 7) * (w + 8)), y = y0 + ((i / 7) * (h + 8));
            if (id >= 24)
            {
                int left = i % 7 == 0 ? -1 : deal[i - 1];
                int accepts = i % 7 == 0 ? 0 : left >= 24 || left % 6 == 5 ? 6 : (left % 6) + 1;
                Card(canvas, x, y, 4, accepts, scale);
            }
            else
            {
                Card(canvas, x, y, id / 6, id % 6, scale);
            }
        }
    }

    private static void Move(SKCanvas canvas)
    {
        // The card one rank above the gap's left neighbour, of the same suit, moves into the gap.
        float y = 125;
        Card(canvas, 110, y, 1, 2);
        Card(canvas, 210, y, 1, 3);
        Card(canvas, 310, y, 4, 4);
        Card(canvas, 470, y + 60, 1, 4);
        Arrow(canvas, new SKPoint(516, y + 50), new SKPoint(360, y - 8), Paint.Hex(0xF3C95A));
        Mark(canvas, 356, y + CardH + 34, true);
    }

    private static void AceFirst(SKCanvas canvas)
    {
        // A gap at the start of a row takes an ace.
        float y = 125;
        Card(canvas, 100, y, 4, 0);
        Card(canvas, 200, y, 2, 4);
        Card(canvas, 300, y, 0, 1);
        Card(canvas, 470, y + 60, 2, 0);
        Arrow(canvas, new SKPoint(516, y + 50), new SKPoint(146, y - 8), Paint.Hex(0xF3C95A));
        Mark(canvas, 146, y + CardH + 34, true);
    }

    private static void DeadGap(SKCanvas canvas)
    {
        // After a six, or after another gap, no card fits.
        float y = 110;
        Card(canvas, 60, y, 3, 5);
        Card(canvas, 160, y, 4, 6);
        Card(canvas, 388, y, 4, 6);
        Card(canvas, 488, y, 4, 6);
        Mark(canvas, 206, y + CardH + 40, false);
        Mark(canvas, 534, y + CardH + 40, false);
    }

    private static void Complete(SKCanvas canvas)
    {
        // A row from the ace to the six of one suit is complete; cards in order from the left stay locked.
        float scale = 0.78f, w = CardW * scale;
        float x0 = (Width - ((7 * w) + (6 * 6))) / 2;
        for (int r = 0; r < 6; r++)
        {
            Card(canvas, x0 + (r * (w + 6)), 90, 1, r, scale);
        }

        Card(canvas, x0 + (6 * (w + 6)), 90, 4, 6, scale);
        for (int r = 0; r < 3; r++)
        {
            Card(canvas, x0 + (r * (w + 6)), 230, 2, r, scale, gray: true);
        }

        Card(canvas, x0 + (3 * (w + 6)), 230, 4, 3, scale);
        using SKBitmap crown = UiSheetPainter.Crown(64, Paint.Hex(0xF6C544), Paint.Hex(0xB9801A));
        canvas.DrawBitmap(crown, (Width / 2f) - 32, 20);
        using SKPaint lockPen = Paint.Stroke(Paint.Hex(0xF3C95A), 4f);
        canvas.DrawLine(x0, 222, x0 + (3 * w) + 12, 222, lockPen);
    }

    private static void Reshuffle(SKCanvas canvas)
    {
        // No card fits anywhere: shuffle the cards that are not locked.
        for (int k = 0; k < 5; k++)
        {
            canvas.Save();
            canvas.Translate((Width / 2f) - 120 + (k * 12), 150 + (k * 4));
            canvas.RotateDegrees((k - 2) * 9);
            Card(canvas, -CardW / 2, -CardH / 2, k % 4, (k * 2) % 6);
            canvas.Restore();
        }

        using SKBitmap icon = UiSheetPainter.Icon(UiSheetPainter.Icons["icon_reshuffle"]);
        using SKPaint disc = Paint.Fill(UiSheetPainter.Gold);
        canvas.DrawCircle(440, 200, 70, disc);
        canvas.DrawBitmap(icon, new SKRect(392, 152, 488, 248));
    }
}
