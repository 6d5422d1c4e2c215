/*
 * Checks how an imported picture is sized and stored, first through the fitting step alone and
 * then through a whole import from file to file, where null means success and the stored result is
 * read back.
 */
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Imaging;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Imaging;

/// <summary>Taking in a picture the player chose: shrunk to cover the box asked for, never grown, its proportions kept.</summary>
public sealed class PictureImportTests
{
    /// <summary>
    /// The box is turned to the picture's orientation and the larger ratio wins: 3000 × 2000 meets
    /// the box as 1920 × 1080, and max(0.64, 0.54) gives 1920 × 1280. A ratio above 1 leaves the
    /// size alone, as for 1600 × 900.
    /// </summary>
    [Theory]
    [InlineData(4000, 6000, 1080, 1920, 1280, 1920)]
    [InlineData(3000, 2000, 1080, 1920, 1920, 1280)]
    [InlineData(1600, 900, 1080, 1920, 1600, 900)]
    [InlineData(800, 1200, 1080, 1920, 800, 1200)]
    [InlineData(1700, 2580, 170, 258, 170, 258)]
    public void APictureIsShrunkToCoverTheBoxInItsOwnOrientation(int w, int h, int bw, int bh, int ew, int eh)
    {
        using var p = new Picture(w, h);
        using Picture fitted = PictureImport.Fit(p, bw, bh);
        Assert.Equal((ew, eh), (fitted.Width, fitted.Height));
    }

    [Fact]
    public void AStoredPictureIsAPngOfTheFittedSizeAndAMissingFileIsUnreadable()
    {
        Log.Sink = new MemoryLogSink();
        using var temp = new TempFolder("import");
        // The file gets PNG bytes under a .jpg name, so the import has to go by the contents.
        string source = temp.File("photo.jpg");
        using (var p = new Picture(3000, 4000))
        {
            p.Fill(new Rgba32(1, 2, 3, 255));
            File.WriteAllBytes(source, p.EncodePng());
        }

        Assert.Null(PictureImport.Import(source, temp.File("out"), 1080, 1920));
        using Picture stored = Picture.Load(temp.File("out"));
        Assert.Equal((1440, 1920), (stored.Width, stored.Height));
        Assert.Equal(PictureRefusal.Unreadable, PictureImport.Import(temp.File("gone.png"), temp.File("out2"), 10, 10));
        // A folder given as the source is refused with a result too, not with an exception.
        Assert.Equal(PictureRefusal.Unreadable, PictureImport.Import(temp.Path, temp.File("out3"), 10, 10));
        Assert.False(File.Exists(temp.File("out2")));
    }
}
