using System.Numerics;

namespace Loomfall.Layout;

/// <summary>
/// The design size of one layout and how its scale factor leans: <see cref="Match"/> 0 follows the screen's
/// width, 1 its height, anything between blends the two.
/// </summary>
/// <param name="Match">0…1 (clamped when used).</param>
/// <param name="Weight">Design width in pixels.</param>
/// <param name="Hight">Design height in pixels.</param>
public readonly record struct LayoutInfo(float Match, float Weight, float Hight)
{
    public float WeightScale(Vector2 screen) => Weight == 0f ? 0f : screen.X / Weight;

    public float HightScale(Vector2 screen) => Hight == 0f ? 0f : screen.Y / Hight;

    /// <summary>The scale on a screen of this size with the layout's own match.</summary>
    public float Scale(Vector2 screen) => GetScale(Match, screen);

    /// <summary>The scale on a screen of this size with the given match in place of the layout's own.</summary>
    public float GetScale(float match, Vector2 screen)
    {
        float w = WeightScale(screen);
        return w + ((HightScale(screen) - w) * Math.Clamp(match, 0f, 1f));
    }
}
