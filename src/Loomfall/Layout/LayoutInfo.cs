using System.Numerics;

namespace Loomfall.Layout;

/// <summary>
/// The design size of one layout and how its scale factor leans: <see cref="Match"/> 0 follows the screen's
/// width, 1 its height, anything between blends the two.
/// </summary>
/// <param name="Match">0…1 (clamped when used).</param>
/// <param name="Width">Design width in pixels.</param>
/// <param name="Height">Design height in pixels.</param>
public readonly record struct LayoutInfo(float Match, float Width, float Height)
{
    public float WidthScale(Vector2 screen) => Width == 0f ? 0f : screen.X / Width;

    public float HeightScale(Vector2 screen) => Height == 0f ? 0f : screen.Y / Height;

    /// <summary>The scale on a screen of this size with the layout's own match.</summary>
    public float Scale(Vector2 screen) => GetScale(Match, screen);

    /// <summary>The scale on a screen of this size with the given match in place of the layout's own.</summary>
    public float GetScale(float match, Vector2 screen)
    {
        float w = WidthScale(screen);
        return w + ((HeightScale(screen) - w) * Math.Clamp(match, 0f, 1f));
    }
}
