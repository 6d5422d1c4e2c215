/*
 * Turns the card settings, the game's counters and the caller's flags into text pairs, sending
 * nothing itself; the Report methods of GameEndAnalytics and MyAnalytics copy the pairs into their
 * dictionary and log them.
 */
using System.Globalization;
using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Platform;

/// <summary>The analytics event "game-state-2": how the table looked and how the game went, in a fixed order.</summary>
public static class GameStateEvent
{
    /// <summary>
    /// Both reporters send under their own constant with this same text, so changing it here alone
    /// leaves the sent event's name as it was.
    /// </summary>
    public const string Name = "game-state-2";

    /// <summary>The event's parameters; <paramref name="where"/> is "live" or "random".</summary>
    public static KeyValuePair<string, string>[] Parameters(DataManager data, Game game, bool landscape, bool win, string where)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(game);
        int back = data.SettingCardBack;
        int bg = data.SettingBackground;
        // Card back 7 and background 5 get user-defined names instead of numbered ones: back 3
        // gives "cardback3", 7 gives "userdefined_backcard". The invariant culture keeps number
        // text the same on every system.
        return
        [
            new("land", landscape ? "True" : "False"),
            new("cardface", "cardface" + data.SettingCardFront.ToString(CultureInfo.InvariantCulture)),
            new("cardback", back == 7 ? "userdefined_backcard" : "cardback" + back.ToString(CultureInfo.InvariantCulture)),
            new("background", bg == 5 ? "userdefined-background" : "bg" + bg.ToString(CultureInfo.InvariantCulture)),
            new("win", win ? "true" : "false"),
            new("where", where),
            new("time", game.ElapsedSeconds.ToString(CultureInfo.InvariantCulture)),
            new("undo_cnt", game.UndoCount.ToString(CultureInfo.InvariantCulture)),
            new("hint_cnt", game.HintCount.ToString(CultureInfo.InvariantCulture)),
        ];
    }
}
