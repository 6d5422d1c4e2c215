using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// The four suit symbols as vector paths in a unit box centred on the origin (y down), so they draw crisply at
/// any size and never depend on a font having the glyphs. Suit numbers follow the board: 0 spades, 1 hearts,
/// 2 clubs, 3 diamonds.
/// </summary>
public static class SuitShapes
{
    public const int Spades = 0;
    public const int Hearts = 1;
    public const int Clubs = 2;
    public const int Diamonds = 3;

    public static SKPath Unit(int suit) => suit switch
    {
        Spades => Spade(),
        Hearts => Heart(),
        Clubs => Club(),
        Diamonds => Diamond(),
        _ => throw new ArgumentOutOfRangeException(nameof(suit)),
    };

    /// <summary>The symbol scaled to <paramref name="size"/> pixels high and centred on (cx, cy); <paramref name="flip"/> turns it upside down.</summary>
    public static SKPath At(int suit, float cx, float cy, float size, bool flip = false)
    {
        SKPath path = Unit(suit);
        SKMatrix m = SKMatrix.CreateScale(size, flip ? -size : size).PostConcat(SKMatrix.CreateTranslation(cx, cy));
        path.Transform(m);
        return path;
    }

    public static bool IsRed(int suit) => suit is Hearts or Diamonds;

    private static SKPath Heart()
    {
        var p = new SKPath();
        p.MoveTo(0, 0.47f);
        p.CubicTo(-0.14f, 0.32f, -0.5f, 0.10f, -0.5f, -0.16f);
        p.CubicTo(-0.5f, -0.37f, -0.36f, -0.47f, -0.24f, -0.47f);
        p.CubicTo(-0.11f, -0.47f, -0.03f, -0.39f, 0, -0.28f);
        p.CubicTo(0.03f, -0.39f, 0.11f, -0.47f, 0.24f, -0.47f);
        p.CubicTo(0.36f, -0.47f, 0.5f, -0.37f, 0.5f, -0.16f);
        p.CubicTo(0.5f, 0.10f, 0.14f, 0.32f, 0, 0.47f);
        p.Close();
        return p;
    }

    private static SKPath Spade()
    {
        using var body = new SKPath();
        body.MoveTo(0, -0.5f);
        body.CubicTo(-0.14f, -0.33f, -0.48f, -0.13f, -0.48f, 0.10f);
        body.CubicTo(-0.48f, 0.27f, -0.36f, 0.36f, -0.24f, 0.36f);
        body.CubicTo(-0.13f, 0.36f, -0.05f, 0.30f, -0.02f, 0.22f);
        body.LineTo(0.02f, 0.22f);
        body.CubicTo(0.05f, 0.30f, 0.13f, 0.36f, 0.24f, 0.36f);
        body.CubicTo(0.36f, 0.36f, 0.48f, 0.27f, 0.48f, 0.10f);
        body.CubicTo(0.48f, -0.13f, 0.14f, -0.33f, 0, -0.5f);
        body.Close();
        using SKPath stem = Stem();
        return body.Op(stem, SKPathOp.Union) ?? new SKPath(body);
    }

    private static SKPath Club()
    {
        using var lobes = new SKPath();
        lobes.AddCircle(0, -0.255f, 0.215f);
        lobes.AddCircle(-0.255f, 0.085f, 0.215f);
        lobes.AddCircle(0.255f, 0.085f, 0.215f);
        lobes.AddCircle(0, 0.02f, 0.13f);
        using SKPath simple = lobes.Simplify() ?? new SKPath(lobes);
        using SKPath stem = Stem();
        return simple.Op(stem, SKPathOp.Union) ?? new SKPath(simple);
    }

    private static SKPath Stem()
    {
        var p = new SKPath();
        p.MoveTo(-0.045f, 0.10f);
        p.QuadTo(-0.05f, 0.36f, -0.21f, 0.5f);
        p.LineTo(0.21f, 0.5f);
        p.QuadTo(0.05f, 0.36f, 0.045f, 0.10f);
        p.Close();
        return p;
    }

    private static SKPath Diamond()
    {
        var p = new SKPath();
        p.MoveTo(0, -0.5f);
        p.QuadTo(0.13f, -0.2f, 0.39f, 0);
        p.QuadTo(0.13f, 0.2f, 0, 0.5f);
        p.QuadTo(-0.13f, 0.2f, -0.39f, 0);
        p.QuadTo(-0.13f, -0.2f, 0, -0.5f);
        p.Close();
        return p;
    }
}
