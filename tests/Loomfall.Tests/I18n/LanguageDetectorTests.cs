/*
 * Pins how language and country codes map to MySystemLanguage, through both the overload that
 * takes two strings and the one that takes a locale. The table fixes single pairs, and the last
 * test turns the question round to find the values that no listed code reaches.
 */
using Loomfall.Engine.Platform;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

public class LanguageDetectorTests
{
    /// <summary>
    /// Case counts: "EN" is Unknown, and "tw" is not "TW", so that pair falls to ChineseSimplified
    /// like other Chinese countries here. Both "in" and "id" mean Indonesian.
    /// </summary>
    [Theory]
    [InlineData("zh", "TW", MySystemLanguage.ChineseTW)]
    [InlineData("zh", "HK", MySystemLanguage.ChineseHK)]
    [InlineData("zh", "SG", MySystemLanguage.ChineseSimplified)]
    [InlineData("zh", "CN", MySystemLanguage.ChineseSimplified)]
    [InlineData("zh", "", MySystemLanguage.ChineseSimplified)]
    [InlineData("fi", "FI", MySystemLanguage.Finnish)]
    [InlineData("in", "ID", MySystemLanguage.Indonesian)]
    [InlineData("id", "", MySystemLanguage.Indonesian)]
    [InlineData("nb", "NO", MySystemLanguage.Norwegian)]
    [InlineData("nn", "NO", MySystemLanguage.Norwegian)]
    [InlineData("en", "GB", MySystemLanguage.English)]
    [InlineData("sr", "RS", MySystemLanguage.SerboCroatian)]
    [InlineData("hr", "HR", MySystemLanguage.Croatian)]
    [InlineData("ms", "MY", MySystemLanguage.Malay)]
    [InlineData("EN", "US", MySystemLanguage.Unknown)]
    [InlineData("zh", "tw", MySystemLanguage.ChineseSimplified)]
    [InlineData("xx", "", MySystemLanguage.Unknown)]
    [InlineData("", "US", MySystemLanguage.Unknown)]
    [InlineData(null, null, MySystemLanguage.Unknown)]
    public void CodesSelectLanguagesExactly(string? language, string? country, MySystemLanguage expected)
    {
        Assert.Equal(expected, LanguageDetector.Detect(language, country));
        Assert.Equal(expected, LanguageDetector.Detect(new FixedLocale(language, country)));
    }

    [Fact]
    public void WithoutALocaleNothingIsDetected()
    {
        Assert.Equal(MySystemLanguage.Unknown, LanguageDetector.Detect((ILocale?)null));
    }

    [Fact]
    public void GenericAndTraditionalChineseAreNeverDetected()
    {
        string[] codes = ["af", "ar", "eu", "be", "bg", "ca", "cs", "da", "nl", "en", "et", "fo", "fi", "fr", "de", "el", "he",
            "hu", "is", "id", "in", "it", "ja", "ko", "lv", "lt", "nb", "nn", "pl", "pt", "ro", "ru", "sr", "sk", "sl", "es",
            "sv", "th", "tr", "uk", "vi", "hi", "hr", "ms"];
        var found = codes.Select(c => LanguageDetector.Detect(c, "")).ToHashSet();
        found.UnionWith(new[] { "TW", "HK", "CN", "" }.Select(c => LanguageDetector.Detect("zh", c)));

        // Removing what was found leaves the unreachable values. A language added to the enum
        // without a code in the list above would turn up here.
        var all = Enum.GetValues<MySystemLanguage>().ToHashSet();
        all.ExceptWith(found);
        Assert.Equal([MySystemLanguage.Chinese, MySystemLanguage.ChineseTraditional, MySystemLanguage.Unknown], all.Order());
    }
}
