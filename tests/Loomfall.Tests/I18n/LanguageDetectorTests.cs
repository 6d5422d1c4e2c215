/*
 * Pins how device locale codes map to InterfaceLanguage values. One test feeds code pairs through
 * both forms of LanguageDetector.Detect, one covers the absence of a locale, and the last works
 * backwards from the enum to show which values no listed code can produce.
 */
using Loomfall.Engine.Platform;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

public class LanguageDetectorTests
{
    /// <summary>
    /// Matching is case-sensitive: "EN" is Unknown, and "zh" with "tw" falls to ChineseSimplified
    /// just as "zh" with "SG" or no country does. Two codes may share a language, as "in" and "id"
    /// do for Indonesian. Null and empty codes give Unknown instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("zh", "TW", InterfaceLanguage.ChineseTW)]
    [InlineData("zh", "HK", InterfaceLanguage.ChineseHK)]
    [InlineData("zh", "SG", InterfaceLanguage.ChineseSimplified)]
    [InlineData("zh", "CN", InterfaceLanguage.ChineseSimplified)]
    [InlineData("zh", "", InterfaceLanguage.ChineseSimplified)]
    [InlineData("fi", "FI", InterfaceLanguage.Finnish)]
    [InlineData("in", "ID", InterfaceLanguage.Indonesian)]
    [InlineData("id", "", InterfaceLanguage.Indonesian)]
    [InlineData("nb", "NO", InterfaceLanguage.Norwegian)]
    [InlineData("nn", "NO", InterfaceLanguage.Norwegian)]
    [InlineData("en", "GB", InterfaceLanguage.English)]
    [InlineData("sr", "RS", InterfaceLanguage.SerboCroatian)]
    [InlineData("hr", "HR", InterfaceLanguage.Croatian)]
    [InlineData("ms", "MY", InterfaceLanguage.Malay)]
    [InlineData("EN", "US", InterfaceLanguage.Unknown)]
    [InlineData("zh", "tw", InterfaceLanguage.ChineseSimplified)]
    [InlineData("xx", "", InterfaceLanguage.Unknown)]
    [InlineData("", "US", InterfaceLanguage.Unknown)]
    [InlineData(null, null, InterfaceLanguage.Unknown)]
    public void CodesSelectLanguagesExactly(string? language, string? country, InterfaceLanguage expected)
    {
        Assert.Equal(expected, LanguageDetector.Detect(language, country));
        Assert.Equal(expected, LanguageDetector.Detect(new FixedLocale(language, country)));
    }

    /// <summary>
    /// Differs from the row of null codes above: here there is no locale object at all to ask.
    /// </summary>
    [Fact]
    public void WithoutALocaleNothingIsDetected()
    {
        Assert.Equal(InterfaceLanguage.Unknown, LanguageDetector.Detect((ILocale?)null));
    }

    /// <summary>
    /// A new enum value fails this test until a code for it is added here or it joins the expected
    /// leftovers.
    /// </summary>
    [Fact]
    public void GenericAndTraditionalChineseAreNeverDetected()
    {
        string[] codes = ["af", "ar", "eu", "be", "bg", "ca", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "he",
            "hu", "is", "id", "in", "it", "ja", "ko", "lv", "lt", "nb", "nn", "pl", "pt", "ro", "ru", "sr", "sk", "sl", "es",
            "sv", "th", "tr", "uk", "vi", "hi", "hr", "ms"];
        // Unknown must stay among the leftovers, so each code in the list has to be recognised; a
        // single miss would put Unknown into this set and fail the assertion below.
        var found = codes.Select(c => LanguageDetector.Detect(c, "")).ToHashSet();
        // Chinese is tried apart from the list because the country decides its variant: these four
        // calls give three values, with "CN" and the empty country both meaning ChineseSimplified.
        found.UnionWith(new[] { "TW", "HK", "CN", "" }.Select(c => LanguageDetector.Detect("zh", c)));

        var all = Enum.GetValues<InterfaceLanguage>().ToHashSet();
        all.ExceptWith(found);
        // Sorted by enum value, since a hash set promises no order and the comparison is by
        // sequence.
        Assert.Equal([InterfaceLanguage.Chinese, InterfaceLanguage.ChineseTraditional, InterfaceLanguage.Unknown], all.Order());
    }
}
