using System.Numerics;

namespace Loomfall.Engine.Text;

/// <summary>A text shaped and broken into lines at one size.</summary>
public sealed class TextLayout
{
    internal TextLayout(string text, float fontSize, float lineHeight, float ascent, IReadOnlyList<TextLine> lines, int glyphCount)
    {
        Text = text;
        FontSize = fontSize;
        LineHeight = lineHeight;
        Ascent = ascent;
        Lines = lines;
        GlyphCount = glyphCount;
        float width = 0;
        foreach (TextLine line in lines)
        {
            width = Math.Max(width, line.Width);
        }

        Size = new Vector2(width, lineHeight * lines.Count);
    }

    public string Text { get; }

    public float FontSize { get; }

    /// <summary>Distance from one line's top to the next one's.</summary>
    public float LineHeight { get; }

    /// <summary>Distance from a line's top to its baseline.</summary>
    public float Ascent { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    /// <summary>Glyphs after shaping (ligatures and conjuncts make fewer glyphs than characters).</summary>
    public int GlyphCount { get; }

    /// <summary>The widest line by the height of all lines.</summary>
    public Vector2 Size { get; }
}
