using Loomfall.Engine.Platform;

namespace Loomfall.I18n;

/// <summary>Maps the platform's language and country codes onto an interface language.</summary>
public static class LanguageDetector
{
    private static readonly Dictionary<string, MySystemLanguage> ByCode = new(StringComparer.Ordinal)
    {
        ["af"] = MySystemLanguage.Afrikaans,
        ["ar"] = MySystemLanguage.Arabic,
        ["eu"] = MySystemLanguage.Basque,
        ["be"] = MySystemLanguage.Belarusian,
        ["bg"] = MySystemLanguage.Bulgarian,
        ["ca"] = MySystemLanguage.Catalan,
        ["cs"] = MySystemLanguage.Czech,
        ["da"] = MySystemLanguage.Danish,
        ["nl"] = MySystemLanguage.Dutch,
        ["en"] = MySystemLanguage.English,
        ["et"] = MySystemLanguage.Estonian,
        ["fo"] = MySystemLanguage.Faroese,
        ["fi"] = MySystemLanguage.Finnish,
        ["fr"] = MySystemLanguage.French,
        ["de"] = MySystemLanguage.German,
        ["el"] = MySystemLanguage.Greek,
        ["he"] = MySystemLanguage.Hebrew,
        ["hu"] = MySystemLanguage.Hungarian,
        ["is"] = MySystemLanguage.Icelandic,
        ["id"] = MySystemLanguage.Indonesian,

        // Older platforms still report Indonesian by its withdrawn code.
        ["in"] = MySystemLanguage.Indonesian,
        ["it"] = MySystemLanguage.Italian,
        ["ja"] = MySystemLanguage.Japanese,
        ["ko"] = MySystemLanguage.Korean,
        ["lv"] = MySystemLanguage.Latvian,
        ["lt"] = MySystemLanguage.Lithuanian,
        ["nb"] = MySystemLanguage.Norwegian,
        ["nn"] = MySystemLanguage.Norwegian,
        ["pl"] = MySystemLanguage.Polish,
        ["pt"] = MySystemLanguage.Portuguese,
        ["ro"] = MySystemLanguage.Romanian,
        ["ru"] = MySystemLanguage.Russian,
        ["sr"] = MySystemLanguage.SerboCroatian,
        ["sk"] = MySystemLanguage.Slovak,
        ["sl"] = MySystemLanguage.Slovenian,
        ["es"] = MySystemLanguage.Spanish,
        ["sv"] = MySystemLanguage.Swedish,
        ["th"] = MySystemLanguage.Thai,
        ["tr"] = MySystemLanguage.Turkish,
        ["uk"] = MySystemLanguage.Ukrainian,
        ["vi"] = MySystemLanguage.Vietnamese,
        ["hi"] = MySystemLanguage.Hindi,
        ["hr"] = MySystemLanguage.Croatian,
        ["ms"] = MySystemLanguage.Malay,
    };

    /// <summary>
    /// The language for a language and country code, compared exactly as the platform reports them.
    /// Chinese splits by country: Taiwan and Hong Kong have their own files, Macau (which writes Traditional
    /// Chinese as Hong Kong does) reads Hong Kong's, every other country (mainland, Singapore, none) Simplified.
    /// </summary>
    public static MySystemLanguage Detect(string? language, string? country)
    {
        if (string.IsNullOrEmpty(language))
        {
            return MySystemLanguage.Unknown;
        }

        if (language == "zh")
        {
            return country switch
            {
                "TW" => MySystemLanguage.ChineseTW,
                "HK" or "MO" => MySystemLanguage.ChineseHK,
                _ => MySystemLanguage.ChineseSimplified,
            };
        }

        return ByCode.TryGetValue(language, out MySystemLanguage found) ? found : MySystemLanguage.Unknown;
    }

    /// <summary>The language the platform's locale selects now; without a locale source, <see cref="MySystemLanguage.Unknown"/>.</summary>
    public static MySystemLanguage Detect(ILocale? locale) =>
        locale == null ? MySystemLanguage.Unknown : Detect(locale.LanguageCode, locale.CountryCode);
}
