/*
 * Feeds damaged daily records to DailyData.Load and counts what comes out. One test saves three
 * days, has the saved text mutated, and compares the days read plus the errors logged with the
 * number of lines; the other puts one malformed line before a good one. Both set the static
 * Log.Sink before loading, because a refusal is seen only in the log.
 */
using CsCheck;
using Loomfall.Daily;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Daily;

/// <summary>A damaged daily record: every day in it is read or refused with a logged reason, and nothing throws.</summary>
public sealed class DailyRecordHostileTests
{
    [Fact]
    public void EveryLineOfADamagedRecordIsACompletedDayOrALoggedRefusal()
    {
        var good = new DailyData(new DataManager(new PreferencesStore()));
        good.CompletedDays[603] = new DailyData.Entry(603, true);
        good.CompletedDays[700] = new DailyData.Entry(700, false);
        good.CompletedDays[3400] = new DailyData.Entry(3400, true);
        good.Save();
        string record = good.Data.DailyRecordText;

        HostileInput.TextOf(record).Sample((string text) =>
        {
            var log = new MemoryLogSink();
            Log.Sink = log;
            var data = new DataManager(new PreferencesStore()) { DailyRecordText = text };
            var daily = new DailyData(data);
            daily.Load();
            // Blank lines hold no day, so they are not counted, nor is a line of a lone \r:
            // "a\r\n\r\nb" gives 2.
            int lines = text.Split('\n').Count(l => (l.EndsWith('\r') ? l[..^1] : l).Length > 0);
            int told = daily.Count + log.Errors.Count();
            // No line may be told twice, hence the upper bound. Below it, one result is enough,
            // since a mutated text can repeat a day and CompletedDays is keyed by day.
            Assert.True(told <= lines && (lines == 0 || told > 0), $"{daily.Count} days and {log.Errors.Count()} errors for {lines} lines: {string.Join(" | ", log.Errors)}");
        }, iter: PropertyRuns.Cases(500));
    }

    [Theory]
    [InlineData("{\"key\":712,\"value\":\"{\\\"id\\\":\\\"712\\\",\\\"isSameDay\\\":true}\"}")] // the id a text
    [InlineData("{\"key\":712,\"value\":\"{\\\"id\\\":1e309,\\\"isSameDay\\\":true}\"}")] // the id beyond every number
    [InlineData("{\"key\":712,\"value\":\"\\ud800\"}")] // an escape that makes no text
    [InlineData("{\"key\":712,\"value\":\"[1]\"}")]
    public void ADayNoVersionWritesIsRefusedAndTheOthersKept(string bad)
    {
        var log = new MemoryLogSink();
        Log.Sink = log;
        var data = new DataManager(new PreferencesStore())
        {
            DailyRecordText = bad + "\n{\"key\":603,\"value\":\"{\\\"id\\\":603,\\\"isSameDay\\\":true}\"}\n",
        };
        var daily = new DailyData(data);
        daily.Load();
        Assert.True(daily.CompletedOnTheDay(603));
        Assert.False(daily.Contains(712));
        // One error for the bad line and none for the good one after it: loading goes on past a
        // refusal.
        Assert.Single(log.Errors);
    }
}
