/*
 * Holds colours as immutable float values, built from bytes or hex text and combined by blending
 * or multiplying; nothing clamps, so components can leave 0..1.
 */
namespace Loomfall.Engine.Scene;

/// <summary>A straight-alpha RGBA colour with components in 0..1.</summary>
public readonly record struct Color4(float R, float G, float B, float A = 1f)
{
    public static readonly Color4 White = new(1f, 1f, 1f, 1f);
    public static readonly Color4 Black = new(0f, 0f, 0f, 1f);
    public static readonly Color4 Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color4 Gray = new(0.5f, 0.5f, 0.5f, 1f);

    public static Color4 FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static Color4 FromHex(string hex)
    {
        // Strips any leading '#', so "FF8000" parses just like "#FF8000".
        string s = hex.TrimStart('#');
        if (s.Length != 6 && s.Length != 8)
        {
            throw new FormatException($"colour \"{hex}\" is not #RRGGBB or #RRGGBBAA");
        }

        // Reads two digits at index i; a non-hex character throws FormatException, as a wrong
        // length does.
        byte P(int i) => byte.Parse(s.AsSpan(i, 2), System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture);
        // "#FF8000" gives bytes 255, 128, 0, so about (1, 0.502, 0); six digits mean opaque.
        return FromBytes(P(0), P(2), P(4), s.Length == 8 ? P(6) : (byte)255);
    }

    public Color4 WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// A t outside 0..1 extrapolates: 0 to 1 at t = 1.5 gives 1.5.
    /// </summary>
    public static Color4 Lerp(Color4 a, Color4 b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    /// <summary>
    /// Alpha multiplies too, so two half-transparent colours give 0.25; White leaves the other
    /// operand unchanged.
    /// </summary>
    public static Color4 operator *(Color4 a, Color4 b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
