/*
 * Runs BundledFonts.AddFrom over a temporary folder holding a font package, a file that is no
 * archive and an archive without fonts, then checks the glyphs gained and the errors logged.
 */
using System.IO.Compression;
using Loomfall.Desktop.Rendering;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Text;
using Loomfall.Testing;

namespace Loomfall.Desktop.Tests.Rendering;

public sealed class BundledFontsTests
{
    [Fact]
    public void FontsInsidePackagesAreAddedAndBrokenPackagesAreLogged()
    {
        var log = new MemoryLogSink();
        Log.Sink = log;
        using var dir = new TempFolder();
        string font = Path.Combine(AppContext.BaseDirectory, "Data", "Bundle", "panelres");
        Assert.True(File.Exists(font), "the packaged panelres is copied beside the tests");
        File.Copy(font, dir.File("panelres"));
        File.WriteAllText(dir.File("broken"), "not a zip");
        // The archive has to be disposed before AddFrom runs, since its directory is written only
        // then.
        using (ZipArchive z = ZipFile.Open(dir.File("other"), ZipArchiveMode.Create))
        {
            z.CreateEntry("fonts/readme.txt");
        }

        // With system fonts off, the glyphs checked below can come only from the package.
        using var service = new TextService(useSystemFonts: false);
        int added = BundledFonts.AddFrom(service, dir.Path);
        Assert.True(added >= 1);
        Assert.Equal(0, service.MissingGlyphs("Loomfall 123"));
        // Only "broken" is an error; the archive holding just a readme is passed over silently.
        Assert.Single(log.Errors);
        Assert.Equal(0, BundledFonts.AddFrom(service, dir.File("missing")));
    }
}
