namespace Loomfall.Board;

/// <summary>The short game sounds the board asks for, in the order the sound pool loads them.</summary>
public enum BoardSound
{
    Error,
    FlipCard,
    Finish1,
    Finish2,
    Finish3,
    Finish4,
    Move1,
    Move2,
    Move3,
    Move4,
    MoveRight,
    DeadGame,
    Deal,
    Hint,
    Shuffle,
    Win,
}
