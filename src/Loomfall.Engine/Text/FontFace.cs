using HarfBuzzSharp;
using SkiaSharp;
using SkiaSharp.HarfBuzz;

namespace Loomfall.Engine.Text;

/// <summary>One typeface with the HarfBuzz font that shapes it.</summary>
internal sealed class FontFace : IDisposable
{
    private readonly Dictionary<int, bool> coverage = [];
    private readonly Blob blob;
    private readonly Face face;

    public FontFace(SKTypeface typeface, bool registered)
    {
        Typeface = typeface;
        Registered = registered;
        // The blob takes the stream over (it maps the font's memory and frees the stream with itself).
        SKStreamAsset stream = typeface.OpenStream(out int index);
        blob = stream.ToHarfBuzzBlob();
        face = new Face(blob, index);
        UnitsPerEm = face.UnitsPerEm > 0 ? face.UnitsPerEm : 1000;
        Font = new HarfBuzzSharp.Font(face);
        Font.SetFunctionsOpenType();
        Font.SetScale(UnitsPerEm, UnitsPerEm);
    }

    public SKTypeface Typeface { get; }

    public HarfBuzzSharp.Font Font { get; }

    public int UnitsPerEm { get; }

    /// <summary>Given to the service by the game (bundled fonts), not found on the system.</summary>
    public bool Registered { get; }

    public bool IsBold => Typeface.FontWeight >= (int)SKFontStyleWeight.SemiBold;

    public string Family => Typeface.FamilyName;

    public bool HasGlyph(int codepoint)
    {
        if (!coverage.TryGetValue(codepoint, out bool has))
        {
            has = Font.TryGetGlyph((uint)codepoint, out uint glyph) && glyph != 0;
            coverage[codepoint] = has;
        }

        return has;
    }

    public void Dispose()
    {
        Font.Dispose();
        face.Dispose();
        blob.Dispose();

        // System typefaces come from the font manager's cache and may be the very objects another
        // service holds; only typefaces made here from bytes belong to this face.
        if (Registered)
        {
            Typeface.Dispose();
        }
    }
}
