/*
 * Shows the saved game figures of two difficulties and lets the player clear them. Awake looks up
 * the text objects and keeps them in arrays indexed by difficulty; Open then fills them from
 * DataManager before the base class opens the panel. The reset button only hands ResetStatistic to
 * the confirm panel, so the click itself clears nothing. A text that is not found leaves a null
 * slot, which Set skips, so a template lacking some texts still works.
 */
using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The statistics of easy and hard side by side, rendered afresh on every opening, and their reset after a
/// confirmation. Element 0 of each row of texts is easy, element 1 hard.
/// </summary>
public sealed class UIStatisticPanel : UIScrollRectPanel
{
    public const string reset = "reset";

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

    /// <summary>
    /// Length of the text arrays and upper bound of a difficulty index. Raising it makes Texts look
    /// for objects ending in 2 and so on, but Open names its indexes itself and would need another
    /// call.
    /// </summary>
    private const int Difficulties = 2;

    public Text?[] wonTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] lostTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] wstTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] wltTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] watTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] wfmTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] wmmTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] wwuTexts { get; private set; } = new Text?[Difficulties];

    public Text?[] hsTexts { get; private set; } = new Text?[Difficulties];

    public override UIPanelType Type => UIPanelType.statistics;

    /// <summary>"3(75.00%)": the wins and the win rate with two decimals.</summary>
    public static string WonText(int won, float rate) =>
        string.Format(CultureInfo.InvariantCulture, "{0}({1}%)", won, rate.ToString("0.00", CultureInfo.InvariantCulture));

    /// <summary>Whole minutes without a leading zero, then the seconds in two digits: 75 s read "1:15".</summary>
    public static string TimeText(int seconds)
    {
        // A negative time counts as 0. Minutes never carry into hours: 3675 s gives "61:15".
        int s = Math.Max(0, seconds);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }

    public override void Awake()
    {
        base.Awake();
        wonTexts = Texts(WonName);
        lostTexts = Texts(LostName);
        wstTexts = Texts(ShortestName);
        wltTexts = Texts(LongestName);
        watTexts = Texts(AverageName);
        wfmTexts = Texts(FewestName);
        wmmTexts = Texts(MostName);
        wwuTexts = Texts(NoUndoName);
        hsTexts = Texts(HighestName);
    }

    public override void Open()
    {
        UpdateStatisticText(0);
        UpdateStatisticText(1);
        base.Open();
    }

    public void UpdateStatisticText(int difficulty)
    {
        DataManager? data = Service<DataManager>();
        // Without data, or with an index outside either the arrays or the saved records, the texts
        // keep what they show. With a single record, only index 0 passes.
        if (data == null || difficulty < 0 || difficulty >= Math.Min(Difficulties, data.statistics.Count))
        {
            return;
        }

        DataManager.Statistics s = data.statistics[difficulty];
        // The rate is printed as stored, with no multiplication, so it must already be on a scale
        // of 0 to 100: 75 gives "75.00%", while 0.75 would give "0.75%".
        Set(wonTexts, difficulty, WonText(s.GameWon, s.GameWonRate));
        Set(lostTexts, difficulty, Int(s.GameLost));
        Set(wstTexts, difficulty, TimeText(s.GameSWT));
        Set(wltTexts, difficulty, TimeText(s.GameLWT));
        Set(watTexts, difficulty, TimeText(s.GameAWT));
        Set(wfmTexts, difficulty, Int(s.GameFWM));
        Set(wmmTexts, difficulty, Int(s.GameMWM));
        Set(wwuTexts, difficulty, Int(s.GameWWU));
        Set(hsTexts, difficulty, Int(s.HightestScore));
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName != reset)
        {
            base.OnButtonClick(buttonName);
            return;
        }

        UIManager? ui = Service<UIManager>();
        // With no confirm panel the click ends here, so the statistics are never reset unasked.
        if (ui?.GetPanel<UIPanelBase>(UIPanelType.confirm) is not UIConfirmPanel confirm)
        {
            return;
        }

        LanguageManager? lm = Service<LanguageManager>();
        // The question is passed as a function, so its text is looked up when the confirm panel
        // calls it, and is empty without a language manager. Question and action are set before
        // opening, so the panel does not open with those of an earlier request.
        confirm.SetConfirmYesEvent(() => lm?.GetString(ResetQuestionText) ?? string.Empty, ResetStatistic);
        ui.Open(UIPanelType.confirm);
    }

    public void ResetStatistic()
    {
        DataManager? data = Service<DataManager>();
        if (data == null)
        {
            return;
        }

        // Walks all saved records, even any beyond the two shown; UpdateStatisticText ignores
        // those extra indexes. Redrawing here updates the texts without another Open.
        for (int i = 0; i < data.statistics.Count; i++)
        {
            data.statistics[i].Reset();
            UpdateStatisticText(i);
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
            // Stays null when the object is missing or carries no Text.
            texts[i] = n?.GetComponent<Text>();
        }

        return texts;
    }
}
