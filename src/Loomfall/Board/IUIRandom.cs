#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Board;

/// <summary>
/// What the board asks of the reshuffle control. The reshuffle registers itself with the stage under this
/// type; until it exists the board acts as if no reshuffle had been used.
/// </summary>
public interface IUIRandom
{
    /// <summary>The free reshuffle is used up (the button is labelled "AD").</summary>
    bool isAL { get; }

    /// <summary>The button shows its free use (labelled "1").</summary>
    bool isLight => !isAL;

    /// <summary>A reshuffle is running.</summary>
    bool isRandom { get; }

    void untransparent();

    void transparent();

    void stopRandom();

    void recoverRandom();

    void setRandomSize();

    void resetPos();

    /// <summary>The button pulses for a while to point the player at it (a hint on a stuck board).</summary>
    void blowChange()
    {
    }
}
