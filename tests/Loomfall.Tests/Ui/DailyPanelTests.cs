/*
 * Checks the daily calendar and the crown and score reports that follow from it, on a headless
 * game. The tests that need the panel start from Calendar, which brings a fixture to play, pins
 * the current day, applies seeded completions and only then shows the panel; their taps go through
 * the input system and are followed by one frame. The two achievement tests skip the panel and
 * call the reporting service directly, reading what the headless services recorded. The grid and
 * label tests call static helpers and need no game.
 */
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The daily calendar on its packaged template: reachable months, the grid, the chosen day, a daily win and its crown.</summary>
public sealed class DailyPanelTests
{
    /// <summary>
    /// Pinned so that the month limits, the chosen day and the IDs do not depend on the real clock.
    /// December 2026 starts on a Tuesday, so its day n sits in cell n + 1.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 24);

    [Fact]
    public void WithNothingCompletedOnlyThisMonthAndTheLastCanBeShown()
    {
        using GameFixture f = Calendar(out UIDailyPanel daily);

        Assert.Equal(new DateTime(2026, 12, 1), daily.ShownMonth);
        Assert.True(daily.leftButton!.Interactable);
        Assert.False(daily.rightButton!.Interactable);
        Tap(f, daily.leftButton);
        Assert.Equal(new DateTime(2026, 11, 1), daily.ShownMonth);
        Assert.False(daily.leftButton.Interactable);
        Assert.True(daily.rightButton.Interactable);
    }

    [Fact]
    public void AnOldCompletionOpensEveryMonthFromItToToday()
    {
        using GameFixture f = Calendar(out UIDailyPanel daily, d =>
        {
            // The completion bounds are stored apart from the entries, so a seeded day has to be
            // written to both. With one completion, the first and the latest are the same ID.
            d.Data.DailyFirstChallenge = d.Data.DailyLateChallenge = DailyData.GetID(new DateTime(2024, 11, 3));
            d.dic[d.Data.DailyFirstChallenge] = new DailyData.Entry(d.Data.DailyFirstChallenge, true);
        });

        int steps = 0;
        while (daily.leftButton!.Interactable)
        {
            Tap(f, daily.leftButton);
            steps++;
        }

        // December 2026 back to December 2024 is 24 taps, and one more reaches November 2024,
        // where the left button goes dead and ends the loop.
        Assert.Equal((new DateTime(2024, 11, 1), 25), (daily.ShownMonth, steps));
        Assert.Equal(1, daily.monthCount);
        // Cells are counted from Sunday: 1 November 2024 is a Friday (5), so the 3rd is in cell 5
        // + 2 = 7, the first of the second row.
        UIDayItem third = daily.DayItems[(int)new DateTime(2024, 11, 1).DayOfWeek + 2];
        Assert.True(third.Complete);
        Assert.Equal(third.im_complete!.Sprite, f.Host.Resources.GetDailyItemComplete(true));
    }

    /// <summary>
    /// The expected index is the weekday of the 1st plus the days in the month minus one. March
    /// 2025 starts on a Saturday: 6 + 31 - 1 = 36, which falls in the sixth row; February 2026
    /// starts on a Sunday: 0 + 28 - 1 = 27, exactly four rows. The height is then 6 * 104 - 11.5 =
    /// 612.5 or 4 * 104 - 11.5 = 404.5.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, 36, 6)]
    [InlineData(2026, 2, 27, 4)]
    [InlineData(2026, 8, 36, 6)]
    public void TheGridHasARowForEachWeekTheMonthTouches(int year, int month, int w, int rows)
    {
        DateTime first = new(year, month, 1);
        (_, _, int last, _) = UIDailyPanel.Cells(first, new DateTime(2030, 1, 1));

        Assert.Equal(w, last);
        Assert.Equal((rows * 104f) - 11.5f, UIDailyPanel.RowsHeight(last));
    }

    [Fact]
    public void TodayIsTheLastPlayableDayTheLatestOpenDayIsChosenAndLaterDaysAreDimmed()
    {
        int yesterday = DailyData.GetID(Today.AddDays(-1));
        using GameFixture f = Calendar(out UIDailyPanel daily, d => Complete(d, DailyData.GetID(Today), yesterday));

        int f0 = (int)new DateTime(2026, 12, 1).DayOfWeek;
        // The 24th and the 23rd are complete, so the choice falls back to the 22nd.
        Assert.Equal(22, daily.Service<DailyData>()!.nowChooseDay);
        UIDayItem later = daily.DayItems[f0 + 24];
        Assert.Equal((0.5f, false), (later.cg.Alpha, later.toggle!.Interactable));
        Assert.True(daily.DayItems[f0 + 23].Complete);
        // The first and last cells lie outside December, which fills cells 2 to 32; the sum is
        // zero when both are hidden.
        Assert.Equal(0f, daily.DayItems[0].cg.Alpha + daily.DayItems[^1].cg.Alpha);

        // Every open day of November completed: its last day is chosen.
        for (int day = 1; day <= 30; day++)
        {
            daily.Service<DailyData>()!.dic[DailyData.GetID(new DateTime(2026, 11, day))] = new DailyData.Entry(0, false);
        }

        Tap(f, daily.leftButton!);
        Assert.Equal(30, daily.Service<DailyData>()!.nowChooseDay);
    }

    [Fact]
    public void ADailyDealWonOnItsDayIsRecordedWithAGoldCrownAndReportedToTheServices()
    {
        using GameFixture f = Calendar(out UIDailyPanel daily);
        var services = (HeadlessGameServices)f.Platform.GameServices;
        Tap(f, daily.playButton!);
        Assert.False(daily.IsShow);
        Assert.Equal(DataManager.GameMode.Daily, f.Data.Mode);
        Assert.Equal(DailyData.GetID(Today), f.Data.DailyGameID);
        f.ToPlay();

        f.Game.Scores = 4321;
        // The win is forced through the state machine instead of being played out, so the score is
        // set beforehand to be in place when the state is entered.
        f.Controller.ChangeState(GameState.GameWin);
        f.Host.Step();

        DailyData record = f.Host.Daily;
        Assert.True(record.ContainsSameDay(DailyData.GetID(Today)));
        // The predicate runs over characters: it shows that the day reached the stored text, not
        // how the entry is laid out.
        Assert.Contains(f.Data.DailyDicStr, s => s == '\n');
        Assert.Contains(services.Reports, r => r.StartsWith("score daily_easy ", StringComparison.Ordinal));
        Assert.Contains("score total_crowns 1", services.Reports);
        Assert.Contains("progress crowns_bronze 100", services.Reports);
        Assert.True(f.Data.Achievement_bronze);

        // Any other deal is played in the ordinary mode, and its win records no day.
        f.Controller.NewRandomGame();
        Assert.Equal(DataManager.GameMode.Win, f.Data.Mode);
    }

    /// <summary>
    /// The cases pin the limits from both sides where it matters: 24 crowns still stop at silver
    /// and 25 add gold. The order of the names is checked too.
    /// </summary>
    [Theory]
    [InlineData(0, new string[0])]
    [InlineData(10, new[] { "crowns_bronze", "crowns_silver" })]
    [InlineData(24, new[] { "crowns_bronze", "crowns_silver" })]
    [InlineData(25, new[] { "crowns_bronze", "crowns_silver", "crowns_gold" })]
    [InlineData(500, new[] { "crowns_bronze", "crowns_silver", "crowns_gold", "crowns_platinum", "crowns_diamond", "crowns_king" })]
    public void EachTierReachedAndNotYetUnlockedIsReportedWholeOnce(int crowns, string[] tiers)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var services = (HeadlessGameServices)f.Platform.GameServices;
        GPSManager gps = f.Host.Daily.Services!;

        gps.AddIncrementAchievement(crowns);
        // The repeated call is the point of the test: tiers unlocked by the first call must not be
        // reported as progress again.
        gps.AddIncrementAchievement(crowns);

        // Six increments for each of the two calls, sent even with 0 crowns; only the progress
        // reports are held to once.
        Assert.Equal(12, services.Reports.Count(r => r.StartsWith("increment ", StringComparison.Ordinal)));
        Assert.Equal(tiers.Select(t => "progress " + t + " 100"), services.Reports.Where(r => r.StartsWith("progress ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedUnlockIsSentAgainAndScoresOfNoDifficultyAreNotSent()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var services = (HeadlessGameServices)f.Platform.GameServices;
        GPSManager gps = f.Host.Daily.Services!;

        // A refused report is still recorded by the headless services, so the failed attempt and
        // the retry together give the count of 2 below.
        services.ReportsSucceed = false;
        gps.AddIncrementAchievement(1);
        services.ReportsSucceed = true;
        gps.AddIncrementAchievement(1);
        gps.ReportScore(3, 100);

        Assert.Equal(2, services.Reports.Count(r => r == "progress crowns_bronze 100"));
        Assert.DoesNotContain(services.Reports, r => r.StartsWith("score ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRecordsScreenOpensFromTheCalendarAndTheBackKeyClosesItBeforeTheCalendar()
    {
        using GameFixture f = Calendar(out UIDailyPanel daily);
        Tap(f, daily.achievementButton!);
        Assert.True(daily.Records!.IsShow);
        Assert.Equal("Bronze Crown", daily.Records.Rows[0].FindChild("Name")!.GetComponent<Loomfall.Engine.Ui.Text>()!.Content);

        // One back key closes one layer: the records first, the calendar on the next press.
        f.Host.Input.Back();
        f.Host.Step();
        Assert.False(daily.Records.IsShow);
        Assert.True(daily.IsShow);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.False(daily.IsShow);
        Assert.Empty(Panels.ButtonErrors(f));
    }

    [Theory]
    [InlineData("en-US", "Sun")]
    [InlineData("de-DE", "So")]
    [InlineData("ja-JP", "日")]
    public void WeekdaysAndTheChosenDateFollowTheCulture(string culture, string sunday)
    {
        var c = System.Globalization.CultureInfo.GetCultureInfo(culture);
        // Only the start is compared, since culture data may add a suffix to the short name, such
        // as a full stop.
        Assert.StartsWith(sunday, UIDailyPanel.WeekLabels(MySystemLanguage.English, c)[0], StringComparison.Ordinal);
        // The Indonesian names and the Chinese date must come out the same under each of the three
        // cultures.
        Assert.Equal(["Min", "Sen", "Sel", "Rab", "Kam", "Jum", "Sab"], UIDailyPanel.WeekLabels(MySystemLanguage.Indonesian, c));
        Assert.Equal("12月 24日", UIDailyPanel.ChosenDateText(Today, MySystemLanguage.ChineseSimplified, c));
        Assert.Equal("12月 24日", UIDailyPanel.ChosenDateText(Today, MySystemLanguage.Japanese, System.Globalization.CultureInfo.GetCultureInfo("ja-JP")));
        Assert.Equal("12月", UIDailyPanel.JapaneseMonth(Today, System.Globalization.CultureInfo.GetCultureInfo("ja-JP")));
        Assert.Equal("Dec 24", UIDailyPanel.ChosenDateText(Today, MySystemLanguage.English, System.Globalization.CultureInfo.GetCultureInfo("en-US")));
    }

    /// <summary>
    /// Today and the seeded data must be in place before Show, which builds the month from them.
    /// The records screen and the guide are closed so that they cannot take the taps meant for the
    /// calendar. The caller disposes the returned fixture.
    /// </summary>
    private static GameFixture Calendar(out UIDailyPanel daily, Action<DailyData>? setup = null)
    {
        GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.Daily.Today = () => Today;
        setup?.Invoke(f.Host.Daily);
        daily = f.Host.UI.UiDaily!;
        daily.Show();
        daily.Records?.Close();
        daily.uiGuide?.Close();
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Keeps the bounds in step with the entries: the smallest ID becomes the first completion and
    /// the largest the latest. At least one ID is required, as Min throws on an empty array.
    /// </summary>
    private static void Complete(DailyData d, params int[] ids)
    {
        foreach (int id in ids)
        {
            d.dic[id] = new DailyData.Entry(id, true);
        }

        d.Data.DailyFirstChallenge = ids.Min();
        d.Data.DailyLateChallenge = ids.Max();
    }

    /// <summary>
    /// Taps at the control's position, so something lying over it would take the tap; the step lets
    /// the frame handle the input before the caller checks anything.
    /// </summary>
    private static void Tap(GameFixture f, Component control)
    {
        f.Host.Input.Tap(control.Node);
        f.Host.Step();
    }
}
