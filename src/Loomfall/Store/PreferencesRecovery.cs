using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.I18n;

namespace Loomfall.Store;

/// <summary>
/// What the game takes back when its preferences file and the previous copy were both unusable (the store has moved
/// them aside and opened empty), so that the damage costs the player no more than it must.
/// <list type="bullet">
/// <item>The player is not new: the launch counters are kept from the damaged copies, or set as for a second launch, and
/// the one-time tips count as seen. No guide opens and no first-launch deal is dealt.</item>
/// <item>The game in progress lives in its own file: when that is sound it resumes (its counters of moves, time and score
/// were in the lost file and start again from their defaults).</item>
/// <item>Of the values still readable in the damaged copies, only those are taken back that cost nothing whatever they
/// hold: the settings (sound, hints, tap to move, left hand, orientation, language, text and card sizes, difficulty) and
/// the themes chosen among those that are free without unlocking. A damaged file's digest no longer vouches for any of
/// its values, so coins, wands, unlocked themes, statistics, records, the daily calendar and achievements are not taken
/// from it: a changed digit there would hand out what was never earned, or take away what was.</item>
/// </list>
/// </summary>
public static class PreferencesRecovery
{
    /// <summary>The settings a damaged file may give back: switches and choices whose every value is harmless.</summary>
    public static IReadOnlyList<string> Switches { get; } =
    [
        PreferenceKeys.SettingSoundControl, PreferenceKeys.SettingLockOrientation, PreferenceKeys.SettingTapMove, PreferenceKeys.SettingWinAnimation,
        PreferenceKeys.SettingAutoHints, PreferenceKeys.SettingLeftHandMode, PreferenceKeys.SettingWinningHint, PreferenceKeys.SettingWinnableDeals,
        PreferenceKeys.SettingGapSuit, PreferenceKeys.SettingLargeIndices, PreferenceKeys.SettingLargeText,
    ];

    /// <summary>The one-time tips a returning player has already met.</summary>
    public static IReadOnlyList<string> OneTimeTips { get; } =
        [PreferenceKeys.FirstDailyVisit, PreferenceKeys.FirstWinPanelOpen, PreferenceKeys.FirstMagicButtonShow];

    /// <summary>
    /// Takes back what may be taken from <paramref name="loss"/> into <paramref name="data"/>'s (empty) store, and marks
    /// the game in progress for resuming when <paramref name="savedGameFound"/> (a saved game that turns out damaged is then told as lost, not passed over). Returns how many settings came back.
    /// </summary>
    public static int Apply(DataManager data, PreferencesLoss loss, bool savedGameFound, DateTime now)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(loss);
        PreferencesStore from = loss.Salvaged;
        PreferencesStore to = data.Store;
        int settings = 0;
        foreach (string key in Switches)
        {
            if (from.HasKey(key) && from.GetInt(key, -1) is 0 or 1)
            {
                to.SetInt(key, from.GetInt(key));
                settings++;
            }
        }

        if (from.GetInt(PreferenceKeys.SettingOrientation, -1) is >= 1 and <= 4)
        {
            to.SetInt(PreferenceKeys.SettingOrientation, from.GetInt(PreferenceKeys.SettingOrientation));
            settings++;
        }

        if (from.GetInt(PreferenceKeys.SettingDifficulty, -1) is 0 or 1)
        {
            to.SetInt(PreferenceKeys.SettingDifficulty, from.GetInt(PreferenceKeys.SettingDifficulty));
            settings++;
        }

        string language = from.GetString(PreferenceKeys.SettingLanguage);
        if (language.Length > 0 && Enum.TryParse(language, ignoreCase: false, out InterfaceLanguage chosen) && Enum.IsDefined(chosen)
            && chosen != InterfaceLanguage.Unknown && !int.TryParse(language, out _))
        {
            to.SetString(PreferenceKeys.SettingLanguage, language);
            settings++;
        }

        settings += FreeTheme(data, from, PreferenceKeys.SettingBackground, PreferenceKeys.LockBackground);
        settings += FreeTheme(data, from, PreferenceKeys.SettingCardFront, PreferenceKeys.LockCardFace);
        settings += FreeTheme(data, from, PreferenceKeys.SettingCardBack, PreferenceKeys.LockCardBack);

        // A returning player: counted launches (at least one before this), the first launch's time, the tips seen.
        int launches = Math.Max(1, Math.Clamp(from.GetInt(PreferenceKeys.LaunchCount), 0, int.MaxValue - 1));
        int launchesFb = Math.Max(1, Math.Clamp(from.GetInt(PreferenceKeys.LaunchCountV113), 0, int.MaxValue - 1));
        data.LaunchCount = launches;
        data.LaunchCountV113 = launchesFb;
        data.FirstLaunchTime = Dated(from.GetString(PreferenceKeys.FirstLaunchTime), now);
        data.FirstLaunchTimeV113 = Dated(from.GetString(PreferenceKeys.FirstLaunchTimeV113), now);
        foreach (string tip in OneTimeTips)
        {
            to.SetInt(tip, 0);
        }

        if (savedGameFound)
        {
            // The board and its history are in the saved game; it resumes with its counters from the start.
            to.SetInt(PreferenceKeys.HaveSavedGame, 1);
            int difficulty = from.GetInt(PreferenceKeys.GameDifficulty, -1) is 0 or 1 ? from.GetInt(PreferenceKeys.GameDifficulty) : data.SettingDifficulty;
            to.SetInt(PreferenceKeys.GameDifficulty, difficulty is 0 or 1 ? difficulty : 0);
        }

        Log.Info($"preferences: took back {settings} settings from the damaged copies"
            + (savedGameFound ? "; the saved game is looked at" : string.Empty) + "; coins, wands, unlocked themes, statistics and records are not taken from a damaged file");
        return settings;
    }

    private static int FreeTheme(DataManager data, PreferencesStore from, string settingKey, string lockKey)
    {
        int index = from.GetInt(settingKey, -1);
        if (index is < 0 or > 9 || data.GetResourcePrice(lockKey, index) != 0)
        {
            return 0;
        }

        data.Store.SetInt(settingKey, index);
        return 1;
    }

    private static string Dated(string stored, DateTime now) =>
        Utility.TryTextToDate(stored, out DateTime when) && when <= now ? stored : Utility.DateToText(now);
}
