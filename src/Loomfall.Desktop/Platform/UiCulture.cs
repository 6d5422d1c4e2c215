using System.Globalization;
using Loomfall.Engine.Platform;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The user's interface language and country: from <c>--lang</c> when given, else from the POSIX
/// locale variables (LC_ALL, then LC_MESSAGES, then LANG), else from the OS culture.
/// </summary>
public sealed record UiCulture(string Language, string Country) : ILocale
{
    public string LanguageCode => Language;

    public string CountryCode => Country;

    /// <summary>"language-country", or "language-" when no country is known.</summary>
    public string LanguageCountry => Language + "-" + Country;

    /// <summary>"language-country", or the language alone when no country is known (for the log).</summary>
    public string Display => Country.Length > 0 ? Language + "-" + Country : Language;

    public static UiCulture Detect(string? overrideCode, Func<string, string?> env, CultureInfo osCulture)
    {
        if (!string.IsNullOrEmpty(overrideCode))
        {
            return FromCode(overrideCode) ?? Fallback;
        }

        foreach (string name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            string? v = env(name);
            if (!string.IsNullOrEmpty(v))
            {
                // The first variable that is set wins even when it names the plain C locale.
                return FromPosix(v) ?? FromCulture(osCulture);
            }
        }

        return FromCulture(osCulture);
    }

    public static UiCulture Detect(string? overrideCode) =>
        Detect(overrideCode, Environment.GetEnvironmentVariable, CultureInfo.CurrentUICulture);

    private static readonly UiCulture Fallback = new("en", string.Empty);

    /// <summary>Parses "de_AT.UTF-8@euro" style locale names; null for C/POSIX or nonsense.</summary>
    public static UiCulture? FromPosix(string value)
    {
        string v = value;
        int cut = v.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            v = v[..cut];
        }

        if (v is "C" or "POSIX" || v.Length == 0)
        {
            return null;
        }

        return FromCode(v);
    }

    /// <summary>Parses "pt-BR", "pt_BR" or "fr"; null when it is not a language code.</summary>
    public static UiCulture? FromCode(string code)
    {
        string[] parts = code.Replace('_', '-').Split('-');
        if (parts[0].Length is < 2 or > 3 || !parts[0].All(char.IsAsciiLetter))
        {
            return null;
        }

        string lang = parts[0].ToLowerInvariant();
        string country = string.Empty;

        // "zh-Hant" names Traditional Chinese without a place: read as Taiwan's, the larger of its two files.
        bool traditional = lang == "zh" && parts.Skip(1).Any(p => p.Equals("Hant", StringComparison.OrdinalIgnoreCase));
        for (int i = 1; i < parts.Length; i++)
        {
            if (parts[i].Length == 2 && parts[i].All(char.IsAsciiLetter))
            {
                country = parts[i].ToUpperInvariant();
                break;
            }

            if (parts[i].Length == 3 && parts[i].All(char.IsAsciiDigit))
            {
                country = parts[i];
                break;
            }
        }

        if (traditional && country.Length == 0)
        {
            country = "TW";
        }

        return new UiCulture(lang, country);
    }

    public static UiCulture FromCulture(CultureInfo culture)
    {
        if (string.IsNullOrEmpty(culture.Name))
        {
            return Fallback;
        }

        return FromCode(culture.Name) ?? Fallback;
    }
}
