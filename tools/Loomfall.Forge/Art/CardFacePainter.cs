using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>Draws the 31 pictures of a face set: 24 cards (suit × rank) and the 7 gap pictures.</summary>
public static class CardFacePainter
{
    public static readonly string[] RankLabels = ["A", "2", "3", "4", "5", "6"];

    // Pip positions per rank in a unit box (-1..1 both ways); the lower half is drawn upside down, as on paper cards.
    private static readonly (float X, float Y)[][] Pips =
    [
        [(0, 0)],
        [(0, -0.62f), (0, 0.62f)],
        [(0, -0.72f), (0, 0), (0, 0.72f)],
        [(-0.55f, -0.62f), (0.55f, -0.62f), (-0.55f, 0.62f), (0.55f, 0.62f)],
        [(-0.55f, -0.66f), (0.55f, -0.66f), (0, 0), (-0.55f, 0.66f), (0.55f, 0.66f)],
        [(-0.55f, -0.7f), (0.55f, -0.7f), (-0.55f, 0), (0.55f, 0), (-0.55f, 0.7f), (0.55f, 0.7f)],
    ];

    /// <summary>Entry e of the set: a card for e below 24 (suit e div 6, rank e mod 6), else the gap announcing rank e − 24.</summary>
    public static SKBitmap Draw(FaceStyle style, int entry) =>
        entry < 24 ? Card(style, entry / 6, entry % 6) : Gap(style, entry - 24);

    public static SKBitmap Card(FaceStyle style, int suit, int rank)
    {
        SKBitmap bitmap = Paint.NewBitmap(CardGeometry.Width, CardGeometry.Height);
        using var canvas = new SKCanvas(bitmap);
        SKRect body = CardGeometry.Body;
        using SKPath bodyPath = CardGeometry.BodyPath();

        Paint.Shadow(canvas, bodyPath, 2.6f, 2.2f, 95);
        using (var face = new SKPaint { IsAntialias = true })
        {
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, body.Top), new SKPoint(0, body.Bottom), [style.FaceTop, style.FaceBottom], SKShaderTileMode.Clamp);
            canvas.DrawPath(bodyPath, face);
        }

        using (SKPaint edge = Paint.Stroke(style.Edge, 2f))
        {
            canvas.DrawRoundRect(new SKRoundRect(Inset(body, 1f), CardGeometry.Radius - 1f), edge);
        }

        SKColor ink = style.SuitInk[suit];
        if (style.LargeIndex)
        {
            DrawLargeIndex(canvas, body, suit, rank, ink);
        }
        else
        {
            DrawIndex(canvas, body, suit, rank, ink, flip: false);
            DrawIndex(canvas, body, suit, rank, ink, flip: true);
            DrawPips(canvas, new SKRect(body.Left + 62, body.Top + 64, body.Right - 62, body.Bottom - 64), suit, rank, ink, pipSize: 50, aceSize: 112);
        }

        return bitmap;
    }

    private static void DrawIndex(SKCanvas canvas, SKRect body, int suit, int rank, SKColor ink, bool flip)
    {
        canvas.Save();
        if (flip)
        {
            canvas.RotateDegrees(180, body.MidX, body.MidY);
        }

        float cx = body.Left + 30;
        Paint.CenteredText(canvas, RankLabels[rank], cx, body.Top + 37, 48, ink, scaleX: rank == 0 ? 0.92f : 0.88f);
        using SKPath pip = SuitShapes.At(suit, cx, body.Top + 90, 37);
        using SKPaint paint = Paint.Fill(ink);
        canvas.DrawPath(pip, paint);
        canvas.Restore();
    }

    private static void DrawLargeIndex(SKCanvas canvas, SKRect body, int suit, int rank, SKColor ink)
    {
        float cx = body.Left + 50;
        Paint.CenteredText(canvas, RankLabels[rank], cx, body.Top + 58, 78, ink, scaleX: 0.9f);
        using SKPaint paint = Paint.Fill(ink);
        using (SKPath pip = SuitShapes.At(suit, cx, body.Top + 148, 62))
        {
            canvas.DrawPath(pip, paint);
        }

        // The rank's motif sits in the lower right, out of the way of the big index that overlapping cards leave visible.
        DrawPips(canvas, new SKRect(body.Left + 118, body.Top + 200, body.Right - 28, body.Bottom - 26), suit, rank, ink, pipSize: 34, aceSize: 84);
        using SKPath small = SuitShapes.At(suit, body.Right - 30, body.Top + 30, 28);
        canvas.DrawPath(small, paint);
    }

    private static void DrawPips(SKCanvas canvas, SKRect area, int suit, int rank, SKColor ink, float pipSize, float aceSize)
    {
        using SKPaint paint = Paint.Fill(ink);
        if (rank == 0)
        {
            using SKPath ace = SuitShapes.At(suit, area.MidX, area.MidY, aceSize);
            canvas.DrawPath(ace, paint);
            using SKPaint ring = Paint.Stroke(ink.WithAlpha(70), 2.5f);
            canvas.DrawCircle(area.MidX, area.MidY, aceSize * 0.78f, ring);
            return;
        }

        float hx = area.Width / 2f, hy = area.Height / 2f;
        foreach (var (x, y) in Pips[rank])
        {
            using SKPath pip = SuitShapes.At(suit, area.MidX + (x * hx), area.MidY + (y * hy), pipSize, flip: y > 0.01f);
            canvas.DrawPath(pip, paint);
        }
    }

    /// <summary>
    /// A gap: the empty slot itself, translucent so the table shows through, with the rank that fits it lightly
    /// printed; rank 6 means nothing fits and shows a barred circle instead.
    /// </summary>
    public static SKBitmap Gap(FaceStyle style, int accepts) => Gap(accepts, suit: -1);

    /// <summary>
    /// A gap after a card: the rank that fits it with the one suit it needs beside it (the gap-suit option), the
    /// same empty slot as <see cref="Gap(FaceStyle, int)"/>; <paramref name="suit"/> −1 shows the four suits.
    /// </summary>
    public static SKBitmap Gap(int accepts, int suit)
    {
        SKBitmap bitmap = Paint.NewBitmap(CardGeometry.Width, CardGeometry.Height);
        using var canvas = new SKCanvas(bitmap);
        SKRect body = Inset(CardGeometry.Body, 3);
        float radius = CardGeometry.Radius - 2;
        using (SKPaint well = Paint.Fill(new SKColor(0, 0, 0, 60)))
        {
            canvas.DrawRoundRect(new SKRoundRect(body, radius), well);
        }

        using (SKPaint outline = Paint.Stroke(new SKColor(255, 255, 255, 150), 4f))
        {
            outline.PathEffect = SKPathEffect.CreateDash([18, 11], 0);
            canvas.DrawRoundRect(new SKRoundRect(Inset(body, 2), radius - 2), outline);
        }

        var soft = new SKColor(255, 255, 255, 165);
        if (accepts >= 6)
        {
            using SKPaint bar = Paint.Stroke(new SKColor(255, 255, 255, 190), 14f);
            float r = body.Width * 0.3f;
            canvas.DrawCircle(body.MidX, body.MidY, r, bar);
            float d = r * 0.7071f;
            canvas.DrawLine(body.MidX - d, body.MidY + d, body.MidX + d, body.MidY - d, bar);
            return bitmap;
        }

        if (suit is >= 0 and < 4)
        {
            // Rank and suit side by side, both large, so the gap reads as the card it wants ("3♥").
            Paint.CenteredText(canvas, RankLabels[accepts], body.MidX - 30, body.MidY - 4, 96, soft, scaleX: 0.9f);
            using SKPaint onePip = Paint.Fill(new SKColor(255, 255, 255, 185));
            using SKPath wanted = SuitShapes.At(suit, body.MidX + 42, body.MidY - 4, 56);
            canvas.DrawPath(wanted, onePip);
            return bitmap;
        }

        Paint.CenteredText(canvas, RankLabels[accepts], body.MidX, body.MidY - 18, 96, soft, scaleX: 0.9f);
        using SKPaint suitPaint = Paint.Fill(new SKColor(255, 255, 255, 110));
        for (int s = 0; s < 4; s++)
        {
            using SKPath pip = SuitShapes.At(s, body.MidX + ((s - 1.5f) * 36), body.MidY + 78, 26);
            canvas.DrawPath(pip, suitPaint);
        }

        return bitmap;
    }

    public static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}
