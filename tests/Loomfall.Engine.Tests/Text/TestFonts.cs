using Loomfall.Engine.Text;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Text;

/// <summary>
/// A text service over fixed font files from the repository (assets/fonts), without the fallback, so
/// measurements do not depend on what else the machine has.
/// </summary>
internal static class TestFonts
{
    public static string Latin => RepositoryFonts.Latin;
    public static string LatinBold => RepositoryFonts.LatinBold;
    public static string Arabic => RepositoryFonts.Arabic;
    public static string Hebrew => RepositoryFonts.Hebrew;
    public static string Devanagari => RepositoryFonts.Devanagari;
    public static string Thai => RepositoryFonts.Thai;

    /// <summary>Script fonts first: fonts are tried in the order added, as the game adds its bundled ones.</summary>
    public static TextService Create()
    {
        var service = new TextService(useSystemFonts: false);
        foreach (string path in new[] { Arabic, Hebrew, Devanagari, Thai, Latin, LatinBold })
        {
            Assert.True(service.AddFontFile(path), $"font {path} is missing: assets/fonts is copied beside the tests");
        }

        return service;
    }
}
