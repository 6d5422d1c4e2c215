using System.Globalization;
using Loomfall.I18n;

namespace Loomfall.CoinsAndWand;

/// <summary>
/// What the bonus break says, in the player's language: its name, how long it lasts and that it pays, how many more
/// pay today; or, once today's are taken, that they come back tomorrow. English when no language is loaded.
/// </summary>
public sealed record BonusBreakWords(string Title, string Line, string Footnote)
{
    public const string TitleKey = "奖励休息";
    public const string LastKey = "这是今天最后一次奖励休息";
    public const string UsedUpKey = "今天的奖励休息已用完，明天再来";

    /// <summary>A break of <paramref name="seconds"/> seconds with <paramref name="leftAfter"/> more paying today after it.</summary>
    public static BonusBreakWords Countdown(LanguageManager? language, int seconds, int leftAfter)
    {
        string footnote = leftAfter <= 0
            ? Text(language, LastKey, "This is today's last bonus break.")
            : Count(language, CountTexts.BreaksLeftToday, leftAfter, leftAfter == 1 ? "{0} more bonus break today" : "{0} more bonus breaks today");
        return new BonusBreakWords(
            Text(language, TitleKey, "Bonus Break"),
            Count(language, CountTexts.BreakSeconds, seconds, seconds == 1 ? "Wait {0} second to earn your reward." : "Wait {0} seconds to earn your reward."),
            footnote);
    }

    /// <summary>Today's breaks are all taken.</summary>
    public static BonusBreakWords UsedUp(LanguageManager? language) =>
        new(Text(language, TitleKey, "Bonus Break"), Text(language, UsedUpKey, "No bonus breaks left today. They come back tomorrow."), string.Empty);

    private static string Text(LanguageManager? language, string key, string english) =>
        language is { IsLoaded: true } ? language.GetString(key) : english;

    private static string Count(LanguageManager? language, string key, int count, string english) =>
        language is { IsLoaded: true }
            ? language.FormatCount(key, count)
            : string.Format(CultureInfo.InvariantCulture, english, count);
}
