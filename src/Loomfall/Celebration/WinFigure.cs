namespace Loomfall.Celebration;

/// <summary>The twelve celebration figures, numbered as the director draws them.</summary>
public enum WinFigure
{
    Butterfly = 0,
    EiffelTower = 1,
    Boat = 2,
    MusicNote = 3,
    Banana = 4,
    Snowflake = 5,
    Diamond = 6,
    BallMove = 7,
    CircleTurn = 8,
    Wave = 9,
    Fireworks = 10,
    Car = 11,
}
