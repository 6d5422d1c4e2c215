using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Themes;

#pragma warning disable IDE1006, CA1708 // the game's established member names, members differing only in case (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The daily-challenge screen: a month calendar in a layer of its own above the play screen. Each day since the
/// calendar's start has its deal; a crown marks a completed day (gold on the day itself, silver later). The
/// player moves between the months that can be reached, picks a day and plays it; the totals show below.
/// </summary>
public class UIDailyPanel : Component
{
    public const string CloseButtonName = "closeButton";
    public const string RankingButtonName = "rankingButton";
    public const string AchievementButtonName = "achievementButton";
    public const string allKey = "总共：";
    public const string monthKey = "本月：";
    public const string monthStyle = "MMM";
    public const string weekStyle = "ddd";

    /// <summary>Seconds after a language change (or the screen's creation) before its texts are drawn again.</summary>
    public const float RenderDelay = 0.1f;

    private static readonly string[] IndonesianWeek = ["Min", "Sen", "Sel", "Rab", "Kam", "Jum", "Sab"];

    private readonly List<UIDayItem> dayItems = [];
    private readonly ButtonWiring wiring = new();
    private float renderIn = -1f;
    private Action? onLanguage;

    public IReadOnlyList<UIDayItem> DayItems => dayItems;

    public CanvasGroup cg { get; private set; } = null!;

    public Button? guideButton { get; private set; }

    public Button? leftButton { get; private set; }

    public Button? rightButton { get; private set; }

    public Button? playButton { get; private set; }

    public Button? closeButton { get; private set; }

    public Button? rankingButton { get; private set; }

    public Button? achievementButton { get; private set; }

    public Text? yearText { get; private set; }

    public Text? monthText { get; private set; }

    public Node? dayRect { get; private set; }

    public Text? AllCount { get; private set; }

    public Text? MonthCount { get; private set; }

    public Text? chooseText { get; private set; }

    public Text? headText { get; private set; }

    public Node? headLogo { get; private set; }

    public Text?[] weekTexts { get; } = new Text?[7];

    public UIDailyGuide? uiGuide { get; private set; }

    /// <summary>The game's own achievements and leaderboards screen, over the calendar.</summary>
    public UIGameRecords? Records { get; private set; }

    public int monthCount { get; private set; }

    public DateTime firstDate { get; private set; }

    public DateTime lateDate { get; private set; }

    /// <summary>The month shown (its first day).</summary>
    public DateTime ShownMonth { get; private set; }

    /// <summary>True while the screen is shown (blocks input).</summary>
    public bool IsShow => cg.BlocksRaycasts;

    /// <summary>Month and weekday names in the player's language and country; the invariant culture when those name none.</summary>
    public CultureInfo CultureInfo
    {
        get
        {
            ILocale? locale = Service<ILocale>() ?? Service<IPlatform>()?.Locale;
            if (locale == null || locale.LanguageCode.Length == 0)
            {
                return CultureInfo.InvariantCulture;
            }

            string name = locale.CountryCode.Length > 0 ? locale.LanguageCode + "-" + locale.CountryCode : locale.LanguageCode;
            try
            {
                return CultureInfo.GetCultureInfo(name);
            }
            catch (CultureNotFoundException)
            {
                return CultureInfo.InvariantCulture;
            }
        }
    }

    private DailyData? Daily => Service<DailyData>();

    private DataManager? Data => Service<DataManager>();

    private DateTime Today => Daily?.Today() ?? DateTime.Today;

    public override void Awake()
    {
        cg = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        Hide();
        guideButton = FindButton("guideButton");
        leftButton = FindButton("leftButton", n => n.Parent?.Name != "Card");
        rightButton = FindButton("rightButton", n => n.Parent?.Name != "Card");
        playButton = FindButton("playButton");
        closeButton = FindButton(CloseButtonName, n => n.Parent?.Name != "Card");
        rankingButton = FindButton(RankingButtonName);
        achievementButton = FindButton(AchievementButtonName);
        yearText = Node.FindDeep("yearText")?.GetComponent<Text>();
        monthText = Node.FindDeep("monthText")?.GetComponent<Text>();
        dayRect = Node.FindDeep("dayRect");
        AllCount = Node.FindDeep("AllCount")?.GetComponent<Text>();
        MonthCount = Node.FindDeep("MonthCount")?.GetComponent<Text>();
        chooseText = Node.FindDeep("chooseText")?.GetComponent<Text>();
        headText = Node.FindDeep("headText")?.GetComponent<Text>();
        headLogo = Node.FindDeep("headLogo");
        for (int i = 0; i < 7; i++)
        {
            weekTexts[i] = Node.FindDeep("Week" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>();
        }

        if (dayRect != null)
        {
            foreach (Node cell in dayRect.Children)
            {
                UIDayItem item = cell.GetComponent<UIDayItem>() ?? cell.AddComponent(new UIDayItem());
                item.Owner = this;
                dayItems.Add(item);
            }
        }

        if (Node.FindDeep("uiGuide") is Node guide)
        {
            uiGuide = guide.GetComponent<UIDailyGuide>() ?? guide.AddComponent(new UIDailyGuide());
        }

        if (Node.FindDeep("uiRecords") is Node records)
        {
            Records = records.GetComponent<UIGameRecords>() ?? records.AddComponent(new UIGameRecords());
        }

        wiring.Wire(leftButton, () => ChangeMonth(DailyData.LastMonth(ShownMonth)));
        wiring.Wire(rightButton, () => ChangeMonth(DailyData.NextMonth(ShownMonth)));
        wiring.Wire(rankingButton, RankingOnClick);
        wiring.Wire(achievementButton, AchievementOnClick);
        wiring.Wire(playButton, Play);
        wiring.Wire(closeButton, Close);
        wiring.Wire(guideButton, () => uiGuide?.Open());

        onLanguage = () => renderIn = RenderDelay;
        Service<LanguageManager>()?.AddOnLanguageChange(onLanguage);
        renderIn = RenderDelay;
        if (Node.GetComponent<Image>() is Image bg && Service<ResoucesManager>()?.GetBGSprite(0) is Sprite sprite)
        {
            bg.Sprite = sprite;
            bg.Color = new Color4(1f, 1f, 1f, 1f);
        }
    }

    public override void Update()
    {
        if (renderIn < 0f)
        {
            return;
        }

        renderIn -= Stage?.DeltaTime ?? 0f;
        if (renderIn <= 0f)
        {
            renderIn = -1f;
            RenderTexts();
            return;
        }

        // A sleeping desktop loop wakes for the texts when they are due, not at its next second.
        Stage?.WakeWithin(renderIn);
    }

    public override void OnDestroy()
    {
        wiring.UnwireAll();
        if (onLanguage != null)
        {
            Service<LanguageManager>()?.RemoveOnLanguageChange(onLanguage);
        }
    }

    public virtual void Show()
    {
        Service<UIManager>()?.uiBottomPanel?.Show(true);
        InitMonth();
        cg.Alpha = 1f;
        cg.Interactable = true;
        cg.BlocksRaycasts = true;
        if (Data?.IsFirstInDaliy == true)
        {
            uiGuide?.Open();
        }
    }

    /// <summary>Closes the records or the help first when one is open; otherwise the screen.</summary>
    public virtual void Close()
    {
        if (Records is { IsShow: true })
        {
            Records.Close();
            return;
        }

        if (uiGuide is { IsShow: true })
        {
            uiGuide.Close();
            return;
        }

        Hide();
    }

    /// <summary>Shows or hides the leaderboard and achievement buttons, and the help page about them.</summary>
    public virtual void ShowGpsButtons(bool b)
    {
        rankingButton?.Node.SetActive(b);
        achievementButton?.Node.SetActive(b);
        uiGuide?.Init(b);
    }

    /// <summary>The reachable months (from the previous month, or the earliest completed day, to today or the latest completed day) and the month to show.</summary>
    public void InitMonth()
    {
        DailyData? daily = Daily;
        DataManager? data = Data;
        DateTime today = Today;
        DateTime previous = DailyData.LastMonth(today);
        if (daily is { Count: > 0 } && data != null)
        {
            DateTime late = DailyData.Index2Date(data.DailyLateChallenge);
            lateDate = late > today ? late : today;
            DateTime first = DailyData.Index2Date(data.DailyFirstChallenge);
            firstDate = first < previous ? first : previous;
        }
        else
        {
            lateDate = today;
            firstDate = previous;
        }

        DateTime show = data?.Mode == DataManager.GameMode.Daily ? DailyData.Index2Date(data.DailyGameID) : lateDate;
        ChangeMonth(DailyData.ThisMonth(show));
    }

    /// <summary>Shows the month starting at <paramref name="date"/>, its crowns and playable days, and chooses a day.</summary>
    public void ChangeMonth(DateTime date)
    {
        date = DailyData.ThisMonth(date);
        ShownMonth = date;
        DailyData? daily = Daily;
        int Number(DateTime d) => (d.Year * 12) + d.Month;
        SetArrow(leftButton, Number(firstDate) < Number(date));
        SetArrow(rightButton, Number(date) < Number(lateDate));

        if (daily != null)
        {
            daily.nowChooseYear = date.Year;
            daily.nowChooseMonth = date.Month;
        }

        if (yearText != null)
        {
            yearText.Content = date.Year.ToString(CultureInfo.InvariantCulture);
        }

        RenderMonth();
        (int f, int n, int w, int p) = Cells(date, lateDate);
        int id = DailyData.GetID(date);
        monthCount = 0;
        for (int i = 0; i < dayItems.Count; i++)
        {
            if (i >= f && i <= p)
            {
                bool c = daily?.Contains(id + i - f) ?? false;
                if (c)
                {
                    monthCount++;
                }

                dayItems[i].Init(i - f + 1, false, c, daily?.ContainsSameDay(id + i - f) ?? false);
            }
            else if (i > p && i <= w)
            {
                dayItems[i].Init(i - f + 1, true, false, false);
            }
            else
            {
                dayItems[i].Init(0, true, false, false);
            }
        }

        if (dayRect != null)
        {
            dayRect.Size = new Vector2(dayRect.Size.X, RowsHeight(w));
        }

        RenderCounts();
        DataManager? data = Data;
        if (data?.Mode == DataManager.GameMode.Daily && DailyData.Index2Date(data.DailyGameID) is DateTime played
            && played.Year == date.Year && played.Month == date.Month && f + played.Day - 1 < dayItems.Count)
        {
            dayItems[f + played.Day - 1].Choose();
            return;
        }

        for (int i = Math.Min(p, dayItems.Count - 1); i >= f; i--)
        {
            if (!dayItems[i].Complete)
            {
                dayItems[i].Choose();
                return;
            }
        }

        if (p >= 0 && p < dayItems.Count)
        {
            dayItems[p].Choose();
        }
    }

    /// <summary>
    /// The month's cells: f the first day's weekday (Sunday 0), n its days, w the last day's cell and p the last
    /// playable cell (the latest playable day's in <paramref name="late"/>'s month).
    /// </summary>
    public static (int F, int N, int W, int P) Cells(DateTime month, DateTime late)
    {
        int f = (int)month.DayOfWeek;
        int n = DateTime.DaysInMonth(month.Year, month.Month);
        int w = f + n - 1;
        int p = month.Year == late.Year && month.Month == late.Month ? f + late.Day - 1 : w;
        return (f, n, w, p);
    }

    /// <summary>104 units a row of the month, less 11.5.</summary>
    public static float RowsHeight(int w) => ((w / 7) * 104f) + 104f - 11.5f;

    /// <summary>The count labels' size: 45 for short texts, down to 25 from 22 characters on.</summary>
    public static int CountFontSize(int length) => (int)(45 + ((25 - 45) * Math.Min(1f, length / 22f)));

    public void UpdateChooseText()
    {
        DailyData? daily = Daily;
        if (chooseText == null || daily == null)
        {
            return;
        }

        int day = Math.Clamp(daily.nowChooseDay, 1, DateTime.DaysInMonth(daily.nowChooseYear, daily.nowChooseMonth));
        var chosen = new DateTime(daily.nowChooseYear, daily.nowChooseMonth, day);
        chooseText.Content = ChosenDateText(chosen, Language, CultureInfo);
    }

    /// <summary>The chosen date as the player's language writes it.</summary>
    public static string ChosenDateText(DateTime date, MySystemLanguage language, CultureInfo culture)
    {
        string day = date.Day.ToString(CultureInfo.InvariantCulture);
        return language switch
        {
            MySystemLanguage.Japanese => JapaneseMonth(date, culture) + " " + day + "日",
            MySystemLanguage.ChineseSimplified or MySystemLanguage.ChineseHK or MySystemLanguage.ChineseTW =>
                date.Month.ToString(CultureInfo.InvariantCulture) + "月 " + day + "日",
            _ => date.ToString(monthStyle, culture) + " " + day,
        };
    }

    /// <summary>
    /// The month followed by 月. A Japanese culture's short month already ends with it ("12月"); only a culture
    /// whose short month is a bare number gets it added, so it is never written twice.
    /// </summary>
    public static string JapaneseMonth(DateTime date, CultureInfo culture)
    {
        string month = date.ToString(monthStyle, culture);
        return month.EndsWith('月') ? month : month + "月";
    }

    /// <summary>The weekday labels, Sunday first.</summary>
    public static string[] WeekLabels(MySystemLanguage language, CultureInfo culture)
    {
        if (language == MySystemLanguage.Indonesian)
        {
            return [.. IndonesianWeek];
        }

        var sunday = new DateTime(2019, 1, 6);
        return [.. Enumerable.Range(0, 7).Select(i => sunday.AddDays(i).ToString(weekStyle, culture))];
    }

    /// <summary>Closes the screen and plays the chosen day's deal (a completed day may be played again).</summary>
    public void Play()
    {
        DailyData? daily = Daily;
        Close();
        if (daily == null)
        {
            return;
        }

        int deal = daily.GameIndex();
        Service<GameController>()?.NewDailyGame(deal);
    }

    public void RankingOnClick() => Service<GPSManager>()?.ShowRank();

    public void AchievementOnClick() => Service<GPSManager>()?.ShowAchievements();

    /// <summary>Counts, month, chosen date, weekdays and the title, in the current language.</summary>
    public void RenderTexts()
    {
        RenderCounts();
        RenderMonth();
        UpdateChooseText();
        string[] week = WeekLabels(Language, CultureInfo);
        for (int i = 0; i < 7; i++)
        {
            if (weekTexts[i] != null)
            {
                weekTexts[i]!.Content = week[i];
            }
        }

        CentreTitle();
    }

    private MySystemLanguage Language => Service<LanguageManager>()?.CurrentLanguage ?? MySystemLanguage.English;

    private void RenderMonth()
    {
        if (monthText == null || ShownMonth == default)
        {
            return;
        }

        monthText.Content = Language == MySystemLanguage.Japanese ? JapaneseMonth(ShownMonth, CultureInfo) : ShownMonth.ToString(monthStyle, CultureInfo);
    }

    private void RenderCounts()
    {
        LanguageManager? lm = Service<LanguageManager>();
        string all = (lm?.GetString(allKey) ?? string.Empty) + (Daily?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        string month = (lm?.GetString(monthKey) ?? string.Empty) + monthCount.ToString(CultureInfo.InvariantCulture);
        int size = CountFontSize(Math.Max(all.Length, month.Length));
        if (AllCount != null)
        {
            AllCount.Content = all;
            AllCount.FontSize = size;
        }

        if (MonthCount != null)
        {
            MonthCount.Content = month;
            MonthCount.FontSize = size;
        }
    }

    private void CentreTitle()
    {
        if (headText == null || headLogo == null)
        {
            return;
        }

        // A long title wraps in its box (and is drawn smaller): it is never wider than the box.
        float title = MathF.Min(headText.PreferredWidth, headText.Node.Size.X);
        headLogo.LocalPosition = new Vector3((-50f - title) / 2f, headLogo.LocalPosition.Y, headLogo.LocalPosition.Z);
        headText.Node.LocalPosition = new Vector3((headLogo.Size.X + 50f) / 2f, headText.Node.LocalPosition.Y, headText.Node.LocalPosition.Z);
    }

    private Button? FindButton(string name, Func<Node, bool>? where = null)
    {
        Node? found = null;
        Walk(Node, n =>
        {
            if (found == null && n.Name == name && (where == null || where(n)))
            {
                found = n;
            }
        });
        return found?.GetComponent<Button>();
    }

    private static void Walk(Node n, Action<Node> visit)
    {
        visit(n);
        foreach (Node c in n.Children)
        {
            Walk(c, visit);
        }
    }

    /// <summary>A month arrow that leads nowhere is faded as a whole, icon too, so it plainly cannot be pressed.</summary>
    private static void SetArrow(Button? arrow, bool on)
    {
        if (arrow == null)
        {
            return;
        }

        arrow.Interactable = on;
        CanvasGroup group = arrow.Node.GetComponent<CanvasGroup>() ?? arrow.Node.AddComponent(new CanvasGroup());
        group.Alpha = on ? 1f : 0.3f;
    }


    private void Hide()
    {
        cg.Alpha = 0f;
        cg.Interactable = false;
        cg.BlocksRaycasts = false;
    }
}
