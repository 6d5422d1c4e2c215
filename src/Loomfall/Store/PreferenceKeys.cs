using System.Globalization;
using System.Text;


namespace Loomfall.Store;

/// <summary>
/// Every preference key of the game as a named constant, and the text builder shared by the hot
/// paths that assemble short strings (language codes, the deal record) without allocating one each time.
/// </summary>
public static class PreferenceKeys
{
    // Settings.
    public const string SettingSoundControl = "SETTING_SOUND_CONTROL";
    public const string SettingLockOrientation = "SETTING_LOCK_ORIENTATION";
    public const string SettingOrientation = "SETTING_ORIENTATION";
    public const string SettingTapMove = "SETTING_TAP_MOVE";
    public const string SettingWinAnimation = "SETTING_WINANIMATION";
    public const string SettingAutoHints = "SETTING_AUTOHINTS";
    public const string SettingLeftHandMode = "SETTING_LEFTHANDMODE";
    public const string SettingWinningHint = "SETTING_WINNING_HINT";
    public const string SettingWinnableDeals = "SETTING_WINNABLE_DEALS";
    public const string SettingGapSuit = "SETTING_GAP_SUIT";
    public const string SettingLargeIndices = "SETTING_LARGE_INDICES";
    public const string SettingLargeText = "SETTING_LARGE_TEXT";

    /// <summary>The interface language the player chose in the settings (its name), or empty to follow the system.</summary>
    public const string SettingLanguage = "SETTING_LANGUAGE";
    public const string SettingDifficulty = "SETTING_DIFFICULTY";
    public const string SettingCardFront = "SETTING_CARDS_FRONT";
    public const string SettingCardBack = "SETTING_CARDS_BACK";
    public const string SettingBackground = "SETTING_BG";

    // Coins, wands and theme resources (the LOCK_ keys are followed by the resource number).
    public const string CoinCount = "COIN_COUNT";
    public const string MagicCount = "MAGIC_COUNT";
    public const string LockBackground = "LOCK_BG";
    public const string LockCardBack = "LOCK_CARDBACK";
    public const string LockCardFace = "LOCK_CARDFACE";

    // The game in progress.
    public const string HaveSavedGame = "HAVE_DATA";
    public const string CurrentSteps = "CURRENT_STEPS";
    public const string CurrentMoves = "CURRENT_MOVES";
    public const string CurrentTime = "CURRENT_TIME";
    public const string CurrentScore = "CURRENT_SCORE";
    public const string UndoCount = "UNDO_COUNT";
    public const string HintCount = "HINT_COUNT";
    public const string GameDifficulty = "GAMEDATA_DIFFICULT";
    public const string InitialDeal = "INITIAL_BRAND";
    public const string UndoUsed = "IS_UNDO";
    public const string UsedMagicCount = "USED_MAGIC_COUNT";
    public const string UsedTableMagicCount = "USED_MAGIC_COUNT4DESKTOP";

    /// <summary>The number of the saved-game file these counters belong to (written into both; 0 or missing: not numbered).</summary>
    public const string SavedGameGeneration = "SAVED_GAME_GENERATION";

    /// <summary>The coins of a win not yet collected on its win screen; paid at the next start if the game ended first.</summary>
    public const string WinRewardOwed = "WIN_REWARD_OWED";
    public const string Score1 = "Score_1";
    public const string Score2 = "Score_2";
    public const string Score3 = "Score_3";
    public const string Score4 = "Score_4";
    public const string UndoDimmed = "zyjunmove";
    public const string CurrentDealIsLevel = "CURRENT_LIVE";

    /// <summary>The name of the deal in progress ("random 123", "easy 12", "daily 2026-03-14"; see <c>DealNames</c>).</summary>
    public const string CurrentDealName = "CURRENT_DEAL_NAME";

    /// <summary>The game in progress was played out by "show me" (true/false).</summary>
    public const string CurrentGameShown = "CURRENT_GAME_SHOWN";

    /// <summary>The game in progress is a deal played again, by its number or from the history (true/false).</summary>
    public const string CurrentDealReplayed = "CURRENT_DEAL_REPLAYED";
    public const string EasyLevelCounter = "easylevel";
    public const string HardLevelCounter = "hardlevel";

    // Progress counters.
    public const string GameMode = "GAME_MODE";
    public const string WinIdOne = "WIN_ID_ONE";
    public const string WinIdTwo = "WIN_ID_TWO";
    public const string WinIdFour = "WIN_ID_FOUR";
    public const string RealPlayCount = "REAL_PLAY_COUNT";
    public const string RealWinCount = "REAL_WIN_COUNT";
    public const string RealWinCountV113 = "REAL_WIN_COUNT_V1_1_3";
    public const string LaunchCount = "LAUNCH_COUNT";
    public const string FirstLaunchTime = "FIRST_LANCH_TIME";
    public const string LaunchCountV113 = "LAUNCH_COUNT_V1_1_3";
    public const string FirstLaunchTimeV113 = "FIRST_LANCH_TIME_V1_1_3";
    public const string DealsSinceMagicButtonShown = "DESKTOP_MAGIC_SHOW_COUNT";
    public const string StuckDialogsSinceMagicButtonShown = "DIEPANEL_SHOW_COUNT_NOT_CLICK_MAGIC";
    public const string VideoOfferWinsNeeded = "VIDEO_NEED_WIN_COUNT";
    public const string VideoOfferIntervalIndex = "VIDEO_WIN_NEXT_COUNT";
    public const string CanShowFeedback = "CAN_SHOW_FEEDBACK";

    /// <summary>The local day (yyyy-MM-dd) the bonus breaks of <see cref="BonusBreaksTaken"/> were taken on.</summary>
    public const string BonusBreakDay = "BONUS_BREAK_DAY";

    /// <summary>Bonus breaks watched to their reward on <see cref="BonusBreakDay"/>.</summary>
    public const string BonusBreaksTaken = "BONUS_BREAKS_TAKEN";
    public const string FloatingWindowClicked = "WS_FL_CLICK";
    public const string AchievementBronze = "ACHIEVEMENT_BRONZE";
    public const string AchievementSilver = "ACHIEVEMENT_SILVER";
    public const string AchievementGold = "ACHIEVEMENT_GOLD";
    public const string AchievementPlatinum = "ACHIEVEMENT_PLATINUM";
    public const string AchievementDiamond = "ACHIEVEMENT_DIAMOND";
    public const string AchievementKing = "ACHIEVEMENT_KING";

    // One-shot flags.
    public const string FirstDailyVisit = "IS_FIRST_IN_DALIY";
    public const string FirstWinPanelOpen = "IS_FIRST_OPEN_WINPANEL";
    public const string FirstMagicButtonShow = "IS_FIRST_SHOW_DESKTOP_MAGIC";

    // Daily challenge.
    public const string DailyRecord = "DAILY_DIC";
    public const string DailyGameDay = "DAILY_CHOOSE_ID";
    public const string DailyFirstChallenge = "DAILY_FIRST_CHALLENGE";
    public const string DailyLatestChallenge = "DAILY_LATE_CHALLENGE";

    // Statistics: each prefix is followed by the difficulty ("0" or "1").
    public const string GamesWon = "GAMES_WON";
    public const string GamesLost = "GAMES_LOST";
    public const string ShortestWinningTime = "SHORTEST_WINNGING_TIME";
    public const string LongestWinningTime = "LONGEST_WINNGING_TIME";
    public const string AverageWinningTime = "AVERAGE_WINNGING_TIME";
    public const string FewestWinningMoves = "FREWETS_WINNING_MOVES";
    public const string MostWinningMoves = "MOST_WINNING_MOVES";
    public const string WinsWithoutUndo = "WINS_WITHOUT_UNDO";
    public const string HighestScore = "HIGHTEST_SCORE";

    // Keys of the data version record and the advertising subsystem.
    public const string DataVersions = "VERSION_ALL";
    public const string ShowLocalInterstitialAd = "SHOWLOCALITAD";
    public const string LocalAdCached = "LOCALADCACHED";
    public const string InstallTime = "installtime";
    public const string GameReportCount = "mywinaccount";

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
