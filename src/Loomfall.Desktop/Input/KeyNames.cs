namespace Loomfall.Desktop.Input;

/// <summary>
/// The key names shared by the keyboard and scripts: Escape, Enter, Space, arrows, Tab, F11, letters and digits, with
/// the modifiers the shortcuts use in front ("Ctrl+Z", "Alt+Enter", "Shift+Tab").
/// </summary>
public static class KeyNames
{
    public const string Escape = "Escape";
    public const string Ctrl = "Ctrl+";
    public const string Alt = "Alt+";
    public const string Shift = "Shift+";

    private const int SdlScancodeMask = 1 << 30;

    // SDL_Keymod bits: either Shift, either Ctrl, either Alt, either GUI (Command on a Mac, which plays Ctrl's part there).
    private const int ShiftMods = 0x0003;
    private const int CtrlMods = 0x00C0;
    private const int AltMods = 0x0300;
    private const int GuiMods = 0x0C00;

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
        (SdlScancodeMask | 68, "F11"),
    ];

    /// <summary>The keys whose held repeats count as presses: they step the selection on, or undo and redo one step each.</summary>
    private static readonly HashSet<string> Repeating = new(StringComparer.Ordinal)
    {
        "Left", "Right", "Up", "Down", "Ctrl+Z", "Ctrl+Y", "Ctrl+Shift+Z",
    };

    /// <summary>Whether a held <paramref name="name"/> (a canonical name) goes on pressing at the system's repeat rate.</summary>
    public static bool Repeats(string name) => Repeating.Contains(name);

    /// <summary>The canonical name for what a person or script wrote ("enter" → "Enter", "q" → "Q", "ctrl+z" → "Ctrl+Z"), or null.</summary>
    public static string? Normalize(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        string prefix = string.Empty;
        string rest = name;
        while (SplitModifier(rest, out string? modifier, out string? tail))
        {
            if (prefix.Contains(modifier, StringComparison.Ordinal))
            {
                return null;
            }

            prefix += modifier;
            rest = tail;
        }

        string? key = NormalizeKey(rest);
        return key == null ? null : Canonical(prefix, key);
    }

    /// <summary>The name of an SDL keycode with its modifier state, or null for a key the game does not use.</summary>
    public static string? OfSdl(int keycode, int modifiers = 0)
    {
        string? key = KeyOfSdl(keycode);
        if (key == null)
        {
            return null;
        }

        string prefix = string.Empty;
        if ((modifiers & (CtrlMods | GuiMods)) != 0)
        {
            prefix += Ctrl;
        }

        if ((modifiers & AltMods) != 0)
        {
            prefix += Alt;
        }

        if ((modifiers & ShiftMods) != 0)
        {
            prefix += Shift;
        }

        return Canonical(prefix, key);
    }

    // Escape stays the back key whatever is held with it; the order of the modifiers is always Ctrl, Alt, Shift.
    private static string Canonical(string prefix, string key)
    {
        if (key == Escape || prefix.Length == 0)
        {
            return key;
        }

        string ordered = (prefix.Contains(Ctrl, StringComparison.Ordinal) ? Ctrl : string.Empty)
            + (prefix.Contains(Alt, StringComparison.Ordinal) ? Alt : string.Empty)
            + (prefix.Contains(Shift, StringComparison.Ordinal) ? Shift : string.Empty);
        return ordered + key;
    }

    private static bool SplitModifier(string name, out string modifier, out string rest)
    {
        foreach ((string word, string canonical) in (ReadOnlySpan<(string, string)>)[("ctrl+", Ctrl), ("control+", Ctrl), ("cmd+", Ctrl), ("alt+", Alt), ("shift+", Shift)])
        {
            if (name.Length > word.Length && name.StartsWith(word, StringComparison.OrdinalIgnoreCase))
            {
                modifier = canonical;
                rest = name[word.Length..];
                return true;
            }
        }

        modifier = string.Empty;
        rest = name;
        return false;
    }

    private static string? NormalizeKey(string name)
    {
        if (name.Length == 1 && char.IsAsciiLetter(name[0]))
        {
            return char.ToUpperInvariant(name[0]).ToString();
        }

        if (name.Length == 1 && char.IsAsciiDigit(name[0]))
        {
            return name;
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

    private static string? KeyOfSdl(int keycode)
    {
        if (keycode >= 'a' && keycode <= 'z')
        {
            return ((char)('A' + (keycode - 'a'))).ToString();
        }

        // The digits of the top row and of the keypad (SDL scancodes 89 … 97 are keypad 1 … 9, 98 keypad 0) are one name each.
        if (keycode >= '0' && keycode <= '9')
        {
            return ((char)keycode).ToString();
        }

        if (keycode >= (SdlScancodeMask | 89) && keycode <= (SdlScancodeMask | 98))
        {
            int n = (keycode & ~SdlScancodeMask) - 88;
            return (n % 10).ToString(System.Globalization.CultureInfo.InvariantCulture);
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
