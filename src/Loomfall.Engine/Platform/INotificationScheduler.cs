namespace Loomfall.Engine.Platform;

/// <summary>Local reminders (on the desktop recorded in the data folder and shown when due at launch).</summary>
public interface INotificationScheduler
{
    bool HasChannel(string channelId);

    void RegisterChannel(NotificationChannel channel);

    void DeleteChannel(string channelId);

    /// <summary>Adds a reminder; earlier ones stay scheduled.</summary>
    void Schedule(LocalNotification notification);

    void CancelAll();

    /// <summary>The reminders scheduled and not yet shown, in scheduling order.</summary>
    IReadOnlyList<LocalNotification> Scheduled { get; }
}
