/*
 * Paints complete card backs with Draw and the picture frame with Rim, both on the shared card
 * geometry and rim width so that their edges line up. Draw works from the bottom up: shadow, ivory
 * body, a clipped gradient field with its pattern, an inner line, then the medallion. One index
 * picks the colours, the pattern and the medallion's motif, so these three must be kept in step.
 * No mutable state is shared, which lets ArtCatalog draw several backs in parallel. The caller
 * owns each returned bitmap and disposes it.
 */
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// The seven card backs and the frame laid over a player's own picture. Every back is an ivory-rimmed card with a
/// patterned field and a centre medallion; they differ in colour and pattern so they are told apart at a glance.
/// </summary>
public static class CardBackPainter
{
    /// <summary>
    /// ArtCatalog loops up to this count for both the sprites and the theme thumbnails, so a new
    /// back needs a higher count, a row in Colours and its own case in DrawPattern; without the
    /// case it gets the default nested frames.
    /// </summary>
    public const int Count = 7;

    private const float RimWidth = 11f;

    /// <summary>
    /// The row number is the back's index, and an index outside the table throws in Draw.
    /// Reordering rows moves only the colours, since patterns and medallions are chosen by number
    /// elsewhere.
    /// </summary>
    private static readonly (uint Field, uint FieldDeep, uint Ink)[] Colours =
    [
        (0x23406E, 0x142642, 0xE3C47A), // navy lattice
        (0x9A2231, 0x5E111C, 0xF2D49B), // crimson rosette
        (0x22664A, 0x123D2B, 0xD8E6C9), // forest weave
        (0xB0802B, 0x6E4B12, 0xFFF1C9), // amber sunburst
        (0x1B6F78, 0x0D3F46, 0xCFF2EE), // teal waves
        (0x57336E, 0x2E1A3E, 0xF1DDA0), // plum stars
        (0x2E323A, 0x17191E, 0xD9B45E), // charcoal deco
    ];

    public static SKBitmap Draw(int index)
    {
        var (fieldRgb, deepRgb, inkRgb) = Colours[index];
        SKColor field = Paint.Hex(fieldRgb), deep = Paint.Hex(deepRgb), ink = Paint.Hex(inkRgb);
        SKBitmap bitmap = Paint.NewBitmap(CardGeometry.Width, CardGeometry.Height);
        using var canvas = new SKCanvas(bitmap);
        SKRect body = CardGeometry.Body;
        using SKPath bodyPath = CardGeometry.BodyPath();
        Paint.Shadow(canvas, bodyPath, 2.6f, 2.2f, 95);
        using (SKPaint ivory = Paint.Fill(Paint.Hex(0xFBF6E9)))
        {
            canvas.DrawPath(bodyPath, ivory);
        }

        SKRect inner = CardFacePainter.Inset(body, RimWidth);
        var innerRound = new SKRoundRect(inner, CardGeometry.Radius - (RimWidth * 0.6f));
        // The clip trims pattern strokes that deliberately overshoot the field; the matching
        // Restore lifts it before the line and medallion are drawn.
        canvas.Save();
        canvas.ClipRoundRect(innerRound, SKClipOperation.Intersect, antialias: true);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // With a radius of 0.62 of the height, the top and bottom edges, 0.5 away from the
            // centre, are about 81% of the way to the deep colour. Clamp keeps anything beyond the
            // radius at the deep colour.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(inner.MidX, inner.MidY), inner.Height * 0.62f, [field, deep], SKShaderTileMode.Clamp);
            canvas.DrawRect(inner, fill);
        }

        DrawPattern(canvas, index, inner, ink);
        canvas.Restore();

        using (SKPaint line = Paint.Stroke(ink.WithAlpha(200), 2.5f))
        {
            canvas.DrawRoundRect(new SKRoundRect(CardFacePainter.Inset(inner, 6), CardGeometry.Radius - (RimWidth * 0.8f)), line);
        }

        DrawMedallion(canvas, index, inner, field, deep, ink);
        return bitmap;
    }

    private static void DrawPattern(SKCanvas canvas, int index, SKRect r, SKColor ink)
    {
        using SKPaint line = Paint.Stroke(ink.WithAlpha(70), 2f);
        using SKPaint dot = Paint.Fill(ink.WithAlpha(80));
        switch (index)
        {
            case 0:
                // Each step draws one 45° line in each direction. The loop runs a full height past
                // the right edge because the line starting there at the top only reaches the
                // field's right corner at the bottom.
                for (float d = -r.Height; d < r.Width + r.Height; d += 22)
                {
                    canvas.DrawLine(r.Left + d, r.Top, r.Left + d - r.Height, r.Bottom, line);
                    canvas.DrawLine(r.Left + d - r.Height, r.Top, r.Left + d, r.Bottom, line);
                }

                break;
            case 1:
                for (float y = r.Top + 6; y < r.Bottom; y += 20)
                {
                    // Odd rows shift by 10, half the spacing, to stagger the diamonds: y = Top + 6
                    // gives row 0 and no shift, y = Top + 26 gives row 1 and a shift of 10.
                    for (float x = r.Left + (((int)((y - r.Top) / 20) % 2) * 10) + 4; x < r.Right; x += 20)
                    {
                        using SKPath p = SuitShapes.At(SuitShapes.Diamonds, x, y, 9);
                        canvas.DrawPath(p, dot);
                    }
                }

                break;
            case 2:
                for (int row = 0; row * 16 < r.Height; row++)
                {
                    for (int col = 0; col * 16 < r.Width; col++)
                    {
                        float x = r.Left + (col * 16), y = r.Top + (row * 16);
                        // Neighbouring 16-pixel cells alternate between two horizontal and two
                        // vertical strokes. The strokes stop 3 pixels short of the cell's sides,
                        // which leaves the gaps that read as over and under.
                        if ((row + col) % 2 == 0)
                        {
                            canvas.DrawLine(x + 3, y + 5, x + 13, y + 5, line);
                            canvas.DrawLine(x + 3, y + 11, x + 13, y + 11, line);
                        }
                        else
                        {
                            canvas.DrawLine(x + 5, y + 3, x + 5, y + 13, line);
                            canvas.DrawLine(x + 11, y + 3, x + 11, y + 13, line);
                        }
                    }
                }

                break;
            case 3:
                using (var ray = new SKPaint { IsAntialias = true, Color = ink.WithAlpha(48) })
                {
                    // The full height as ray length carries the wedges past the corners of a card
                    // taller than it is wide, and the clip cuts them off.
                    float cx = r.MidX, cy = r.MidY, len = r.Height;
                    // Each k is 10°, and stepping by 2 leaves every other slice empty: 0° to 10°
                    // is filled, 10° to 20° is bare, giving 18 rays.
                    for (int k = 0; k < 36; k += 2)
                    {
                        double a0 = k * Math.PI / 18, a1 = (k + 1) * Math.PI / 18;
                        using var p = new SKPath();
                        p.MoveTo(cx, cy);
                        p.LineTo(cx + (float)(Math.Cos(a0) * len), cy + (float)(Math.Sin(a0) * len));
                        p.LineTo(cx + (float)(Math.Cos(a1) * len), cy + (float)(Math.Sin(a1) * len));
                        p.Close();
                        canvas.DrawPath(p, ray);
                    }
                }

                break;
            case 4:
                // The waves swing 5 pixels either way, so rows start above and end below the field
                // to leave no bare band. One wave is about 88 pixels long (2π × 14).
                for (float y = r.Top - 10; y < r.Bottom + 10; y += 18)
                {
                    using var p = new SKPath();
                    p.MoveTo(r.Left, y);
                    for (float x = r.Left; x <= r.Right + 4; x += 4)
                    {
                        p.LineTo(x, y + (float)(Math.Sin((x - r.Left) / 14.0) * 5));
                    }

                    canvas.DrawPath(p, line);
                }

                break;
            case 5:
                // The fixed seed repeats the same stars on every run, which rebuilding to
                // identical bytes depends on. Adding, removing or reordering NextDouble calls
                // moves the stars that follow.
                var random = new Random(5);
                for (int k = 0; k < 70; k++)
                {
                    float x = r.Left + (float)(random.NextDouble() * r.Width), y = r.Top + (float)(random.NextDouble() * r.Height);
                    float s = 3 + (float)(random.NextDouble() * 5);
                    using SKPath star = Star(x, y, s, s * 0.42f, 5);
                    canvas.DrawPath(star, dot);
                }

                break;
            default:
                for (int k = 1; k < 12; k++)
                {
                    // Each frame loses 18 pixels of width and height to the previous one; the loop
                    // stops early once nothing is left to draw.
                    SKRect q = CardFacePainter.Inset(r, k * 9);
                    if (q.Width <= 0 || q.Height <= 0)
                    {
                        break;
                    }

                    canvas.DrawRoundRect(new SKRoundRect(q, 6), line);
                }

                break;
        }
    }

    /// <summary>
    /// Drawn last and outside the clip, so the disc covers the pattern at the centre. All its sizes
    /// scale with the radius except the ring widths and the 6-pixel gap between the rings.
    /// </summary>
    private static void DrawMedallion(SKCanvas canvas, int index, SKRect inner, SKColor field, SKColor deep, SKColor ink)
    {
        float cx = inner.MidX, cy = inner.MidY, radius = inner.Width * 0.27f;
        using (SKPaint disc = Paint.Fill(Paint.Mix(field, deep, 0.5f)))
        {
            canvas.DrawCircle(cx, cy, radius, disc);
        }

        using (SKPaint ring = Paint.Stroke(ink, 3f))
        {
            canvas.DrawCircle(cx, cy, radius, ring);
            ring.StrokeWidth = 1.5f;
            canvas.DrawCircle(cx, cy, radius - 6, ring);
        }

        using SKPaint fill = Paint.Fill(ink);
        // The sunburst gets an eight-pointed star and the star field a five-pointed one, and both
        // return before the suits are drawn.
        if (index is 3 or 5)
        {
            using SKPath star = Star(cx, cy, radius * 0.62f, radius * 0.26f, index == 3 ? 8 : 5);
            canvas.DrawPath(star, fill);
            return;
        }

        // The other backs carry the four suits in a knot, the game's own mark.
        for (int s = 0; s < 4; s++)
        {
            // Starting at −90° puts suit 0 above the centre, since y grows downwards; suits 1, 2
            // and 3 follow to the right, below and to the left.
            double a = (s * Math.PI / 2) - (Math.PI / 2);
            using SKPath p = SuitShapes.At(s, cx + (float)(Math.Cos(a) * radius * 0.42f), cy + (float)(Math.Sin(a) * radius * 0.42f), radius * 0.46f);
            canvas.DrawPath(p, fill);
        }
    }

    /// <summary>
    /// Joins points × 2 corners that alternate between the outer and inner radius, beginning with a
    /// tip straight up; five points give a corner every 36°. The caller disposes the path.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        var p = new SKPath();
        for (int k = 0; k < points * 2; k++)
        {
            double a = (k * Math.PI / points) - (Math.PI / 2);
            float r = k % 2 == 0 ? outer : inner;
            float x = cx + (float)(Math.Cos(a) * r), y = cy + (float)(Math.Sin(a) * r);
            if (k == 0)
            {
                p.MoveTo(x, y);
            }
            else
            {
                p.LineTo(x, y);
            }
        }

        p.Close();
        return p;
    }

    /// <summary>
    /// The frame laid over a player's picture: the ivory rim and shadow of a back with a see-through field. The
    /// field's edge is cut without smoothing so every pixel is either frame or picture, and the bands at the
    /// middle column's top and bottom are opaque, which is how the framing tells frame rows from picture rows.
    /// </summary>
    public static SKBitmap Rim()
    {
        SKBitmap bitmap = Paint.NewBitmap(CardGeometry.Width, CardGeometry.Height);
        using var canvas = new SKCanvas(bitmap);
        using SKPath bodyPath = CardGeometry.BodyPath();
        Paint.Shadow(canvas, bodyPath, 2.6f, 2.2f, 95);
        using (SKPaint ivory = Paint.Fill(Paint.Hex(0xFBF6E9)))
        {
            canvas.DrawPath(bodyPath, ivory);
        }

        SKRect inner = CardFacePainter.Inset(CardGeometry.Body, RimWidth);
        using (SKPaint line = Paint.Stroke(Paint.Hex(0xC9A24E), 2.5f))
        {
            // The negative inset grows the rectangle, so the 2.5-pixel line runs 2.25 to 4.75
            // pixels outside the field, on the ivory and out of reach of the erasing below.
            canvas.DrawRoundRect(new SKRoundRect(CardFacePainter.Inset(inner, -3.5f), CardGeometry.Radius - (RimWidth * 0.5f)), line);
        }

        // Clear sets the covered pixels to full transparency instead of blending, so it must come
        // last: it has to remove the ivory and the shadow beneath it as well.
        using var clear = new SKPaint { BlendMode = SKBlendMode.Clear, IsAntialias = false, Style = SKPaintStyle.Fill };
        canvas.DrawRoundRect(new SKRoundRect(inner, CardGeometry.Radius - (RimWidth * 0.6f)), clear);
        return bitmap;
    }
}
