using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The desktop's reminders: kept in a small JSON file in the data folder (fire time and text, so a player can
/// read what is scheduled) and handed back by <see cref="TakeDue"/> at a later launch, which the game shows
/// as its own toast. Written through the atomic writer, so a kill mid-write keeps the previous schedule; with a
/// <see cref="SaveWriter"/> the write happens off the frame thread, and changes close together are written once.
/// </summary>
public sealed class FileNotificationScheduler : INotificationScheduler
{
    public const string FileName = "reminders.json";

    /// <summary>More than this many pending reminders are never kept: the oldest are dropped first.</summary>
    public const int MaxKept = 64;

    private readonly Dictionary<string, NotificationChannel> channels = [];
    private readonly List<LocalNotification> scheduled = [];
    private readonly SaveWriter? writer;
    private bool writeFailed;

    /// <param name="file">The path of the file that keeps the pending reminders.</param>
    /// <param name="writer">Writes the file in the background; without one each change is written at once, here.</param>
    public FileNotificationScheduler(string file, SaveWriter? writer = null)
    {
        File = file;
        this.writer = writer;
        Load();
    }

    /// <summary>How long a change waits for others to join it before the file is written.</summary>
    public static readonly TimeSpan GroupDelay = TimeSpan.FromSeconds(0.3);

    /// <summary>
    /// Hides the System.IO.File class inside this type, which is why calls to that class are
    /// written with their full name.
    /// </summary>
    public string File { get; }

    public IReadOnlyList<LocalNotification> Scheduled => scheduled;

    public bool HasChannel(string channelId) => channels.ContainsKey(channelId);

    public void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        // A second registration under the same id replaces the first.
        channels[channel.Id] = channel;
    }

    /// <summary>
    /// Reminders already scheduled on the channel stay in the list; an unknown id changes nothing.
    /// </summary>
    public void DeleteChannel(string channelId) => channels.Remove(channelId);

    public void Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        ScheduleAll([notification]);
    }

    public void ScheduleAll(IReadOnlyList<LocalNotification> notifications)
    {
        ArgumentNullException.ThrowIfNull(notifications);
        if (notifications.Count == 0)
        {
            return;
        }

        scheduled.AddRange(notifications);
        if (scheduled.Count > MaxKept)
        {
            scheduled.RemoveRange(0, scheduled.Count - MaxKept);
        }

        Save();
    }

    public void CancelAll()
    {
        scheduled.Clear();
        Save();
    }

    public IReadOnlyList<LocalNotification> TakeDue(DateTime now)
    {
        // A reminder due exactly now counts. DateTime comparison ignores the kind, so now has to
        // be on the same clock, local or UTC, as the fire times.
        List<LocalNotification> due = scheduled.FindAll(n => n.FireTime <= now);
        if (due.Count > 0)
        {
            // Taken out and saved before the caller gets them, so that a later launch does not
            // hand them out again. When nothing is due the file is left alone.
            scheduled.RemoveAll(n => n.FireTime <= now);
            Save();
        }

        return due;
    }

    private void Load()
    {
        (string? text, StoredFile file) = AtomicFileWriter.ReadText(File, Parses, MaxFileBytes);

        // Reminders are scheduled afresh at every start, so an unusable file loses nothing; it is still kept aside
        // rather than written over, for whoever wants to see what damaged it.
        IReadOnlyList<string> aside = AtomicFileWriter.SetAsideDamaged(File, file, DateTime.UtcNow);
        if (text == null)
        {
            if (file.Lost)
            {
                Log.Error("reminders: \"" + File + "\" is unreadable (" + (file.TargetProblem ?? file.BackupProblem) + "); no reminders pending"
                    + (aside.Count > 0 ? ", the damaged copies kept as " + string.Join(", ", aside) : string.Empty));
            }

            return;
        }

        scheduled.AddRange(Parse(text));
    }

    private void Save()
    {
        string text = Serialize(scheduled);
        if (writer != null)
        {
            writer.Submit(File, [new FileContent(File, Encoding.UTF8.GetBytes(text), bytes => Parses(Encoding.UTF8.GetString(bytes)))], GroupDelay);
            return;
        }

        try
        {
            AtomicFileWriter.WriteAllText(File, text, Parses);
            writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            // Told once until a write succeeds again: a folder that cannot be written fails every time.
            if (!writeFailed)
            {
                writeFailed = true;
                Log.Error("reminders: \"" + File + "\" could not be written: " + e.Message);
            }
        }
    }

    /// <summary>The largest reminders file read: far more than the few reminders the game schedules.</summary>
    public const long MaxFileBytes = 1L << 20;

    /// <summary>
    /// Turns Parse's exceptions for malformed JSON, a value of the wrong kind or a bad date into
    /// false.
    /// </summary>
    private static bool Parses(string text)
    {
        try
        {
            _ = Parse(text);
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException)
        {
            return false;
        }
    }

    private static string Serialize(IReadOnlyList<LocalNotification> list)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteStartArray("reminders");
            foreach (LocalNotification n in list)
            {
                w.WriteStartObject();
                // Whole seconds only and no time zone: 10:00:00.9 comes back as 10:00:00 with an
                // unspecified kind.
                w.WriteString("fire", n.FireTime.ToString("yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture));
                w.WriteString("text", n.Text);
                w.WriteString("channel", n.ChannelId);
                w.WriteString("title", n.Title);
                w.WriteString("icon", n.SmallIcon);
                w.WriteString("color", n.Color);
                w.WriteBoolean("autoCancel", n.AutoCancel);
                w.WriteString("data", n.IntentData);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>Throws on anything that is not the file this class writes.</summary>
    private static List<LocalNotification> Parse(string text)
    {
        var list = new List<LocalNotification>();
        using JsonDocument doc = JsonDocument.Parse(text);
        foreach (JsonElement e in doc.RootElement.GetProperty("reminders").EnumerateArray())
        {
            // Must match the format Serialize writes exactly; one bad date fails the whole text,
            // not just its entry.
            DateTime fire = DateTime.ParseExact(e.GetProperty("fire").GetString() ?? string.Empty, "yyyy-MM-ddTHH:mm:ss", CultureInfo.InvariantCulture);
            // The arguments follow the constructor's order, not the JSON's. Apart from the fire
            // time a field may be absent: strings become empty and autoCancel becomes false.
            list.Add(new LocalNotification(
                Str(e, "channel"),
                Str(e, "title"),
                Str(e, "text"),
                fire,
                Str(e, "icon"),
                Str(e, "color"),
                e.TryGetProperty("autoCancel", out JsonElement ac) && ac.ValueKind == JsonValueKind.True,
                Str(e, "data")));
        }

        return list;
    }

    private static string Str(JsonElement e, string name) =>
        e.TryGetProperty(name, out JsonElement v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? string.Empty : string.Empty;
}
