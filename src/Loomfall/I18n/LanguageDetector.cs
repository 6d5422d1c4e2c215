using Loomfall.Engine.Platform;

namespace Loomfall.I18n;

/// <summary>Maps the platform's language and country codes onto an interface language.</summary>
public static class LanguageDetector
{
    private static readonly Dictionary<string, InterfaceLanguage> ByCode = new(StringComparer.Ordinal)
    {
        ["af"] = InterfaceLanguage.Afrikaans,
        ["ar"] = InterfaceLanguage.Arabic,
        ["eu"] = InterfaceLanguage.Basque,
        ["be"] = InterfaceLanguage.Belarusian,
        ["bg"] = InterfaceLanguage.Bulgarian,
        ["ca"] = InterfaceLanguage.Catalan,
        ["cs"] = InterfaceLanguage.Czech,
        ["da"] = InterfaceLanguage.Danish,
        ["nl"] = InterfaceLanguage.Dutch,
        ["en"] = InterfaceLanguage.English,
        ["et"] = InterfaceLanguage.Estonian,
        ["fo"] = InterfaceLanguage.Faroese,
        ["fi"] = InterfaceLanguage.Finnish,
        ["fr"] = InterfaceLanguage.French,
        ["de"] = InterfaceLanguage.German,
        ["el"] = InterfaceLanguage.Greek,
        ["he"] = InterfaceLanguage.Hebrew,
        ["hu"] = InterfaceLanguage.Hungarian,
        ["is"] = InterfaceLanguage.Icelandic,
        ["id"] = InterfaceLanguage.Indonesian,

        // Older platforms still report Indonesian by its withdrawn code.
        ["in"] = InterfaceLanguage.Indonesian,
        ["it"] = InterfaceLanguage.Italian,
        ["ja"] = InterfaceLanguage.Japanese,
        ["ko"] = InterfaceLanguage.Korean,
        ["lv"] = InterfaceLanguage.Latvian,
        ["lt"] = InterfaceLanguage.Lithuanian,
        ["nb"] = InterfaceLanguage.Norwegian,
        ["nn"] = InterfaceLanguage.Norwegian,
        ["pl"] = InterfaceLanguage.Polish,
        ["pt"] = InterfaceLanguage.Portuguese,
        ["ro"] = InterfaceLanguage.Romanian,
        ["ru"] = InterfaceLanguage.Russian,
        ["sr"] = InterfaceLanguage.SerboCroatian,
        ["sk"] = InterfaceLanguage.Slovak,
        ["sl"] = InterfaceLanguage.Slovenian,
        ["es"] = InterfaceLanguage.Spanish,
        ["sv"] = InterfaceLanguage.Swedish,
        ["th"] = InterfaceLanguage.Thai,
        ["tr"] = InterfaceLanguage.Turkish,
        ["uk"] = InterfaceLanguage.Ukrainian,
        ["vi"] = InterfaceLanguage.Vietnamese,
        ["hi"] = InterfaceLanguage.Hindi,
        ["hr"] = InterfaceLanguage.Croatian,
        ["ms"] = InterfaceLanguage.Malay,
    };

    /// <summary>
    /// The language for a language and country code, compared exactly as the platform reports them.
    /// Chinese splits by country: Taiwan and Hong Kong have their own files, Macau (which writes Traditional
    /// Chinese as Hong Kong does) reads Hong Kong's, every other country (mainland, Singapore, none) Simplified.
    /// </summary>
    public static InterfaceLanguage Detect(string? language, string? country)
    {
        if (string.IsNullOrEmpty(language))
        {
            return InterfaceLanguage.Unknown;
        }

        if (language == "zh")
        {
            return country switch
            {
                "TW" => InterfaceLanguage.ChineseTW,
                "HK" or "MO" => InterfaceLanguage.ChineseHK,
                _ => InterfaceLanguage.ChineseSimplified,
            };
        }

        return ByCode.TryGetValue(language, out InterfaceLanguage found) ? found : InterfaceLanguage.Unknown;
    }

    /// <summary>The language the platform's locale selects now; without a locale source, <see cref="InterfaceLanguage.Unknown"/>.</summary>
    public static InterfaceLanguage Detect(ILocale? locale) =>
        locale == null ? InterfaceLanguage.Unknown : Detect(locale.LanguageCode, locale.CountryCode);
}
