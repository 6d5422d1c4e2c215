/*
 * Shows stored win and loss figures per difficulty, with the game history on a second page when
 * the template has one. Awake looks up the texts, pages and tabs by node name and wires the tabs.
 * Open then fills the figures from DataManager, attaches to the language and history services, and
 * sets the reading direction. Both page switching and difficulty switching run through the
 * toggles' change events. The history may report a change from another thread, so its handler only
 * sets a flag, which Update picks up on the frame thread. OnDestroy detaches what Open attached.
 */
using System.Globalization;
using Loomfall.Daily;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.History;
using Loomfall.I18n;
using Loomfall.NewGame;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Statistics;

/// <summary>
/// The statistics of easy and hard side by side, rendered afresh on every opening, and their reset after a
/// confirmation (which forgets the game history too). Element 0 of each row of texts is easy, element 1 hard. A
/// second page, behind the tab beside the figures', shows the history of each difficulty (<see cref="HistoryPage"/>).
/// Read from right to left, the rows are mirrored.
/// </summary>
public sealed class StatisticsPanel : ScrollingPanel
{
    public const string ResetName = "reset";

    /// <summary>Position of the reset question in the language template.</summary>
    public const int ResetQuestionText = 50;

    /// <summary>The object names of the texts, each followed by the difficulty ("win0", "win1").</summary>
    public const string WonName = "win";
    public const string LostName = "lose";
    public const string ShortestName = "fastest";
    public const string LongestName = "slowest";
    public const string AverageName = "average";
    public const string FewestName = "fewest";
    public const string MostName = "most";
    public const string NoUndoName = "noUndo";
    public const string HighestName = "highest";

    /// <summary>The tabs of the two pages and of the history's two difficulties.</summary>
    public const string FiguresTabName = "FiguresTab";
    public const string HistoryTabName = "HistoryTab";
    public const string EasyTabName = "EasyTab";
    public const string HardTabName = "HardTab";

    private const int Difficulties = 2;

    /// <summary>
    /// Shared with the HistoryPage built in Awake, so both work from one record of the direction
    /// last applied.
    /// </summary>
    private readonly PanelMirror mirror = new();
    private Node? figures;
    private Toggle? historyTab;
    private Toggle? figuresTab;
    private Toggle? hardTab;
    private Toggle? easyTab;
    /// <summary>
    /// The history whose Changed event this panel is attached to; only Watch assigns it, which
    /// keeps attaching and detaching in pairs.
    /// </summary>
    private IGameHistory? watched;
    /// <summary>
    /// Volatile because OnHistoryChanged may set it on another thread while Update reads it on the
    /// frame thread.
    /// </summary>
    private volatile bool historyChanged;
    /// <summary>
    /// True once OnLanguageChange is registered; it keeps repeated openings from registering it
    /// again and tells OnDestroy whether there is anything to remove.
    /// </summary>
    private bool listening;

    /// <summary>The history page, or null when the template has none.</summary>
    public HistoryPage? History { get; private set; }

    /// <summary>Whether the history page is the one shown.</summary>
    public bool ShowsHistory => History?.Page.ActiveSelf == true;

    /// <summary>
    /// Like the other text arrays, this holds only nulls until Awake replaces it, and an element
    /// stays null when the template lacks that text; Set skips such elements.
    /// </summary>
    public Text?[] WonTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] LostTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] ShortestTimeTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] LongestTimeTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] AverageTimeTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] FewestMovesTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] MostMovesTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] NoUndoWinTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] HighScoreTexts { get; private set; } = new Text?[Difficulties];

    public override PanelId Type => PanelId.Statistics;

    /// <summary>"3(75.00%)": the wins and the win rate with two decimals.</summary>
    public static string WonText(int won, float rate) =>
        string.Format(CultureInfo.InvariantCulture, "{0}({1}%)", won, rate.ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>Whole minutes without a leading zero, then the seconds in two digits: 75 s read "1:15".</summary>
    public static string TimeText(int seconds)
    {
        // A negative time reads "0:00". Minutes are not split into hours: 3725 s give 3725 / 60 =
        // 62 and a remainder of 5, so "62:05".
        int s = Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public override void Awake()
    {
        base.Awake();
        WonTexts = Texts(WonName);
        LostTexts = Texts(LostName);
        ShortestTimeTexts = Texts(ShortestName);
        LongestTimeTexts = Texts(LongestName);
        AverageTimeTexts = Texts(AverageName);
        FewestMovesTexts = Texts(FewestName);
        MostMovesTexts = Texts(MostName);
        NoUndoWinTexts = Texts(NoUndoName);
        HighScoreTexts = Texts(HighestName);
        figures = Node.FindChild("Scroll");
        if (Node.FindChild("History") is Node page)
        {
            History = new HistoryPage(this, page, mirror);
            if (page.GetComponent<ScrollView>() is ScrollView view)
            {
                ScrollBarCue.Attach(view);
            }
        }

        figuresTab = Node.FindDeep(FiguresTabName)?.GetComponent<Toggle>();
        historyTab = Node.FindDeep(HistoryTabName)?.GetComponent<Toggle>();
        easyTab = Node.FindDeep(EasyTabName)?.GetComponent<Toggle>();
        hardTab = Node.FindDeep(HardTabName)?.GetComponent<Toggle>();
        if (historyTab != null)
        {
            // The handler runs for switching on and off alike; ShowPageOf filters out the off
            // half.
            historyTab.OnValueChanged += on => ShowPageOf(historyTab, on, history: true);
        }

        if (figuresTab != null)
        {
            figuresTab.OnValueChanged += on => ShowPageOf(figuresTab, on, history: false);
        }

        if (hardTab != null)
        {
            // One handler covers both difficulties: hard going on shows 1, hard going off shows 0,
            // so none is attached to the easy tab.
            hardTab.OnValueChanged += on => History?.Show(on ? 1 : 0);
        }
    }

    public override void Open()
    {
        UpdateStatisticTexts(0);
        UpdateStatisticTexts(1);
        DealNameLine.Show(Node, Service<DataManager>(), Service<LanguageManager>());
        if (!listening && Service<LanguageManager>() is LanguageManager lm)
        {
            // Set only once a LanguageManager was found; without one, the next opening tries
            // again.
            listening = true;
            lm.AddOnLanguageChange(OnLanguageChange);
        }

        // Looked up on every opening, so a history service that has appeared or been replaced
        // since is picked up; the same one again changes nothing.
        Watch(Service<IGameHistory>());
        MirrorRows();
        if (ShowsHistory)
        {
            History!.Refresh();
        }

        base.Open();
    }

    public override void Close()
    {
        base.Close();
        if (History?.Page.GetComponent<ScrollView>() is ScrollView s)
        {
            s.Enabled = false;
        }
    }

    public override void Update()
    {
        base.Update();
        if (historyChanged && Group.Interactable)
        {
            // Cleared before the redraw, so a change arriving during Refresh sets it again and is
            // drawn at a later update instead of being lost. While the panel is not interactable
            // the flag stays pending. With the figures showing it is simply dropped, since
            // ShowPage calls History.Show when that page is brought up.
            historyChanged = false;
            if (ShowsHistory)
            {
                History!.Refresh();
            }
        }
    }

    public override void OnDestroy()
    {
        // Detaches from the history, whose event would otherwise keep a reference to this
        // destroyed panel.
        Watch(null);
        if (listening)
        {
            Service<LanguageManager>()?.RemoveOnLanguageChange(OnLanguageChange);
        }

        base.OnDestroy();
    }

    /// <summary>Shows the history page (true) or the figures (false), as its tab does.</summary>
    public void ShowPage(bool history)
    {
        if (History == null)
        {
            return;
        }

        // The tab is turned on and its group turns the other off; the page follows the tab.
        Toggle? tab = history ? historyTab : figuresTab;
        if (tab != null && !tab.IsOn)
        {
            // This raises the tab's change event, which comes back through ShowPageOf into this
            // method with the tab already on, and that second call swaps the pages. Hence the
            // return: going on would swap them twice.
            tab.IsOn = true;
            return;
        }

        figures?.SetActive(!history);
        History.Page.SetActive(history);
        if (History.Page.GetComponent<ScrollView>() is ScrollView s)
        {
            s.Enabled = history;
            // Written on every switch, so a page left scrolled does not keep its place.
            s.NormalizedPosition = 1f;
        }

        if (history)
        {
            History.Show(hardTab?.IsOn == true ? 1 : 0);
        }
    }

    /// <summary>Shows <paramref name="difficulty"/>'s history, as its tab does.</summary>
    public void ShowHistoryOf(int difficulty)
    {
        // Only 1 selects hard; other values, and 1 without a hard tab, turn on the easy tab. The
        // page on show is not switched here.
        if (difficulty == 1 && hardTab != null)
        {
            hardTab.IsOn = true;
        }
        else if (easyTab != null)
        {
            easyTab.IsOn = true;
        }
    }

    /// <summary>
    /// Rewrites one difficulty's column from the store. An index outside the columns or the stored
    /// records is ignored, which lets ResetStatistics pass every index it resets.
    /// </summary>
    public void UpdateStatisticTexts(int difficulty)
    {
        DataManager? data = Service<DataManager>();
        if (data == null || difficulty < 0 || difficulty >= Math.Min(Difficulties, data.StatisticsByDifficulty.Count))
        {
            return;
        }

        DataManager.Statistics s = data.StatisticsByDifficulty[difficulty];
        // WinRate is already a percentage: 3 won and 1 lost give 3 / 4 * 100 = 75, shown as
        // "3(75.00%)".
        Set(WonTexts, difficulty, WonText(s.GamesWon, s.WinRate));
        Set(LostTexts, difficulty, Int(s.GamesLost));
        Set(ShortestTimeTexts, difficulty, TimeText(s.ShortestWinTime));
        Set(LongestTimeTexts, difficulty, TimeText(s.LongestWinTime));
        Set(AverageTimeTexts, difficulty, TimeText(s.AverageWinTime));
        Set(FewestMovesTexts, difficulty, Int(s.FewestWinMoves));
        Set(MostMovesTexts, difficulty, Int(s.MostWinMoves));
        Set(NoUndoWinTexts, difficulty, Int(s.WinsWithoutUndo));
        Set(HighScoreTexts, difficulty, Int(s.HighestScore));
    }

    public override void OnButtonClick(string buttonName)
    {
        // A list row's button is named by the prefix plus its row number. NumberStyles.None admits
        // digits only, so a sign, a space, a missing number or an overflow fails the parse and the
        // name is handled as an ordinary button below.
        if (buttonName.StartsWith(HistoryPage.RowName, StringComparison.Ordinal)
            && int.TryParse(buttonName.AsSpan(HistoryPage.RowName.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int row))
        {
            PlayAgain(row);
            return;
        }

        if (buttonName != ResetName)
        {
            base.OnButtonClick(buttonName);
            return;
        }

        PanelManager? ui = Service<PanelManager>();
        if (ui?.GetPanel<PanelBase>(PanelId.Confirm) is not ConfirmPanel confirm)
        {
            return;
        }

        LanguageManager? lm = Service<LanguageManager>();
        // Nothing is reset yet: the confirm panel receives the action to run. The question goes in
        // as a function, so its text is looked up when asked for, not at this click.
        confirm.SetQuestion(() => lm?.GetString(ResetQuestionText) ?? string.Empty, ResetStatistics);
        ui.Open(PanelId.Confirm);
    }

    /// <summary>
    /// Resets without asking; the confirmation lies in OnButtonClick. The figures are zeroed and
    /// redrawn at once, while the history is cleared asynchronously.
    /// </summary>
    public void ResetStatistics()
    {
        DataManager? data = Service<DataManager>();
        if (data == null)
        {
            return;
        }

        for (int i = 0; i < data.StatisticsByDifficulty.Count; i++)
        {
            data.StatisticsByDifficulty[i].Reset();
            UpdateStatisticTexts(i);
        }

        if (Service<IGameHistory>() is IGameHistory history)
        {
            // The history forgets off the frame thread; its Changed event redraws the page when it has.
            Task reset = history.ResetAsync();
            // The task is not awaited, so this continuation is what observes a failure and logs
            // its innermost cause; it does not run after a success.
            reset.ContinueWith(t => Log.Error("history: the reset failed: " + t.Exception?.GetBaseException().Message), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted, TaskScheduler.Default);
        }
    }

    /// <summary>Row <paramref name="row"/> of the history's list (0 the newest) dealt again; false when it cannot be.</summary>
    public bool PlayAgain(int row)
    {
        if (History is not HistoryPage page || row < 0 || row >= page.Listed.Count)
        {
            return false;
        }

        return DealReplay.Play(page.Listed[row], Service<GameController>(), Service<PanelManager>(), Service<DailyData>(), Service<DataManager>());
    }

    /// <summary>
    /// Pressing one tab raises two events, on for it and off for its neighbour. Only the one
    /// switched on, and still on, may choose the page.
    /// </summary>
    private void ShowPageOf(Toggle tab, bool on, bool history)
    {
        if (on && tab.IsOn)
        {
            ShowPage(history);
        }
    }

    private void OnLanguageChange()
    {
        // The direction is settled before the page sharing the mirror is redrawn. The figures need
        // no rewrite, as their numbers use the invariant culture; a panel that is not interactable
        // leaves the redraw to Open.
        MirrorRows();
        if (ShowsHistory && Group.Interactable)
        {
            History!.Refresh();
        }
    }

    private void MirrorRows()
    {
        bool rtl = Stage?.GetService<TextDirection>()?.RightToLeft == true;
        // Skips only when the rows are left to right and should stay so. Going back from right to
        // left still applies the mirror, to undo it, and a right-to-left layout is applied anew on
        // each call.
        if (rtl == mirror.RightToLeft && mirror.RightToLeft == false)
        {
            return;
        }

        mirror.Apply(rtl, figures?.FindDeep("Content"), Node.FindChild("PageTabs"), History?.Page.FindDeep("Content"));
    }

    /// <summary>
    /// Moves the subscription to another history, or to none on null. The early return for the same
    /// instance prevents a double subscription.
    /// </summary>
    private void Watch(IGameHistory? history)
    {
        if (watched == history)
        {
            return;
        }

        if (watched != null)
        {
            watched.Changed -= OnHistoryChanged;
        }

        watched = history;
        if (watched != null)
        {
            watched.Changed += OnHistoryChanged;
        }
    }

    // Raised on any thread: the frame thread redraws at its next update.
    private void OnHistoryChanged() => historyChanged = true;

    private static string Int(int v) => v.ToString(CultureInfo.InvariantCulture);

    private static void Set(Text?[] texts, int i, string value)
    {
        if (texts[i] is Text t)
        {
            t.Content = value;
        }
    }

    private Text?[] Texts(string name)
    {
        var texts = new Text?[Difficulties];
        for (int i = 0; i < Difficulties; i++)
        {
            // The difficulty's digit completes the name: "win" gives "win0" for easy and "win1"
            // for hard.
            Node? n = Node.FindDeep(name + i.ToString(CultureInfo.InvariantCulture));
            texts[i] = n?.GetComponent<Text>();
        }

        return texts;
    }
}
