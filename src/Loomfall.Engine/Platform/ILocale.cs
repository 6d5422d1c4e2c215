namespace Loomfall.Engine.Platform;

/// <summary>The user's language and country as the system reports them.</summary>
public interface ILocale
{
    /// <summary>Lower-case ISO language code ("zh", "fi"), or empty when the system gives none.</summary>
    string LanguageCode { get; }

    /// <summary>Upper-case ISO country code ("TW"), or empty when the locale has no country.</summary>
    string CountryCode { get; }
}
