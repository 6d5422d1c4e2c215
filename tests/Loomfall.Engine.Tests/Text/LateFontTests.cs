/*
 * Checks when deferred fonts are loaded and what happens if loading fails. Each font is registered
 * with a callback that supplies its bytes, and asking for missing glyphs makes the service call
 * those callbacks as needed. System fonts are off, so glyphs can come just from the registered
 * fonts.
 */
using Loomfall.Engine.Text;

namespace Loomfall.Engine.Tests.Text;

/// <summary>Fonts added for later are read only when a character no font read so far has needs them.</summary>
public sealed class LateFontTests
{
    [Fact]
    public void LatinTextReadsTheLatinFontsAloneAndThaiTextThenReadsTheThaiFont()
    {
        using var service = new TextService(useSystemFonts: false);
        var read = new List<string>();
        foreach (string path in new[] { TestFonts.LatinBold, TestFonts.Latin, TestFonts.Arabic, TestFonts.Thai })
        {
            service.AddFontLater(Path.GetFileName(path), () =>
            {
                // The callback records its own call, so the list shows which fonts were read and
                // in what order.
                read.Add(Path.GetFileName(path));
                return File.ReadAllBytes(path);
            });
        }

        Assert.Empty(read);
        Assert.Equal(0, service.MissingGlyphs("Score: 120"));
        Assert.Equal([Path.GetFileName(TestFonts.LatinBold), Path.GetFileName(TestFonts.Latin)], read);

        Assert.Equal(0, service.MissingGlyphs("ยินดี"));
        // Arabic was registered before Thai, so it is read on the way.
        Assert.Equal(4, read.Count);
        Assert.Equal(0, service.PendingFonts);
    }

    [Fact]
    public void AFontThatCannotBeReadIsSkippedForTheNextOne()
    {
        using var service = new TextService(useSystemFonts: false);
        // A callback that throws and one that returns unusable bytes both have to leave the
        // pending count.
        service.AddFontLater("gone", () => throw new IOException("the package went away"));
        service.AddFontLater("not a font", () => [1, 2, 3]);
        service.AddFontLater("latin", () => File.ReadAllBytes(TestFonts.Latin));
        Assert.Equal(0, service.MissingGlyphs("Moves"));
        Assert.Equal(0, service.PendingFonts);
    }
}
