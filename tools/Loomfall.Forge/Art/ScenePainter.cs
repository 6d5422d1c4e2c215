/*
 * Paints each picture in code with SkiaSharp and keeps no drawing state between calls. Build
 * gathers the small sprites from the private painters into one named sheet, while WinBadge and
 * Splash each return a bitmap of their own. Every painter makes a new bitmap, draws on it from
 * back to front through a canvas it disposes, and hands the bitmap undisposed to its caller. Later
 * draws cover earlier ones, so the order of the steps is part of each picture. Coordinates are
 * pixels with y pointing down.
 */
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// Pictures the play scene holds itself: the suit particles of a completed row, the slot frames of the table,
/// the hint glow, the daily-calendar marks, the win badge and the splash.
/// </summary>
public static class ScenePainter
{
    /// <summary>Particle sprites: the four suits in their classic inks, and the clubs and diamonds of the four-colour set.</summary>
    public static readonly (string Name, int Suit, uint Colour)[] Particles =
    [
        ("particle_spade", SuitShapes.Spades, 0xF4EFE2),
        ("particle_heart", SuitShapes.Hearts, 0xFF4F5E),
        ("particle_club", SuitShapes.Clubs, 0xF4EFE2),
        ("particle_diamond", SuitShapes.Diamonds, 0xFF4F5E),
        ("particle_club_green", SuitShapes.Clubs, 0x3FD06A),
        ("particle_diamond_blue", SuitShapes.Diamonds, 0x4C8DFF),
    ];

    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet(1024);
        foreach (var (name, suit, colour) in Particles)
        {
            sheet.Add(name, Particle(suit, Paint.Hex(colour)));
        }

        sheet.Add("sparkle", Sparkle(48));
        // The rounded corner of the slot ends 3 + 11 = 14 pixels in from each edge, so it lies
        // wholly inside the 24-pixel border; a larger inset or radius in Slot has to stay within
        // that.
        sheet.Add("slot", Slot(), border: [24, 24, 24, 24]);
        sheet.Add("card_glow", Glow(), border: [40, 40, 40, 40]);
        sheet.Add("dayCGold", DayMark(Paint.Hex(0xF6C544), Paint.Hex(0xB9801A)));
        sheet.Add("dayCSilver", DayMark(Paint.Hex(0xE6EAF0), Paint.Hex(0x8A94A3)));
        sheet.Add("dayItemC", DaySelected());
        sheet.Add("day_cell", DayCell());
        return sheet;
    }

    private static SKBitmap Particle(int suit, SKColor colour)
    {
        // The symbol is at most 40 pixels high in a 64-pixel square, which leaves about 12 pixels
        // above and below for the halo to fade. The blurred pass goes first so the sharp fill
        // stays crisp on top of it.
        const int size = 64;
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        using SKPath path = SuitShapes.At(suit, size / 2f, size / 2f, 40);
        using (var glow = new SKPaint { IsAntialias = true, Color = colour.WithAlpha(150), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5) })
        {
            canvas.DrawPath(path, glow);
        }

        using SKPaint fill = Paint.Fill(colour);
        canvas.DrawPath(path, fill);
        return bitmap;
    }

    private static SKBitmap Sparkle(int size)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        float c = size / 2f;
        using (var glow = new SKPaint { IsAntialias = true })
        {
            // Both stops have the same colour and only alpha falls, from 200 to 0 at radius c, so
            // the glow reaches the bitmap's edge without a visible rim.
            glow.Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c, [new SKColor(255, 244, 200, 200), new SKColor(255, 244, 200, 0)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(c, c, c, glow);
        }

        using SKPath star = CardBackPainter.Star(c, c, c - 2, 4, 4);
        using SKPaint white = Paint.Fill(SKColors.White);
        canvas.DrawPath(star, white);
        return bitmap;
    }

    /// <summary>An empty slot of the table: a faint outline the table colour shows through.</summary>
    private static SKBitmap Slot()
    {
        SKBitmap bitmap = Paint.NewBitmap(120, 176);
        using var canvas = new SKCanvas(bitmap);
        // The 3-pixel inset keeps the outline whole: a 2.5-pixel stroke centred on this rectangle
        // reaches 1.25 pixels outward, still 1.75 short of the bitmap's edge.
        var rect = new SKRect(3, 3, 117, 173);
        using (SKPaint fill = Paint.Fill(new SKColor(255, 255, 255, 22)))
        {
            canvas.DrawRoundRect(new SKRoundRect(rect, 11), fill);
        }

        using SKPaint line = Paint.Stroke(new SKColor(255, 255, 255, 80), 2.5f);
        canvas.DrawRoundRect(new SKRoundRect(rect, 11), line);
        return bitmap;
    }

    /// <summary>A warm glow that frames a card: laid under a hinted card, a little larger than it.</summary>
    private static SKBitmap Glow()
    {
        // Margin on each side of the card, so the bitmap is 44 pixels wider and higher than the
        // card and must start 22 pixels up and left of it to line up.
        const int pad = 22;
        SKBitmap bitmap = Paint.NewBitmap(CardGeometry.Width + (2 * pad), CardGeometry.Height + (2 * pad));
        using var canvas = new SKCanvas(bitmap);
        // The insets are uneven, 3 at the top and 7 at the bottom, which puts the frame's centre 2
        // pixels above the card's. Both strokes follow this rectangle, so the soft band and the
        // sharp line move together.
        var body = new SKRect(pad + 4, pad + 3, pad + CardGeometry.Width - 4, pad + CardGeometry.Height - 7);
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 14,
            Color = Paint.Hex(0xFFD45C, 230),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 8),
        };
        canvas.DrawRoundRect(new SKRoundRect(body, CardGeometry.Radius + 4), paint);
        using SKPaint line = Paint.Stroke(Paint.Hex(0xFFE7A0), 4f);
        canvas.DrawRoundRect(new SKRoundRect(body, CardGeometry.Radius), line);
        return bitmap;
    }

    /// <summary>A medal for a finished daily challenge: gold when played on its own day, silver when caught up later.</summary>
    private static SKBitmap DayMark(SKColor light, SKColor deep)
    {
        const int size = 96;
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        using var disc = new SKPath();
        disc.AddCircle(48, 48, 40);
        Paint.Shadow(canvas, disc, 2.5f, 2f, 90);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The gradient runs over just the disc's height, 48 - 40 = 8 to 48 + 40 = 88, so a
            // change of radius or centre needs new end points here.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 8), new SKPoint(0, 88), [light, deep], SKShaderTileMode.Clamp);
            canvas.DrawPath(disc, fill);
        }

        using (SKPaint ring = Paint.Stroke(SKColors.White.WithAlpha(170), 3f))
        {
            canvas.DrawCircle(48, 48, 33, ring);
        }

        // The day's crown, in white on the medal's metal: gold for a day won on the day, silver for one won later.
        using SKBitmap crown = UiSheetPainter.Crown(56, SKColors.White, Paint.Mix(deep, SKColors.White, 0.55f));
        // The left offset is half the 56 asked of Crown; the top offset is 2 more, which lifts the
        // crown slightly.
        canvas.DrawBitmap(crown, 48 - 28, 48 - 30);
        return bitmap;
    }

    private static SKBitmap DaySelected()
    {
        SKBitmap bitmap = Paint.NewBitmap(96, 96);
        using var canvas = new SKCanvas(bitmap);
        using (SKPaint fill = Paint.Fill(Paint.Hex(0xF0B93A, 60)))
        {
            canvas.DrawCircle(48, 48, 42, fill);
        }

        using SKPaint ring = Paint.Stroke(Paint.Hex(0xF0B93A), 5f);
        // The 5-pixel ring covers radii 38.5 to 43.5 and so hides the edge of the translucent fill
        // at 42.
        canvas.DrawCircle(48, 48, 41, ring);
        return bitmap;
    }

    private static SKBitmap DayCell()
    {
        SKBitmap bitmap = Paint.NewBitmap(96, 96);
        using var canvas = new SKCanvas(bitmap);
        using SKPaint fill = Paint.Fill(new SKColor(255, 255, 255, 26));
        // Same bitmap size, centre and radius as the fill in DaySelected, so the two circles
        // coincide when drawn at the same place.
        canvas.DrawCircle(48, 48, 42, fill);
        return bitmap;
    }

    /// <summary>The badge shown the moment a game is won: a crown over a laurel, in rays of light. No words, so no language is needed.</summary>
    public static SKBitmap WinBadge()
    {
        const int size = 512;
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        float c = size / 2f;
        using (var rays = new SKPaint { IsAntialias = true })
        {
            rays.Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c, [new SKColor(255, 226, 140, 170), new SKColor(255, 226, 140, 0)], SKShaderTileMode.Clamp);
            // Steps of two over 32 slices of 11.25 degrees draw 16 rays with equal gaps between
            // them. Their outer corners lie at radius c, where the gradient's alpha has reached 0,
            // so no ray ends in a hard edge.
            for (int k = 0; k < 32; k += 2)
            {
                double a0 = k * Math.PI / 16, a1 = (k + 1) * Math.PI / 16;
                using var p = new SKPath();
                p.MoveTo(c, c);
                p.LineTo(c + (float)(Math.Cos(a0) * c), c + (float)(Math.Sin(a0) * c));
                p.LineTo(c + (float)(Math.Cos(a1) * c), c + (float)(Math.Sin(a1) * c));
                p.Close();
                canvas.DrawPath(p, rays);
            }
        }

        using var disc = new SKPath();
        // The disc, its rings and the laurel share this centre, 10 pixels below the bitmap's; move
        // them together.
        disc.AddCircle(c, c + 10, 150);
        Paint.Shadow(canvas, disc, 8f, 6f, 120);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The light sits above the disc's centre, at y = 216. The disc's lowest point is 266 +
            // 150 = 416, exactly 200 away, so the darkest green is reached only there.
            fill.Shader = SKShader.CreateRadialGradient(new SKPoint(c, c - 40), 200, [Paint.Hex(0x2F7A52), Paint.Hex(0x123D2A)], SKShaderTileMode.Clamp);
            canvas.DrawPath(disc, fill);
        }

        using (SKPaint ring = Paint.Stroke(UiSheetPainter.Gold, 10f))
        {
            canvas.DrawCircle(c, c + 10, 150, ring);
            // The same paint is reused, so the wide outer ring has to be drawn before this change.
            ring.StrokeWidth = 3f;
            canvas.DrawCircle(c, c + 10, 134, ring);
        }

        // Laurel: leaves along two arcs under the crown.
        using (SKPaint leaf = Paint.Fill(Paint.Hex(0xF3C95A)))
        {
            for (int side = -1; side <= 1; side += 2)
            {
                for (int k = 0; k < 8; k++)
                {
                    // With y down, a quarter turn points straight down. Leaves start 0.75 radians
                    // (about 43 degrees) from there and end at 0.75 + 7 * 0.2 = 2.15 (about 123
                    // degrees), above the disc's centre; side 1 is the left branch, -1 the right.
                    double a = (Math.PI / 2) + (side * (0.75 + (k * 0.2)));
                    float x = c + (float)(Math.Cos(a) * 118), y = c + 10 + (float)(Math.Sin(a) * 118);
                    canvas.Save();
                    canvas.Translate(x, y);
                    // The leaf's long axis is turned 1.2 radians from the radius, close to lying
                    // along the arc; the sign of side makes the branches mirror images. Save and
                    // Restore keep one leaf's transform from adding to the next.
                    canvas.RotateRadians((float)a + (side * 1.2f));
                    canvas.DrawOval(0, 0, 20, 9, leaf);
                    canvas.Restore();
                }
            }
        }

        using (SKBitmap crown = UiSheetPainter.Crown(200, Paint.Hex(0xFFD65A), Paint.Hex(0xC08418)))
        {
            canvas.DrawBitmap(crown, c - 100, c - 110);
        }

        using SKPaint pip = Paint.Fill(Paint.Hex(0xFBF6E9));
        // The suits run in number order at x offsets -60, -20, 20 and 60 from the centre, all in
        // one cream colour. They come last so that nothing covers them.
        for (int s = 0; s < 4; s++)
        {
            using SKPath p = SuitShapes.At(s, c + ((s - 1.5f) * 40), c + 100, 28);
            canvas.DrawPath(p, pip);
        }

        return bitmap;
    }

    /// <summary>The start-up picture (9:16): the default felt, a fan of the four aces and the game's name.</summary>
    public static SKBitmap Splash()
    {
        const int w = 720, h = 1280;
        using SKBitmap felt = BackgroundPainter.Draw(0, landscape: false);
        SKBitmap bitmap = Paint.NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        canvas.DrawBitmap(felt, new SKRect(0, 0, w, h));
        // Single throws unless exactly one style has digit 2, so removing or duplicating that
        // style stops the splash from being built.
        FaceStyle classic = FaceStyle.All.Single(s => s.Digit == 2);
        for (int s = 0; s < 4; s++)
        {
            using SKBitmap ace = CardFacePainter.Card(classic, s, 0);
            canvas.Save();
            // The fan turns about a point below the cards, as a hand holds them.
            canvas.Translate(w / 2f, 1000);
            // The angles are -18, -6, 6 and 18 degrees, and each ace overlaps the one before. The
            // translation must come first, or the pivot itself would swing about the bitmap's
            // corner.
            canvas.RotateDegrees((s - 1.5f) * 12);
            // Relative to the pivot, the card is 240 by 363 pixels with its lower edge 197 above
            // it; a larger gap spreads the fan wider.
            canvas.DrawBitmap(ace, new SKRect(-120, -560, 120, -197));
            canvas.Restore();
        }

        Paint.CenteredText(canvas, "Loomfall", w / 2f, 940, 92, Paint.Hex(0xF3C95A));
        using SKPaint line = Paint.Stroke(Paint.Hex(0xF3C95A, 160), 3f);
        canvas.DrawLine((w / 2f) - 150, 1020, (w / 2f) + 150, 1020, line);
        return bitmap;
    }
}
