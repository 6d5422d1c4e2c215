/*
 * Checks the daily reminders at two levels. The first tests call DailyReminders directly, with
 * fixed win counts, seconds, records and seeded Random objects, to pin which text is chosen and
 * which number it quotes. The later ones start a whole game through GameFixture and read the
 * headless notification list, which both the test and the running game write to. Fire times are
 * compared with the real clock, so those checks allow a margin.
 */
using System.Globalization;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Platform;

/// <summary>The five daily reminders: which texts a player gets, what they quote, and a due one shown once.</summary>
public sealed class RemindersTests
{
    /// <summary>
    /// Seven positions are mapped to text numbers. With no wins, positions 2 to 4 give 5, 6, 7 and
    /// positions 5 to 7 keep their own number, so texts 2 to 4, which quote the player's records,
    /// do not appear. One win is enough to unlock them.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 5, 6, 7, 5, 6, 7 })]
    [InlineData(1, new[] { 1, 2, 3, 4, 5, 6, 7 })]
    public void APlayerWithoutWinsIsNeverQuotedRecordsOfTheirOwn(int wins, int[] expected)
    {
        Assert.Equal(expected, Enumerable.Range(1, 7).Select(n => DailyReminders.TextNumber(n, wins)));
    }

    /// <summary>
    /// Minutes do not roll over into hours: 3725 s is 62 * 60 + 5, hence "62:5". Neither part is
    /// padded, so 65 s reads "1:5".
    /// </summary>
    [Theory]
    [InlineData(0, "0:0")]
    [InlineData(65, "1:5")]
    [InlineData(600, "10:0")]
    [InlineData(3725, "62:5")]
    public void TimesAreMinutesAndSecondsWithoutLeadingZeros(int seconds, string text)
    {
        Assert.Equal(text, DailyReminders.MinutesSeconds(seconds));
    }

    /// <summary>
    /// The time and move targets are lowered and the score target is raised. 105 s times 0.85 to
    /// 0.90 is 89.25 to 94.5, cut to 89 to 94; 86 moves give 73.1 to 77.4, cut to 73 to 77; 12000
    /// points times 1.10 to 1.15 give 13200 to 13800.
    /// </summary>
    [Fact]
    public void WithoutRecordsTheTargetsAre105Seconds12000PointsAnd86MovesShiftedBy10To15Percent()
    {
        var records = new DataManager(new PreferencesStore()).StatisticsByDifficulty;
        // Many seeds are tried because the shift is random; a single draw could land inside the
        // range by luck.
        for (int seed = 0; seed < 200; seed++)
        {
            string[] time = DailyReminders.TextArgument(5, records, new Random(seed))!.Split(':');
            int seconds = (int.Parse(time[0], CultureInfo.InvariantCulture) * 60) + int.Parse(time[1], CultureInfo.InvariantCulture);
            Assert.InRange(seconds, 89, 94);
            Assert.InRange(int.Parse(DailyReminders.TextArgument(6, records, new Random(seed))!, CultureInfo.InvariantCulture), 13200, 13800);
            Assert.InRange(int.Parse(DailyReminders.TextArgument(7, records, new Random(seed))!, CultureInfo.InvariantCulture), 73, 77);
        }

        // Text 1 quotes nothing, so it has no argument.
        Assert.Null(DailyReminders.TextArgument(1, records, new Random(1)));
    }

    [Fact]
    public void RecordsAreQuotedFromTheBestOfBothDifficulties()
    {
        var records = new DataManager(new PreferencesStore()).StatisticsByDifficulty;
        (records[0].ShortestWinTime, records[0].HighestScore, records[0].FewestWinMoves) = (65, 9000, 0);
        (records[1].ShortestWinTime, records[1].HighestScore, records[1].FewestWinMoves) = (300, 20000, 70);
        var r = new Random(3);

        Assert.Equal("5:0", DailyReminders.TextArgument(2, records, r));
        Assert.Equal("20000", DailyReminders.TextArgument(3, records, r));
        // The first entry's zero moves are passed over, so the 70 of the second is quoted.
        Assert.Equal("70", DailyReminders.TextArgument(4, records, r));

        // The targets start from the records once they beat the defaults: 65 s and 70 moves, more than 20000 points.
        Assert.InRange(int.Parse(DailyReminders.TextArgument(6, records, r)!, CultureInfo.InvariantCulture), 22000, 23000);
        // 70 moves times 0.85 to 0.90 is 59.5 to 63, cut to whole moves.
        Assert.InRange(int.Parse(DailyReminders.TextArgument(7, records, r)!, CultureInfo.InvariantCulture), 59, 63);
    }

    [Fact]
    public void TheFirstGameSchedulesFiveRemindersADayApartWithTextsABeginnerCanRead()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var notifications = (HeadlessNotifications)f.Platform.Notifications;
        // The texts come from the game's own language table, so rewording them does not break the
        // test.
        string[] beginner = [.. new[] { 1, 5, 6, 7 }.Select(n => f.Host.Language.GetString(DailyReminders.TextKeyPrefix + n.ToString(CultureInfo.InvariantCulture)))];

        Assert.Equal(DailyReminders.Channel, notifications.Channels["1"]);
        Assert.Equal(5, notifications.Scheduled.Count);
        DateTime first = notifications.Scheduled[0].FireTime;
        for (int i = 0; i < 5; i++)
        {
            LocalNotification n = notifications.Scheduled[i];
            Assert.True((first.AddDays(i) - n.FireTime).Duration() < TimeSpan.FromSeconds(5));
            Assert.Equal(("1", "icon_1", false, "open"), (n.ChannelId, n.SmallIcon, n.AutoCancel, n.IntentData));
            Assert.NotEmpty(n.Text);
            Assert.Contains(beginner, b => Matches(b, n.Text));
        }

        // The first reminder is due a day after the first game, with six minutes of slack either
        // way.
        Assert.InRange((first - DateTime.Now).TotalHours, 23.9, 24.1);
    }

    [Fact]
    public void AReminderDueWhileTheGameWasClosedIsShownOnceAsTheGamesToast()
    {
        using var f = new GameFixture(launches: 3);
        var notifications = (HeadlessNotifications)f.Platform.Notifications;
        // All three are scheduled before ToPlay, so the start-up finds them waiting. Two are due,
        // and the later of these is the one shown.
        notifications.Schedule(new LocalNotification("1", string.Empty, "Older reminder", DateTime.Now.AddDays(-2)));
        notifications.Schedule(new LocalNotification("1", string.Empty, "Come and play!", DateTime.Now.AddHours(-1)));
        notifications.Schedule(new LocalNotification("1", string.Empty, "Not yet", DateTime.Now.AddDays(1)));
        f.ToPlay();

        Assert.Equal("Come and play!", f.Host.UI.CurrentMessage);
        // Both due reminders are gone from the list, including the older one that was not shown.
        Assert.DoesNotContain(notifications.Scheduled, n => n.FireTime <= DateTime.Now);
        Assert.Contains(notifications.Scheduled, n => n.Text == "Not yet");

        // The next start finds nothing due any more.
        f.Host.Reminders.ShowDue();
        // Three seconds let the first toast run out, so a message still present would have to come
        // from the second ShowDue.
        f.Host.Advance(3);
        Assert.Null(f.Host.UI.CurrentMessage);
    }

    [Fact]
    public void RefreshingTheReminderSchedulesTheComeBackMessageAndSwitchingItOffCancelsAll()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var notifications = (HeadlessNotifications)f.Platform.Notifications;

        f.Host.Reminders.Refresh(true);
        // Refresh(true) adds its message at the end of the list, five days ahead.
        LocalNotification last = notifications.Scheduled[^1];
        Assert.Equal((DailyReminders.AppName, "Tap here to jump back into the game!"), (last.Title, last.Text));
        Assert.InRange((last.FireTime - DateTime.Now).TotalDays, 4.99, 5.01);

        f.Host.Reminders.Refresh(false);
        Assert.Empty(notifications.Scheduled);
    }

    /// <summary>Whether <paramref name="text"/> is <paramref name="template"/> with its one placeholder filled.</summary>
    private static bool Matches(string template, string text)
    {
        // The template is cut around the three characters of "{0}": "Beat {0} now" requires a text
        // that starts with "Beat " and ends with " now". What fills the gap is not checked, and a
        // template without a placeholder must match exactly.
        int at = template.IndexOf("{0}", StringComparison.Ordinal);
        return at < 0 ? template == text : text.StartsWith(template[..at], StringComparison.Ordinal) && text.EndsWith(template[(at + 3)..], StringComparison.Ordinal);
    }
}
