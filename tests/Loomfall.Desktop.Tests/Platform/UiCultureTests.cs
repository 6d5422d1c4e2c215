using System.Globalization;
using Loomfall.Desktop.Platform;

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
        UiCulture c = UiCulture.Detect(null, _ => null, CultureInfo.InvariantCulture);
        Assert.Equal("en-", c.LanguageCountry);
        Assert.Equal("zh-CN", UiCulture.FromCode("zh_CN")!.LanguageCountry);
    }
}
