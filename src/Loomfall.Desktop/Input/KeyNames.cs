namespace Loomfall.Desktop.Input;

/// <summary>The key names shared by the keyboard and scripts: Escape, Enter, Space, arrows and letters.</summary>
public static class KeyNames
{
    public const string Escape = "Escape";

    private const int SdlScancodeMask = 1 << 30;

    // SDL keycodes: printable keys are their character, the others a scancode with bit 30 set.
    private static readonly (int SdlKey, string Name)[] Named =
    [
        (27, Escape),
        (13, "Enter"),
        (SdlScancodeMask | 88, "Enter"), // the keypad's Enter
        (32, "Space"),
        (SdlScancodeMask | 80, "Left"),
        (SdlScancodeMask | 79, "Right"),
        (SdlScancodeMask | 82, "Up"),
        (SdlScancodeMask | 81, "Down"),
        (8, "Backspace"),
        (9, "Tab"),
    ];

    /// <summary>The canonical name for what a person or script wrote ("enter" → "Enter", "q" → "Q"), or null.</summary>
    public static string? Normalize(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            return char.ToUpperInvariant(name[0]).ToString();
        }

        foreach ((_, string n) in Named)
        {
            if (string.Equals(n, name, StringComparison.OrdinalIgnoreCase))
            {
                return n;
            }
        }

        return name.ToLowerInvariant() switch
        {
            "esc" => Escape,
            "return" => "Enter",
            "arrowleft" => "Left",
            "arrowright" => "Right",
            "arrowup" => "Up",
            "arrowdown" => "Down",
            _ => null,
        };
    }

    /// <summary>The name of an SDL keycode, or null for a key the game does not use.</summary>
    public static string? OfSdl(int keycode)
    {
        if (keycode >= 'a' && keycode <= 'z')
        {
            return ((char)('A' + (keycode - 'a'))).ToString();
        }

        foreach ((int k, string n) in Named)
        {
            if (k == keycode)
            {
                return n;
            }
        }

        return null;
    }
}
