/*
 * Plays short games against a recording platform and checks which analytics events, stored
 * counters and service calls come out. A game is finished by setting its figures and forcing the
 * win state, or given up by starting a new deal while it is still in play; either way the report
 * is then read from the platform's event list. Tests about resuming run two games in turn on one
 * preferences file. The others cover win milestones, start-up, the splash picture, the platform
 * bridge and interstitial requests.
 */
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Platform;
using Loomfall.Start;
using Loomfall.Testing;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Platform;

/// <summary>What a finished or abandoned game reports, and the start-up calls of the consent module and the version record.</summary>
public sealed class GameReportsTests
{
    /// <summary>
    /// The two key lists are compared as sequences, so adding, removing or reordering a parameter
    /// in either event fails the test.
    /// </summary>
    private static readonly string[] State1Keys = ["mode", "Sound Control", "Lock Orientation", "Tap Move", "End Animation", "Auto Hints", "Left Handed"];
    private static readonly string[] State2Keys = ["land", "cardface", "cardback", "background", "win", "where", "time", "undo_cnt", "hint_cnt"];

    [Fact]
    public void AWinReportsTheSettingsAndThenTheGamesFiguresEachInTheirOrder()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d =>
        {
            d.SettingCardBack = 7;
            d.SettingBackground = 2;
            d.SettingLeftHandMode = true;
        }).ToPlay();
        // The counts are set on the running game and must come back unchanged as text in the
        // second event.
        f.Game.UndoCount = 2;
        f.Game.HintCount = 3;

        Win(f, seconds: 75);

        AnalyticsEvent[] events = [.. f.Platform.AnalyticsEvents.Where(e => e.Name.StartsWith("game-state", StringComparison.Ordinal))];
        Assert.Equal(["game-state-1", "game-state-2"], events.Select(e => e.Name));
        Assert.Equal(State1Keys, events[0].Parameters.Select(p => p.Key));
        Assert.Equal(State2Keys, events[1].Parameters.Select(p => p.Key));
        Assert.Equal(("True", "True"), (events[0]["Left Handed"], events[0]["Tap Move"]));
        // The values are exact strings: "land" is written "False" with a capital, but "win" as
        // lower-case "true". Card back 7 is reported as "userdefined_backcard", while background 2
        // keeps its number as "bg2".
        Assert.Equal(
            ("False", "cardface0", "userdefined_backcard", "bg2", "true", "live", "75", "2", "3"),
            (events[1]["land"], events[1]["cardface"], events[1]["cardback"], events[1]["background"], events[1]["win"], events[1]["where"], events[1]["time"], events[1]["undo_cnt"], events[1]["hint_cnt"]));
        Assert.Equal(1, f.Store.GetInt(GameEndAnalytics.ReportCountKey));

        // The first win has left the play state, so this call starts a level game before winning
        // again; the stored count then goes from 1 to 2.
        Win(f, seconds: 80);
        Assert.Equal(2, f.Store.GetInt(GameEndAnalytics.ReportCountKey));
    }

    [Fact]
    public void ADealGivenUpReportsALossAfterItsLostCountWentUp()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Game.ElapsedTime = 42;

        // Starting another deal during play is what gives the current one up; the 42 set above
        // must be reported before the new deal takes over the clock.
        f.Controller.NewRandomGame();

        AnalyticsEvent state2 = f.Platform.AnalyticsEvents.Last(e => e.Name == GameEndAnalytics.GameEventName);
        Assert.Equal(("false", "42"), (state2["win"], state2["time"]));
        Assert.Equal(1, f.Data.StatisticsByDifficulty[f.Data.GameDifficulty].GamesLost);
        Assert.Equal(1, f.Store.GetInt(GameEndAnalytics.ReportCountKey));
    }

    [Theory]
    [InlineData(true, false, "live")]
    [InlineData(true, true, "live")]
    [InlineData(false, true, "random")]
    [InlineData(false, false, "random")]
    public void AResumedDealGivenUpIsReportedAsTheKindOfDealItIs(bool level, bool thenLevel, string where)
    {
        using var temp = new TempFolder("resume");
        string prefs = Path.Combine(temp.Path, AppFolders.PreferencesFileName);
        using (GameFixture first = new GameFixture(launches: 1, store: PreferencesStore.Open(prefs), persistentPath: temp.Path).ToPlay())
        {
            NewDeal(first, level);
            first.ToPlay();
            // Pausing the application is the only save step here; the second game resumes from
            // what it wrote.
            first.Controller.OnApplicationPause(true);
        }

        using GameFixture second = new GameFixture(launches: 2, store: PreferencesStore.Open(prefs), persistentPath: temp.Path).ToPlay();
        // The history proves that the deal was really restored. Without this check a freshly dealt
        // game of the same kind could pass.
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.Equal(level, second.Game.IsLevelGame);

        // Given up for a deal of either kind, the resumed one is reported as what it was.
        NewDeal(second, thenLevel);
        AnalyticsEvent given = second.Platform.AnalyticsEvents.Last(e => e.Name == GameEndAnalytics.GameEventName);
        Assert.Equal(("false", where), (given["win"], given["where"]));
        // By now the game already describes the new deal, so the report had to take the kind from
        // the old one before the switch.
        Assert.Equal(thenLevel, second.Game.IsLevelGame);
    }

    [Fact]
    public void EachEventIsBuiltFromAClearedDictionary()
    {
        using GameFixture f = new GameFixture(launches: 1, screen: new System.Numerics.Vector2(1280, 720)).ToPlay();
        // Plants a stale entry in the dictionary that reports are built in. It must show up in
        // neither event, and the second event must not carry the settings keys of the first.
        f.Host.Analytics.EventParameters["left over"] = "x";

        f.Host.Analytics.ReportWin();

        AnalyticsEvent[] sent = [.. f.Platform.AnalyticsEvents.TakeLast(2)];
        Assert.All(sent, e => Assert.DoesNotContain(e.Parameters, p => p.Key == "left over"));
        Assert.DoesNotContain(sent[1].Parameters, p => State1Keys.Contains(p.Key));
        // The window is 1280x720 here, wider than high, hence "True".
        Assert.Equal("True", sent[1]["land"]);
    }

    [Fact]
    public void AWinMilestoneIsRecordedOnceAtItsExactCount()
    {
        var client = new HeadlessPlatform();
        var tracker = new AttributionTracker(client, new PreferencesStore());
        // Holds the milestones, their close neighbours such as 9, 11, 499 and 501, and finally 10
        // and 20 again. The neighbours show that the count must match exactly, the repeats that a
        // milestone is recorded only once.
        int[] counts = [1, 9, 10, 11, 20, 49, 50, 120, 250, 499, 500, 501, 10, 20];

        // Milestone is used as the filter and has a side effect: the array is built at once, so it
        // runs exactly once per count, in order.
        int[] recorded = [.. counts.Where(tracker.Milestone)];

        Assert.Equal([10, 20, 50, 120, 250, 500], recorded);
        Assert.Equal(6, client.AnalyticsEvents.Count(e => e.Name == AttributionTracker.EventName));
        Assert.All(client.AnalyticsEvents, e => Assert.Equal(6, e["token"]!.Length));
        client.Dispose();
    }

    [Fact]
    public void TheTenthRealWinReachesTheAttributionTracker()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.RealWinCount = 9).ToPlay();

        Win(f, seconds: 60);

        Assert.Equal("lfw010", f.Platform.AnalyticsEvents.Single(e => e.Name == AttributionTracker.EventName)["token"]);
    }

    [Fact]
    public void StartUpRecordsTheDataVersionStartsTheConsentModuleOnceAndClosesTheSplash()
    {
        using var f = new GameFixture(launches: 0);
        // Checked before any step, since the splash must be there from the start and gone by the
        // end of the test.
        Assert.True(f.Host.Stage.Root.FindChild(Splash.NodeName) != null);

        // A fresh installation opens the first game with the guide.
        Assert.True(f.Host.StepUntilState(GameState.FirstDeal));
        // One more step after reaching the first deal lets the remaining start-up work finish
        // before the checks.
        f.Host.Step();

        Assert.Equal("1", f.Store.GetString(Loomfall.Store.VersionController.VersionKey));
        // Comparing the whole list shows that the consent module was created once and that nothing
        // else was called on it.
        Assert.Equal(["create"], f.Platform.ConsentCalls);
        Assert.Null(f.Host.Stage.Root.FindChild(Splash.NodeName));
        Assert.True(f.Host.Loading.Activated);
    }

    [Theory]
    [InlineData(1080, 2340, 1316.25f, 2340f)]
    [InlineData(1080, 1920, 1080f, 1920f)]
    [InlineData(1920, 1080, 1920f, 3413.3333f)]
    public void TheSplashKeepsItsShapeAndCoversTheWindow(int w, int h, float width, float height)
    {
        using var f = new GameFixture(launches: 1, screen: new System.Numerics.Vector2(w, h));
        f.Host.Step();
        Loomfall.Start.Splash.FitPicture(f.Controller.Splash, f.Host.Stage.ScreenSize);

        System.Numerics.Vector2 size = f.Controller.Splash!.Children[0].Size;
        Assert.Equal(width, size.X, 1);
        Assert.Equal(height, size.Y, 1);
    }

    [Fact]
    public void TheBridgeAnswersLanguageAndCountryAndItsToastIsTheGamesOwn()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // Set after the game has started, so the bridge must ask the platform at the time of the
        // call. An empty country leaves the separator in place, giving "de-".
        f.Platform.LanguageCode = "de";
        f.Platform.CountryCode = string.Empty;

        Assert.Equal("de-", f.Host.Bridge.GetLanguageCountry());
        f.Host.Bridge.ShowToast("Saved");
        f.Host.Step();
        Assert.Equal("Saved", f.Host.UI.CurrentMessage);
    }

    [Fact]
    public void AnInterstitialShownAtTheWinSparesTheNextDealItsOwn()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var ads = (HeadlessAdvertising)f.Platform.Ads;
        // Reaching play may already have made requests, so the checks count from this value and
        // not from zero.
        int before = ads.InterstitialRequests;

        ads.InterstitialShownAtWin = true;
        f.Controller.NewRandomGame();
        // The flag is used up by one deal: no request is made, and it is false again. The deal
        // after that asks for its interstitial as usual.
        Assert.Equal((before, false), (ads.InterstitialRequests, ads.InterstitialShownAtWin));

        f.ToPlay();
        f.Controller.NewRandomGame();
        Assert.Equal(before + 1, ads.InterstitialRequests);
    }

    private static void NewDeal(GameFixture f, bool level)
    {
        if (level)
        {
            f.Controller.NewLevelGame();
        }
        else
        {
            f.Controller.NewRandomGame();
        }
    }

    /// <summary>
    /// Wins the game in play, or a new level game if none is. The time is set last, just before the
    /// state change, so that the report carries exactly this number of seconds; the final step lets
    /// the win state run.
    /// </summary>
    private static void Win(GameFixture f, int seconds)
    {
        if (f.State != GameState.Playing)
        {
            f.Controller.NewLevelGame();
            f.ToPlay();
        }

        f.Game.ElapsedTime = seconds;
        f.Controller.ChangeState(GameState.Win);
        f.Host.Step();
    }
}
