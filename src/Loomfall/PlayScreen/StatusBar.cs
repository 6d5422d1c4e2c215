using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Ui;


namespace Loomfall.PlayScreen;

/// <summary>
/// The status bar: score, elapsed time (minutes:seconds) and moves, each a localised format. Read from right to left,
/// the items run from the right (score at the right, moves at the left), and back after a change to a left-to-right
/// language.
/// </summary>
public sealed class StatusBar : Component
{
    public const string TwoDigits = "00";
    public const string ScoreKey = "分数:";
    public const string TimeKey = "时间:";
    public const string MoveKey = "移动:";

    private readonly MirroredPlaces mirrored = new();
    private Action? listener;
    private float mirroredWidth = float.NaN;

    public Text? ScoreText { get; set; }

    public Text? TimeText { get; set; }

    public Text? MoveText { get; set; }

    public LanguageManager? Languages { get; private set; }

    public bool ShowsTimeAndMoves { get; private set; } = true;

    /// <summary>The whole second last shown; -1 before the first time is shown.</summary>
    public int ShownSecond { get; private set; } = -1;

    private IPlayScreenGame? Game => Service<IPlayScreenGame>();

    private LanguageManager? LanguagesOrService => Languages ?? Service<LanguageManager>();

    public override void OnDestroy()
    {
        if (listener != null)
        {
            Languages?.RemoveOnLanguageChange(listener);
            listener = null;
        }
    }

    /// <summary>Keeps the language manager and re-renders the texts after every language load.</summary>
    public void Init()
    {
        Languages = Service<LanguageManager>();
        if (Languages != null && listener == null)
        {
            listener = OnLanguageChange;
            Languages.AddOnLanguageChange(listener);
        }

        Mirror();
    }

    /// <summary>A change of the bar's width (another window shape) may change how its labels are drawn aligned: placed again.</summary>
    public override void LateUpdate()
    {
        if (Node.Size.X != mirroredWidth)
        {
            Mirror();
        }
    }

    /// <summary>
    /// Puts the items on the sides the interface language reads from, each aligned to the bar's outer edge. A label near
    /// the middle of a wide bar (the landscape one) is drawn mirrored by the text direction itself, so its alignment is
    /// set to come out as meant.
    /// </summary>
    private void Mirror()
    {
        mirroredWidth = Node.Size.X;
        TextDirection? direction = Service<TextDirection>();
        mirrored.Add(ScoreText?.Node);
        mirrored.Add(TimeText?.Node);
        mirrored.Add(MoveText?.Node);
        mirrored.Apply(direction?.RightToLeft == true);
        foreach (Text? text in (Text?[])[ScoreText, TimeText, MoveText])
        {
            if (direction != null && text != null && text.DrawAlignment != text.Alignment)
            {
                text.Alignment = direction.Mirror(text.Alignment);
            }
        }
    }

    /// <summary>Shows the game's score (the argument is not used).</summary>
    public void SetScoreText(int _)
    {
        if (ScoreText != null)
        {
            ScoreText.Content = Format(ScoreKey, (Game?.Score ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Shows <paramref name="totalSeconds"/> seconds as minutes and seconds, unless that whole second is already shown.</summary>
    public void SetTimeText(int totalSeconds, bool force = false)
    {
        if (!ShowsTimeAndMoves || (totalSeconds == ShownSecond && !force))
        {
            return;
        }

        ShownSecond = totalSeconds;
        if (TimeText != null)
        {
            (string minutes, string seconds) = TimeParts(totalSeconds);
            TimeText.Content = Format(TimeKey, minutes, seconds);
        }
    }

    /// <summary>Shows the game's moves (the argument is not used).</summary>
    public void SetMoveText(int _)
    {
        if (ShowsTimeAndMoves && MoveText != null)
        {
            MoveText.Content = Format(MoveKey, (Game?.Moves ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnLanguageChange()
    {
        Mirror();
        SetScoreText(0);
        SetTimeText((int)(Game?.Times ?? 0f), true);
        SetMoveText(0);
    }

    public void ShowMoveAndTime(bool show)
    {
        ShowsTimeAndMoves = show;
        if (show)
        {
            SetTimeText((int)(Game?.Times ?? 0f), true);
            SetMoveText(0);
            return;
        }

        if (TimeText != null)
        {
            TimeText.Content = string.Empty;
        }

        if (MoveText != null)
        {
            MoveText.Content = string.Empty;
        }
    }

    /// <summary>The two placeholders of the time text: whole minutes and the seconds left over, each at least two digits.</summary>
    public static (string Minutes, string Seconds) TimeParts(int totalSeconds) =>
        ((totalSeconds / 60).ToString(TwoDigits, CultureInfo.InvariantCulture), (totalSeconds % 60).ToString(TwoDigits, CultureInfo.InvariantCulture));

    private string Format(string key, params object[] args)
    {
        LanguageManager? m = LanguagesOrService;
        return m == null ? string.Empty : m.Format(key, args);
    }
}
