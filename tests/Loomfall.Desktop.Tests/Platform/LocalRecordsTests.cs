/*
 * Exercises the reminder schedule and the analytics log on real files in temporary folders. A
 * later launch is played by building another FileNotificationScheduler on the same file, so
 * whatever it knows has come from disk. The current time is handed to TakeDue as an argument,
 * which keeps the due dates independent of the machine's clock.
 */
using Loomfall.Desktop.Platform;
using Loomfall.Engine.Platform;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Platform;

/// <summary>The desktop's reminder schedule and analytics log, as kept in the data folder.</summary>
public sealed class LocalRecordsTests
{
    [Fact]
    public void ADueReminderComesBackOnceAtALaterLaunchAndTheRestStayScheduled()
    {
        using var dir = new TempFolder();
        string file = dir.File(FileNotificationScheduler.FileName);
        DateTime now = new(2026, 12, 24, 9, 0, 0);
        var first = new FileNotificationScheduler(file);
        // The optional fields are filled in here, with auto-cancel false, so that the comparison
        // after reloading shows they survive the file and are not just defaults.
        first.Schedule(new LocalNotification("1", string.Empty, "Best time 1:5 — beat it?", now.AddDays(1), "icon_1", "#FF0000", false, "open"));
        first.Schedule(new LocalNotification("1", string.Empty, "Later", now.AddDays(3)));

        var nextLaunch = new FileNotificationScheduler(file);
        // Two days on, the reminder for day 1 is due and the one for day 3 is not. TakeDue also
        // removes what it returns, and the third scheduler below proves that the removal reached
        // the file.
        LocalNotification due = Assert.Single(nextLaunch.TakeDue(now.AddDays(2)));
        Assert.Equal(("Best time 1:5 — beat it?", now.AddDays(1), "icon_1", false, "open"), (due.Text, due.FireTime, due.SmallIcon, due.AutoCancel, due.IntentData));

        var launchAfter = new FileNotificationScheduler(file);
        Assert.Empty(launchAfter.TakeDue(now.AddDays(2)));
        Assert.Equal("Later", Assert.Single(launchAfter.Scheduled).Text);
    }

    [Fact]
    public void TheRemindersOfAStartAreOneWriteOfTheFileMadeOffTheCallersThread()
    {
        using var dir = new TempFolder();
        string file = dir.File(FileNotificationScheduler.FileName);
        DateTime now = new(2026, 12, 24, 9, 0, 0);
        // Saved through a scheduler without the recording writer, so this preparation does not
        // appear among the counted writes.
        new FileNotificationScheduler(file).Schedule(new LocalNotification("1", string.Empty, "Due", now.AddDays(-1)));
        var writes = new List<(string File, int Thread)>();
        // Does the real write first and then notes the file and thread. The list is locked because
        // the delegate runs on the writer's thread, not the test's.
        using var writer = new Loomfall.Engine.Storage.SaveWriter((path, bytes, validate) =>
        {
            Loomfall.Engine.Storage.AtomicFileWriter.WriteAllBytes(path, bytes, validate, refreshBackup: false);
            lock (writes)
            {
                writes.Add((Path.GetFileName(path), Environment.CurrentManagedThreadId));
            }
        });

        // What a start does: the due one is taken, then the day's five are scheduled.
        var scheduler = new FileNotificationScheduler(file, writer);
        Assert.Single(scheduler.TakeDue(now));
        scheduler.ScheduleAll([.. Enumerable.Range(1, 5).Select(i => new LocalNotification("1", string.Empty, "Day " + i, now.AddDays(i)))]);
        // Writes are only queued until now; without the flush, the list and the file could be read
        // too early.
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));

        // Taking one reminder and scheduling five come to a single write of the schedule and one
        // of its backup. The delegate passes refreshBackup: false, so the backup shows up as a
        // write of its own.
        Assert.Equal([FileNotificationScheduler.FileName, FileNotificationScheduler.FileName + ".bak"], writes.Select(w => w.File));
        Assert.DoesNotContain(writes, w => w.Thread == Environment.CurrentManagedThreadId);
        Assert.Equal(["Day 1", "Day 2", "Day 3", "Day 4", "Day 5"], new FileNotificationScheduler(file).Scheduled.Select(n => n.Text));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"reminders\": [{\"fire\": \"not a date\"}]}")]
    [InlineData("[1, 2, 3]")]
    public void ADamagedScheduleIsRefusedWithNothingPendingAndTheNextWriteReplacesIt(string content)
    {
        using var dir = new TempFolder();
        string file = dir.File(FileNotificationScheduler.FileName);
        // The cases are an empty file, an entry whose date cannot be read, and valid JSON with an
        // array at the top. Each must load as an empty schedule without throwing.
        File.WriteAllText(file, content);

        var scheduler = new FileNotificationScheduler(file);
        Assert.Empty(scheduler.Scheduled);

        scheduler.Schedule(new LocalNotification("1", string.Empty, "Fresh", new DateTime(2027, 1, 1)));
        Assert.Equal("Fresh", Assert.Single(new FileNotificationScheduler(file).Scheduled).Text);
    }

    [Fact]
    public void TheAnalyticsLogRollsOverAndNeverGrowsPastItsSize()
    {
        using var dir = new TempFolder();
        var log = new LocalAnalytics(dir.File(LocalAnalytics.FileName), maxBytes: 4096);
        // Even at 40 bytes a line, 500 events make 20,000 bytes, nearly five times the limit, so
        // the log has to roll over several times. The size is checked after each event because a
        // later rollover would hide an overshoot.
        for (int i = 0; i < 500; i++)
        {
            log.LogEvent("game-state-2", [new("time", i.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("where", "live")]);
            Assert.True(new FileInfo(log.File).Length <= 4096);
        }

        // Length throws for a missing file, so this also shows that a rolled-over log exists.
        Assert.True(new FileInfo(log.PreviousFile).Length <= 4096);
        // The newest event must be in the current file, not the previous one. The line's own
        // "time" comes first and is separate from the parameter of that name.
        string last = File.ReadLines(log.File).Last();
        Assert.Contains("[\"time\",\"499\"]", last);
        Assert.StartsWith("{\"time\":", last);
    }
}
