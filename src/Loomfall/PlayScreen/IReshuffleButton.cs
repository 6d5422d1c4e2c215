
namespace Loomfall.PlayScreen;

/// <summary>
/// What the board asks of the reshuffle control. The reshuffle registers itself with the stage under this
/// type; until it exists the board acts as if no reshuffle had been used.
/// </summary>
public interface IReshuffleButton
{
    /// <summary>The free reshuffle is used up (the button is labelled "AD").</summary>
    bool FreeReshuffleUsed { get; }

    /// <summary>The button shows its free use (labelled "1").</summary>
    bool HasFreeReshuffle => !FreeReshuffleUsed;

    /// <summary>A reshuffle is running.</summary>
    bool IsReshuffling { get; }

    void ShowFreeLabel();

    void ShowPaidLabel();

    void DisableButton();

    void EnableButton();

    void UpdateSize();

    void UpdatePosition();

    /// <summary>The button pulses for a while to point the player at it (a hint on a stuck board).</summary>
    void PulseTip()
    {
    }
}
