/*
 * Runs the calendar inside the game with a fixed today, and checks what it shows and what it
 * reports. Calendar prepares the record, opens the panel and closes its two sub-screens, and each
 * test goes on from there by taps. A daily win is followed from the play button through the win
 * state to the record and the game services. Further tests cover the crown tiers, the help pages,
 * and how month, weekday and date texts follow the interface language.
 */
using Loomfall.Daily;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Settings;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Daily;

/// <summary>The daily calendar on its packaged template: reachable months, the grid, the chosen day, a daily win and its crown.</summary>
public sealed class DailyPanelTests
{
    /// <summary>
    /// Late in December, so there are open days before it, closed days after it, and a full
    /// November one step back.
    /// </summary>
    private static readonly DateTime Today = new(2026, 12, 24);

    [Fact]
    public void WithNothingCompletedOnlyThisMonthAndTheLastCanBeShown()
    {
        using GameFixture f = Calendar(out DailyChallengePanel daily);

        Assert.Equal(new DateTime(2026, 12, 1), daily.ShownMonth);
        // With no completed day, the calendar reaches back just one month: December can go to
        // November, and there the back button is disabled.
        Assert.True(daily.PreviousMonthButton!.Interactable);
        Assert.False(daily.NextMonthButton!.Interactable);
        Tap(f, daily.PreviousMonthButton);
        Assert.Equal(new DateTime(2026, 11, 1), daily.ShownMonth);
        Assert.False(daily.PreviousMonthButton.Interactable);
        Assert.True(daily.NextMonthButton.Interactable);
    }

    [Fact]
    public void AnOldCompletionOpensEveryMonthFromItToToday()
    {
        using GameFixture f = Calendar(out DailyChallengePanel daily, d =>
        {
            // The first and latest days are set along with the entry. Here one day is both, and
            // its month becomes the earliest that can be reached.
            d.Data.DailyFirstChallenge = d.Data.DailyLatestChallenge = DailyData.DayNumber(new DateTime(2024, 11, 3));
            d.CompletedDays[d.Data.DailyFirstChallenge] = new DailyData.Entry(d.Data.DailyFirstChallenge, true);
        });

        int steps = 0;
        // Ends when the button is disabled. November 2024 lies 25 months before December 2026.
        while (daily.PreviousMonthButton!.Interactable)
        {
            Tap(f, daily.PreviousMonthButton);
            steps++;
        }

        Assert.Equal((new DateTime(2024, 11, 1), 25), (daily.ShownMonth, steps));
        Assert.Equal(1, daily.CompletedThisMonth);
        // Cells start on Sunday. 1 November 2024 is a Friday, index 5, so the 3rd sits at 5 + 2 =
        // 7, the first cell of the second row.
        CalendarDay third = daily.Days[(int)new DateTime(2024, 11, 1).DayOfWeek + 2];
        Assert.True(third.Complete);
        // The entry was marked as won on its own day, which selects the crown picture for true.
        Assert.Equal(third.Crown!.Sprite, f.Host.Resources.GetDayCrown(true));
    }

    /// <summary>
    /// The expected cell is the index of the month's last day. March 2025 starts on a Saturday, so
    /// 6 + 30 = 36, which needs six rows. February 2026 starts on a Sunday and fills exactly four,
    /// ending at 27.
    /// </summary>
    [Theory]
    [InlineData(2025, 3, 36, 6)]
    [InlineData(2026, 2, 27, 4)]
    [InlineData(2026, 8, 36, 6)]
    public void TheGridHasARowForEachWeekTheMonthTouches(int year, int month, int w, int rows)
    {
        DateTime first = new(year, month, 1);
        (_, _, int last, _) = DailyChallengePanel.Cells(first, new DateTime(2030, 1, 1));

        Assert.Equal(w, last);
        // Rows are 104 apart and the last one drops 11.5: four rows give 404.5 and six give 612.5.
        Assert.Equal((rows * 104f) - 11.5f, DailyChallengePanel.RowsHeight(last));
    }

    [Fact]
    public void TodayIsTheLastPlayableDayTheLatestOpenDayIsChosenAndLaterDaysAreDimmed()
    {
        // With the 24th and 23rd completed, the latest day still open is the 22nd, and that is the
        // one to be chosen.
        int yesterday = DailyData.DayNumber(Today.AddDays(-1));
        using GameFixture f = Calendar(out DailyChallengePanel daily, d => Complete(d, DailyData.DayNumber(Today), yesterday));

        int f0 = (int)new DateTime(2026, 12, 1).DayOfWeek;
        Assert.Equal(22, daily.Service<DailyData>()!.ChosenDay);
        // Index f0 is the 1st, so f0 + 24 is the 25th, the day after today: half transparent and
        // not to be picked.
        CalendarDay later = daily.Days[f0 + 24];
        Assert.Equal((0.5f, false), (later.Group.Alpha, later.DayToggle!.Interactable));
        Assert.True(daily.Days[f0 + 23].Complete);
        // Cells outside the month are invisible. Alpha does not go below 0, so a sum of 0 means
        // both the first and the last cell are hidden.
        Assert.Equal(0f, daily.Days[0].Group.Alpha + daily.Days[^1].Group.Alpha);

        // Every open day of November completed: its last day is chosen.
        for (int day = 1; day <= 30; day++)
        {
            // Only the key marks a day as completed here; the id inside the entry is left at 0.
            // The entries go in before the tap, because the month is laid out when it is shown.
            daily.Service<DailyData>()!.CompletedDays[DailyData.DayNumber(new DateTime(2026, 11, day))] = new DailyData.Entry(0, false);
        }

        Tap(f, daily.PreviousMonthButton!);
        Assert.Equal(30, daily.Service<DailyData>()!.ChosenDay);
    }

    [Fact]
    public void ADailyDealWonOnItsDayIsRecordedWithAGoldCrownAndReportedToTheServices()
    {
        using GameFixture f = Calendar(out DailyChallengePanel daily);
        var services = (HeadlessGameServices)f.Platform.GameServices;
        // Play closes the calendar, switches to the daily mode and stores the chosen day. The win
        // further down relies on both values.
        Tap(f, daily.PlayButton!);
        Assert.False(daily.IsShown);
        Assert.Equal(DataManager.GameMode.Daily, f.Data.Mode);
        Assert.Equal(DailyData.DayNumber(Today), f.Data.DailyGameDay);
        f.ToPlay();

        f.Game.Score = 4321;
        // Entering the win state directly stands for finishing the deal; recording and reporting
        // follow from it.
        f.Controller.ChangeState(GameState.Win);
        f.Host.Step();

        DailyData record = f.Host.Daily;
        Assert.True(record.CompletedOnTheDay(DailyData.DayNumber(Today)));
        // Each stored record ends in a line break, so finding one shows that the win was also
        // written to the saved text.
        Assert.Contains(f.Data.DailyRecordText, s => s == '\n');
        Assert.Contains(services.Reports, r => r.StartsWith("score daily_easy ", StringComparison.Ordinal));
        // One crown is the total after the first win, and it is already enough for the bronze
        // tier.
        Assert.Contains("score total_crowns 1", services.Reports);
        Assert.Contains("progress crowns_bronze 100", services.Reports);
        Assert.True(f.Data.AchievementBronze);

        // Any other deal is played in the ordinary mode, and its win records no day.
        f.Controller.NewRandomGame();
        Assert.Equal(DataManager.GameMode.Win, f.Data.Mode);
    }

    /// <summary>
    /// The rows sit on the edges of the tiers: 10 reaches silver, 24 does not yet reach gold, 25
    /// does, and 500 reaches the last of the six.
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
        DailyGameServices gps = f.Host.Daily.Services!;

        gps.AdvanceAchievements(crowns);
        // The same total is sent twice on purpose: a tier already unlocked must not be reported as
        // reached again.
        gps.AdvanceAchievements(crowns);

        // Increments are not held back like unlocks: two calls give 12 of them, even with 0
        // crowns.
        Assert.Equal(12, services.Reports.Count(r => r.StartsWith("increment ", StringComparison.Ordinal)));
        Assert.Equal(tiers.Select(t => "progress " + t + " 100"), services.Reports.Where(r => r.StartsWith("progress ", StringComparison.Ordinal)));
    }

    [Fact]
    public void AFailedUnlockIsSentAgainAndScoresOfNoDifficultyAreNotSent()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var services = (HeadlessGameServices)f.Platform.GameServices;
        DailyGameServices gps = f.Host.Daily.Services!;

        services.ReportsSucceed = false;
        gps.AdvanceAchievements(1);
        services.ReportsSucceed = true;
        gps.AdvanceAchievements(1);
        gps.ReportScore(3, 100);

        // The failed report is in the list too, so two entries mean one failure and one repeat. A
        // tier may only count as unlocked once its report has succeeded.
        Assert.Equal(2, services.Reports.Count(r => r == "progress crowns_bronze 100"));
        Assert.DoesNotContain(services.Reports, r => r.StartsWith("score ", StringComparison.Ordinal));
    }

    [Fact]
    public void TheRecordsScreenOpensFromTheCalendarAndTheBackKeyClosesItBeforeTheCalendar()
    {
        using GameFixture f = Calendar(out DailyChallengePanel daily);
        Tap(f, daily.AchievementButton!);
        Assert.True(daily.Records!.IsShown);
        Assert.Equal("Bronze Crown", daily.Records.Rows[0].FindChild("Name")!.GetComponent<Loomfall.Engine.Ui.Text>()!.Content);

        // One press closes one layer: the records screen first, with the calendar still open, and
        // then the calendar.
        f.Host.Input.Back();
        f.Host.Step();
        Assert.False(daily.Records.IsShown);
        Assert.True(daily.IsShown);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.False(daily.IsShown);
        Assert.Empty(Panels.ButtonErrors(f));
    }

    [Theory]
    [InlineData("en-US", "Sun")]
    [InlineData("de-DE", "So")]
    [InlineData("ja-JP", "日")]
    public void WeekdaysAndTheChosenDateFollowTheCulture(string culture, string sunday)
    {
        var c = System.Globalization.CultureInfo.GetCultureInfo(culture);
        // Labels begin with Sunday at index 0, in line with the grid's columns.
        Assert.StartsWith(sunday, DailyChallengePanel.WeekLabels(InterfaceLanguage.English, c)[0], StringComparison.Ordinal);
        // Indonesian names come out the same whichever culture is passed in. Chinese dates
        // likewise keep their form under an English or German culture.
        Assert.Equal(["Min", "Sen", "Sel", "Rab", "Kam", "Jum", "Sab"], DailyChallengePanel.WeekLabels(InterfaceLanguage.Indonesian, c));
        Assert.Equal("12月 24日", DailyChallengePanel.ChosenDateText(Today, InterfaceLanguage.ChineseSimplified, c));
        Assert.Equal("12月 24日", DailyChallengePanel.ChosenDateText(Today, InterfaceLanguage.Japanese, System.Globalization.CultureInfo.GetCultureInfo("ja-JP")));
        Assert.Equal("12月", DailyChallengePanel.JapaneseMonth(Today, System.Globalization.CultureInfo.GetCultureInfo("ja-JP")));
        Assert.Equal("Dec 24", DailyChallengePanel.ChosenDateText(Today, InterfaceLanguage.English, System.Globalization.CultureInfo.GetCultureInfo("en-US")));
    }

    [Fact]
    public void TheCalendarsDatesFollowTheLanguageChosenInTheSettingsAtOnce()
    {
        using GameFixture f = Calendar(out DailyChallengePanel daily);
        // The calendar writes its texts only after RenderDelay, so the clock is moved just past
        // it. Reading sooner could find the old texts.
        f.Host.Advance(DailyChallengePanel.RenderDelay + 0.05);
        Assert.Equal(("Dec", "Sun", "Dec 24"), Dates(daily));

        // The system stays English; the settings' Language row picks another language while the calendar shows.
        foreach ((string language, (string, string, string) dates) in new[]
        {
            ("Japanese", ("12月", "日", "12月 24日")),
            ("German", ("Dez", "So", "Dez 24")),
            ("Russian", ("дек.", "вс", "дек. 24")),
        })
        {
            Choose(f, LanguagePanel.Prefix + language);
            // Waits for the language to be both current and loaded, since the calendar can only be
            // compared after the switch is complete.
            Assert.True(f.Host.StepUntil(() => f.Host.Language.CurrentLanguage.ToString() == language && f.Host.Language.IsLoaded, 600));
            f.Host.Advance(DailyChallengePanel.RenderDelay + 0.05);
            Assert.Equal(dates, Dates(daily));
        }

        // Back to the system's language: English dates again.
        Choose(f, LanguagePanel.SystemChoice);
        Assert.True(f.Host.StepUntil(() => f.Host.Language.CurrentLanguage == InterfaceLanguage.English, 600));
        f.Host.Advance(DailyChallengePanel.RenderDelay + 0.05);
        Assert.Equal(("Dec", "Sun", "Dec 24"), Dates(daily));
    }

    /// <summary>
    /// A British system gives en-GB for English. A Spanish-speaking system in Brazil does not turn
    /// Portuguese into pt-BR, so pt-PT is used. Traditional Chinese stays zh-TW on a zh-CN system,
    /// and an unknown language gives the invariant culture, whose name is empty.
    /// </summary>
    [Theory]
    [InlineData(InterfaceLanguage.German, "en", "US", "de-DE")]
    [InlineData(InterfaceLanguage.English, "en", "GB", "en-GB")]
    [InlineData(InterfaceLanguage.Portuguese, "pt", "BR", "pt-BR")]
    [InlineData(InterfaceLanguage.Portuguese, "es", "BR", "pt-PT")]
    [InlineData(InterfaceLanguage.ChineseTW, "zh", "CN", "zh-TW")]
    [InlineData(InterfaceLanguage.SerboCroatian, "", "", "sr-Cyrl-RS")]
    [InlineData(InterfaceLanguage.Unknown, "en", "US", "")]
    public void ALanguagesDatesTakeTheSystemsCountryOnlyWhenTheSystemSpeaksIt(InterfaceLanguage language, string code, string country, string culture)
    {
        var locale = new HeadlessPlatform { LanguageCode = code, CountryCode = country };
        Assert.Equal(culture, LanguageCultures.For(language, locale).Name);
        locale.Dispose();
    }

    [Fact]
    public void EveryInterfaceLanguageWritesItsDatesInItself()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        foreach (InterfaceLanguage l in f.Host.Language.Languages)
        {
            System.Globalization.CultureInfo c = LanguageCultures.For(l);
            Assert.False(c.Equals(System.Globalization.CultureInfo.InvariantCulture), l + " has no culture");
            // A round trip: the culture's language code and country must be detected as the
            // language it came from. The country is the last two letters of a longer name, TW in
            // zh-TW, and stays empty for a bare code.
            Assert.Equal(l, LanguageDetector.Detect(c.TwoLetterISOLanguageName, c.Name.Length > 3 ? c.Name[^2..] : string.Empty));
        }
    }

    private static (string Month, string Sunday, string Chosen) Dates(DailyChallengePanel daily) =>
        (daily.MonthText!.Content, daily.WeekdayTexts[0]!.Content, daily.ChosenDateLabel!.Content);

    /// <summary>
    /// Presses the picker's button without opening the picker, so the calendar remains on screen
    /// and has to refresh itself.
    /// </summary>
    private static void Choose(GameFixture f, string button)
    {
        var picker = (LanguagePanel)f.Host.UI.GetPanel<PanelBase>(PanelId.Language)!;
        picker.OnButtonClick(button);
        f.Host.Step();
    }

    [Fact]
    public void TheHelpsArrowsLookLiveOnlyWhereThereIsAPageToGoTo()
    {
        using GameFixture f = Calendar(out DailyChallengePanel daily);
        DailyHelp help = daily.Guide!;
        help.Open();
        f.Host.Step();
        // With a single page neither arrow would ever be live, and the loop would prove little.
        Assert.True(help.PageCount > 1);
        for (int page = 0; page < help.PageCount; page++)
        {
            Assert.Equal(page, help.PageIndex);
            bool back = page > 0, next = page < help.PageCount - 1;
            Assert.Equal((back, next), (help.LeftButton!.Interactable, help.RightButton!.Interactable));

            // Dimmed as a whole, arrow picture included, where it leads nowhere.
            Assert.Equal((back, next), (help.LeftButton.Node.EffectiveAlpha > 0.9f, help.RightButton.Node.EffectiveAlpha > 0.9f));
            // Also called on the last page, where it must stay put; the check after the loop
            // depends on that.
            help.Next();
            f.Host.Step();
        }

        Assert.Equal(help.PageCount - 1, help.PageIndex);
    }

    /// <summary>
    /// Today and the record have to be in place before Show, which picks the month and the day from
    /// them. The records and help screens are closed so that taps reach the calendar.
    /// </summary>
    private static GameFixture Calendar(out DailyChallengePanel daily, Action<DailyData>? setup = null)
    {
        GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.Daily.Today = () => Today;
        setup?.Invoke(f.Host.Daily);
        daily = f.Host.UI.Daily!;
        daily.Show();
        daily.Records?.Close();
        daily.Guide?.Close();
        f.Host.Step();
        return f;
    }

    /// <summary>
    /// Writes the entries directly, without a played game, and keeps the first and latest days in
    /// step with them. At least one id is needed, since Min and Max throw on an empty list.
    /// </summary>
    private static void Complete(DailyData d, params int[] ids)
    {
        foreach (int id in ids)
        {
            d.CompletedDays[id] = new DailyData.Entry(id, true);
        }

        d.Data.DailyFirstChallenge = ids.Min();
        d.Data.DailyLatestChallenge = ids.Max();
    }

    /// <summary>
    /// The step after the tap is what makes the control react, so callers can check the result
    /// straight away.
    /// </summary>
    private static void Tap(GameFixture f, Component control)
    {
        f.Host.Input.Tap(control.Node);
        f.Host.Step();
    }
}
