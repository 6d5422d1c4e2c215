using System.Globalization;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;

#pragma warning disable IDE1006, CA1707 // the game's established member names, names with underscores (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>The status bar: score, elapsed time (minutes:seconds) and moves, each a localised format.</summary>
public sealed class UITopPanel : Component
{
    public const string TimerStye = "00";
    public const string ScoreKey = "分数:";
    public const string TimeKey = "时间:";
    public const string MoveKey = "移动:";

    private Action? listener;

    public Text? text_score { get; set; }

    public Text? text_time { get; set; }

    public Text? text_move { get; set; }

    public LanguageManager? lm { get; private set; }

    public bool isShowTimeMove { get; private set; } = true;

    /// <summary>The whole second last shown; -1 before the first time is shown.</summary>
    public int time_int { get; private set; } = -1;

    private IPlayScreenGame? Game => Service<IPlayScreenGame>();

    private LanguageManager? Lm => lm ?? Service<LanguageManager>();

    public override void OnDestroy()
    {
        if (listener != null)
        {
            lm?.RemoveOnLanguageChange(listener);
            listener = null;
        }
    }

    /// <summary>Keeps the language manager and re-renders the texts after every language load.</summary>
    public void Init()
    {
        lm = Service<LanguageManager>();
        if (lm != null && listener == null)
        {
            listener = OnLanguageChange;
            lm.AddOnLanguageChange(listener);
        }
    }

    /// <summary>Shows the game's score (the argument is not used).</summary>
    public void SetScoreText(int _)
    {
        if (text_score != null)
        {
            text_score.Content = Format(ScoreKey, (Game?.Scores ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>Shows <paramref name="t"/> seconds as minutes and seconds, unless that whole second is already shown.</summary>
    public void SetTimeText(int t, bool froce = false)
    {
        if (!isShowTimeMove || (t == time_int && !froce))
        {
            return;
        }

        time_int = t;
        if (text_time != null)
        {
            (string minutes, string seconds) = TimeParts(t);
            text_time.Content = Format(TimeKey, minutes, seconds);
        }
    }

    /// <summary>Shows the game's moves (the argument is not used).</summary>
    public void SetMoveText(int _)
    {
        if (isShowTimeMove && text_move != null)
        {
            text_move.Content = Format(MoveKey, (Game?.Moves ?? 0).ToString(CultureInfo.InvariantCulture));
        }
    }

    public void OnLanguageChange()
    {
        SetScoreText(0);
        SetTimeText((int)(Game?.Times ?? 0f), true);
        SetMoveText(0);
    }

    public void ShowMoveAndTime(bool b)
    {
        isShowTimeMove = b;
        if (b)
        {
            SetTimeText((int)(Game?.Times ?? 0f), true);
            SetMoveText(0);
            return;
        }

        if (text_time != null)
        {
            text_time.Content = string.Empty;
        }

        if (text_move != null)
        {
            text_move.Content = string.Empty;
        }
    }

    /// <summary>The two placeholders of the time text: whole minutes and the seconds left over, each at least two digits.</summary>
    public static (string Minutes, string Seconds) TimeParts(int t) =>
        ((t / 60).ToString(TimerStye, CultureInfo.InvariantCulture), (t % 60).ToString(TimerStye, CultureInfo.InvariantCulture));

    private string Format(string key, params object[] args)
    {
        LanguageManager? m = Lm;
        return m == null ? string.Empty : m.Format(key, args);
    }
}
