using System.Globalization;
using System.Text;

#pragma warning disable CA1707 // the game's established names with underscores (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>
/// Every preference key of the game as a named constant, and the text builder shared by the hot
/// paths that assemble short strings (language codes, the deal record) without allocating one each time.
/// </summary>
public static class MyString
{
    // Settings.
    public const string SETTING_SOUND_CONTROL = "SETTING_SOUND_CONTROL";
    public const string SETTING_LOCK_ORIENTATION = "SETTING_LOCK_ORIENTATION";
    public const string SETTING_ORIENTATION = "SETTING_ORIENTATION";
    public const string SETTING_TAP_MOVE = "SETTING_TAP_MOVE";
    public const string SETTING_WINANIMATION = "SETTING_WINANIMATION";
    public const string SETTING_AUTOHINTS = "SETTING_AUTOHINTS";
    public const string SETTING_LEFTHANDMODE = "SETTING_LEFTHANDMODE";
    public const string SETTING_WINNING_HINT = "SETTING_WINNING_HINT";
    public const string SETTING_WINNABLE_DEALS = "SETTING_WINNABLE_DEALS";
    public const string SETTING_GAP_SUIT = "SETTING_GAP_SUIT";
    public const string SETTING_LARGE_INDICES = "SETTING_LARGE_INDICES";
    public const string SETTING_LARGE_TEXT = "SETTING_LARGE_TEXT";

    /// <summary>The interface language the player chose in the settings (its name), or empty to follow the system.</summary>
    public const string SETTING_LANGUAGE = "SETTING_LANGUAGE";
    public const string SETTING_DIFFICULTY = "SETTING_DIFFICULTY";
    public const string SETTING_CARDS_FRONT = "SETTING_CARDS_FRONT";
    public const string SETTING_CARDS_BACK = "SETTING_CARDS_BACK";
    public const string SETTING_BG = "SETTING_BG";

    // Coins, wands and theme resources (the LOCK_ keys are followed by the resource number).
    public const string COIN_COUNT = "COIN_COUNT";
    public const string MAGIC_COUNT = "MAGIC_COUNT";
    public const string LOCK_BG = "LOCK_BG";
    public const string LOCK_CARDBACK = "LOCK_CARDBACK";
    public const string LOCK_CARDFACE = "LOCK_CARDFACE";

    // The game in progress.
    public const string HAVE_DATA = "HAVE_DATA";
    public const string CURRENT_STEPS = "CURRENT_STEPS";
    public const string CURRENT_MOVES = "CURRENT_MOVES";
    public const string CURRENT_TIME = "CURRENT_TIME";
    public const string CURRENT_SCORE = "CURRENT_SCORE";
    public const string UNDO_COUNT = "UNDO_COUNT";
    public const string HINT_COUNT = "HINT_COUNT";
    public const string GAMEDATA_DIFFICULT = "GAMEDATA_DIFFICULT";
    public const string INITIAL_BRAND = "INITIAL_BRAND";
    public const string IS_UNDO = "IS_UNDO";
    public const string USED_MAGIC_COUNT = "USED_MAGIC_COUNT";
    public const string USED_MAGIC_COUNT4DESKTOP = "USED_MAGIC_COUNT4DESKTOP";
    public const string SCORE_1 = "Score_1";
    public const string SCORE_2 = "Score_2";
    public const string SCORE_3 = "Score_3";
    public const string SCORE_4 = "Score_4";
    public const string ZYJUNMOVE = "zyjunmove";
    public const string EASYLEVEL = "easylevel";
    public const string HARDLEVEL = "hardlevel";

    // Progress counters.
    public const string GAME_MODE = "GAME_MODE";
    public const string WIN_ID_ONE = "WIN_ID_ONE";
    public const string WIN_ID_TWO = "WIN_ID_TWO";
    public const string WIN_ID_FOUR = "WIN_ID_FOUR";
    public const string REAL_PLAY_COUNT = "REAL_PLAY_COUNT";
    public const string REAL_WIN_COUNT = "REAL_WIN_COUNT";
    public const string REAL_WIN_COUNT_V1_1_3 = "REAL_WIN_COUNT_V1_1_3";
    public const string LAUNCH_COUNT = "LAUNCH_COUNT";
    public const string FIRST_LANCH_TIME = "FIRST_LANCH_TIME";
    public const string LAUNCH_COUNT_V1_1_3 = "LAUNCH_COUNT_V1_1_3";
    public const string FIRST_LANCH_TIME_V1_1_3 = "FIRST_LANCH_TIME_V1_1_3";
    public const string DESKTOP_MAGIC_SHOW_COUNT = "DESKTOP_MAGIC_SHOW_COUNT";
    public const string DIEPANEL_SHOW_COUNT_NOT_CLICK_MAGIC = "DIEPANEL_SHOW_COUNT_NOT_CLICK_MAGIC";
    public const string VIDEO_NEED_WIN_COUNT = "VIDEO_NEED_WIN_COUNT";
    public const string VIDEO_WIN_NEXT_COUNT = "VIDEO_WIN_NEXT_COUNT";
    public const string CAN_SHOW_FEEDBACK = "CAN_SHOW_FEEDBACK";
    public const string WS_FL_CLICK = "WS_FL_CLICK";
    public const string ACHIEVEMENT_BRONZE = "ACHIEVEMENT_BRONZE";
    public const string ACHIEVEMENT_SILVER = "ACHIEVEMENT_SILVER";
    public const string ACHIEVEMENT_GOLD = "ACHIEVEMENT_GOLD";
    public const string ACHIEVEMENT_PLATINUM = "ACHIEVEMENT_PLATINUM";
    public const string ACHIEVEMENT_DIAMOND = "ACHIEVEMENT_DIAMOND";
    public const string ACHIEVEMENT_KING = "ACHIEVEMENT_KING";

    // One-shot flags.
    public const string IS_FIRST_IN_DALIY = "IS_FIRST_IN_DALIY";
    public const string IS_FIRST_OPEN_WINPANEL = "IS_FIRST_OPEN_WINPANEL";
    public const string IS_FIRST_SHOW_DESKTOP_MAGIC = "IS_FIRST_SHOW_DESKTOP_MAGIC";

    // Daily challenge.
    public const string DAILY_DIC = "DAILY_DIC";
    public const string DAILY_CHOOSE_ID = "DAILY_CHOOSE_ID";
    public const string DAILY_FIRST_CHALLENGE = "DAILY_FIRST_CHALLENGE";
    public const string DAILY_LATE_CHALLENGE = "DAILY_LATE_CHALLENGE";

    // Statistics: each prefix is followed by the difficulty ("0" or "1").
    public const string GAMES_WON = "GAMES_WON";
    public const string GAMES_LOST = "GAMES_LOST";
    public const string SHORTEST_WINNGING_TIME = "SHORTEST_WINNGING_TIME";
    public const string LONGEST_WINNGING_TIME = "LONGEST_WINNGING_TIME";
    public const string AVERAGE_WINNGING_TIME = "AVERAGE_WINNGING_TIME";
    public const string FREWETS_WINNING_MOVES = "FREWETS_WINNING_MOVES";
    public const string MOST_WINNING_MOVES = "MOST_WINNING_MOVES";
    public const string WINS_WITHOUT_UNDO = "WINS_WITHOUT_UNDO";
    public const string HIGHTEST_SCORE = "HIGHTEST_SCORE";

    // Keys of the data version record and the advertising subsystem.
    public const string VERSION_ALL = "VERSION_ALL";
    public const string SHOWLOCALITAD = "SHOWLOCALITAD";
    public const string LOCALADCACHED = "LOCALADCACHED";
    public const string INSTALLTIME = "installtime";
    public const string MYWINACCOUNT = "mywinaccount";

    // One builder per thread; a nested call (a formatted argument that itself formats) gets its own
    // builder instead of clearing the one its caller is still filling.
    [ThreadStatic] private static StringBuilder? shared;
    [ThreadStatic] private static bool busy;

    /// <summary>The pieces concatenated in order.</summary>
    public static string Format(string[] strings)
    {
        ArgumentNullException.ThrowIfNull(strings);
        return Build(sb =>
        {
            foreach (string s in strings)
            {
                sb.Append(s);
            }
        });
    }

    /// <summary>Composite formatting ("{0}", "{1}" …) with the invariant culture.</summary>
    public static string AppendFormat(string s, object[] o)
    {
        ArgumentNullException.ThrowIfNull(s);
        return Build(sb => sb.AppendFormat(CultureInfo.InvariantCulture, s, o ?? []));
    }

    /// <summary>The numbers in decimal joined with <paramref name="separator"/>, no separator after the last.</summary>
    public static string Join(IReadOnlyList<int> values, char separator)
    {
        ArgumentNullException.ThrowIfNull(values);
        return Build(sb =>
        {
            for (int i = 0; i < values.Count; i++)
            {
                if (i > 0)
                {
                    sb.Append(separator);
                }

                sb.Append(values[i].ToString(CultureInfo.InvariantCulture));
            }
        });
    }

    private static string Build(Action<StringBuilder> fill)
    {
        if (busy)
        {
            var own = new StringBuilder();
            fill(own);
            return own.ToString();
        }

        StringBuilder sb = shared ??= new StringBuilder(256);
        busy = true;
        try
        {
            sb.Clear();
            fill(sb);
            return sb.ToString();
        }
        finally
        {
            busy = false;
        }
    }
}
