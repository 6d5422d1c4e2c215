/*
 * Checks the daily challenge's bookkeeping without any screen, on a DataManager over a fresh
 * preferences store. DailyData turns a picked date into a day number and a deal, and records wins
 * for the day held in the shared data. Today is replaced by a fixed day where it matters whether a
 * win came on time. The stored record is tested by loading it into a second DailyData built on the
 * same store.
 */
using Loomfall.Daily;
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Daily;

/// <summary>Day numbers, deals, the completed-day record and the month arithmetic of the daily challenges.</summary>
public sealed class DailyDataTests
{
    /// <summary>
    /// Day numbers count from 1 June 2017, which is 0. The deal is 6848 plus the day of the year:
    /// 25 January gives 6873, and 31 December gives 7213, or 7214 in a leap year.
    /// </summary>
    [Theory]
    [InlineData(2019, 1, 25, 603, 6873)]
    [InlineData(2017, 6, 1, 0, 7000)]
    [InlineData(2026, 6, 1, 3287, 7000)]
    [InlineData(2026, 1, 1, 3136, 6849)]
    [InlineData(2026, 12, 31, 3500, 7213)]
    [InlineData(2028, 12, 31, 4231, 7214)]
    public void APickedDateGivesItsDayNumberAndTheDealOfItsDayOfTheYear(int y, int m, int d, int id, int deal)
    {
        var data = new DataManager(new PreferencesStore());
        var daily = new DailyData(data) { ChosenYear = y, ChosenMonth = m, ChosenDay = d };

        // Has to come first: choosing the deal is also what stores the day number compared next.
        Assert.Equal(deal, daily.ChooseDeal());
        Assert.Equal(id, data.DailyGameDay);
        Assert.Equal(new DateTime(y, m, d), DailyData.DateOfDay(id));
    }

    [Theory]
    [InlineData(2019, 1, 2018, 12, 2019, 2)]
    [InlineData(2019, 12, 2019, 11, 2020, 1)]
    [InlineData(2024, 3, 2024, 2, 2024, 4)]
    public void MonthsStepAcrossTheYear(int y, int m, int ly, int lm, int ny, int nm)
    {
        Assert.Equal(new DateTime(ly, lm, 1), DailyData.PreviousMonth(y, m));
        Assert.Equal(new DateTime(ny, nm, 1), DailyData.NextMonth(y, m));
        // The day and the time of day are dropped, leaving midnight on the first.
        Assert.Equal(new DateTime(y, m, 1), DailyData.ThisMonth(new DateTime(y, m, 17, 13, 5, 0)));
    }

    [Fact]
    public void WinsRecordTheFirstAndLatestDaysARepeatChangesNothingAndALateDayIsNotSameDay()
    {
        var data = new DataManager(new PreferencesStore()) { Mode = DataManager.GameMode.Daily };
        var daily = new DailyData(data) { Today = () => DailyData.DateOfDay(700) };

        // Day 700 is won on its own day and 650 fifty days late. The repeat of 700 must neither
        // add to the count nor lose its on-time mark.
        Play(daily, 700);
        Play(daily, 650);
        Play(daily, 700);

        // First and latest go by day number, not by the order of play: 650 was won second and is
        // still the first.
        Assert.Equal((650, 700, 2), (data.DailyFirstChallenge, data.DailyLatestChallenge, daily.Count));
        Assert.True(daily.CompletedOnTheDay(700));
        Assert.True(daily.Contains(650));
        Assert.False(daily.CompletedOnTheDay(650));
        Assert.True(daily.IsTodayCompleted);
    }

    /// <summary>
    /// Outside the daily mode a win is ignored, even with a day number set.
    /// </summary>
    [Fact]
    public void OnlyADailyGameIsRecorded()
    {
        var data = new DataManager(new PreferencesStore()) { Mode = DataManager.GameMode.Win };
        var daily = new DailyData(data);

        Play(daily, 800);

        Assert.Equal(0, daily.Count);
    }

    [Fact]
    public void TheRecordSurvivesARestartInItsStoredLineFormAndADamagedLineCostsOnlyItself()
    {
        var store = new PreferencesStore();
        var data = new DataManager(store) { Mode = DataManager.GameMode.Daily };
        var daily = new DailyData(data) { Today = () => DailyData.DateOfDay(712) };
        Play(daily, 712);
        daily.Save();
        Assert.EndsWith("\n", data.DailyRecordText);
        // Each line is an object whose value is itself JSON held in a string, so it has to be
        // parsed twice.
        using (var line = System.Text.Json.JsonDocument.Parse(data.DailyRecordText))
        using (var value = System.Text.Json.JsonDocument.Parse(line.RootElement.GetProperty("value").GetString()!))
        {
            Assert.Equal(712, line.RootElement.GetProperty("key").GetInt32());
            Assert.Equal("{\"id\":712,\"isSameDay\":true}", value.RootElement.GetRawText());
        }

        // Day 713 has a value that is no record and must be skipped, while 714 after it must still
        // be read.
        data.DailyRecordText += "{\"key\":713,\"value\":\"not a record\"}\n{\"key\":714,\"value\":\"{\\\"id\\\":714,\\\"isSameDay\\\":false}\"}\n";
        // A new DataManager on the same store stands for the restart, so the record has to come
        // from what was stored.
        var restarted = new DailyData(new DataManager(store));
        restarted.Load();

        Assert.Equal([712, 714], restarted.CompletedDays.Keys.Order());
        Assert.True(restarted.CompletedOnTheDay(712));
        Assert.False(restarted.CompletedOnTheDay(714));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage\n")]
    public void AnEmptyOrUnreadableRecordIsNoCompletedDay(string stored)
    {
        var data = new DataManager(new PreferencesStore()) { DailyRecordText = stored };
        var daily = new DailyData(data);

        daily.Load();

        Assert.Equal(0, daily.Count);
    }

    private static void Play(DailyData daily, int id)
    {
        // The day must be set before the win, since RecordWin takes no argument and reads it from
        // the shared data.
        daily.Data.DailyGameDay = id;
        daily.RecordWin();
    }
}
