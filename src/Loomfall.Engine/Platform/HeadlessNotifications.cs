/*
 * Keeps channels by id, where registering the same id again replaces the earlier one, and
 * reminders in a plain list that shrinks only through TakeDue or CancelAll.
 */
namespace Loomfall.Engine.Platform;

/// <summary>A notification scheduler that only keeps what it is given.</summary>
public sealed class HeadlessNotifications : INotificationScheduler
{
    private readonly Dictionary<string, NotificationChannel> channels = [];
    private readonly List<LocalNotification> scheduled = [];

    public IReadOnlyDictionary<string, NotificationChannel> Channels => channels;

    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    public bool HasChannel(string channelId) => channels.ContainsKey(channelId);

    public void RegisterChannel(NotificationChannel channel) => channels[channel.Id] = channel;

    public void DeleteChannel(string channelId) => channels.Remove(channelId);

    public void Schedule(LocalNotification notification) => scheduled.Add(notification);

    public void CancelAll() => scheduled.Clear();

    public IReadOnlyList<LocalNotification> TakeDue(DateTime now)
    {
        // FindAll copies the matches in scheduling order before RemoveAll drops them by the same
        // test. A reminder firing exactly at the given time counts as due.
        List<LocalNotification> due = scheduled.FindAll(n => n.FireTime <= now);
        scheduled.RemoveAll(n => n.FireTime <= now);
        return due;
    }
}
