/*
 * Draws the interface pictures in code and hands them, named, to a SpriteSheet that the caller
 * then builds into an atlas. Build first runs the delegates in Icons through Icon, which gives
 * each a fresh bitmap and a white pen, then adds the buttons, frames and coloured pictures made by
 * the other methods. Those methods paint from back to front, so the order of their draw calls
 * decides what covers what. The stretch borders in Build are worked out from the sizes and corner
 * radii passed beside them, so the two must change together.
 */
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// The "UI" sprite sheet shared by every panel: buttons and panel frames (with stretch borders), white line icons
/// drawn with one stroke weight (tinted by the panels), and the coloured pictures (coin, crowns, stars, lock).
/// </summary>
public static class UiSheetPainter
{
    /// <summary>
    /// The icon drawings use fixed coordinates on a 96 by 96 grid and nothing scales them, so
    /// another value here would crop them or leave empty space instead of resizing them.
    /// </summary>
    public const int IconSize = 96;
    /// <summary>
    /// Width in pixels of the pen passed to the icon drawings. NewGame and Wand also derive their
    /// own paints from it, so a change here reaches those strokes too.
    /// </summary>
    public const float Line = 7f;

    public static readonly SKColor Gold = Paint.Hex(0xF0B93A);
    public static readonly SKColor GoldDeep = Paint.Hex(0xC98A16);
    public static readonly SKColor PanelDark = Paint.Hex(0x1B2029, 255);

    /// <summary>The line icons by sprite name.</summary>
    public static readonly IReadOnlyDictionary<string, Action<SKCanvas, SKPaint>> Icons = new Dictionary<string, Action<SKCanvas, SKPaint>>(StringComparer.Ordinal)
    {
        ["icon_settings"] = Gear,
        ["icon_theme"] = Palette,
        ["icon_newgame"] = NewGame,
        ["icon_hint"] = Bulb,
        ["icon_undo"] = Undo,
        ["icon_wand"] = Wand,
        ["icon_reshuffle"] = Reshuffle,
        ["icon_close"] = (c, p) => { c.DrawLine(28, 28, 68, 68, p); c.DrawLine(68, 28, 28, 68, p); },
        ["icon_arrow_left"] = (c, p) => { c.DrawLine(62, 22, 36, 48, p); c.DrawLine(36, 48, 62, 74, p); },
        ["icon_arrow_right"] = (c, p) => { c.DrawLine(34, 22, 60, 48, p); c.DrawLine(60, 48, 34, 74, p); },
        ["icon_arrow_up"] = (c, p) => { c.DrawLine(22, 60, 48, 34, p); c.DrawLine(48, 34, 74, 60, p); },
        ["icon_arrow_down"] = (c, p) => { c.DrawLine(22, 36, 48, 62, p); c.DrawLine(48, 62, 74, 36, p); },
        ["icon_lock"] = LockIcon,
        ["icon_sound_on"] = (c, p) => { Speaker(c, p); c.DrawArc(new SKRect(40, 30, 76, 66), -50, 100, false, p); c.DrawArc(new SKRect(34, 18, 88, 78), -50, 100, false, p); },
        ["icon_sound_off"] = (c, p) => { Speaker(c, p); c.DrawLine(62, 36, 82, 60, p); c.DrawLine(82, 36, 62, 60, p); },
        ["icon_stats"] = (c, p) => { c.DrawLine(18, 80, 78, 80, p); c.DrawLine(28, 68, 28, 52, p); c.DrawLine(46, 68, 46, 28, p); c.DrawLine(64, 68, 64, 40, p); },
        ["icon_rules"] = Book,
        ["icon_daily"] = Calendar,
        ["icon_trophy"] = Trophy,
        ["icon_check"] = (c, p) => { using var path = new SKPath(); path.MoveTo(22, 50); path.LineTo(40, 68); path.LineTo(74, 30); c.DrawPath(path, p); },
        ["icon_play"] = (c, p) => { using var path = new SKPath(); path.MoveTo(34, 24); path.LineTo(72, 48); path.LineTo(34, 72); path.Close(); c.DrawPath(path, p); },
        ["icon_plus"] = (c, p) => { c.DrawLine(48, 24, 48, 72, p); c.DrawLine(24, 48, 72, 48, p); },
        ["icon_video"] = (c, p) => { c.DrawRoundRect(new SKRoundRect(new SKRect(14, 28, 62, 68), 8), p); using var path = new SKPath(); path.MoveTo(62, 42); path.LineTo(82, 30); path.LineTo(82, 66); path.LineTo(62, 54); c.DrawPath(path, p); },
        ["icon_home"] = (c, p) => { using var path = new SKPath(); path.MoveTo(18, 46); path.LineTo(48, 20); path.LineTo(78, 46); c.DrawPath(path, p); c.DrawRect(new SKRect(28, 44, 68, 78), p); },
        ["icon_rotate"] = (c, p) => ArcArrow(c, p, 48, 50, 26, -50, 290),
        ["icon_hand"] = Hand,
        ["icon_language"] = Globe,
        ["icon_mail"] = (c, p) => { c.DrawRoundRect(new SKRoundRect(new SKRect(16, 26, 80, 70), 6), p); using var path = new SKPath(); path.MoveTo(18, 30); path.LineTo(48, 52); path.LineTo(78, 30); c.DrawPath(path, p); },
    };

    /// <summary>
    /// Returns the sheet with its sprites added but not yet packed; the bitmaps must outlive this
    /// call because the sheet draws them only in its own Build.
    /// </summary>
    public static SpriteSheet Build()
    {
        var sheet = new SpriteSheet(1024);
        // The dictionary keys become sprite names as they are. A key that repeats a name added
        // below makes Add throw, whereas a key repeated inside the Icons initializer just replaces
        // the earlier drawing.
        foreach (var (name, draw) in Icons)
        {
            sheet.Add(name, Icon(draw));
        }

        // A border of 46 on all four sides of a 240 by 96 picture leaves a centre of 148 by 4
        // pixels to stretch, so the pill can grow wider while its round ends keep their shape.
        sheet.Add("btn_gold", Pill(240, 96, Gold, GoldDeep, null, shine: true), border: [46, 46, 46, 46]);
        sheet.Add("btn_dark", Pill(240, 96, new SKColor(255, 255, 255, 38), new SKColor(255, 255, 255, 24), new SKColor(255, 255, 255, 90), shine: false), border: [46, 46, 46, 46]);
        sheet.Add("btn_round", Round(112, new SKColor(20, 24, 31, 170), new SKColor(255, 255, 255, 70)));
        sheet.Add("btn_round_gold", Round(112, Gold, null));
        // Frame leaves a 1 pixel margin, so a corner of radius 36 ends 37 pixels in, inside the
        // border of 44. The other frames below keep the same rule: 19 within 22, 25 within 28 and
        // 23 within 30.
        sheet.Add("panel", Frame(128, 128, 36, PanelDark, new SKColor(255, 255, 255, 34)), border: [44, 44, 44, 44]);
        sheet.Add("panel_inner", Frame(64, 64, 18, new SKColor(0, 0, 0, 80), new SKColor(255, 255, 255, 18)), border: [22, 22, 22, 22]);
        sheet.Add("panel_header", Frame(128, 72, 24, new SKColor(255, 255, 255, 22), null), border: [28, 28, 28, 28]);
        // The fill is fully transparent, so only the 5 pixel gold outline shows and whatever lies
        // behind the frame stays visible.
        sheet.Add("select_frame", Frame(96, 96, 22, SKColors.Transparent, Gold, 5f), border: [30, 30, 30, 30]);
        // The gold bar in Tab covers x 24 to 72 and y 54 to 60. Side borders of 24 put it wholly
        // in the middle column, and the bottom border of 16, starting at y 48, holds its full
        // height, so the bar widens with the tab but keeps its thickness.
        sheet.Add("tab_on", Tab(true), border: [24, 8, 24, 16]);
        sheet.Add("tab_off", Tab(false), border: [24, 8, 24, 16]);
        sheet.Add("toggle_on", Toggle(true));
        sheet.Add("toggle_off", Toggle(false));
        sheet.Add("dot", Dot(24));
        // Borders of 3 on an 8 pixel square leave a 2 by 2 centre; as the whole square is one
        // colour, stretching it shows no seams.
        sheet.Add("mask", Solid(8, 8, SKColors.White), border: [3, 3, 3, 3]);
        sheet.Add("coin", Coin(96));
        sheet.Add("crown_gold", Crown(128, Paint.Hex(0xF6C544), Paint.Hex(0xB9801A)));
        sheet.Add("crown_silver", Crown(128, Paint.Hex(0xE4E8EE), Paint.Hex(0x8D97A5)));
        sheet.Add("star", StarPicture(96, true));
        sheet.Add("star_empty", StarPicture(96, false));
        sheet.Add("lock", LockPicture(96));
        sheet.Add("light_ray", LightRays(256));
        // This is btn_gold's 240 by 96 with 20 pixels more on each side, and its border is 46 +
        // 20. Both therefore have the same 148 by 4 centre and stretch alike when the glow is laid
        // out 20 pixels larger all round.
        sheet.Add("glow_pill", GlowPill(280, 136), border: [66, 66, 66, 66]);
        return sheet;
    }

    /// <summary>
    /// The pen is made anew for each call, so a drawing that altered it could not affect the next
    /// icon. Canvas and pen are disposed on return, while the bitmap passes to the caller.
    /// </summary>
    public static SKBitmap Icon(Action<SKCanvas, SKPaint> draw)
    {
        SKBitmap bitmap = Paint.NewBitmap(IconSize, IconSize);
        using var canvas = new SKCanvas(bitmap);
        using SKPaint pen = Paint.Stroke(SKColors.White, Line);
        draw(canvas, pen);
        return bitmap;
    }

    /// <summary>
    /// Paints shadow, gradient, gloss and outline in that order; a null edge leaves the outline
    /// out.
    /// </summary>
    private static SKBitmap Pill(int w, int h, SKColor top, SKColor bottom, SKColor? edge, bool shine)
    {
        SKBitmap bitmap = Paint.NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        // The bottom margin is 5 against 3 elsewhere, which leaves more room below the pill for
        // its shadow. At 240 by 96 the rectangle is 88 high, so half its height, 44, makes the
        // ends full half circles.
        var rect = new SKRect(3, 3, w - 3, h - 5);
        using (var shadow = new SKPath())
        {
            shadow.AddRoundRect(new SKRoundRect(rect, rect.Height / 2));
            Paint.Shadow(canvas, shadow, 2f, 2f, 70);
        }

        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top, bottom], SKShaderTileMode.Clamp);
            canvas.DrawRoundRect(new SKRoundRect(rect, rect.Height / 2), fill);
        }

        if (shine)
        {
            using SKPaint gloss = Paint.Fill(new SKColor(255, 255, 255, 40));
            // At 240 by 96 the gloss runs from y 7 to 43, so it is 36 high and stays in the upper
            // half. The radius asked for is 44 - 8 = 36, which Skia scales down to 18 to fit,
            // giving round ends again.
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(rect.Left + 10, rect.Top + 4, rect.Right - 10, rect.MidY - 4), (rect.Height / 2) - 8), gloss);
        }

        if (edge is { } e)
        {
            using SKPaint line = Paint.Stroke(e, 2f);
            // Moving in by half the 2 pixel stroke keeps the line's outer side on the pill's
            // outline, and taking the same 1 from the radius keeps the two curves parallel.
            canvas.DrawRoundRect(new SKRoundRect(CardFacePainter.Inset(rect, 1), (rect.Height / 2) - 1), line);
        }

        return bitmap;
    }

    private static SKBitmap Round(int size, SKColor fill, SKColor? edge)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        // At size 112 the radius is 51 and the centre, raised by one pixel, is at y 55, so the
        // circle spans y 4 to 106 and leaves 6 pixels below it for the shadow. Shadow, fill and
        // edge must share this centre.
        float r = (size / 2f) - 5;
        using (var shadow = new SKPath())
        {
            shadow.AddCircle(size / 2f, (size / 2f) - 1, r);
            Paint.Shadow(canvas, shadow, 2f, 2f, 70);
        }

        using (SKPaint paint = Paint.Fill(fill))
        {
            canvas.DrawCircle(size / 2f, (size / 2f) - 1, r, paint);
        }

        if (edge is { } e)
        {
            using SKPaint line = Paint.Stroke(e, 2f);
            canvas.DrawCircle(size / 2f, (size / 2f) - 1, r - 1, line);
        }

        return bitmap;
    }

    /// <summary>
    /// Draws a flat rounded rectangle without a shadow. The edge is optional, and its width matters
    /// only when an edge colour is given.
    /// </summary>
    private static SKBitmap Frame(int w, int h, float radius, SKColor fill, SKColor? edge, float edgeWidth = 2f)
    {
        SKBitmap bitmap = Paint.NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        var rect = new SKRect(1, 1, w - 1, h - 1);
        using (SKPaint paint = Paint.Fill(fill))
        {
            canvas.DrawRoundRect(new SKRoundRect(rect, radius), paint);
        }

        if (edge is { } e)
        {
            using SKPaint line = Paint.Stroke(e, edgeWidth);
            // Half the stroke width comes off both the rectangle and the radius, so the line does
            // not spill over the fill's outline. For select_frame, with width 5 and radius 22,
            // that is an inset of 2.5 and a radius of 19.5.
            canvas.DrawRoundRect(new SKRoundRect(CardFacePainter.Inset(rect, edgeWidth / 2), radius - (edgeWidth / 2)), line);
        }

        return bitmap;
    }

    private static SKBitmap Tab(bool on)
    {
        SKBitmap bitmap = Paint.NewBitmap(96, 64);
        using var canvas = new SKCanvas(bitmap);
        // An alpha of 0 makes this fill add nothing when the tab is off. Both states still give a
        // 96 by 64 picture, so one border fits both and swapping them does not move the layout.
        using (SKPaint fill = Paint.Fill(new SKColor(255, 255, 255, (byte)(on ? 30 : 0))))
        {
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(1, 1, 95, 63), 16), fill);
        }

        if (on)
        {
            using SKPaint bar = Paint.Fill(Gold);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(24, 54, 72, 60), 3), bar);
        }

        return bitmap;
    }

    private static SKBitmap Toggle(bool on)
    {
        SKBitmap bitmap = Paint.NewBitmap(120, 68);
        using var canvas = new SKCanvas(bitmap);
        var track = new SKRect(4, 6, 116, 62);
        using (SKPaint fill = Paint.Fill(on ? Gold : new SKColor(255, 255, 255, 60)))
        {
            canvas.DrawRoundRect(new SKRoundRect(track, 28), fill);
        }

        // The track is 112 by 56 with end radius 28, so the knob sits at the centre of an end
        // curve: x 88 when on, 32 when off. With radius 22 it keeps 6 pixels of track around it.
        float cx = on ? track.Right - 28 : track.Left + 28;
        using (var knob = new SKPath())
        {
            knob.AddCircle(cx, track.MidY, 22);
            Paint.Shadow(canvas, knob, 2f, 1.5f, 90);
            using SKPaint white = Paint.Fill(SKColors.White);
            canvas.DrawPath(knob, white);
        }

        return bitmap;
    }

    private static SKBitmap Dot(int size)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        using SKPaint white = Paint.Fill(SKColors.White);
        // The radius stops 2 pixels short of the bitmap's edge, so the smoothed rim is not cut
        // off.
        canvas.DrawCircle(size / 2f, size / 2f, (size / 2f) - 2, white);
        return bitmap;
    }

    private static SKBitmap Solid(int w, int h, SKColor color)
    {
        SKBitmap bitmap = Paint.NewBitmap(w, h);
        bitmap.Erase(color);
        return bitmap;
    }

    public static SKBitmap Coin(int size)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        // At size 96 this gives c = 48 and r = 44. The later parts of the coin are mostly
        // fractions of r, so they follow the size, but the 4 pixel margin and the shine's stroke
        // width do not.
        float c = size / 2f, r = (size / 2f) - 4;
        using (var rim = new SKPaint { IsAntialias = true })
        {
            rim.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(0, size), [Paint.Hex(0xFFE08A), Paint.Hex(0xC98A16)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(c, c, r, rim);
        }

        using (var face = new SKPaint { IsAntialias = true })
        {
            // The gradient runs from bottom to top, the reverse of the rim's, so the face is
            // darker at the top where the rim is light and looks sunk into the coin. At 0.8 of r
            // it leaves a ring 8.8 pixels wide at size 96.
            face.Shader = SKShader.CreateLinearGradient(new SKPoint(0, size), new SKPoint(0, 0), [Paint.Hex(0xFFD45C), Paint.Hex(0xE8A62A)], SKShaderTileMode.Clamp);
            canvas.DrawCircle(c, c, r * 0.8f, face);
        }

        using (SKPaint mark = Paint.Fill(Paint.Hex(0xB87712)))
        {
            using SKPath spade = SuitShapes.At(SuitShapes.Spades, c, c + 1, r * 0.85f);
            canvas.DrawPath(spade, mark);
        }

        using SKPaint shine = Paint.Stroke(new SKColor(255, 255, 255, 150), 3f);
        // Skia measures angles clockwise from the right, so 200 to 260 degrees is the upper left.
        // The radius of 0.66 r keeps the shine inside the face.
        canvas.DrawArc(new SKRect(c - (r * 0.66f), c - (r * 0.66f), c + (r * 0.66f), c + (r * 0.66f)), 200, 60, false, shine);
        return bitmap;
    }

    public static SKBitmap Crown(int size, SKColor light, SKColor deep)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        float s = size / 128f;
        // Everything below is laid out on a 128 by 128 grid, so the scale must be set before the
        // first draw. It applies to stroke widths as well as positions.
        canvas.Scale(s);
        using var path = new SKPath();
        path.MoveTo(16, 96);
        path.LineTo(10, 38);
        path.LineTo(40, 64);
        path.LineTo(64, 22);
        path.LineTo(88, 64);
        path.LineTo(118, 38);
        path.LineTo(112, 96);
        path.Close();
        Paint.Shadow(canvas, path, 3f, 3f, 90);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            // The body and the band beneath it share one gradient from y 20 to 110, so the shading
            // runs on across their join at y 96.
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 20), new SKPoint(0, 110), [light, deep], SKShaderTileMode.Clamp);
            canvas.DrawPath(path, fill);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(14, 96, 114, 112), 4), fill);
        }

        // The outlines come after both fills; drawn earlier, the half of each stroke that lies
        // inside its shape would be covered.
        using (SKPaint edge = Paint.Stroke(Paint.Mix(deep, SKColors.Black, 0.25f), 3f))
        {
            canvas.DrawPath(path, edge);
            canvas.DrawRoundRect(new SKRoundRect(new SKRect(14, 96, 114, 112), 4), edge);
        }

        using SKPaint gem = Paint.Fill(SKColors.White.WithAlpha(230));
        // Each gem's centre is 2 units above a tip of the path, for example (64, 20) over the tip
        // at (64, 22), so the gems hide the points.
        foreach (var (x, y) in new[] { (10f, 36f), (64f, 20f), (118f, 36f) })
        {
            canvas.DrawCircle(x, y, 7, gem);
        }

        using SKPaint jewel = Paint.Fill(Paint.Hex(0xC41E2E));
        canvas.DrawCircle(64, 78, 8, jewel);
        return bitmap;
    }

    /// <summary>
    /// Both states use one path, so the full and the empty star have the same outline and can
    /// replace each other in place. At size 96 the star is centred on (48, 51) and is given the
    /// radii 42 and 18.9.
    /// </summary>
    public static SKBitmap StarPicture(int size, bool filled)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        float c = size / 2f;
        using SKPath star = CardBackPainter.Star(c, c + 3, c - 6, (c - 6) * 0.45f, 5);
        if (filled)
        {
            Paint.Shadow(canvas, star, 2f, 2f, 80);
            using var fill = new SKPaint { IsAntialias = true };
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 4), new SKPoint(0, size - 4), [Paint.Hex(0xFFE17A), Paint.Hex(0xE39A1C)], SKShaderTileMode.Clamp);
            canvas.DrawPath(star, fill);
        }
        else
        {
            using SKPaint fill = Paint.Fill(new SKColor(0, 0, 0, 70));
            // The fill goes first and the line over it, since the 4 pixel line straddles the path
            // and its inner half would otherwise be darkened.
            canvas.DrawPath(star, fill);
            using SKPaint line = Paint.Stroke(new SKColor(255, 255, 255, 140), 4f);
            canvas.DrawPath(star, line);
        }

        return bitmap;
    }

    public static SKBitmap LockPicture(int size)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        // The coordinates below belong to a 96 unit grid and this scale fits them to the asked
        // size, stroke widths included.
        canvas.Scale(size / 96f);
        // The shackle is drawn before the body because its legs run down to y 46 while the body
        // starts at y 42; the body hides their ends. The arc's oval has its middle at y 34, which
        // is where the legs take over.
        using (SKPaint shackle = Paint.Stroke(Paint.Hex(0xD7DCE3), 9f))
        {
            canvas.DrawArc(new SKRect(28, 12, 68, 56), 180, 180, false, shackle);
            canvas.DrawLine(28, 34, 28, 46, shackle);
            canvas.DrawLine(68, 34, 68, 46, shackle);
        }

        using var body = new SKPath();
        body.AddRoundRect(new SKRoundRect(new SKRect(16, 42, 80, 88), 10));
        Paint.Shadow(canvas, body, 2f, 2f, 90);
        using (var fill = new SKPaint { IsAntialias = true })
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 42), new SKPoint(0, 88), [Gold, GoldDeep], SKShaderTileMode.Clamp);
            canvas.DrawPath(body, fill);
        }

        using SKPaint hole = Paint.Fill(Paint.Hex(0x6B4608));
        canvas.DrawCircle(48, 60, 7, hole);
        // The slot starts at y 62, inside the circle that reaches down to 67, so the two shapes
        // join into one keyhole.
        canvas.DrawRect(new SKRect(45, 62, 51, 76), hole);
        return bitmap;
    }

    /// <summary>A soft light in the shape of a pill button, for the glow that breathes behind one.</summary>
    private static SKBitmap GlowPill(int w, int h)
    {
        SKBitmap bitmap = Paint.NewBitmap(w, h);
        using var canvas = new SKCanvas(bitmap);
        const float blur = 12f;
        // The margin of 1.6 times the blur, 19.2 pixels here, gives the light room to fade before
        // the bitmap ends. A larger blur therefore also shrinks the solid pill inside the same
        // picture.
        var rect = new SKRect(blur * 1.6f, blur * 1.6f, w - (blur * 1.6f), h - (blur * 1.6f));
        using var paint = new SKPaint { IsAntialias = true, Color = new SKColor(255, 255, 255, 235) };
        paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        canvas.DrawRoundRect(new SKRoundRect(rect, rect.Height / 2), paint);
        return bitmap;
    }

    private static SKBitmap LightRays(int size)
    {
        SKBitmap bitmap = Paint.NewBitmap(size, size);
        using var canvas = new SKCanvas(bitmap);
        float c = size / 2f;
        using var paint = new SKPaint { IsAntialias = true };
        // The gradient is centred on the bitmap and not on a ray, so one shader serves them all,
        // and each fades to clear at radius c. That hides the straight outer ends of the
        // triangles.
        paint.Shader = SKShader.CreateRadialGradient(new SKPoint(c, c), c, [new SKColor(255, 236, 170, 200), new SKColor(255, 236, 170, 0)], SKShaderTileMode.Clamp);
        // The circle is split into 24 slices of 15 degrees and the step of 2 fills every other
        // one, giving 12 rays with equal gaps. For k = 2 the ray spans 30 to 45 degrees.
        for (int k = 0; k < 24; k += 2)
        {
            double a0 = k * Math.PI / 12, a1 = (k + 1) * Math.PI / 12;
            using var p = new SKPath();
            p.MoveTo(c, c);
            p.LineTo(c + (float)(Math.Cos(a0) * c), c + (float)(Math.Sin(a0) * c));
            p.LineTo(c + (float)(Math.Cos(a1) * c), c + (float)(Math.Sin(a1) * c));
            p.Close();
            canvas.DrawPath(p, paint);
        }

        return bitmap;
    }

    /// <summary>An arc with an arrowhead at its end, pointing the way the arc turns.</summary>
    private static void ArcArrow(SKCanvas c, SKPaint p, float cx, float cy, float r, float start, float sweep)
    {
        // Angles are in degrees, clockwise with y down. For icon_rotate, -50 plus 290 ends at 240
        // degrees, which puts the tip at about (35, 27.5).
        c.DrawArc(new SKRect(cx - r, cy - r, cx + r, cy + r), start, sweep, false, p);
        double end = (start + sweep) * Math.PI / 180;
        var tip = new SKPoint(cx + (float)(Math.Cos(end) * r), cy + (float)(Math.Sin(end) * r));
        // A quarter turn past the end angle is the direction of travel for a positive sweep, so
        // callers must pass one for the head to point forward. The two strokes then go back from
        // the tip, 0.6 radians to either side, 14 pixels long.
        double heading = end + (Math.PI / 2);
        for (int side = -1; side <= 1; side += 2)
        {
            double a = heading + Math.PI + (side * 0.6);
            c.DrawLine(tip.X, tip.Y, tip.X + (float)(Math.Cos(a) * 14), tip.Y + (float)(Math.Sin(a) * 14), p);
        }
    }

    private static void Gear(SKCanvas c, SKPaint p)
    {
        c.DrawCircle(48, 48, 12, p);
        using var path = new SKPath();
        for (int k = 0; k < 16; k++)
        {
            // Each of the 16 steps covers 22.5 degrees centred on k times 22.5. Even steps lie at
            // radius 34 and odd ones at 25, which makes eight teeth. A step starts at the angle
            // where the last one ended, so the line between them is the straight side of a tooth.
            double a0 = (k - 0.5) * Math.PI / 8, a1 = (k + 0.5) * Math.PI / 8;
            float r = k % 2 == 0 ? 34 : 25;
            var p0 = new SKPoint(48 + (float)(Math.Cos(a0) * r), 48 + (float)(Math.Sin(a0) * r));
            var p1 = new SKPoint(48 + (float)(Math.Cos(a1) * r), 48 + (float)(Math.Sin(a1) * r));
            if (k == 0)
            {
                path.MoveTo(p0);
            }
            else
            {
                path.LineTo(p0);
            }

            path.LineTo(p1);
        }

        // Closing joins the last point, at radius 25, to the first, at radius 34 on the same
        // angle, and so draws the one tooth side the loop leaves out.
        path.Close();
        c.DrawPath(path, p);
    }

    private static void Palette(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(48, 16);
        path.CubicTo(22, 16, 14, 36, 14, 50);
        path.CubicTo(14, 68, 30, 80, 46, 80);
        path.CubicTo(56, 80, 56, 70, 52, 66);
        path.CubicTo(48, 60, 52, 54, 60, 56);
        path.CubicTo(72, 58, 82, 54, 82, 42);
        path.CubicTo(82, 26, 66, 16, 48, 16);
        path.Close();
        c.DrawPath(path, p);
        using SKPaint dot = Paint.Fill(SKColors.White);
        // The pen passed in only strokes, so the solid dots need their own fill paint. It is white
        // like the pen, so a tint colours both alike.
        foreach (var (x, y) in new[] { (32f, 44f), (42f, 30f), (60f, 30f), (70f, 42f) })
        {
            c.DrawCircle(x, y, 5, dot);
        }
    }

    private static void NewGame(SKCanvas c, SKPaint p)
    {
        c.DrawRoundRect(new SKRoundRect(new SKRect(20, 14, 62, 74), 7), p);
        using SKPaint thin = Paint.Stroke(SKColors.White, Line);
        // This paint has the same colour and width as the pen Icon supplies, so the plus is as
        // heavy as the card's outline. Its centre is (72, 70), and its left arm crosses the card's
        // right side at x 62.
        c.DrawLine(72, 56, 72, 84, thin);
        c.DrawLine(58, 70, 86, 70, thin);
    }

    private static void Bulb(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(38, 62);
        path.CubicTo(38, 54, 24, 48, 24, 36);
        path.CubicTo(24, 22, 35, 12, 48, 12);
        path.CubicTo(61, 12, 72, 22, 72, 36);
        path.CubicTo(72, 48, 58, 54, 58, 62);
        path.Close();
        c.DrawPath(path, p);
        // Closing the path has already drawn the glass's flat bottom at y 62; these two shorter
        // lines continue below it as the base.
        c.DrawLine(38, 72, 58, 72, p);
        c.DrawLine(42, 82, 54, 82, p);
    }

    private static void Undo(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(26, 40);
        path.LineTo(58, 40);
        path.CubicTo(72, 40, 80, 50, 80, 60);
        path.CubicTo(80, 70, 72, 80, 58, 80);
        path.LineTo(40, 80);
        c.DrawPath(path, p);
        // The shaft is left open, and the head is a separate open path whose tip at x 24 lies just
        // beyond the shaft's start at 26, so the two read as one arrow.
        using var head = new SKPath();
        head.MoveTo(40, 24);
        head.LineTo(24, 40);
        head.LineTo(40, 56);
        c.DrawPath(head, p);
    }

    private static void Wand(SKCanvas c, SKPaint p)
    {
        c.DrawLine(18, 80, 58, 40, p);
        using SKPath star = CardBackPainter.Star(68, 28, 16, 6.5f, 4);
        c.DrawPath(star, p);
        using SKPaint thin = Paint.Stroke(SKColors.White, Line * 0.7f);
        // The two small crosses, centred on (30, 26) and (80, 64), use 0.7 of the normal width,
        // about 4.9 pixels, because their arms are only 4 long and would clot at full weight.
        c.DrawLine(30, 22, 30, 30, thin);
        c.DrawLine(26, 26, 34, 26, thin);
        c.DrawLine(80, 60, 80, 68, thin);
        c.DrawLine(76, 64, 84, 64, thin);
    }

    private static void Reshuffle(SKCanvas c, SKPaint p)
    {
        // The two lines mirror each other about y 48 and cross at (50, 48). Each arrowhead's tip
        // is at x 82, 2 pixels past the line's end, so moving one line means moving its head and
        // its mirror.
        using var a = new SKPath();
        a.MoveTo(14, 30);
        a.LineTo(30, 30);
        a.CubicTo(50, 30, 50, 66, 70, 66);
        a.LineTo(80, 66);
        c.DrawPath(a, p);
        using var b = new SKPath();
        b.MoveTo(14, 66);
        b.LineTo(30, 66);
        b.CubicTo(50, 66, 50, 30, 70, 30);
        b.LineTo(80, 30);
        c.DrawPath(b, p);
        using var h1 = new SKPath();
        h1.MoveTo(72, 20);
        h1.LineTo(82, 30);
        h1.LineTo(72, 40);
        c.DrawPath(h1, p);
        using var h2 = new SKPath();
        h2.MoveTo(72, 56);
        h2.LineTo(82, 66);
        h2.LineTo(72, 76);
        c.DrawPath(h2, p);
    }

    private static void LockIcon(SKCanvas c, SKPaint p)
    {
        c.DrawRoundRect(new SKRoundRect(new SKRect(22, 44, 74, 82), 8), p);
        // The arc's oval has its middle at y 33, where the two legs begin, and they stop at y 44
        // on the body's top edge. This outline takes the panel's tint, unlike the coloured
        // LockPicture.
        c.DrawArc(new SKRect(32, 16, 64, 50), 180, 180, false, p);
        c.DrawLine(32, 33, 32, 44, p);
        c.DrawLine(64, 33, 64, 44, p);
    }

    /// <summary>
    /// Shared by the sound on and sound off icons. It must stay left of x 46 or so, because the
    /// waves and the cross are drawn to its right.
    /// </summary>
    private static void Speaker(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(14, 38);
        path.LineTo(28, 38);
        path.LineTo(46, 22);
        path.LineTo(46, 74);
        path.LineTo(28, 58);
        path.LineTo(14, 58);
        path.Close();
        c.DrawPath(path, p);
    }

    private static void Book(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(48, 26);
        path.CubicTo(38, 18, 24, 18, 14, 22);
        path.LineTo(14, 76);
        path.CubicTo(24, 72, 38, 72, 48, 80);
        path.CubicTo(58, 72, 72, 72, 82, 76);
        path.LineTo(82, 22);
        path.CubicTo(72, 18, 58, 18, 48, 26);
        path.Close();
        c.DrawPath(path, p);
        // The spine is a line of its own, since the closed outline only touches the middle at the
        // top and bottom.
        c.DrawLine(48, 26, 48, 78, p);
    }

    private static void Calendar(SKCanvas c, SKPaint p)
    {
        c.DrawRoundRect(new SKRoundRect(new SKRect(16, 22, 80, 80), 8), p);
        c.DrawLine(16, 40, 80, 40, p);
        c.DrawLine(34, 14, 34, 28, p);
        c.DrawLine(62, 14, 62, 28, p);
        using SKPaint dot = Paint.Fill(SKColors.White);
        // The marked day is solid, so it takes a fill paint in place of the pen.
        c.DrawRoundRect(new SKRoundRect(new SKRect(50, 52, 66, 68), 3), dot);
    }

    private static void Trophy(SKCanvas c, SKPaint p)
    {
        using var cup = new SKPath();
        cup.MoveTo(28, 16);
        cup.LineTo(68, 16);
        cup.LineTo(68, 36);
        cup.CubicTo(68, 50, 58, 58, 48, 58);
        cup.CubicTo(38, 58, 28, 50, 28, 36);
        cup.Close();
        c.DrawPath(cup, p);
        // Sweeping 180 degrees from 90 gives the left half of the oval, and from 270 the right
        // half, so both handles bulge away from the cup.
        c.DrawArc(new SKRect(12, 22, 32, 44), 90, 180, false, p);
        c.DrawArc(new SKRect(64, 22, 84, 44), 270, 180, false, p);
        c.DrawLine(48, 58, 48, 72, p);
        c.DrawLine(32, 80, 64, 80, p);
    }

    private static void Hand(SKCanvas c, SKPaint p)
    {
        using var path = new SKPath();
        path.MoveTo(36, 82);
        path.LineTo(24, 60);
        path.CubicTo(20, 52, 28, 48, 34, 54);
        path.LineTo(38, 60);
        path.LineTo(38, 22);
        path.CubicTo(38, 14, 50, 14, 50, 22);
        path.LineTo(50, 46);
        path.LineTo(72, 50);
        path.CubicTo(78, 52, 80, 56, 78, 62);
        path.LineTo(72, 82);
        // The path is not closed, which leaves the wrist open between (36, 82) and (72, 82).
        c.DrawPath(path, p);
    }

    private static void Globe(SKCanvas c, SKPaint p)
    {
        c.DrawCircle(48, 48, 32, p);
        // The oval is as tall as the circle, y 16 to 80, so it meets it at both poles and reads as
        // a pair of meridians.
        c.DrawOval(new SKRect(34, 16, 62, 80), p);
        c.DrawLine(16, 48, 80, 48, p);
    }
}
