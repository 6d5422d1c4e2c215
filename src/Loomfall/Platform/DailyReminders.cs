using System.Globalization;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Store;


namespace Loomfall.Platform;

/// <summary>
/// The daily reminders: five notifications, one a day ahead, each with a text that quotes the player's
/// own records (or, before the first win, a target a little better than a beginner's). The scheduler they
/// go to belongs to the platform; on the desktop it keeps them in the data folder and shows the due ones
/// at the next launch.
/// </summary>
public sealed class DailyReminders : Component
{
    /// <summary>Prefix of the reminder texts' keys; the seven texts are this followed by "1" to "7".</summary>
    public const string TextKeyPrefix = "\u0368\u05AA";

    public const int ReminderCount = 5;

    /// <summary>The reminders' title.</summary>
    public const string AppName = "Loomfall";

    /// <summary>The text of the "come back" reminder.</summary>
    public const string ComeBackMessageKey = "点我进入游戏！";

    public static readonly NotificationChannel Channel = new("1", "notify", "tz", 4, true);

    private INotificationScheduler? scheduler;

    /// <summary>Each reminder draws its text with a generator seeded from this (the tick count, so reminders made within one tick agree).</summary>
    public Func<int> Seed { get; set; } = () => Environment.TickCount;

    public Func<DateTime> Now { get; set; } = () => DateTime.Now;

    public override void Awake()
    {
        Stage? stage = Node.Stage;
        stage?.GetOrAddService(() => this);
        scheduler = Service<IPlatform>()?.Notifications;
        if (scheduler == null)
        {
            return;
        }

        if (scheduler.HasChannel(Channel.Id))
        {
            scheduler.DeleteChannel(Channel.Id);
        }

        scheduler.RegisterChannel(Channel);
    }

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    /// <summary>Off: every scheduled reminder is cancelled. On: one "come back" reminder five days ahead.</summary>
    public void Refresh(bool enabled)
    {
        if (scheduler == null)
        {
            return;
        }

        if (!enabled)
        {
            scheduler.CancelAll();
            return;
        }

        LanguageManager? lm = Service<LanguageManager>();
        string message = lm?.GetString(ComeBackMessageKey) ?? string.Empty;
        scheduler.Schedule(new LocalNotification(
            Channel.Id,
            AppName,
            message,
            DateTime.Now.AddDays(5),
            SmallIcon: "message",
            Color: "#0099FF",
            AutoCancel: true));
    }

    /// <summary>Once per launch, when the first game starts or resumes.</summary>
    public void ScheduleAll() => Schedule(ReminderCount);

    /// <summary>Schedules <paramref name="count"/> reminders, 1 to count days ahead; earlier ones stay scheduled.</summary>
    public void Schedule(int count)
    {
        if (count <= 0 || scheduler == null)
        {
            return;
        }

        DataManager? data = Service<DataManager>();
        LanguageManager? languageManager = Service<LanguageManager>();
        if (data == null)
        {
            return;
        }

        DateTime now = Now();
        var reminders = new List<LocalNotification>(count);
        for (int i = 1; i <= count; i++)
        {
            var random = new Random(Seed());
            int n = random.Next(1, 8);
            n = TextNumber(n, data.RealWinCount);
            string? argument = TextArgument(n, data.StatisticsByDifficulty, random);
            string key = TextKeyPrefix + n.ToString(CultureInfo.InvariantCulture);
            string text = languageManager == null ? string.Empty
                : argument == null ? languageManager.GetString(key)
                : CountTexts.IsCountText(key) && long.TryParse(argument, NumberStyles.Integer, CultureInfo.InvariantCulture, out long number) ? languageManager.FormatCount(key, number)
                : languageManager.Format(key, argument);
            reminders.Add(new LocalNotification(
                Channel.Id,
                string.Empty,
                text,
                now.AddDays(i),
                SmallIcon: "icon_1",
                Color: "#FF0000",
                AutoCancel: false,
                IntentData: "open"));
        }

        // One change: a scheduler that keeps a file writes it once, not once per reminder.
        scheduler.ScheduleAll(reminders);
    }

    /// <summary>
    /// The reminders that fell due while the game was closed: taken off the schedule and the latest one shown
    /// as the game's toast, so each is seen at most once.
    /// </summary>
    public void ShowDue()
    {
        IReadOnlyList<LocalNotification> due = scheduler?.TakeDue(Now()) ?? [];
        LocalNotification? last = due.Where(n => n.Text.Length > 0).MaxBy(n => n.FireTime);
        if (last != null)
        {
            Service<SystemBridge>()?.ShowToast(last.Text);
        }
    }

    public void Vibrate() => Service<IPlatform>()?.Vibration.Vibrate();

    /// <summary>A player who never won is never quoted records they do not have: 2, 3, 4 become 5, 6, 7.</summary>
    public static int TextNumber(int n, int realWinCount) => realWinCount != 0 ? n : n switch
    {
        2 => 5,
        3 => 6,
        4 => 7,
        _ => n,
    };

    /// <summary>The one argument of reminder text <paramref name="n"/>, or null for the text that has none.</summary>
    public static string? TextArgument(int n, IReadOnlyList<DataManager.Statistics> records, Random random)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(random);
        switch (n)
        {
            case 2:
                return MinutesSeconds(records.Aggregate(0, (m, r) => Math.Max(m, r.ShortestWinTime)));
            case 3:
                return records.Aggregate(0, (m, r) => Math.Max(m, r.HighestScore)).ToString(CultureInfo.InvariantCulture);
            case 4:
                return SmallestNonZero(records.Select(r => r.FewestWinMoves), 0).ToString(CultureInfo.InvariantCulture);
            case 5:
            {
                int g = Math.Min(105, SmallestNonZero(records.Select(r => r.ShortestWinTime), 105));
                return MinutesSeconds((int)((1.0 - Share(random)) * g));
            }

            case 6:
            {
                int g = records.Aggregate(12000, (m, r) => Math.Max(m, r.HighestScore));
                return ((long)((1.0 + Share(random)) * g)).ToString(CultureInfo.InvariantCulture);
            }

            case 7:
            {
                int g = Math.Min(86, SmallestNonZero(records.Select(r => r.FewestWinMoves), 86));
                return ((int)((1.0 - Share(random)) * g)).ToString(CultureInfo.InvariantCulture);
            }

            default:
                return null;
        }
    }

    /// <summary>Whole minutes, ":" and the remaining seconds, neither with a leading zero (65 s is "1:5").</summary>
    public static string MinutesSeconds(int seconds)
    {
        int s = Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString(CultureInfo.InvariantCulture);
    }

    private static double Share(Random random) => 0.1 + (random.NextDouble() * 0.05);

    private static int SmallestNonZero(IEnumerable<int> values, int start)
    {
        int best = 0;
        foreach (int v in values)
        {
            if (v != 0 && (best == 0 || v < best))
            {
                best = v;
            }
        }

        return best == 0 ? start : best;
    }
}
