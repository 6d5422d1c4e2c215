using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>
/// Pixel size of every card picture (faces, gaps, backs and the back frame) and the card body inside it. The
/// picture keeps the card proportion 0.66046 the game crops player pictures to; a few pixels around the body
/// hold its soft shadow.
/// </summary>
public static class CardGeometry
{
    public const int Width = 240;
    public const int Height = 363;

    public static SKRect Body => new(4, 3, Width - 4, Height - 7);

    public static float Radius => Body.Width * 0.08f;

    public static SKPath BodyPath()
    {
        var path = new SKPath();
        path.AddRoundRect(new SKRoundRect(Body, Radius));
        return path;
    }
}
