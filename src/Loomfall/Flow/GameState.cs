namespace Loomfall.Flow;

/// <summary>The identifiers of the game's states. Nothing is registered under <see cref="DealStandby"/>.</summary>
public enum GameState : uint
{
    Init = 0,
    Deal = 1,
    Restore = 2,
    FirstDeal = 3,
    Playing = 4,
    Drop = 5,
    Scoring = 6,
    DealStandby = 7,
    Win = 8,
    Tap = 9,
    Magic = 10,
    Undo = 11,
    Collapse = 12,
}
