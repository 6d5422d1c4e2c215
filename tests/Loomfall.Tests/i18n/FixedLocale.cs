/*
 * Hands back whatever language and country were last set, nulls included, so a test can change
 * them midway.
 */
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

internal sealed class FixedLocale(string? language, string? country = "") : ILocaleSource
{
    public string? Language { get; set; } = language;

    public string? Country { get; set; } = country;

    public string? GetLanguage() => Language;

    public string? GetCountry() => Country;
}
