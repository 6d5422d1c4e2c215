using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;


namespace Loomfall.PlayScreen;

/// <summary>The status bar: score, elapsed time (minutes:seconds) and moves, each a localised format.</summary>
public sealed class StatusBar : Component
{
    public const string TwoDigits = "00";
    public const string ScoreKey = "分数:";
    public const string TimeKey = "时间:";
    public const string MoveKey = "移动:";

    private Action? listener;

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
