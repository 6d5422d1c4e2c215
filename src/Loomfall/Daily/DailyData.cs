using System.Globalization;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Store;


namespace Loomfall.Daily;

/// <summary>
/// The daily challenges: every calendar day since <see cref="StartDay"/> has a day number and a fixed pre-built
/// deal, and the record keeps the days completed (each with whether it was completed on that very day). One
/// record per play scene, kept in the preferences under "DAILY_DIC" and reached as a service; the date
/// arithmetic needs no record and is static.
/// </summary>
public sealed class DailyData(DataManager data)
{
    /// <summary>Deal number of 1 June, the calendar's first day.</summary>
    public const int FirstDeal = 7000;

    /// <summary>Day number 0.</summary>
    public static readonly DateTime StartDay = new(2017, 6, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly int StartDayOfYear = StartDay.DayOfYear;

    /// <summary>The completed days by day number; only <see cref="Load"/> and <see cref="RecordWin"/> add to it.</summary>
    public Dictionary<int, Entry> CompletedDays { get; } = [];

    public int ChosenDay { get; set; } = 25;

    public int ChosenMonth { get; set; } = 1;

    public int ChosenYear { get; set; } = 2019;

    /// <summary>Today's local date; a test sets its own.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Today;

    /// <summary>The game services told of daily wins; none when the scene has none.</summary>
    public DailyGameServices? Services { get; set; }

    /// <summary>The final score of the game just won.</summary>
    public Func<int> Score { get; set; } = () => 0;

    public DataManager Data { get; } = data;

    /// <summary>Whether today's challenge is completed.</summary>
    public bool IsTodayCompleted => Contains(DayNumber(Today()));

    public int Count => CompletedDays.Count;

    /// <summary>The date of day number <paramref name="index"/>.</summary>
    public static DateTime DateOfDay(int index) => StartDay.AddDays(index);

    /// <summary>Whole days from the calendar's start to <paramref name="date"/> (negative before it).</summary>
    public static int DayNumber(DateTime date) => (int)Math.Floor((date.Date - StartDay).TotalDays);

    /// <summary>The deal of a calendar day: it depends only on the day of the year, so 1 June is always 7000.</summary>
    public static int DealOf(DateTime date) => FirstDeal + date.DayOfYear - StartDayOfYear;

    public static DateTime ThisMonth(int year, int month) => new(year, month, 1);

    public static DateTime ThisMonth(DateTime date) => ThisMonth(date.Year, date.Month);

    public static DateTime PreviousMonth(int year, int month) => month == 1 ? new DateTime(year - 1, 12, 1) : new DateTime(year, month - 1, 1);

    public static DateTime PreviousMonth(DateTime date) => PreviousMonth(date.Year, date.Month);

    public static DateTime NextMonth(int year, int month) => month == 12 ? new DateTime(year + 1, 1, 1) : new DateTime(year, month + 1, 1);

    public static DateTime NextMonth(DateTime date) => NextMonth(date.Year, date.Month);

    /// <summary>The picked date's deal; its day number is kept as the daily game being played.</summary>
    public int ChooseDeal()
    {
        DateTime picked = PickedDate();
        Data.DailyGameDay = DayNumber(picked);
        return DealOf(picked);
    }

    public bool Contains(int id) => CompletedDays.ContainsKey(id);

    public bool CompletedOnTheDay(int id) => CompletedDays.TryGetValue(id, out Entry e) && e.CompletedSameDay;

    /// <summary>Adds every day kept in "DAILY_DIC"; a damaged entry is logged and left out, never the others.</summary>
    public void Load()
    {
        foreach ((int key, string text) in JsonDictionary.ToDictionary<int, string>(Data.DailyRecordText))
        {
            Entry? entry = Parse(text);
            if (entry is { } e)
            {
                CompletedDays[key] = e;
            }
            else
            {
                Log.Error("DailyData: day " + key.ToString(CultureInfo.InvariantCulture) + " is not a record: " + text);
            }
        }
    }

    public void Save()
    {
        var texts = new Dictionary<int, string>(CompletedDays.Count);
        foreach ((int key, Entry e) in CompletedDays)
        {
            texts[key] = "{\"id\":" + e.Day.ToString(CultureInfo.InvariantCulture) + ",\"isSameDay\":" + (e.CompletedSameDay ? "true" : "false") + "}";
        }

        Data.DailyRecordText = JsonDictionary.ToJson(texts);
    }

    /// <summary>A won daily deal: its score goes to the leaderboard, its day into the record, the count to the achievements.</summary>
    public void RecordWin()
    {
        if (Data.Mode != DataManager.GameMode.Daily)
        {
            return;
        }

        Services?.ReportScore(Data.GameDifficulty, Score());
        int id = Data.DailyGameDay;
        if (!CompletedDays.ContainsKey(id))
        {
            int today = DayNumber(Today());
            if (CompletedDays.Count == 0)
            {
                Data.DailyFirstChallenge = id;
                Data.DailyLatestChallenge = id;
            }
            else if (id < Data.DailyFirstChallenge)
            {
                Data.DailyFirstChallenge = id;
            }
            else if (id > Data.DailyLatestChallenge)
            {
                Data.DailyLatestChallenge = id;
            }

            CompletedDays[id] = new Entry(id, today == id);
        }

        Services?.AdvanceAchievements(Count);
        Services?.ReportTotalCrowns(Count);
    }

    /// <summary>The day the calendar has chosen (clamped to a real date).</summary>
    public DateTime ChosenDate => PickedDate();

    private DateTime PickedDate()
    {
        int year = Math.Clamp(ChosenYear, 1, 9999);
        int month = Math.Clamp(ChosenMonth, 1, 12);
        int day = Math.Clamp(ChosenDay, 1, DateTime.DaysInMonth(year, month));
        return new DateTime(year, month, day);
    }

    private static Entry? Parse(string text)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(text);
            JsonElement root = doc.RootElement;
            if (root.ValueKind == JsonValueKind.Object
                && root.TryGetProperty("id", out JsonElement id) && id.ValueKind == JsonValueKind.Number && id.TryGetInt32(out int v)
                && root.TryGetProperty("isSameDay", out JsonElement same) && same.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                return new Entry(v, same.GetBoolean());
            }
        }
        catch (JsonException)
        {
        }

        return null;
    }

    /// <summary>One completed day.</summary>
    public readonly record struct Entry(int Day, bool CompletedSameDay);
}
