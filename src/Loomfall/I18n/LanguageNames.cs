/*
 * Turns a language value into the name its own speakers use, lists the languages that have such a
 * name, and tells which are read from right to left. One table feeds both the lookup and the list,
 * so a new row appears in both, while the right-to-left test names its languages itself and needs
 * its own edit. A row here does not make a language loadable: LanguageManager goes by the
 * languages in its settings and loads the default for one missing there.
 */
namespace Loomfall.I18n;

/// <summary>Each interface language's name in itself, as a player looking for their own language reads it.</summary>
public static class LanguageNames
{
    /// <summary>
    /// Must stay declared above Playable, because static initializers run in textual order and
    /// Playable reads these keys once. Row order is free, since Playable sorts by enum value. A
    /// language entered twice raises no error; the later row replaces the earlier.
    /// </summary>
    private static readonly Dictionary<MySystemLanguage, string> Native = new()
    {
        [MySystemLanguage.Afrikaans] = "Afrikaans",
        [MySystemLanguage.Arabic] = "العربية",
        [MySystemLanguage.Basque] = "Euskara",
        [MySystemLanguage.Belarusian] = "Беларуская",
        [MySystemLanguage.Bulgarian] = "Български",
        [MySystemLanguage.Catalan] = "Català",
        [MySystemLanguage.Czech] = "Čeština",
        [MySystemLanguage.Danish] = "Dansk",
        [MySystemLanguage.Dutch] = "Nederlands",
        [MySystemLanguage.English] = "English",
        [MySystemLanguage.Estonian] = "Eesti",
        [MySystemLanguage.Faroese] = "Føroyskt",
        [MySystemLanguage.Finnish] = "Suomi",
        [MySystemLanguage.French] = "Français",
        [MySystemLanguage.German] = "Deutsch",
        [MySystemLanguage.Greek] = "Ελληνικά",
        [MySystemLanguage.Hebrew] = "עברית",
        [MySystemLanguage.Hungarian] = "Magyar",
        [MySystemLanguage.Icelandic] = "Íslenska",
        [MySystemLanguage.Indonesian] = "Bahasa Indonesia",
        [MySystemLanguage.Italian] = "Italiano",
        [MySystemLanguage.Japanese] = "日本語",
        [MySystemLanguage.Korean] = "한국어",
        [MySystemLanguage.Latvian] = "Latviešu",
        [MySystemLanguage.Lithuanian] = "Lietuvių",
        [MySystemLanguage.Norwegian] = "Norsk",
        [MySystemLanguage.Polish] = "Polski",
        [MySystemLanguage.Portuguese] = "Português",
        [MySystemLanguage.Romanian] = "Română",
        [MySystemLanguage.Russian] = "Русский",
        [MySystemLanguage.SerboCroatian] = "Српски",
        [MySystemLanguage.Slovak] = "Slovenčina",
        [MySystemLanguage.Slovenian] = "Slovenščina",
        [MySystemLanguage.Spanish] = "Español",
        [MySystemLanguage.Swedish] = "Svenska",
        [MySystemLanguage.Thai] = "ไทย",
        [MySystemLanguage.Turkish] = "Türkçe",
        [MySystemLanguage.Ukrainian] = "Українська",
        [MySystemLanguage.Vietnamese] = "Tiếng Việt",
        [MySystemLanguage.ChineseSimplified] = "简体中文",
        [MySystemLanguage.Hindi] = "हिन्दी",
        [MySystemLanguage.ChineseHK] = "繁體中文（香港）",
        [MySystemLanguage.ChineseTW] = "繁體中文（台灣）",
        [MySystemLanguage.Croatian] = "Hrvatski",
        [MySystemLanguage.Malay] = "Bahasa Melayu",
    };

    /// <summary>Every language a player can meet, in the order of the enumeration.</summary>
    public static IReadOnlyList<MySystemLanguage> Playable { get; } = [.. Native.Keys.Order()];

    /// <summary>
    /// A language without a row gets its enum name, so Unknown gives "Unknown"; a number outside
    /// the enum comes back as its digits.
    /// </summary>
    public static string Of(MySystemLanguage language) => Native.TryGetValue(language, out string? name) ? name : language.ToString();

    /// <summary>Arabic and Hebrew are read from right to left.</summary>
    public static bool IsRightToLeft(MySystemLanguage language) => language is MySystemLanguage.Arabic or MySystemLanguage.Hebrew;
}
