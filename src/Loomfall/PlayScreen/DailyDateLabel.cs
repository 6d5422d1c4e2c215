using System.Globalization;
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Store;

namespace Loomfall.PlayScreen;

/// <summary>
/// The small second line of the status bar that names the day while a daily challenge is played ("Daily Challenge
/// January 5, 2027", the date as the player's language writes it); empty for every other deal. It stays inside the
/// bar, which no window shape lets the board reach: while it shows, the bar's score, time and moves move up by
/// <see cref="Lift"/> to make room. It follows the deal and the language as they change.
/// </summary>
public sealed class DailyDateLabel : Component
{
    public const string NodeName = "DailyDate";

    /// <summary>Units the status bar's other texts move up, and shrink by twice over, while the day shows.</summary>
    public const float Lift = 20f;

    private readonly Dictionary<Node, (float Y, float Height)> laidOut = [];
    private Text? text;
    private LanguageManager? listened;
    private (DataManager.GameMode Mode, string Deal, InterfaceLanguage Language)? shownFor;

    public override void Awake() => text = Node.GetComponent<Text>();

    public override void Start()
    {
        listened = Service<LanguageManager>();
        listened?.AddOnLanguageChange(OnLanguageChange);
        Refresh();
    }

    public override void OnDestroy()
    {
        listened?.RemoveOnLanguageChange(OnLanguageChange);
        listened = null;
    }

    public override void Update() => Refresh();

    /// <summary>The day of the daily deal in play, or null when the deal in play is no daily one.</summary>
    public static DateTime? DayOf(DataManager data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return data.Mode == DataManager.GameMode.Daily ? DealNames.DailyDay(data.CurrentDealName) : null;
    }

    /// <summary>
    /// The date as <paramref name="culture"/> writes it in full, without the weekday ("January 5, 2027", "5. Januar
    /// 2027", "2027年1月5日"): the culture's long date with its weekday and the separator beside it taken out.
    /// </summary>
    public static string LongDate(DateTime day, CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string pattern = culture.DateTimeFormat.LongDatePattern;
        int at = pattern.IndexOf("dddd", StringComparison.Ordinal);
        if (at >= 0)
        {
            int end = at + 4;
            while (end < pattern.Length && ", ،\u060C".Contains(pattern[end], StringComparison.Ordinal))
            {
                end++;
            }

            int start = at;
            while (start > 0 && ", ،\u060C".Contains(pattern[start - 1], StringComparison.Ordinal))
            {
                start--;
            }

            // Before the date, the weekday takes its separator after it; after the date, the one before it.
            pattern = end < pattern.Length ? pattern.Remove(at, end - at) : pattern[..start];
            pattern = pattern.Trim();
        }

        return pattern.Length == 0 ? day.ToString("d", culture) : day.ToString(pattern, culture);
    }

    private void OnLanguageChange()
    {
        shownFor = null;
        Refresh();
    }

    private void Refresh()
    {
        if (text == null || Service<DataManager>() is not DataManager data)
        {
            return;
        }

        LanguageManager? language = Service<LanguageManager>();
        InterfaceLanguage current = language?.CurrentLanguage ?? InterfaceLanguage.English;
        string deal = data.CurrentDealName;
        var now = (data.Mode, deal, current);
        if (shownFor == now)
        {
            return;
        }

        shownFor = now;
        string content = string.Empty;
        if (DayOf(data) is DateTime day && language is { IsLoaded: true })
        {
            content = language.Format(DealNames.DailyKey, LongDate(day, LanguageCultures.For(current, Service<ILocale>())));
        }

        text.Content = content;
        MakeRoom(content.Length > 0);
    }

    private void MakeRoom(bool showing)
    {
        if (Node.Parent is not Node bar)
        {
            return;
        }

        foreach (Node sibling in bar.Children)
        {
            if (sibling == Node || sibling.GetComponent<Text>() == null)
            {
                continue;
            }

            if (!laidOut.TryGetValue(sibling, out (float Y, float Height) at))
            {
                at = (sibling.LocalPosition.Y, sibling.Size.Y);
                laidOut[sibling] = at;
            }

            sibling.LocalPosition = sibling.LocalPosition with { Y = showing ? at.Y + Lift : at.Y };
            sibling.Size = sibling.Size with { Y = showing ? at.Height - (2f * Lift) : at.Height };
        }
    }
}
