namespace Loomfall.Engine.Text;

/// <summary>One laid-out line: characters [<see cref="Start"/>, Start + <see cref="Length"/>) of the text.</summary>
public sealed class TextLine
{
    internal TextLine(int start, int length, float width, IReadOnlyList<TextLineRun> runs, IReadOnlyList<GlyphRun> glyphs)
    {
        Start = start;
        Length = length;
        Width = width;
        Runs = runs;
        Glyphs = glyphs;
    }

    public int Start { get; }

    /// <summary>Characters on the line, without the spaces it ends with.</summary>
    public int Length { get; }

    /// <summary>Pixel width of the ink advance, without trailing spaces.</summary>
    public float Width { get; }

    /// <summary>Shaped runs in visual order, left to right.</summary>
    public IReadOnlyList<TextLineRun> Runs { get; }

    internal IReadOnlyList<GlyphRun> Glyphs { get; }
}
