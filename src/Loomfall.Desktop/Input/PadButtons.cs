using Loomfall.PlayScreen;

namespace Loomfall.Desktop.Input;

/// <summary>The buttons of a game controller as SDL's controller layer numbers them (an Xbox pad's names).</summary>
public enum PadButton
{
    A = 0,
    B = 1,
    X = 2,
    Y = 3,
    Back = 4,
    Guide = 5,
    Start = 6,
    LeftStick = 7,
    RightStick = 8,
    LeftShoulder = 9,
    RightShoulder = 10,
    DpadUp = 11,
    DpadDown = 12,
    DpadLeft = 13,
    DpadRight = 14,
}

/// <summary>
/// What a game controller's buttons do, as the keys the game already answers: the pad is a second keyboard, so every
/// screen (the table's selection, a panel's focus, a dialog's default) takes it without a path of its own. The d-pad
/// is the arrows, A is Enter (act on the selection, press the focused control), B the back key, X the hint, Y and the
/// left shoulder undo, the right shoulder redoes, Start opens the new-game menu. The guide button belongs to the
/// system; Back and the stick clicks do nothing.
/// </summary>
public static class PadButtons
{
    /// <summary>The key a button stands for (<see cref="KeyNames.Escape"/> for the back key), or null for a button the game leaves alone.</summary>
    public static string? KeyOf(PadButton button) => button switch
    {
        PadButton.A => "Enter",
        PadButton.B => KeyNames.Escape,
        PadButton.X => KeyboardShortcuts.Hint,
        PadButton.Y => KeyboardShortcuts.Undo,
        PadButton.LeftShoulder => KeyboardShortcuts.Undo,
        PadButton.RightShoulder => KeyboardShortcuts.Redo,
        PadButton.Start => KeyboardShortcuts.NewGame,
        PadButton.DpadUp => "Up",
        PadButton.DpadDown => "Down",
        PadButton.DpadLeft => "Left",
        PadButton.DpadRight => "Right",
        _ => null,
    };

    /// <summary>The key of SDL's button number, or null for a number the game leaves alone (or one SDL added later).</summary>
    public static string? KeyOf(int sdlButton) =>
        sdlButton is >= (int)PadButton.A and <= (int)PadButton.DpadRight ? KeyOf((PadButton)sdlButton) : null;
}
