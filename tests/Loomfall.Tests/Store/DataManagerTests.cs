/*
 * Pins the rules DataManager applies between its properties and the preferences store, from
 * clamping and one-shot flags to saved games, deals, prices and the link to a stage. Most tests
 * take a manager and its store from Fresh, change one side and look at the other, so the stored
 * key and number are checked along with the property. Where a property is given by name, the
 * reflection helpers of DataManagerKeyTableTests read and write it.
 */
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class DataManagerTests : StoreFixture
{
    /// <summary>
    /// The win ids do not stop at the nearest bound but fall back to the start of their range:
    /// WinIdOne turns 13688 into 0, and WinIdFour, which runs from 10000 to 13687, turns it into
    /// 10000. VideoOfferIntervalIndex does go to the nearest bound of 0 to 2, so 5 becomes 2. The
    /// two magic counts turn negative numbers into 0.
    /// </summary>
    [Theory]
    [InlineData("WinIdOne", 13688, 0)]
    [InlineData("WinIdOne", 20000, 0)]
    [InlineData("WinIdOne", 13687, 13687)]
    [InlineData("WinIdOne", 0, 0)]
    [InlineData("WinIdOne", -1, 0)]
    [InlineData("WinIdTwo", 9999, 9999)]
    [InlineData("WinIdTwo", 10000, 0)]
    [InlineData("WinIdTwo", -5, 0)]
    [InlineData("WinIdFour", 13688, 10000)]
    [InlineData("WinIdFour", 13687, 13687)]
    [InlineData("WinIdFour", 10000, 10000)]
    [InlineData("WinIdFour", 9999, 10000)]
    [InlineData("VideoOfferIntervalIndex", 5, 2)]
    [InlineData("VideoOfferIntervalIndex", 2, 2)]
    [InlineData("VideoOfferIntervalIndex", 1, 1)]
    [InlineData("VideoOfferIntervalIndex", -1, 0)]
    [InlineData("UsedMagicCount", -3, 0)]
    [InlineData("UsedMagicCount", 4, 4)]
    [InlineData("UsedTableMagicCount", -3, 0)]
    [InlineData("UsedTableMagicCount", 2, 2)]
    public void SettersClampAsTheyStore(string property, int written, int stored)
    {
        DataManager dm = Fresh(out _);
        DataManagerKeyTableTests.Write(dm, property, written);
        Assert.Equal(stored, DataManagerKeyTableTests.Read(dm, property));
    }

    [Fact]
    public void NeedWinIndexStoredOutOfRangeByAnotherProgramStillIndexesSafely()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        // Writing to the store directly goes around the setter, so the getter has to clamp as
        // well: 9 must read as 2.
        store.SetInt(PreferenceKeys.VideoOfferIntervalIndex, 9);
        Assert.Equal(2, dm.VideoOfferIntervalIndex);
        // From the last index an advance without a click stays there, and index 2 asks for 4 wins.
        // An unclamped 9 would point past the last step.
        dm.AdvanceVideoOffer(false);
        Assert.Equal(4, dm.VideoOfferWinsNeeded);
    }

    [Fact]
    public void VideoOfferCycleAdvancesStopsAtTheLastAndRestartsOnClick()
    {
        DataManager dm = Fresh(out _);
        var seen = new List<(int Next, int Need)>();
        // A fresh store starts at index 0. An advance without a click moves one index up until 2,
        // and a click goes back to 0. The wins needed follow the new index: 2 for index 0, 3 for
        // index 1 and 4 for index 2.
        foreach (bool click in new[] { false, false, false, true })
        {
            dm.AdvanceVideoOffer(click);
            seen.Add((dm.VideoOfferIntervalIndex, dm.VideoOfferWinsNeeded));
        }

        Assert.Equal(new[] { (1, 3), (2, 4), (2, 4), (0, 2) }, seen);
    }

    [Theory]
    [InlineData("IsFirstDailyVisit", "IS_FIRST_IN_DALIY")]
    [InlineData("IsFirstWinPanelOpen", "IS_FIRST_OPEN_WINPANEL")]
    [InlineData("IsFirstMagicButtonShow", "IS_FIRST_SHOW_DESKTOP_MAGIC")]
    public void OneShotFlagsReadTrueOnceAndStoreZeroInTheSameRead(string property, string key)
    {
        DataManager dm = Fresh(out PreferencesStore store);

        Assert.True((bool)DataManagerKeyTableTests.Read(dm, property));
        // The fallback of -1 tells a stored 0 from a missing key, so this proves that the read
        // itself wrote the flag.
        Assert.Equal(0, store.GetInt(key, -1));
        Assert.False((bool)DataManagerKeyTableTests.Read(dm, property));
        // A new manager over the same store stands for the next launch: the flag must stay used
        // up.
        Assert.False((bool)DataManagerKeyTableTests.Read(new DataManager(store), property));

        // A stored number that is neither 0 nor 1 counts as used and is rewritten to 0 by the
        // read.
        store.SetInt(key, 2);
        Assert.False((bool)DataManagerKeyTableTests.Read(dm, property));
        Assert.Equal(0, store.GetInt(key, -1));
    }

    [Fact]
    public void ShowLocalAdAlternatesFromFalse()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        // The read changes the state, so looking at this property an extra time shifts the pattern
        // for whoever reads next.
        bool[] reads = Enumerable.Range(0, 5).Select(_ => dm.ShowLocalInterstitialAd).ToArray();
        Assert.Equal(new[] { false, true, false, true, false }, reads);
        // The store holds what the next read will return: the fifth read gave false and left 1
        // behind, so a sixth would give true.
        Assert.Equal(1, store.GetInt(PreferenceKeys.ShowLocalInterstitialAd));

        store.SetInt(PreferenceKeys.ShowLocalInterstitialAd, 7);
        // A stored 7 is not 1, so it reads false, and the flip then stores 1 for the true that
        // follows.
        Assert.False(dm.ShowLocalInterstitialAd);
        Assert.True(dm.ShowLocalInterstitialAd);
    }

    /// <summary>
    /// Numbers other than 0 and 1 read as difficulty 0. The getter must ensure this because callers
    /// use the result as an index: a raw 99 or -1 would throw on StatisticsByDifficulty.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 0)]
    [InlineData(-1, 0)]
    [InlineData(99, 0)]
    public void OnlyTwoDifficultiesExist(int stored, int reads)
    {
        DataManager dm = Fresh(out PreferencesStore store);
        store.SetInt(PreferenceKeys.SettingDifficulty, stored);
        store.SetInt(PreferenceKeys.GameDifficulty, stored);

        Assert.Equal(reads, dm.SettingDifficulty);
        Assert.Equal(reads, dm.GameDifficulty);
        Assert.Equal(reads.ToString(System.Globalization.CultureInfo.InvariantCulture), dm.StatisticsByDifficulty[dm.GameDifficulty].DifficultyKey);
    }

    [Fact]
    public void LockingTheOrientationFirstRecordsTheCurrentOne()
    {
        DataManager dm = Fresh(out _);
        // Replaces the source of the current orientation with a fixed 3, which differs from the
        // stored default of 1, so that a recording can be seen.
        dm.CurrentScreenOrientation = () => 3;

        // Setting the lock to false must not record anything, so the orientation keeps its
        // default.
        dm.SettingLockOrientation = false;
        Assert.Equal(1, dm.SettingOrientation);

        dm.SettingLockOrientation = true;
        Assert.Equal(3, dm.SettingOrientation);
        Assert.True(dm.SettingLockOrientation);
    }

    /// <summary>
    /// A C# enum can hold any number of its underlying type, so a plain cast would let 3 or -1
    /// through as a mode without a name. The getter must turn these into Win.
    /// </summary>
    [Theory]
    [InlineData(0, DataManager.GameMode.Win)]
    [InlineData(1, DataManager.GameMode.Random)]
    [InlineData(2, DataManager.GameMode.Daily)]
    [InlineData(3, DataManager.GameMode.Win)]
    [InlineData(-1, DataManager.GameMode.Win)]
    public void ModeReadsWinForNumbersThatAreNoMode(int stored, DataManager.GameMode expected)
    {
        DataManager dm = Fresh(out PreferencesStore store);
        store.SetInt(PreferenceKeys.GameMode, stored);
        Assert.Equal(expected, dm.Mode);
    }

    [Fact]
    public void StatisticsAreKeptPerDifficultyUnderPrefixAndId()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        DataManager.Statistics easy = dm.StatisticsByDifficulty[0];
        DataManager.Statistics hard = dm.StatisticsByDifficulty[1];

        easy.GamesWon = 3;
        easy.GamesLost = 1;
        easy.ShortestWinTime = 65;
        easy.LongestWinTime = 300;
        easy.AverageWinTime = 120;
        easy.FewestWinMoves = 40;
        easy.MostWinMoves = 90;
        easy.WinsWithoutUndo = 2;
        easy.HighestScore = 1500;
        hard.GamesLost = 5;

        // The key is the prefix followed by the difficulty number, so GAMES_LOST0 and GAMES_LOST1
        // are separate counters. The literals are spelled out here so that a change to a prefix,
        // which would orphan saved figures, fails the test.
        Assert.Equal(3, store.GetInt("GAMES_WON0"));
        Assert.Equal(1, store.GetInt("GAMES_LOST0"));
        Assert.Equal(65, store.GetInt("SHORTEST_WINNGING_TIME0"));
        Assert.Equal(300, store.GetInt("LONGEST_WINNGING_TIME0"));
        Assert.Equal(120, store.GetInt("AVERAGE_WINNGING_TIME0"));
        Assert.Equal(40, store.GetInt("FREWETS_WINNING_MOVES0"));
        Assert.Equal(90, store.GetInt("MOST_WINNING_MOVES0"));
        Assert.Equal(2, store.GetInt("WINS_WITHOUT_UNDO0"));
        Assert.Equal(1500, store.GetInt("HIGHTEST_SCORE0"));
        Assert.Equal(5, store.GetInt("GAMES_LOST1"));

        // Three wins of four games give 75. Five losses and no win give 0.
        Assert.Equal(75f, easy.WinRate);
        Assert.Equal(0f, hard.WinRate);
        Assert.Equal(0, hard.GamesWon);

        hard.GamesWon = 1;
        // One win now stands against five losses, so the rate is 100 / 6, about 16.6667. It is
        // compared to four decimals because neither side is an exact float.
        Assert.Equal(100f / 6f, hard.WinRate, 4);

        easy.Reset();
        // With -1 as the fallback, a removed key would fail: Reset has to store a zero under every
        // prefix.
        Assert.All(DataManager.Statistics.Prefixes, p => Assert.Equal(0, store.GetInt(p + "0", -1)));
        Assert.Equal(5, hard.GamesLost);
    }

    [Fact]
    public void SaveGameWhilePlayingStoresTheCountersAndThenTheFlag()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        var game = new FakeGame { Playing = true, Steps = 12, Moves = 10, SecondsPlayed = 83.5f, Score = 720, UndoCount = 2, HintCount = 3 };
        // SaveGame without an argument finds the running game through the stage, so the game must
        // be registered under the interface before the call.
        Stage.SetService<IGameProgress>(game);

        dm.SaveGame();

        Assert.True(dm.HasSavedGame);
        Assert.Equal(12, dm.GameCurrentSteps);
        Assert.Equal(10, dm.GameCurrentMoves);
        Assert.Equal(83.5f, dm.GameCurrentTime);
        // The time is stored as a float, so the half second survives.
        Assert.Equal(83.5f, store.GetFloat(PreferenceKeys.CurrentTime));
        Assert.Equal(720, dm.GameCurrentScore);
        Assert.Equal(2, dm.UndoCount);
        Assert.Equal(3, dm.HintCount);
    }

    [Fact]
    public void SaveGameWithoutAGameInProgressWritesOnlyTheFlag()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        // This first save leaves real counters behind, so that the next one has something it could
        // wrongly overwrite.
        dm.SaveGame(new FakeGame { Playing = true, Steps = 4, Moves = 3, SecondsPlayed = 9f, Score = 480, UndoCount = 1, HintCount = 1 });
        string[] before = store.Keys.Order(StringComparer.Ordinal).ToArray();

        // The 99s make any counter written by mistake stand out. With Playing false the flag goes
        // to 0 and the earlier counters stay as they were.
        dm.SaveGame(new FakeGame { Playing = false, Steps = 99, Moves = 99, SecondsPlayed = 99f, Score = 99, UndoCount = 99, HintCount = 99 });

        Assert.False(dm.HasSavedGame);
        Assert.Equal(0, store.GetInt(PreferenceKeys.HaveSavedGame, -1));
        Assert.Equal(before, store.Keys.Order(StringComparer.Ordinal).ToArray());
        Assert.Equal((4, 3, 9f, 480, 1, 1), (dm.GameCurrentSteps, dm.GameCurrentMoves, dm.GameCurrentTime, dm.GameCurrentScore, dm.UndoCount, dm.HintCount));

        // No board registered at all (quit before the board woke): the same.
        DataManager other = Fresh(out PreferencesStore empty);
        // Nothing is registered as IGameProgress in this test, so the call must cope with a
        // missing game and still store the flag as its one key.
        other.SaveGame();
        Assert.Equal(new[] { PreferenceKeys.HaveSavedGame }, empty.Keys.ToArray());
        Assert.Equal(0, empty.GetInt(PreferenceKeys.HaveSavedGame, -1));
    }

    [Fact]
    public void DealIsStoredAsDecimalIdsOnePerLineAndReadBack()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        dm.SaveInitialDeal([5, 12, 0]);
        Assert.Equal("5\n12\n0", store.GetString(PreferenceKeys.InitialDeal));
        Assert.Equal(new[] { 5, 12, 0 }, dm.GetInitialDeal());

        // A descending deal shows that the order is kept and the ids are not sorted on the way.
        int[] deal = Enumerable.Range(0, 28).Reverse().ToArray();
        dm.SaveInitialDeal(deal);
        Assert.Equal(deal, dm.GetInitialDeal());
        Assert.Empty(LogSink.Errors);
    }

    /// <summary>
    /// Reading is strict and gives all or nothing: one bad line empties the whole deal and logs a
    /// single error. A line break at the end already counts as damage, because splitting
    /// "5\n12\n0\n" leaves an empty fourth line, and "5 12 0" is one line that is no number.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("5\n\n0")]
    [InlineData("5\n12\n0\n")]
    [InlineData("5\nx\n0")]
    [InlineData("5 12 0")]
    public void DamagedOrMissingDealReadsEmptyWithAnError(string stored)
    {
        DataManager dm = Fresh(out PreferencesStore store);
        store.SetString(PreferenceKeys.InitialDeal, stored);
        Assert.Empty(dm.GetInitialDeal());
        Assert.Single(LogSink.Errors);
    }

    /// <summary>
    /// A price belongs to a key and a slot number, for example 119 for LOCK_BG at 2. A null key, an
    /// unknown key or a slot without a price gives 0, the same result as for an unlocked resource.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 0)]
    [InlineData("LOCK_BG", 1, 239)]
    [InlineData("LOCK_BG", 2, 119)]
    [InlineData("LOCK_BG", 3, 299)]
    [InlineData("LOCK_BG", 4, 0)]
    [InlineData("LOCK_BG", 0, 0)]
    [InlineData("LOCK_CARDBACK", 1, 239)]
    [InlineData("LOCK_CARDBACK", 2, 239)]
    [InlineData("LOCK_CARDBACK", 3, 119)]
    [InlineData("LOCK_CARDBACK", 4, 0)]
    [InlineData("LOCK_CARDBACK", 5, 239)]
    [InlineData("LOCK_CARDBACK", 6, 119)]
    [InlineData("LOCK_CARDFACE", 1, 299)]
    [InlineData("LOCK_CARDFACE", 3, 299)]
    [InlineData("LOCK_CARDFACE", 4, 0)]
    [InlineData("LOCK_OTHER", 1, 0)]
    public void ResourcePricesDefaults(string? key, int i, int price)
    {
        DataManager dm = Fresh(out PreferencesStore store);
        Assert.Equal(price, dm.GetResourcePrice(key, i));
        // Asking for a price must not store it.
        Assert.Equal(0, store.Count);
    }

    [Fact]
    public void UnlockingMakesAResourceFreeAndUnpricedSlotsNeverReadTheStore()
    {
        DataManager dm = Fresh(out PreferencesStore store);
        dm.UnlockResource("LOCK_BG", 2);
        Assert.Equal(0, dm.GetResourcePrice("LOCK_BG", 2));
        // Unlocking is a price of 0 stored under the key followed by the slot number, here
        // LOCK_BG2. The -1 fallback proves that the zero was written.
        Assert.Equal(0, store.GetInt("LOCK_BG2", -1));
        Assert.Equal(239, dm.GetResourcePrice("LOCK_BG", 1));

        // Slot 4 of LOCK_CARDBACK has no price by default, so the 50 stored for it must be
        // ignored.
        store.SetInt("LOCK_CARDBACK4", 50);
        Assert.Equal(0, dm.GetResourcePrice("LOCK_CARDBACK", 4));
    }

    [Fact]
    public void InstanceIsOnePerStageOverTheStagesStore()
    {
        var store = new PreferencesStore();
        // The store is registered before the manager is first asked for, because the manager that
        // the stage hands out must work on this very store.
        Stage.SetService(store);
        DataManager a = Stage.GetService<DataManager>()!;
        a.CoinCount = 42;

        // A second request must return the same object.
        Assert.Same(a, Stage.GetService<DataManager>());
        Assert.Same(store, a.Store);
        Assert.Equal(42, store.GetInt(PreferenceKeys.CoinCount));

        // A new stage brings its own manager.
        var other = new Loomfall.Engine.Scene.Stage(new Loomfall.Engine.Timing.ManualClock(), System.Numerics.Vector2.One);
        Assert.NotSame(a, other.GetService<DataManager>());
        // The 42 coins of the first stage must not show here, so the second manager works on a
        // store of its own.
        Assert.Equal(0, other.GetService<DataManager>()!.CoinCount);
        Assert.Same(a, Stage.GetService<DataManager>()!);
    }
}
