namespace Loomfall.Celebration;

/// <summary>The object names of the celebration template the director looks up.</summary>
public static class CelebrationNodeNames
{
    public const string Layer = "svgAni";
    public const string Anchors = "Anchors";
    public const string ButterflyPos = "ButterflyPos";
    public const string EiffelTowerPos = "EiffelTowerPos";
    public const string EiffelTowerPosL = "EiffelTowerPos_L";
    public const string BoatPos = "BoatPos";
    public const string MusicNotePos = "MusicNotePos";
    public const string BananaPos = "BananaPos";
    public const string SnowflakePos = "SnowflakePos";
    public const string DiamondPos = "DiamondPos";
    public const string BallMovePos = "BallMovePos";
    public const string BallMovePath = "BallMovePath";
    public const string CircleTurnBigPath = "CircleTurnBigPath";
    public const string CircleTurnSmallPath = "CircleTurnSmallPath";
    public const string WavePath = "WavePath";
    public const string FireworksPos = "FireworksPos";
    public const string CarPos = "CarPos";

    /// <summary>The side of the screen the template is drawn for: one template unit is a pixel there.</summary>
    public const float ReferenceSide = 1080f;

    /// <summary>Number of card images the figures move.</summary>
    public const int CardCount = 52;

    /// <summary>Cards in each of the four groups the path figures split the images into.</summary>
    public const int GroupSize = 13;
}
