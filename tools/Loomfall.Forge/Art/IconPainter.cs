using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// The game's icon: an ace of hearts sliding into an empty slot on a tile of the table's felt, in the cards' own
/// ivory and red. Drawn as vectors at each size, so small icons stay sharp; below 48 px the fine details that
/// would only blur (the dashes, the corner index) give way to plain shapes.
/// </summary>
public static class IconPainter
{
    /// <summary>The sizes a desktop looks for: the freedesktop theme's fixed sizes and the Windows icon's.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The size of the picture the window itself carries.</summary>
    public const int WindowSize = 128;

    // The drawing is laid out on a 1024-unit square.
    private const float Unit = 1024f;

    private static readonly SKColor FeltLight = Paint.Hex(0x2E8A5A);
    private static readonly SKColor FeltDark = Paint.Hex(0x0F4129);

    public static SKBitmap Draw(int size)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        canvas.Scale(size / Unit);
        bool small = size < 48;
        FaceStyle face = FaceStyle.All[2];

        // The tile fills nearly the whole square, as desktop icons do; a soft shadow grounds it.
        var tileRect = new SKRect(56, 48, 968, 960);
        using var tile = new SKPath();
        tile.AddRoundRect(new SKRoundRect(tileRect, 196));
        if (!small)
        {
            Paint.Shadow(canvas, tile, 14, 12, 110);
        }

        using (var felt = new SKPaint { IsAntialias = true })
        {
            felt.Shader = SKShader.CreateRadialGradient(new SKPoint(470, 420), 640, [FeltLight, FeltDark], SKShaderTileMode.Clamp);
            canvas.DrawPath(tile, felt);
        }

        using (SKPaint rim = Paint.Stroke(new SKColor(255, 255, 255, 40), small ? 28 : 10))
        {
            canvas.DrawRoundRect(new SKRoundRect(Inset(tileRect, small ? 14 : 5), small ? 182 : 191), rim);
        }

        // The slot, card and arc sit a little low, so the arc above them leaves the group centred on the tile.
        canvas.Translate(0, 44);

        // The empty slot on the left, as the table shows a gap.
        var slot = new SKRect(168, 236, 462, 680);
        using (SKPaint well = Paint.Fill(new SKColor(0, 0, 0, 70)))
        {
            canvas.DrawRoundRect(new SKRoundRect(slot, 30), well);
        }

        using (SKPaint outline = Paint.Stroke(new SKColor(255, 255, 255, (byte)(small ? 150 : 170)), small ? 30 : 14))
        {
            if (!small)
            {
                outline.PathEffect = SKPathEffect.CreateDash([44, 26], 8);
            }

            canvas.DrawRoundRect(new SKRoundRect(Inset(slot, small ? 15 : 7), 24), outline);
        }

        // The ace, turned a little towards the slot and half over it, on its way in (upright when small, where
        // a turn only blurs its edges).
        canvas.Save();
        if (!small)
        {
            canvas.RotateDegrees(-9, 612, 520);
        }

        var card = new SKRect(436, 246, 796, 792);
        using var body = new SKPath();
        body.AddRoundRect(new SKRoundRect(card, 34));
        Paint.Shadow(canvas, body, small ? 8 : 18, small ? 10 : 16, 130);
        using (var ivory = new SKPaint { IsAntialias = true })
        {
            ivory.Shader = SKShader.CreateLinearGradient(new SKPoint(0, card.Top), new SKPoint(0, card.Bottom), [face.FaceTop, face.FaceBottom], SKShaderTileMode.Clamp);
            canvas.DrawPath(body, ivory);
        }

        if (!small)
        {
            using SKPaint edge = Paint.Stroke(face.Edge, 6);
            canvas.DrawRoundRect(new SKRoundRect(Inset(card, 3), 31), edge);
        }

        SKColor red = face.SuitInk[SuitShapes.Hearts];
        using SKPaint ink = Paint.Fill(red);
        if (small)
        {
            using SKPath heart = SuitShapes.At(SuitShapes.Hearts, card.MidX, card.MidY + 6, 250);
            canvas.DrawPath(heart, ink);
        }
        else
        {
            using SKPath heart = SuitShapes.At(SuitShapes.Hearts, card.MidX + 26, card.MidY + 40, 200);
            canvas.DrawPath(heart, ink);
            Paint.CenteredText(canvas, "A", card.Left + 62, card.Top + 72, 82, red, scaleX: 0.92f);
            using SKPath pip = SuitShapes.At(SuitShapes.Hearts, card.Left + 62, card.Top + 164, 62);
            canvas.DrawPath(pip, ink);
        }

        canvas.Restore();

        // One warm accent: the gold arc of the move, from the card over to the slot.
        if (!small)
        {
            using SKPaint gold = Paint.Stroke(UiSheetPainter.Gold, 26);
            using var arc = new SKPath();
            arc.MoveTo(600, 196);
            arc.QuadTo(460, 92, 330, 176);
            canvas.DrawPath(arc, gold);
            using SKPaint tip = Paint.Fill(UiSheetPainter.Gold);
            using var head = new SKPath();
            head.MoveTo(268, 218);
            head.LineTo(312, 132);
            head.LineTo(362, 214);
            head.Close();
            canvas.DrawPath(head, tip);
        }

        return bitmap;
    }

    private static SKRect Inset(SKRect r, float d) => new(r.Left + d, r.Top + d, r.Right - d, r.Bottom - d);
}
