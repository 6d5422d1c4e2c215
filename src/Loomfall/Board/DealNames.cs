using System.Globalization;
using Loomfall.I18n;

namespace Loomfall.Board;

/// <summary>
/// The names deals go by: a random deal by its number ("random 123456"), a level deal by its list and line
/// ("easy 12", "hard 40"), a daily deal by its day ("daily 2026-03-14"). This is how the name is stored with the game
/// in progress (language-neutral); <see cref="Display"/> renders it in the interface language.
/// </summary>
public static class DealNames
{
    public const string RandomKind = "random";
    public const string EasyKind = "easy";
    public const string HardKind = "hard";
    public const string DailyKind = "daily";

    /// <summary>"Deal {0}": a random deal's number.</summary>
    public const string RandomKey = "牌局 {0}";

    /// <summary>"Easy {0}": a deal of the easy level list.</summary>
    public const string EasyKey = "简单 {0}";

    /// <summary>"Hard {0}": a deal of the hard level list.</summary>
    public const string HardKey = "困难 {0}";

    /// <summary>"Daily Challenge {0}": a daily deal and its date.</summary>
    public const string DailyKey = "每日挑战 {0}";

    /// <summary>"This deal: {0}", the line that shows the name.</summary>
    public const string ThisDealKey = "本局：{0}";

    private const string DateFormat = "yyyy-MM-dd";

    public static string Random(int number) => RandomKind + " " + number.ToString(CultureInfo.InvariantCulture);

    public static string Level(bool easy, int line) => (easy ? EasyKind : HardKind) + " " + line.ToString(CultureInfo.InvariantCulture);

    public static string Daily(DateTime day) => DailyKind + " " + day.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>The day of a stored daily-challenge name, or null.</summary>
    public static DateTime? DailyDay(string? stored)
    {
        (string kind, string value) = Split(stored);
        return kind == DailyKind && DateTime.TryParseExact(value, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out DateTime day)
            ? day
            : null;
    }

    /// <summary>The deal number of a stored random-deal name, or null.</summary>
    public static int? NumberOf(string? stored)
    {
        (string kind, string value) = Split(stored);
        return kind == RandomKind ? DealNumbers.Parse(value) : null;
    }

    /// <summary>
    /// The stored name <paramref name="stored"/> as the player reads it ("Deal 123456", "Easy 12", "Daily Challenge
    /// 2026-03-14"); empty for no name or one this version does not know.
    /// </summary>
    public static string Display(string? stored, LanguageManager? language)
    {
        (string kind, string value) = Split(stored);
        string? key = kind switch
        {
            RandomKind when DealNumbers.Parse(value) != null => RandomKey,
            EasyKind or HardKind when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int line) && line > 0 => kind == EasyKind ? EasyKey : HardKey,
            DailyKind when DateTime.TryParseExact(value, DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out _) => DailyKey,
            _ => null,
        };
        if (key == null)
        {
            return string.Empty;
        }

        return language != null ? language.Format(key, value) : string.Format(CultureInfo.InvariantCulture, EnglishOf(key), value);
    }

    /// <summary>"This deal: …" for the stored name, or empty when the deal has no name.</summary>
    public static string ThisDeal(string? stored, LanguageManager? language)
    {
        string name = Display(stored, language);
        if (name.Length == 0)
        {
            return string.Empty;
        }

        return language != null ? language.Format(ThisDealKey, name) : "This deal: " + name;
    }

    private static string EnglishOf(string key) => key switch
    {
        RandomKey => "Deal {0}",
        EasyKey => "Easy {0}",
        HardKey => "Hard {0}",
        _ => "Daily Challenge {0}",
    };

    private static (string Kind, string Value) Split(string? stored)
    {
        if (string.IsNullOrEmpty(stored))
        {
            return (string.Empty, string.Empty);
        }

        int blank = stored.IndexOf(' ', StringComparison.Ordinal);
        return blank <= 0 ? (string.Empty, string.Empty) : (stored[..blank], stored[(blank + 1)..]);
    }
}
