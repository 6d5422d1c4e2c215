/*
 * Checks which language and country UiCulture.Detect settles on, how they are joined for codes and
 * for the log, and which InterfaceLanguage LanguageDetector makes of them. Detect receives the
 * override, a variable lookup and the system's culture as arguments, so these tests choose each
 * source themselves and don't depend on the machine's locale.
 */
using System.Globalization;
using Loomfall.Desktop.Platform;
using Loomfall.I18n;

namespace Loomfall.Desktop.Tests.Platform;

public sealed class UiCultureTests
{
    [Theory]
    [InlineData(null, "de_AT.UTF-8", "fr_FR.UTF-8", "en_US.UTF-8", "de", "AT")]
    [InlineData(null, null, "fr_FR.UTF-8", "en_US.UTF-8", "fr", "FR")]
    [InlineData(null, null, null, "sr_RS.UTF-8@latin", "sr", "RS")]
    [InlineData(null, null, null, "ja", "ja", "")]
    [InlineData("pt-BR", "de_AT.UTF-8", null, null, "pt", "BR")]
    [InlineData(null, "C", null, "de_DE.UTF-8", "it", "IT")]
    [InlineData(null, "POSIX.UTF-8", null, null, "it", "IT")]
    [InlineData(null, null, null, null, "it", "IT")]
    [InlineData(null, "", "", "es_419.UTF-8", "es", "419")]
    public void OverrideThenPosixVariablesThenOsCulture(string? lang, string? lcAll, string? lcMessages, string? langVar, string language, string country)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = langVar };
        UiCulture c = UiCulture.Detect(lang, n => env.GetValueOrDefault(n), new CultureInfo("it-IT"));
        Assert.Equal((language, country), (c.Language, c.Country));
    }

    [Fact]
    public void ALocaleWithoutCountryJoinsWithABareHyphen()
    {
        // With no override, no variables and the invariant culture the language is "en" without a
        // country, and the hyphen stays. Display, tested below, leaves it out.
        UiCulture c = UiCulture.Detect(null, _ => null, CultureInfo.InvariantCulture);
        Assert.Equal("en-", c.LanguageCountry);
        Assert.Equal("zh-CN", UiCulture.FromCode("zh_CN")!.LanguageCountry);
    }

    /// <summary>
    /// For Chinese the country outweighs the script: zh-Hant alone gives ChineseTW, but zh-Hant-HK
    /// gives ChineseHK, which Macau shares. Plain zh counts as simplified. The codes "in" and "id"
    /// both mean Indonesian, and nb and nn both give Norwegian.
    /// </summary>
    [Theory]
    [InlineData("zh_TW.UTF-8", InterfaceLanguage.ChineseTW)]
    [InlineData("zh_HK.UTF-8", InterfaceLanguage.ChineseHK)]
    [InlineData("zh_MO.UTF-8", InterfaceLanguage.ChineseHK)]
    [InlineData("zh-Hant", InterfaceLanguage.ChineseTW)]
    [InlineData("zh-Hant-HK", InterfaceLanguage.ChineseHK)]
    [InlineData("zh_SG.UTF-8", InterfaceLanguage.ChineseSimplified)]
    [InlineData("zh_CN.GB18030", InterfaceLanguage.ChineseSimplified)]
    [InlineData("zh", InterfaceLanguage.ChineseSimplified)]
    [InlineData("fi_FI.UTF-8", InterfaceLanguage.Finnish)]
    [InlineData("in_ID", InterfaceLanguage.Indonesian)]
    [InlineData("id_ID.UTF-8", InterfaceLanguage.Indonesian)]
    [InlineData("nb_NO.UTF-8", InterfaceLanguage.Norwegian)]
    [InlineData("nn_NO.UTF-8", InterfaceLanguage.Norwegian)]
    [InlineData("sr_RS@latin", InterfaceLanguage.SerboCroatian)]
    [InlineData("ar_EG.UTF-8", InterfaceLanguage.Arabic)]
    [InlineData("he_IL.UTF-8", InterfaceLanguage.Hebrew)]
    [InlineData("pt_BR.UTF-8", InterfaceLanguage.Portuguese)]
    [InlineData("eo.UTF-8", InterfaceLanguage.Unknown)]
    public void TheSystemsLocaleSelectsTheInterfaceLanguage(string lang, InterfaceLanguage expected)
    {
        // Only LANG is answered, so the variables that rank above it read as unset.
        UiCulture c = UiCulture.Detect(null, n => n == "LANG" ? lang : null, CultureInfo.InvariantCulture);

        Assert.Equal(expected, LanguageDetector.Detect(c.LanguageCode, c.CountryCode));
    }

    [Fact]
    public void TheLogNamesALocaleWithoutACountryByItsLanguageAlone()
    {
        Assert.Equal("de", UiCulture.FromCode("de")!.Display);
        Assert.Equal("pt-BR", UiCulture.FromCode("pt_BR")!.Display);
    }
}
