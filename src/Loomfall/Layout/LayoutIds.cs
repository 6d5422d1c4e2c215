/*
 * Names the layout ids 0 to 3 and groups them by constant patterns, so an id outside that range
 * answers false to all three tests.
 */
namespace Loomfall.Layout;

/// <summary>The four layout ids.</summary>
public static class LayoutIds
{
    public const int Portrait = 0;
    public const int PortraitLeftHand = 1;
    public const int Landscape = 2;
    public const int LandscapeLeftHand = 3;

    public static bool IsPortrait(int id) => id is Portrait or PortraitLeftHand;

    public static bool IsLandscape(int id) => id is Landscape or LandscapeLeftHand;

    public static bool IsLeftHand(int id) => id is PortraitLeftHand or LandscapeLeftHand;
}
