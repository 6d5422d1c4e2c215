using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.NewGame;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Statistics;

/// <summary>
/// The statistics of easy and hard side by side, rendered afresh on every opening, and their reset after a
/// confirmation. Element 0 of each row of texts is easy, element 1 hard.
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

    private const int Difficulties = 2;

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
    }

    public override void Open()
    {
        UpdateStatisticTexts(0);
        UpdateStatisticTexts(1);
        DealNameLine.Show(Node, Service<DataManager>(), Service<LanguageManager>());
        base.Open();
    }

    public void UpdateStatisticTexts(int difficulty)
    {
        DataManager? data = Service<DataManager>();
        if (data == null || difficulty < 0 || difficulty >= Math.Min(Difficulties, data.StatisticsByDifficulty.Count))
        {
            return;
        }

        DataManager.Statistics s = data.StatisticsByDifficulty[difficulty];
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
        confirm.SetQuestion(() => lm?.GetString(ResetQuestionText) ?? string.Empty, ResetStatistics);
        ui.Open(PanelId.Confirm);
    }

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
    }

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
            Node? n = Node.FindDeep(name + i.ToString(CultureInfo.InvariantCulture));
            texts[i] = n?.GetComponent<Text>();
        }

        return texts;
    }
}
