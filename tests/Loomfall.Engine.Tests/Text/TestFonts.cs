using Loomfall.Engine.Text;

namespace Loomfall.Engine.Tests.Text;

/// <summary>
/// A text service over fixed font files from the Debian font packages CI installs
/// (fonts-dejavu-core, fonts-noto-core), without the system's fallback, so measurements do not
/// depend on what else the machine has.
/// </summary>
internal static class TestFonts
{
    public const string Latin = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    public const string LatinBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    public const string Arabic = "/usr/share/fonts/truetype/noto/NotoSansArabic-Regular.ttf";
    public const string Hebrew = "/usr/share/fonts/truetype/noto/NotoSansHebrew-Regular.ttf";
    public const string Devanagari = "/usr/share/fonts/truetype/noto/NotoSansDevanagari-Regular.ttf";
    public const string Thai = "/usr/share/fonts/truetype/noto/NotoSansThai-Regular.ttf";

    /// <summary>Script fonts first: fonts are tried in the order added, and DejaVu also covers Arabic and Hebrew.</summary>
    public static TextService Create()
    {
        var service = new TextService(useSystemFonts: false);
        foreach (string path in new[] { Arabic, Hebrew, Devanagari, Thai, Latin, LatinBold })
        {
            Assert.True(service.AddFontFile(path), $"font {path} is missing: install fonts-dejavu-core and fonts-noto-core");
        }

        return service;
    }
}
