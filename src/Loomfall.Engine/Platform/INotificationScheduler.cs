namespace Loomfall.Engine.Platform;

/// <summary>Local reminders (on the desktop recorded in the data folder and shown when due at launch).</summary>
public interface INotificationScheduler
{
    bool HasChannel(string channelId);

    void RegisterChannel(NotificationChannel channel);

    void DeleteChannel(string channelId);

    /// <summary>Adds a reminder; earlier ones stay scheduled.</summary>
    void Schedule(LocalNotification notification);

    /// <summary>Adds several reminders as one change (a scheduler that keeps them in a file writes it once).</summary>
    void ScheduleAll(IReadOnlyList<LocalNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        foreach (LocalNotification n in notifications)
        {
            Schedule(n);
        }
    }

    void CancelAll();

    /// <summary>The reminders scheduled and not yet shown, in scheduling order.</summary>
    IReadOnlyList<LocalNotification> Scheduled { get; }

    /// <summary>
    /// The reminders due at <paramref name="now"/>, taken off the schedule so each is shown once. A scheduler
    /// whose system shows reminders by itself has none to hand back.
    /// </summary>
    IReadOnlyList<LocalNotification> TakeDue(DateTime now) => [];
}
