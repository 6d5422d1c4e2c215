/*
 * Maps an interface language to the name its own speakers use, and derives from that one table the
 * list of languages a player can meet. The list is the table's keys, sorted once when the class is
 * initialised, so a language without a name here is also absent from the list. Reading direction
 * is decided apart from the table, by a fixed test that a new right-to-left language has to be
 * added to as well.
 */
namespace Loomfall.I18n;

/// <summary>Each interface language's name in itself, as a player looking for their own language reads it.</summary>
public static class LanguageNames
{
    /// <summary>
    /// Must stay above Playable: static initialisers run in textual order, and Playable reads these
    /// keys. The order of entries here has no effect, since Playable sorts them by enum value. A
    /// language entered twice would not throw, because the indexer form lets the later name replace
    /// the earlier one.
    /// </summary>
    private static readonly Dictionary<InterfaceLanguage, string> Native = new()
    {
        [InterfaceLanguage.Afrikaans] = "Afrikaans",
        [InterfaceLanguage.Arabic] = "العربية",
        [InterfaceLanguage.Basque] = "Euskara",
        [InterfaceLanguage.Belarusian] = "Беларуская",
        [InterfaceLanguage.Bulgarian] = "Български",
        [InterfaceLanguage.Catalan] = "Català",
        [InterfaceLanguage.Czech] = "Čeština",
        [InterfaceLanguage.Danish] = "Dansk",
        [InterfaceLanguage.Dutch] = "Nederlands",
        [InterfaceLanguage.English] = "English",
        [InterfaceLanguage.Estonian] = "Eesti",
        [InterfaceLanguage.Faroese] = "Føroyskt",
        [InterfaceLanguage.Finnish] = "Suomi",
        [InterfaceLanguage.French] = "Français",
        [InterfaceLanguage.German] = "Deutsch",
        [InterfaceLanguage.Greek] = "Ελληνικά",
        [InterfaceLanguage.Hebrew] = "עברית",
        [InterfaceLanguage.Hungarian] = "Magyar",
        [InterfaceLanguage.Icelandic] = "Íslenska",
        [InterfaceLanguage.Indonesian] = "Bahasa Indonesia",
        [InterfaceLanguage.Italian] = "Italiano",
        [InterfaceLanguage.Japanese] = "日本語",
        [InterfaceLanguage.Korean] = "한국어",
        [InterfaceLanguage.Latvian] = "Latviešu",
        [InterfaceLanguage.Lithuanian] = "Lietuvių",
        [InterfaceLanguage.Norwegian] = "Norsk",
        [InterfaceLanguage.Polish] = "Polski",
        [InterfaceLanguage.Portuguese] = "Português",
        [InterfaceLanguage.Romanian] = "Română",
        [InterfaceLanguage.Russian] = "Русский",
        [InterfaceLanguage.SerboCroatian] = "Српски",
        [InterfaceLanguage.Slovak] = "Slovenčina",
        [InterfaceLanguage.Slovenian] = "Slovenščina",
        [InterfaceLanguage.Spanish] = "Español",
        [InterfaceLanguage.Swedish] = "Svenska",
        [InterfaceLanguage.Thai] = "ไทย",
        [InterfaceLanguage.Turkish] = "Türkçe",
        [InterfaceLanguage.Ukrainian] = "Українська",
        [InterfaceLanguage.Vietnamese] = "Tiếng Việt",
        [InterfaceLanguage.ChineseSimplified] = "简体中文",
        [InterfaceLanguage.Hindi] = "हिन्दी",
        [InterfaceLanguage.ChineseHK] = "繁體中文（香港）",
        [InterfaceLanguage.ChineseTW] = "繁體中文（台灣）",
        [InterfaceLanguage.Croatian] = "Hrvatski",
        [InterfaceLanguage.Malay] = "Bahasa Melayu",
    };

    /// <summary>Every language a player can meet, in the order of the enumeration.</summary>
    public static IReadOnlyList<InterfaceLanguage> Playable { get; } = [.. Native.Keys.Order()];

    /// <summary>
    /// A language without an entry gives its enum member's name instead of failing: Japanese gives
    /// "日本語", while Unknown, which has no entry, gives "Unknown".
    /// </summary>
    public static string Of(InterfaceLanguage language) => Native.TryGetValue(language, out string? name) ? name : language.ToString();

    /// <summary>Arabic and Hebrew are read from right to left.</summary>
    public static bool IsRightToLeft(InterfaceLanguage language) => language is InterfaceLanguage.Arabic or InterfaceLanguage.Hebrew;
}
