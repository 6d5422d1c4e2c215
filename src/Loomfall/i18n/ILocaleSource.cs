namespace Loomfall.I18n;

/// <summary>
/// Where the device's language and country come from (the desktop's UI culture, or <c>--lang</c>).
/// The platform layer implements it; a scene without one detects no language and uses the default.
/// </summary>
public interface ILocaleSource
{
    /// <summary>The ISO language code as the platform reports it, lower case ("zh"); null or empty when unknown.</summary>
    string? GetLanguage();

    /// <summary>The ISO country code, upper case ("TW"); may be empty.</summary>
    string? GetCountry();
}
