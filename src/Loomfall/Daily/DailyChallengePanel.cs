using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;


namespace Loomfall.Daily;

/// <summary>
/// The daily-challenge screen: a month calendar in a layer of its own above the play screen. Each day since the
/// calendar's start has its deal; a crown marks a completed day (gold on the day itself, silver later). The
/// player moves between the months that can be reached, picks a day and plays it; the totals show below.
/// </summary>
public class DailyChallengePanel : Component
{
    public const string CloseButtonName = "closeButton";
    public const string RankingButtonName = "rankingButton";
    public const string AchievementButtonName = "achievementButton";
    public const string AllKey = "总共：";
    public const string MonthKey = "本月：";
    public const string MonthFormat = "MMM";
    public const string WeekdayFormat = "ddd";

    /// <summary>Seconds after a language change (or the screen's creation) before its texts are drawn again.</summary>
    public const float RenderDelay = 0.1f;

    private static readonly string[] IndonesianWeek = ["Min", "Sen", "Sel", "Rab", "Kam", "Jum", "Sab"];

    private readonly List<CalendarDay> days = [];
    private readonly ButtonWiring wiring = new();
    private float renderIn = -1f;
    private Action? onLanguage;

    public IReadOnlyList<CalendarDay> Days => days;

    public CanvasGroup Group { get; private set; } = null!;

    public Button? GuideButton { get; private set; }

    public Button? PreviousMonthButton { get; private set; }

    public Button? NextMonthButton { get; private set; }

    public Button? PlayButton { get; private set; }

    public Button? CloseButton { get; private set; }

    public Button? LeaderboardButton { get; private set; }

    public Button? AchievementButton { get; private set; }

    public Text? YearText { get; private set; }

    public Text? MonthText { get; private set; }

    public Node? DayGrid { get; private set; }

    public Text? AllCountText { get; private set; }

    public Text? MonthCountText { get; private set; }

    public Text? ChosenDateLabel { get; private set; }

    public Text? TitleText { get; private set; }

    public Node? TitleLogo { get; private set; }

    public Text?[] WeekdayTexts { get; } = new Text?[7];

    public DailyHelp? Guide { get; private set; }

    /// <summary>The game's own achievements and leaderboards screen, over the calendar.</summary>
    public GameRecordsView? Records { get; private set; }

    public int CompletedThisMonth { get; private set; }

    public DateTime FirstDate { get; private set; }

    public DateTime LastDate { get; private set; }

    /// <summary>The month shown (its first day).</summary>
    public DateTime ShownMonth { get; private set; }

    /// <summary>True while the screen is shown (blocks input).</summary>
    public bool IsShown => Group.BlocksRaycasts;

    /// <summary>
    /// Month and weekday names in the interface language in use (the one chosen in the settings, else the detected
    /// one), with the system's country where the system speaks that language; the invariant culture for none.
    /// </summary>
    public CultureInfo Culture => LanguageCultures.For(Language, Service<ILocale>());

    private DailyData? Daily => Service<DailyData>();

    private DataManager? Data => Service<DataManager>();

    private DateTime Today => Daily?.Today() ?? DateTime.Today;

    public override void Awake()
    {
        Group = Node.GetComponent<CanvasGroup>() ?? Node.AddComponent(new CanvasGroup());
        Hide();
        GuideButton = FindButton("guideButton");
        PreviousMonthButton = FindButton("leftButton", n => n.Parent?.Name != "Card");
        NextMonthButton = FindButton("rightButton", n => n.Parent?.Name != "Card");
        PlayButton = FindButton("playButton");
        CloseButton = FindButton(CloseButtonName, n => n.Parent?.Name != "Card");
        LeaderboardButton = FindButton(RankingButtonName);
        AchievementButton = FindButton(AchievementButtonName);
        YearText = Node.FindDeep("yearText")?.GetComponent<Text>();
        MonthText = Node.FindDeep("monthText")?.GetComponent<Text>();
        DayGrid = Node.FindDeep("dayRect");
        AllCountText = Node.FindDeep("AllCount")?.GetComponent<Text>();
        MonthCountText = Node.FindDeep("MonthCount")?.GetComponent<Text>();
        ChosenDateLabel = Node.FindDeep("chooseText")?.GetComponent<Text>();
        TitleText = Node.FindDeep("headText")?.GetComponent<Text>();
        TitleLogo = Node.FindDeep("headLogo");
        for (int i = 0; i < 7; i++)
        {
            WeekdayTexts[i] = Node.FindDeep("Week" + i.ToString(CultureInfo.InvariantCulture))?.GetComponent<Text>();
        }

        if (DayGrid != null)
        {
            foreach (Node cell in DayGrid.Children)
            {
                CalendarDay item = cell.GetComponent<CalendarDay>() ?? cell.AddComponent(new CalendarDay());
                item.Owner = this;
                days.Add(item);
            }
        }

        if (Node.FindDeep("uiGuide") is Node guide)
        {
            Guide = guide.GetComponent<DailyHelp>() ?? guide.AddComponent(new DailyHelp());
        }

        if (Node.FindDeep("uiRecords") is Node records)
        {
            Records = records.GetComponent<GameRecordsView>() ?? records.AddComponent(new GameRecordsView());
        }

        wiring.Wire(PreviousMonthButton, () => ChangeMonth(DailyData.PreviousMonth(ShownMonth)));
        wiring.Wire(NextMonthButton, () => ChangeMonth(DailyData.NextMonth(ShownMonth)));
        wiring.Wire(LeaderboardButton, OnLeaderboardClick);
        wiring.Wire(AchievementButton, OnAchievementClick);
        wiring.Wire(PlayButton, Play);
        wiring.Wire(CloseButton, Close);
        wiring.Wire(GuideButton, () => Guide?.Open());

        onLanguage = () => renderIn = RenderDelay;
        Service<LanguageManager>()?.AddOnLanguageChange(onLanguage);
        renderIn = RenderDelay;
        if (Node.GetComponent<Image>() is Image bg && Service<ResourceManager>()?.GetBGSprite(0) is Sprite sprite)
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
        Service<PanelManager>()?.BottomBar?.Show(true);
        InitMonth();
        Group.Alpha = 1f;
        Group.Interactable = true;
        Group.BlocksRaycasts = true;
        if (Data?.IsFirstDailyVisit == true)
        {
            Guide?.Open();
        }
    }

    /// <summary>Closes the records or the help first when one is open; otherwise the screen.</summary>
    public virtual void Close()
    {
        if (Records is { IsShown: true })
        {
            Records.Close();
            return;
        }

        if (Guide is { IsShown: true })
        {
            Guide.Close();
            return;
        }

        Hide();
    }

    /// <summary>Shows or hides the leaderboard and achievement buttons, and the help page about them.</summary>
    public virtual void ShowGameServiceButtons(bool show)
    {
        LeaderboardButton?.Node.SetActive(show);
        AchievementButton?.Node.SetActive(show);
        Guide?.Init(show);
    }

    /// <summary>The reachable months (from the previous month, or the earliest completed day, to today or the latest completed day) and the month to show.</summary>
    public void InitMonth()
    {
        DailyData? daily = Daily;
        DataManager? data = Data;
        DateTime today = Today;
        DateTime previous = DailyData.PreviousMonth(today);
        if (daily is { Count: > 0 } && data != null)
        {
            DateTime late = DailyData.DateOfDay(data.DailyLatestChallenge);
            LastDate = late > today ? late : today;
            DateTime first = DailyData.DateOfDay(data.DailyFirstChallenge);
            FirstDate = first < previous ? first : previous;
        }
        else
        {
            LastDate = today;
            FirstDate = previous;
        }

        DateTime show = data?.Mode == DataManager.GameMode.Daily ? DailyData.DateOfDay(data.DailyGameDay) : LastDate;
        ChangeMonth(DailyData.ThisMonth(show));
    }

    /// <summary>Shows the month starting at <paramref name="date"/>, its crowns and playable days, and chooses a day.</summary>
    public void ChangeMonth(DateTime date)
    {
        date = DailyData.ThisMonth(date);
        ShownMonth = date;
        DailyData? daily = Daily;
        int Number(DateTime d) => (d.Year * 12) + d.Month;
        SetArrow(PreviousMonthButton, Number(FirstDate) < Number(date));
        SetArrow(NextMonthButton, Number(date) < Number(LastDate));

        if (daily != null)
        {
            daily.ChosenYear = date.Year;
            daily.ChosenMonth = date.Month;
        }

        if (YearText != null)
        {
            YearText.Content = date.Year.ToString(CultureInfo.InvariantCulture);
        }

        RenderMonth();
        (int f, int n, int w, int p) = Cells(date, LastDate);
        int id = DailyData.DayNumber(date);
        CompletedThisMonth = 0;
        for (int i = 0; i < days.Count; i++)
        {
            if (i >= f && i <= p)
            {
                bool c = daily?.Contains(id + i - f) ?? false;
                if (c)
                {
                    CompletedThisMonth++;
                }

                days[i].Init(i - f + 1, false, c, daily?.CompletedOnTheDay(id + i - f) ?? false);
            }
            else if (i > p && i <= w)
            {
                days[i].Init(i - f + 1, true, false, false);
            }
            else
            {
                days[i].Init(0, true, false, false);
            }
        }

        if (DayGrid != null)
        {
            DayGrid.Size = new Vector2(DayGrid.Size.X, RowsHeight(w));
        }

        RenderCounts();
        DataManager? data = Data;
        if (data?.Mode == DataManager.GameMode.Daily && DailyData.DateOfDay(data.DailyGameDay) is DateTime played
            && played.Year == date.Year && played.Month == date.Month && f + played.Day - 1 < days.Count)
        {
            days[f + played.Day - 1].Choose();
            return;
        }

        for (int i = Math.Min(p, days.Count - 1); i >= f; i--)
        {
            if (!days[i].Complete)
            {
                days[i].Choose();
                return;
            }
        }

        if (p >= 0 && p < days.Count)
        {
            days[p].Choose();
        }
    }

    /// <summary>
    /// The month's cells: f the first day's weekday (Sunday 0), n its days, w the last day's cell and p the last
    /// playable cell (the latest playable day's in <paramref name="last"/>'s month).
    /// </summary>
    public static (int F, int N, int W, int P) Cells(DateTime month, DateTime last)
    {
        int f = (int)month.DayOfWeek;
        int n = DateTime.DaysInMonth(month.Year, month.Month);
        int w = f + n - 1;
        int p = month.Year == last.Year && month.Month == last.Month ? f + last.Day - 1 : w;
        return (f, n, w, p);
    }

    /// <summary>104 units a row of the month, less 11.5.</summary>
    public static float RowsHeight(int w) => ((w / 7) * 104f) + 104f - 11.5f;

    /// <summary>The count labels' size: 45 for short texts, down to 25 from 22 characters on.</summary>
    public static int CountFontSize(int length) => (int)(45 + ((25 - 45) * Math.Min(1f, length / 22f)));

    public void UpdateChosenDateText()
    {
        DailyData? daily = Daily;
        if (ChosenDateLabel == null || daily == null)
        {
            return;
        }

        int day = Math.Clamp(daily.ChosenDay, 1, DateTime.DaysInMonth(daily.ChosenYear, daily.ChosenMonth));
        var chosen = new DateTime(daily.ChosenYear, daily.ChosenMonth, day);
        ChosenDateLabel.Content = ChosenDateText(chosen, Language, Culture);
    }

    /// <summary>The chosen date as the player's language writes it.</summary>
    public static string ChosenDateText(DateTime date, InterfaceLanguage language, CultureInfo culture)
    {
        string day = date.Day.ToString(CultureInfo.InvariantCulture);
        return language switch
        {
            InterfaceLanguage.Japanese => JapaneseMonth(date, culture) + " " + day + "日",
            InterfaceLanguage.ChineseSimplified or InterfaceLanguage.ChineseHK or InterfaceLanguage.ChineseTW =>
                date.Month.ToString(CultureInfo.InvariantCulture) + "月 " + day + "日",
            _ => date.ToString(MonthFormat, culture) + " " + day,
        };
    }

    /// <summary>
    /// The month followed by 月. A Japanese culture's short month already ends with it ("12月"); only a culture
    /// whose short month is a bare number gets it added, so it is never written twice.
    /// </summary>
    public static string JapaneseMonth(DateTime date, CultureInfo culture)
    {
        string month = date.ToString(MonthFormat, culture);
        return month.EndsWith('月') ? month : month + "月";
    }

    /// <summary>The weekday labels, Sunday first.</summary>
    public static string[] WeekLabels(InterfaceLanguage language, CultureInfo culture)
    {
        if (language == InterfaceLanguage.Indonesian)
        {
            return [.. IndonesianWeek];
        }

        var sunday = new DateTime(2019, 1, 6);
        return [.. Enumerable.Range(0, 7).Select(i => sunday.AddDays(i).ToString(WeekdayFormat, culture))];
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

        DateTime day = daily.ChosenDate;
        int deal = daily.ChooseDeal();
        Service<GameController>()?.NewDailyGame(deal, day);
    }

    public void OnLeaderboardClick() => Service<DailyGameServices>()?.ShowLeaderboards();

    public void OnAchievementClick() => Service<DailyGameServices>()?.ShowAchievements();

    /// <summary>Counts, month, chosen date, weekdays and the title, in the current language.</summary>
    public void RenderTexts()
    {
        RenderCounts();
        RenderMonth();
        UpdateChosenDateText();
        string[] week = WeekLabels(Language, Culture);
        for (int i = 0; i < 7; i++)
        {
            if (WeekdayTexts[i] != null)
            {
                WeekdayTexts[i]!.Content = week[i];
            }
        }

        CentreTitle();
    }

    private InterfaceLanguage Language => Service<LanguageManager>()?.CurrentLanguage ?? InterfaceLanguage.English;

    private void RenderMonth()
    {
        if (MonthText == null || ShownMonth == default)
        {
            return;
        }

        MonthText.Content = Language == InterfaceLanguage.Japanese ? JapaneseMonth(ShownMonth, Culture) : ShownMonth.ToString(MonthFormat, Culture);
    }

    private void RenderCounts()
    {
        LanguageManager? lm = Service<LanguageManager>();
        string all = (lm?.GetString(AllKey) ?? string.Empty) + (Daily?.Count ?? 0).ToString(CultureInfo.InvariantCulture);
        string month = (lm?.GetString(MonthKey) ?? string.Empty) + CompletedThisMonth.ToString(CultureInfo.InvariantCulture);
        int size = CountFontSize(Math.Max(all.Length, month.Length));
        if (AllCountText != null)
        {
            AllCountText.Content = all;
            AllCountText.FontSize = size;
        }

        if (MonthCountText != null)
        {
            MonthCountText.Content = month;
            MonthCountText.FontSize = size;
        }
    }

    private void CentreTitle()
    {
        if (TitleText == null || TitleLogo == null)
        {
            return;
        }

        // A long title wraps in its box (and is drawn smaller): it is never wider than the box.
        float title = MathF.Min(TitleText.PreferredWidth, TitleText.Node.Size.X);
        TitleLogo.LocalPosition = new Vector3((-50f - title) / 2f, TitleLogo.LocalPosition.Y, TitleLogo.LocalPosition.Z);
        TitleText.Node.LocalPosition = new Vector3((TitleLogo.Size.X + 50f) / 2f, TitleText.Node.LocalPosition.Y, TitleText.Node.LocalPosition.Z);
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
        Group.Alpha = 0f;
        Group.Interactable = false;
        Group.BlocksRaycasts = false;
    }
}
