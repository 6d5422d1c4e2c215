using Microsoft.Xna.Framework.Input;

namespace Loomfall.Desktop.Input;

/// <summary>The key names shared by the keyboard and scripts: Escape, Enter, Space, arrows and letters.</summary>
public static class KeyNames
{
    public const string Escape = "Escape";

    private static readonly (Keys Key, string Name)[] Named =
    [
        (Keys.Escape, Escape),
        (Keys.Enter, "Enter"),
        (Keys.Space, "Space"),
        (Keys.Left, "Left"),
        (Keys.Right, "Right"),
        (Keys.Up, "Up"),
        (Keys.Down, "Down"),
        (Keys.Back, "Backspace"),
        (Keys.Tab, "Tab"),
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

    public static string? Of(Keys key)
    {
        if (key >= Keys.A && key <= Keys.Z)
        {
            return ((char)('A' + (key - Keys.A))).ToString();
        }

        foreach ((Keys k, string n) in Named)
        {
            if (k == key)
            {
                return n;
            }
        }

        return null;
    }
}
