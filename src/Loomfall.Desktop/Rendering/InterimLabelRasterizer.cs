/*
 * Draws a label into a picture as large as its box. Layout breaks the text into lines at line
 * breaks and, when wrapping, at spaces; Runs splits each line into stretches that share a
 * typeface, picked by Face; Render then places the lines and draws their runs from left to right.
 * Measuring and drawing go through the same cached shaper for a typeface, so the widths used for
 * wrapping and alignment agree with what is drawn.
 */
using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// A plain SkiaSharp label renderer used until the engine's text service is available: per-character
/// font fallback over the system's fonts, HarfBuzz shaping per run, word wrapping, no bidi reordering.
/// </summary>
public sealed class InterimLabelRasterizer : ILabelRasterizer, IDisposable
{
    /// <summary>
    /// Also remembers characters for which no font was found, under the primary face, so the system
    /// search runs once per character and weight.
    /// </summary>
    private readonly Dictionary<(int Cp, bool Bold), SKTypeface> fallback = [];
    /// <summary>
    /// One shaper per typeface serves all sizes, as the size comes with the font passed to each
    /// call. They are kept until Dispose.
    /// </summary>
    private readonly Dictionary<SKTypeface, SKShaper> shapers = [];
    private readonly SKTypeface regular = SKTypeface.FromFamilyName("DejaVu Sans") ?? SKTypeface.Default;
    private readonly SKTypeface boldFace = SKTypeface.FromFamilyName("DejaVu Sans", SKFontStyle.Bold) ?? SKTypeface.Default;

    public LabelImage Render(string text, float fontSize, bool bold, Color4 color, Vector2 box, TextAlignment align, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || box.X < 1 || box.Y < 1 || fontSize <= 0)
        {
            return new LabelImage(null, Vector2.Zero);
        }

        // Without wrapping no line is too wide, so only line breaks in the text split it. Whatever
        // passes the box is cut off at the picture's edge.
        List<List<(string Run, SKTypeface Face)>> lines = Layout(text, fontSize, bold, wrap ? box.X : float.MaxValue);
        using var font = new SKFont(regular, fontSize);
        float lineHeight = fontSize * 1.25f;
        float total = lineHeight * lines.Count;
        // Rounded up so a fractional box is covered in full: 100.4 gives 101 pixels.
        int w = (int)MathF.Ceiling(box.X);
        int h = (int)MathF.Ceiling(box.Y);
        var picture = new Picture(w, h);
        using (var canvas = new SKCanvas(picture.Bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var paint = new SKPaint
            {
                IsAntialias = true,
                Color = new SKColor((byte)(color.R * 255), (byte)(color.G * 255), (byte)(color.B * 255), (byte)(color.A * 255)),
            };
            // The alignment is read as a cell in a grid of three columns and three rows: value 5
            // gives column 2 and row 1, the right edge at middle height.
            int col = (int)align % 3;
            int row = (int)align / 3;
            // Two lines at size 20 are 50 high, so in a box of 100 the middle row starts at 25.
            // Text taller than the box gets a negative top in the middle and bottom rows and loses
            // its first lines first.
            float top = row switch { 0 => 0, 1 => (box.Y - total) / 2f, _ => box.Y - total };
            for (int i = 0; i < lines.Count; i++)
            {
                // Measured per line, so each line is aligned on its own.
                float width = lines[i].Sum(r => Measure(r.Run, r.Face, fontSize));
                float x = col switch { 0 => 0, 1 => (box.X - width) / 2f, _ => box.X - width };
                // The baseline lies 0.95 of the font size below the line's top: with top 25 and
                // size 20, at 44 and then 69.
                float baseline = top + (i * lineHeight) + (fontSize * 0.95f);
                foreach ((string run, SKTypeface face) in lines[i])
                {
                    using var runFont = new SKFont(face, fontSize);
                    canvas.DrawShapedText(Shaper(face), run, x, baseline, SKTextAlign.Left, runFont, paint);
                    x += Measure(run, face, fontSize);
                }
            }
        }

        // Comes after the canvas is disposed, when the pixels are final.
        picture.Touch();
        return new LabelImage(picture, Vector2.Zero);
    }

    public void Dispose()
    {
        foreach (SKShaper s in shapers.Values)
        {
            s.Dispose();
        }
    }

    private SKShaper Shaper(SKTypeface face)
    {
        if (!shapers.TryGetValue(face, out SKShaper? s))
        {
            s = new SKShaper(face);
            shapers[face] = s;
        }

        return s;
    }

    private float Measure(string run, SKTypeface face, float size)
    {
        using var font = new SKFont(face, size);
        SKShaper.Result r = Shaper(face).Shape(run, 0, 0, font);
        return r.Width;
    }

    private SKTypeface Face(int cp, bool bold)
    {
        SKTypeface primary = bold ? boldFace : regular;
        // Control characters stay with the primary face, so a tab does not start a search for a
        // font.
        if (primary.ContainsGlyph(cp) || cp < 0x20)
        {
            return primary;
        }

        if (!fallback.TryGetValue((cp, bold), out SKTypeface? f))
        {
            f = SKFontManager.Default.MatchCharacter(null, bold ? SKFontStyle.Bold : SKFontStyle.Normal, null, cp) ?? primary;
            fallback[(cp, bold)] = f;
        }

        return f;
    }

    private List<List<(string Run, SKTypeface Face)>> Layout(string text, float size, bool bold, float maxWidth)
    {
        var result = new List<List<(string, SKTypeface)>>();
        foreach (string para in text.Replace("\r\n", "\n").Split('\n'))
        {
            string current = string.Empty;
            foreach (string word in para.Split(' '))
            {
                // Empty words come from repeated spaces: inside a line they keep the extra spaces,
                // at its start they are dropped.
                string candidate = current.Length == 0 ? word : current + " " + word;
                // The whole candidate is shaped again, so its spaces and joins count. With a limit
                // of 100, a line of 60 that would grow to 110 is closed and the word starts the
                // next one. A single word wider than the limit stays whole on its own line.
                if (current.Length > 0 && Runs(candidate, bold).Sum(r => Measure(r.Run, r.Face, size)) > maxWidth)
                {
                    result.Add(Runs(current, bold));
                    current = word;
                }
                else
                {
                    current = candidate;
                }
            }

            // Also runs for an empty paragraph, whose line has no runs but still takes up its
            // height.
            result.Add(Runs(current, bold));
        }

        return result;
    }

    private List<(string Run, SKTypeface Face)> Runs(string line, bool bold)
    {
        var runs = new List<(string, SKTypeface)>();
        var sb = new System.Text.StringBuilder();
        SKTypeface? face = null;
        // Walks whole code points, so a surrogate pair is never split between two runs.
        foreach (System.Text.Rune r in line.EnumerateRunes())
        {
            // A space joins the run before it, so words in a fallback font are not broken up by
            // spaces from the primary one.
            SKTypeface f = r.Value == ' ' && face != null ? face : Face(r.Value, bold);
            if (face != null && f != face)
            {
                runs.Add((sb.ToString(), face));
                sb.Clear();
            }

            face = f;
            sb.Append(r.ToString());
        }

        // Closes the last run; the face is null only when the line was empty.
        if (face != null)
        {
            runs.Add((sb.ToString(), face));
        }

        return runs;
    }
}
