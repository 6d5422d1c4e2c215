using SkiaSharp;

namespace Loomfall.Engine.Text;

/// <summary>Glyphs of one font ready to draw, positions relative to the line's left end and baseline.</summary>
internal sealed class GlyphRun(FontFace face, bool fakeBold, ushort[] glyphs, SKPoint[] positions)
{
    public FontFace Face { get; } = face;

    public bool FakeBold { get; } = fakeBold;

    public ushort[] Glyphs { get; } = glyphs;

    public SKPoint[] Positions { get; } = positions;
}
