using System.Globalization;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;
using Loomfall.Platform;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>
/// The daily challenges: every calendar day since <see cref="startDay"/> has a day number and a fixed pre-built
/// deal, and the record keeps the days completed (each with whether it was completed on that very day). One
/// record per play scene, kept in the preferences under "DAILY_DIC" and reached as a service; the date
/// arithmetic needs no record and is static.
/// </summary>
public sealed class DailyData(DataManager data)
{
    /// <summary>Deal number of 1 June, the calendar's first day.</summary>
    public const int FirstDeal = 7000;

    /// <summary>Day number 0.</summary>
    public static readonly DateTime startDay = new(2017, 6, 1, 0, 0, 0, DateTimeKind.Unspecified);

    private static readonly int StartDayOfYear = startDay.DayOfYear;

    /// <summary>The completed days by day number; only <see cref="Init"/> and <see cref="GameWin"/> add to it.</summary>
    public Dictionary<int, Entry> dic { get; } = [];

    public int nowChooseDay { get; set; } = 25;

    public int nowChooseMonth { get; set; } = 1;

    public int nowChooseYear { get; set; } = 2019;

    /// <summary>Today's local date; a test sets its own.</summary>
    public Func<DateTime> Today { get; set; } = () => DateTime.Today;

    /// <summary>The game services told of daily wins; none when the scene has none.</summary>
    public GPSManager? Services { get; set; }

    /// <summary>The final score of the game just won.</summary>
    public Func<int> Score { get; set; } = () => 0;

    public DataManager Data { get; } = data;

    /// <summary>Whether today's challenge is completed.</summary>
    public bool IsTodayChange => Contains(GetID(Today()));

    public int Count => dic.Count;

    /// <summary>The date of day number <paramref name="index"/>.</summary>
    public static DateTime Index2Date(int index) => startDay.AddDays(index);

    /// <summary>Whole days from the calendar's start to <paramref name="date"/> (negative before it).</summary>
    public static int GetID(DateTime date) => (int)Math.Floor((date.Date - startDay).TotalDays);

    /// <summary>The deal of a calendar day: it depends only on the day of the year, so 1 June is always 7000.</summary>
    public static int DealOf(DateTime date) => FirstDeal + date.DayOfYear - StartDayOfYear;

    public static DateTime ThisMonth(int year, int month) => new(year, month, 1);

    public static DateTime ThisMonth(DateTime date) => ThisMonth(date.Year, date.Month);

    public static DateTime LastMonth(int year, int month) => month == 1 ? new DateTime(year - 1, 12, 1) : new DateTime(year, month - 1, 1);

    public static DateTime LastMonth(DateTime date) => LastMonth(date.Year, date.Month);

    public static DateTime NextMonth(int year, int month) => month == 12 ? new DateTime(year + 1, 1, 1) : new DateTime(year, month + 1, 1);

    public static DateTime NextMonth(DateTime date) => NextMonth(date.Year, date.Month);

    /// <summary>The picked date's deal; its day number is kept as the daily game being played.</summary>
    public int GameIndex()
    {
        DateTime picked = PickedDate();
        Data.DailyGameID = GetID(picked);
        return DealOf(picked);
    }

    public bool Contains(int id) => dic.ContainsKey(id);

    public bool ContainsSameDay(int id) => dic.TryGetValue(id, out Entry e) && e.isSameDay;

    /// <summary>Adds every day kept in "DAILY_DIC"; a damaged entry is logged and left out, never the others.</summary>
    public void Init()
    {
        foreach ((int key, string text) in JsonDictionary.ToDictinary<int, string>(Data.DailyDicStr))
        {
            Entry? entry = Parse(text);
            if (entry is { } e)
            {
                dic[key] = e;
            }
            else
            {
                Log.Error("DailyData: day " + key.ToString(CultureInfo.InvariantCulture) + " is not a record: " + text);
            }
        }
    }

    public void Save()
    {
        var texts = new Dictionary<int, string>(dic.Count);
        foreach ((int key, Entry e) in dic)
        {
            texts[key] = "{\"id\":" + e.id.ToString(CultureInfo.InvariantCulture) + ",\"isSameDay\":" + (e.isSameDay ? "true" : "false") + "}";
        }

        Data.DailyDicStr = JsonDictionary.ToJson(texts);
    }

    /// <summary>A won daily deal: its score goes to the leaderboard, its day into the record, the count to the achievements.</summary>
    public void GameWin()
    {
        if (Data.Mode != DataManager.GameMode.Daily)
        {
            return;
        }

        Services?.ReportScore(Data.GameDifficult, Score());
        int id = Data.DailyGameID;
        if (!dic.ContainsKey(id))
        {
            int today = GetID(Today());
            if (dic.Count == 0)
            {
                Data.DailyFirstChallenge = id;
                Data.DailyLateChallenge = id;
            }
            else if (id < Data.DailyFirstChallenge)
            {
                Data.DailyFirstChallenge = id;
            }
            else if (id > Data.DailyLateChallenge)
            {
                Data.DailyLateChallenge = id;
            }

            dic[id] = new Entry(id, today == id);
        }

        Services?.AddIncrementAchievement(Count);
        Services?.ReportTotalCrowns(Count);
    }

    private DateTime PickedDate()
    {
        int year = Math.Clamp(nowChooseYear, 1, 9999);
        int month = Math.Clamp(nowChooseMonth, 1, 12);
        int day = Math.Clamp(nowChooseDay, 1, DateTime.DaysInMonth(year, month));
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
    public readonly record struct Entry(int id, bool isSameDay);
}
