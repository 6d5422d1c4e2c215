/*
 * Gives tests a locale whose codes can change between calls, with null read as empty text.
 */
using Loomfall.Engine.Platform;

namespace Loomfall.Tests.I18n;

internal sealed class FixedLocale(string? language, string? country = "") : ILocale
{
    public string? Language { get; set; } = language;

    public string? Country { get; set; } = country;

    public string LanguageCode => Language ?? string.Empty;

    public string CountryCode => Country ?? string.Empty;
}
