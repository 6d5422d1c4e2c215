using System.Globalization;
using Loomfall.Engine.Platform;

namespace Loomfall.I18n;

/// <summary>
/// The culture that writes dates (month and weekday names) in an interface language. The language is the one in use,
/// chosen in the settings or detected; the system's country refines it only when the system speaks that language too
/// (British English, Brazilian Portuguese), so a player who picks 日本語 on an English system reads Japanese dates.
/// </summary>
public static class LanguageCultures
{
    private static readonly Dictionary<InterfaceLanguage, string> Names = new()
    {
        [InterfaceLanguage.Afrikaans] = "af-ZA",
        [InterfaceLanguage.Arabic] = "ar-SA",
        [InterfaceLanguage.Basque] = "eu-ES",
        [InterfaceLanguage.Belarusian] = "be-BY",
        [InterfaceLanguage.Bulgarian] = "bg-BG",
        [InterfaceLanguage.Catalan] = "ca-ES",
        [InterfaceLanguage.Chinese] = "zh-CN",
        [InterfaceLanguage.ChineseSimplified] = "zh-CN",
        [InterfaceLanguage.ChineseTraditional] = "zh-TW",
        [InterfaceLanguage.ChineseTW] = "zh-TW",
        [InterfaceLanguage.ChineseHK] = "zh-HK",
        [InterfaceLanguage.Croatian] = "hr-HR",
        [InterfaceLanguage.Czech] = "cs-CZ",
        [InterfaceLanguage.Danish] = "da-DK",
        [InterfaceLanguage.Dutch] = "nl-NL",
        [InterfaceLanguage.English] = "en-US",
        [InterfaceLanguage.Estonian] = "et-EE",
        [InterfaceLanguage.Faroese] = "fo-FO",
        [InterfaceLanguage.Finnish] = "fi-FI",
        [InterfaceLanguage.French] = "fr-FR",
        [InterfaceLanguage.German] = "de-DE",
        [InterfaceLanguage.Greek] = "el-GR",
        [InterfaceLanguage.Hebrew] = "he-IL",
        [InterfaceLanguage.Hindi] = "hi-IN",
        [InterfaceLanguage.Hungarian] = "hu-HU",
        [InterfaceLanguage.Icelandic] = "is-IS",
        [InterfaceLanguage.Indonesian] = "id-ID",
        [InterfaceLanguage.Italian] = "it-IT",
        [InterfaceLanguage.Japanese] = "ja-JP",
        [InterfaceLanguage.Korean] = "ko-KR",
        [InterfaceLanguage.Latvian] = "lv-LV",
        [InterfaceLanguage.Lithuanian] = "lt-LT",
        [InterfaceLanguage.Malay] = "ms-MY",
        [InterfaceLanguage.Norwegian] = "nb-NO",
        [InterfaceLanguage.Polish] = "pl-PL",
        [InterfaceLanguage.Portuguese] = "pt-PT",
        [InterfaceLanguage.Romanian] = "ro-RO",
        [InterfaceLanguage.Russian] = "ru-RU",

        // The game's Serbo-Croatian texts are written in Cyrillic; its dates are too.
        [InterfaceLanguage.SerboCroatian] = "sr-Cyrl-RS",
        [InterfaceLanguage.Slovak] = "sk-SK",
        [InterfaceLanguage.Slovenian] = "sl-SI",
        [InterfaceLanguage.Spanish] = "es-ES",
        [InterfaceLanguage.Swedish] = "sv-SE",
        [InterfaceLanguage.Thai] = "th-TH",
        [InterfaceLanguage.Turkish] = "tr-TR",
        [InterfaceLanguage.Ukrainian] = "uk-UA",
        [InterfaceLanguage.Vietnamese] = "vi-VN",
    };

    /// <summary>The culture for <paramref name="language"/>, with the system's country when the system speaks it; invariant for none.</summary>
    public static CultureInfo For(InterfaceLanguage language, ILocale? system = null)
    {
        if (!Names.TryGetValue(language, out string? name))
        {
            return CultureInfo.InvariantCulture;
        }

        // Chinese is split by country already, and the system's script would be no refinement of it.
        if (system is { LanguageCode.Length: > 0, CountryCode.Length: > 0 } && !name.StartsWith("zh", StringComparison.Ordinal)
            && LanguageDetector.Detect(system.LanguageCode, system.CountryCode) == language
            && Get(system.LanguageCode + "-" + system.CountryCode) is CultureInfo regional)
        {
            return WithGregorianDays(regional);
        }

        return Get(name) is CultureInfo c ? WithGregorianDays(c) : CultureInfo.InvariantCulture;
    }

    /// <summary>
    /// The culture, counting days as the game does: a daily challenge is a day of the Gregorian calendar, so a culture
    /// whose own calendar has other months (Saudi Arabia's Umm al-Qura, the Hijri, Persian and Hebrew calendars) writes
    /// its dates in the Gregorian calendar with its own month names. Calendars with the Gregorian months and days (the
    /// Thai Buddhist, Japanese, Taiwanese and Korean eras count only the years differently) are kept.
    /// </summary>
    public static CultureInfo WithGregorianDays(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        if (culture.Calendar is not (UmAlQuraCalendar or HijriCalendar or PersianCalendar or HebrewCalendar))
        {
            return culture;
        }

        Calendar? gregorian = culture.OptionalCalendars.FirstOrDefault(c => c is GregorianCalendar);
        if (gregorian == null)
        {
            return culture;
        }

        var clone = (CultureInfo)culture.Clone();
        clone.DateTimeFormat.Calendar = gregorian;
        return CultureInfo.ReadOnly(clone);
    }

    private static CultureInfo? Get(string name)
    {
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (CultureNotFoundException)
        {
            return null;
        }
    }
}
