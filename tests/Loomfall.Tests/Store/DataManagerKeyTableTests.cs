/*
 * Checks the preference properties of DataManager against one table of names, keys, types,
 * defaults and samples. The theories receive a property name, look up its row, take a new manager
 * and store from Fresh and reach the property by reflection through Read and Write. Because of
 * that, a renamed property shows up as a failing test and not as a build error. Read, Write and
 * Samples are internal because other test classes use them on the same table.
 */
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

/// <summary>Every property of the key table: its default on a fresh store and the key and type it writes.</summary>
public sealed class DataManagerKeyTableTests : StoreFixture
{
    /// <summary>
    /// Says which store getter reads a row back. Bool has its own kind although it is stored as an
    /// int, because the number must be turned into a bool before it is compared, and because
    /// BoolProperties filters on it.
    /// </summary>
    private enum Kind
    {
        Int,
        Bool,
        Float,
        Text,
    }

    /// <summary>property, key, kind, default, a non-default value to write (null: read-only).</summary>
    private static readonly (string Name, string Key, Kind Kind, object Default, object? Sample)[] Table =
    [
        ("SettingSoundControl", "SETTING_SOUND_CONTROL", Kind.Bool, true, false),
        ("SettingLockOrientation", "SETTING_LOCK_ORIENTATION", Kind.Bool, false, true),
        ("SettingOrientation", "SETTING_ORIENTATION", Kind.Int, 1, 3),
        ("SettingTapMove", "SETTING_TAP_MOVE", Kind.Bool, true, false),
        ("SettingWinAnimation", "SETTING_WINANIMATION", Kind.Bool, true, false),
        ("SettingAutoHint", "SETTING_AUTOHINTS", Kind.Bool, true, false),
        ("SettingLeftHandMode", "SETTING_LEFTHANDMODE", Kind.Bool, false, true),
        ("SettingWinningHint", "SETTING_WINNING_HINT", Kind.Bool, false, true),
        ("SettingWinnableDeals", "SETTING_WINNABLE_DEALS", Kind.Bool, false, true),
        ("SettingGapSuit", "SETTING_GAP_SUIT", Kind.Bool, false, true),
        ("SettingLargeIndices", "SETTING_LARGE_INDICES", Kind.Bool, false, true),
        ("SettingLargeText", "SETTING_LARGE_TEXT", Kind.Bool, false, true),
        ("SettingDifficulty", "SETTING_DIFFICULTY", Kind.Int, 0, 1),
        ("SettingCardFront", "SETTING_CARDS_FRONT", Kind.Int, 0, 3),
        ("SettingCardBack", "SETTING_CARDS_BACK", Kind.Int, 0, 6),
        ("SettingBackground", "SETTING_BG", Kind.Int, 0, 5),
        ("CoinCount", "COIN_COUNT", Kind.Int, 0, 1234),
        ("MagicCount", "MAGIC_COUNT", Kind.Int, 5, 17),
        ("HasSavedGame", "HAVE_DATA", Kind.Bool, false, null),
        ("GameCurrentSteps", "CURRENT_STEPS", Kind.Int, 0, null),
        ("GameCurrentMoves", "CURRENT_MOVES", Kind.Int, 0, null),
        ("GameCurrentTime", "CURRENT_TIME", Kind.Float, 0f, null),
        ("GameCurrentScore", "CURRENT_SCORE", Kind.Int, 500, null),
        ("UndoCount", "UNDO_COUNT", Kind.Int, 0, 4),
        ("HintCount", "HINT_COUNT", Kind.Int, 0, 2),
        ("GameDifficulty", "GAMEDATA_DIFFICULT", Kind.Int, 0, 1),
        ("UndoUsed", "IS_UNDO", Kind.Bool, false, true),
        ("IsLevelDeal", "CURRENT_LIVE", Kind.Bool, false, true),
        ("UsedMagicCount", "USED_MAGIC_COUNT", Kind.Int, 0, 3),
        ("UsedTableMagicCount", "USED_MAGIC_COUNT4DESKTOP", Kind.Int, 0, 2),
        ("WinIdOne", "WIN_ID_ONE", Kind.Int, 0, 13687),
        ("WinIdTwo", "WIN_ID_TWO", Kind.Int, 0, 9999),
        ("WinIdFour", "WIN_ID_FOUR", Kind.Int, 10000, 12000),
        ("RealPlayCount", "REAL_PLAY_COUNT", Kind.Int, 0, 40),
        ("RealWinCount", "REAL_WIN_COUNT", Kind.Int, 0, 30),
        ("RealWinCountV113", "REAL_WIN_COUNT_V1_1_3", Kind.Int, 0, 20),
        ("LaunchCount", "LAUNCH_COUNT", Kind.Int, 0, 9),
        ("FirstLaunchTime", "FIRST_LANCH_TIME", Kind.Text, "", "2026 1 2 3 4 5"),
        ("LaunchCountV113", "LAUNCH_COUNT_V1_1_3", Kind.Int, 0, 8),
        ("FirstLaunchTimeV113", "FIRST_LANCH_TIME_V1_1_3", Kind.Text, "", "2026 6 7 8 9 10"),
        ("DealsSinceMagicButtonShown", "DESKTOP_MAGIC_SHOW_COUNT", Kind.Int, 99, 0),
        ("StuckDialogsSinceMagicButtonShown", "DIEPANEL_SHOW_COUNT_NOT_CLICK_MAGIC", Kind.Int, 99, 1),
        ("VideoOfferWinsNeeded", "VIDEO_NEED_WIN_COUNT", Kind.Int, 4, 2),
        ("VideoOfferIntervalIndex", "VIDEO_WIN_NEXT_COUNT", Kind.Int, 0, 1),
        ("CanShowFeedback", "CAN_SHOW_FEEDBACK", Kind.Bool, true, false),
        ("FloatingWindowClicked", "WS_FL_CLICK", Kind.Bool, false, null),
        ("AchievementBronze", "ACHIEVEMENT_BRONZE", Kind.Bool, false, true),
        ("AchievementSilver", "ACHIEVEMENT_SILVER", Kind.Bool, false, true),
        ("AchievementGold", "ACHIEVEMENT_GOLD", Kind.Bool, false, true),
        ("AchievementPlatinum", "ACHIEVEMENT_PLATINUM", Kind.Bool, false, true),
        ("AchievementDiamond", "ACHIEVEMENT_DIAMOND", Kind.Bool, false, true),
        ("AchievementKing", "ACHIEVEMENT_KING", Kind.Bool, false, true),
        ("DailyRecordText", "DAILY_DIC", Kind.Text, "", "{\"key\":1,\"value\":2}\n"),
        ("DailyGameDay", "DAILY_CHOOSE_ID", Kind.Int, 0, 812),
        ("DailyFirstChallenge", "DAILY_FIRST_CHALLENGE", Kind.Int, 0, 700),
        ("DailyLatestChallenge", "DAILY_LATE_CHALLENGE", Kind.Int, 0, 810),
    ];

    /// <summary>
    /// Theories get the name alone and find the row again with Single, so a name that appears twice
    /// in the table makes the lookup throw.
    /// </summary>
    public static TheoryData<string> Properties => new(Table.Select(r => r.Name));

    public static TheoryData<string> BoolProperties => new(Table.Where(r => r.Kind == Kind.Bool).Select(r => r.Name));

    /// <summary>
    /// Rows with a null sample, such as HasSavedGame and GameCurrentSteps, are left out because
    /// there is no value to write. They are still covered by the default test.
    /// </summary>
    public static TheoryData<string> WritableProperties => new(Table.Where(r => r.Sample != null).Select(r => r.Name));

    [Theory]
    [MemberData(nameof(Properties))]
    public void FreshStoreReadsTheDefaultAndReadingWritesNothing(string name)
    {
        var row = Table.Single(r => r.Name == name);
        DataManager dm = Fresh(out PreferencesStore store);

        Assert.Equal(row.Default, Read(dm, name));
        // A default must come from the read and not be stored by it. Properties whose read does
        // write, such as the one-shot flag IsFirstWinPanelOpen, therefore cannot be rows of this
        // table.
        Assert.Equal(0, store.Count);
    }

    [Theory]
    [MemberData(nameof(WritableProperties))]
    public void WritingStoresUnderTheKeyWithItsTypeAndReadsBack(string name)
    {
        var row = Table.Single(r => r.Name == name);
        DataManager dm = Fresh(out PreferencesStore store);

        // The sample has to differ from the default, or the read-back below would pass even if
        // nothing was written. It must also lie inside the setter's range: WinIdOne takes 13687,
        // but 13688 would come back as 0.
        Write(dm, name, row.Sample!);

        // A second manager over the same store does the reading, so the value must have reached
        // the store and not just a field of the first manager.
        Assert.Equal(row.Sample, Read(new DataManager(store), name));
        // For Int and Text rows the fallback is a value that no sample uses, so a value stored
        // under another key or with another type does not match the sample.
        object stored = row.Kind switch
        {
            Kind.Int => store.GetInt(row.Key, int.MinValue),
            Kind.Bool => store.GetInt(row.Key, int.MinValue) == 1,
            Kind.Float => store.GetFloat(row.Key, float.NaN),
            _ => store.GetString(row.Key, "\0missing"),
        };
        Assert.Equal(row.Sample, stored);
    }

    [Theory]
    [MemberData(nameof(BoolProperties))]
    public void BooleansReadTrueOnlyForOne(string name)
    {
        var row = Table.Single(r => r.Name == name);

        DataManager dm = Fresh(out PreferencesStore store);
        // The numbers go straight into the store while the same manager keeps reading, so a
        // property that cached its value would fail. Numbers other than 1 read false even where
        // the default is true: SettingSoundControl with 2 stored is false.
        foreach ((int stored, bool expected) in new[] { (1, true), (0, false), (2, false), (-1, false) })
        {
            store.SetInt(row.Key, stored);
            Assert.Equal(expected, Read(dm, name));
        }

        // A value of another type under the key reads as the default.
        store.SetString(row.Key, "1");
        // This differs from a wrong number: SettingSoundControl with a string stored reads true,
        // its default.
        Assert.Equal(row.Default, Read(dm, name));
    }

    [Fact]
    public void EveryKeyOfTheTableIsAConstantOfMyString()
    {
        // GetFields returns the public fields and IsLiteral keeps the constants among them. The
        // cast to string throws if a constant of another type is added to PreferenceKeys.
        string[] constants = typeof(PreferenceKeys).GetFields()
            .Where(f => f.IsLiteral)
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToArray();
        // Keys with no row in the table. The last nine, from GAMES_WON on, are prefixes that get
        // the difficulty number appended, as in GAMES_WON0. The odd spellings are part of the
        // stored keys, so correcting one would cut off the values already saved under it.
        string[] others =
        [
            "LOCK_BG", "LOCK_CARDBACK", "LOCK_CARDFACE", "Score_1", "Score_2", "Score_3", "Score_4", "zyjunmove",
            "easylevel", "hardlevel", "GAME_MODE", "INITIAL_BRAND", "IS_FIRST_IN_DALIY", "IS_FIRST_OPEN_WINPANEL",
            "IS_FIRST_SHOW_DESKTOP_MAGIC", "VERSION_ALL", "SHOWLOCALITAD", "LOCALADCACHED", "installtime", "mywinaccount",
            "GAMES_WON", "GAMES_LOST", "SHORTEST_WINNGING_TIME", "LONGEST_WINNGING_TIME", "AVERAGE_WINNGING_TIME",
            "FREWETS_WINNING_MOVES", "MOST_WINNING_MOVES", "WINS_WITHOUT_UNDO", "HIGHTEST_SCORE",
        ];

        // Except works in one direction: a key listed here without a constant fails, while a
        // constant that is not listed here passes.
        Assert.Empty(Table.Select(r => r.Key).Concat(others).Except(constants));
        // Two constants with the same text would make two settings overwrite each other in the
        // store.
        Assert.Equal(constants.Length, constants.Distinct().Count());
    }

    /// <summary>
    /// An unknown name gives a null property and fails here with a NullReferenceException. The
    /// value comes back boxed, so callers cast it or compare it as an object.
    /// </summary>
    internal static object Read(DataManager dm, string name) =>
        typeof(DataManager).GetProperty(name)!.GetValue(dm)!;

    /// <summary>
    /// Runs the real setter with its clamping and side effects. The boxed value must fit the
    /// property's type, and a property with no setter makes SetValue throw.
    /// </summary>
    internal static void Write(DataManager dm, string name, object value) =>
        typeof(DataManager).GetProperty(name)!.SetValue(dm, value);

    /// <summary>
    /// Keeps the order of the table, which matters when all samples are written to one manager.
    /// Setting SettingLockOrientation to true also records the current orientation, so its row must
    /// come before SettingOrientation or the sample 3 could be replaced.
    /// </summary>
    internal static IEnumerable<(string Name, object Sample)> Samples() =>
        Table.Where(r => r.Sample != null).Select(r => (r.Name, r.Sample!));
}
