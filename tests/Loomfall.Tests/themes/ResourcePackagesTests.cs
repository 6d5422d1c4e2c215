/*
 * Opens the built resource packages with the same reader type throughout and checks names, counts,
 * sizes and chosen pixels. The face tests tie the packages to FaceStyle, which turns a setting
 * into a package digit and an entry into a sprite name, so a change to either side alone shows up
 * here. The other tests compare the packages with written lists of names or look at the decoded
 * pictures.
 */
using Loomfall.Forge.Art;
using SkiaSharp;

namespace Loomfall.Tests.Themes;

/// <summary>
/// The committed resource packages, as copied beside the test binaries: every package the resource manager opens
/// exists and holds every item it asks for under the exact name, and the pictures fit the card geometry.
/// </summary>
public sealed class ResourcePackagesTests
{
    private static readonly string Bundle = Path.Combine(AppContext.BaseDirectory, "Data", "Bundle");

    /// <summary>
    /// Checking for the file first makes a missing package fail with its name and folder. The
    /// caller owns the reader and must dispose it.
    /// </summary>
    private static PackageReader Open(string name)
    {
        string path = Path.Combine(Bundle, name);
        Assert.True(File.Exists(path), $"package \"{name}\" missing from {Bundle}");
        return new PackageReader(path);
    }

    /// <summary>
    /// The setting is not the package digit: settings 0, 1 and 2 map to digits 2, 0 and 1, and only
    /// 3 maps to itself.
    /// </summary>
    [Theory]
    [InlineData(0, "cardfront2", "card2", "2_")]
    [InlineData(1, "cardfront0", "card0", "0_")]
    [InlineData(2, "cardfront1", "card1", "1_")]
    [InlineData(3, "cardfront3", "card3", "3_")]
    public void EveryFaceSetHoldsItsThirtyOneSpritesByTheNamingRule(int setting, string package, string sheet, string prefix)
    {
        int digit = FaceStyle.DigitForSetting(setting);
        Assert.Equal(package, "cardfront" + digit);
        using PackageReader reader = Open(package);
        var sprites = reader.Sprites(sheet).ToDictionary(s => s.Name);
        Assert.Equal(31, sprites.Count);

        // The rows of sprite numbers, 13 apart, and the last gap picture 91.
        int[] expected = [.. Enumerable.Range(0, 5).SelectMany(row => Enumerable.Range(33 + (13 * row), 6)), 91];
        // Entries run six to a row, and the rows start at 33, 46, 59, 72 and 85. Entry 8 is the
        // third of the second row, so its number is 46 + 2 = 48. Entry 30 is the extra one, 91.
        for (int e = 0; e < 31; e++)
        {
            Assert.Contains(prefix + expected[e], sprites.Keys);
            Assert.Equal(prefix + expected[e], FaceStyle.SpriteName(digit, e));
        }

        SKBitmap atlas = reader.Picture(sheet);
        // A sprite must match the card size exactly and lie wholly inside the atlas, or cutting it
        // out would read beyond the picture.
        Assert.All(sprites.Values, s =>
        {
            Assert.Equal((CardGeometry.Width, CardGeometry.Height), (s.W, s.H));
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.W <= atlas.Width && s.Y + s.H <= atlas.Height, s.Name + " outside the atlas");
        });
    }

    /// <summary>
    /// The sprite number is 33 + 13 × suit + number: suit 3 with number 5 gives 33 + 39 + 5 = 77.
    /// Suit 4 stands for the gap pictures and is the one that goes up to number 6.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 8, "_48")]
    [InlineData(0, 0, 0, "_33")]
    [InlineData(3, 5, 23, "_77")]
    [InlineData(4, 0, 24, "_85")]
    [InlineData(4, 5, 29, "_90")]
    [InlineData(4, 6, 30, "_91")]
    public void SuitAndNumberPickTheEntryAndSprite(int suit, int number, int entry, string suffix)
    {
        Assert.Equal(entry, number + (6 * suit));
        Assert.Equal("2" + suffix, FaceStyle.SpriteName(2, entry));
    }

    [Fact]
    public void CardBacksAreSevenCardSizedSpritesInOrder()
    {
        using PackageReader reader = Open("cardback");
        var sprites = reader.Sprites("cardback");
        // Comparing whole sequences checks the order and the count as well as the names, so an
        // eighth back would fail too.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "cardback" + i), sprites.Select(s => s.Name));
        Assert.All(sprites, s => Assert.Equal((CardGeometry.Width, CardGeometry.Height), (s.W, s.H)));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBackgroundHasAPortraitAndALandscapePicture(int index)
    {
        using PackageReader reader = Open("bg" + index);
        SKBitmap portrait = reader.Picture("bg" + index);
        SKBitmap landscape = reader.Picture("bg" + index + "_land");
        Assert.True(portrait.Height > portrait.Width);
        Assert.True(landscape.Width > landscape.Height);
        // One pixel at the centre is sampled to show that the portrait picture is opaque there.
        Assert.Equal(255, portrait.GetPixel(portrait.Width / 2, portrait.Height / 2).Alpha);
    }

    [Fact]
    public void PanelResourcesHoldTheUiSheetWithEveryNamedSprite()
    {
        using PackageReader reader = Open("panelres");
        var names = reader.Sprites("UI").Select(s => s.Name).ToHashSet();
        string[] required =
        [
            "btn_gold", "btn_dark", "btn_round", "panel", "panel_inner", "panel_header", "toggle_on", "toggle_off", "dot",
            "coin", "crown_gold", "crown_silver", "star", "star_empty", "lock", "icon_settings", "icon_theme",
            "icon_newgame", "icon_hint", "icon_undo", "icon_wand", "icon_reshuffle", "icon_close", "icon_arrow_left",
            "icon_arrow_right",
        ];
        // Extra sprites in the sheet are allowed; only a missing name fails.
        Assert.All(required, n => Assert.Contains(n, names));
    }

    [Theory]
    [InlineData("scene", "scene", "particle_spade,particle_heart,particle_club,particle_diamond,particle_club_green,particle_diamond_blue,slot,card_glow,dayCGold,dayCSilver,dayItemC")]
    public void SceneSheetHoldsTheParticlesSlotFrameAndCalendarMarks(string package, string sheet, string names)
    {
        using PackageReader reader = Open(package);
        var present = reader.Sprites(sheet).Select(s => s.Name).ToHashSet();
        Assert.All(names.Split(','), n => Assert.Contains(n, present));
    }

    [Theory]
    [InlineData("scene", "splash")]
    [InlineData("winani", "winBadge")]
    [InlineData("noviceguide", "guide_0")]
    [InlineData("noviceguide", "guide_1")]
    public void SinglePicturesArePresentAndDecode(string package, string picture)
    {
        using PackageReader reader = Open(package);
        // Asking for the width makes the reader produce the picture, so an entry that cannot be
        // decoded fails here as well as a missing one.
        Assert.True(reader.Picture(picture).Width > 0);
    }

    [Fact]
    public void CardBackFrameSeparatesFrameRowsFromPictureRows()
    {
        // The framing of a player's picture keeps the frame where the middle column is opaque (top and bottom
        // bands) or the pixel is not fully clear, and shows the picture elsewhere: so the field must be fully
        // clear and the edge between frame and field must have no half-clear pixels.
        using PackageReader reader = Open("cardbackrim");
        SKBitmap rim = reader.Picture("cardBackRim");
        Assert.Equal((CardGeometry.Width, CardGeometry.Height), (rim.Width, rim.Height));
        int w = rim.Width, h = rim.Height;
        // One sample near the top and one near the bottom must belong to the frame, and the centre
        // must be clear, so that the row scan below has both kinds of row to tell apart.
        Assert.NotEqual(0, rim.GetPixel(w / 2, 8).Alpha);
        Assert.NotEqual(0, rim.GetPixel(w / 2, h - 12).Alpha);
        Assert.Equal(0, rim.GetPixel(w / 2, h / 2).Alpha);
        for (int y = 0; y < h; y++)
        {
            // A row whose middle pixel is not clear belongs to the top or bottom band and has no
            // field to measure.
            if (rim.GetPixel(w / 2, y).Alpha != 0)
            {
                continue;
            }

            // Both ends start in the middle and move outwards while the next pixel is fully clear,
            // which leaves them on the outermost clear pixels of the field.
            int left = w / 2, right = w / 2;
            while (left > 0 && rim.GetPixel(left - 1, y).Alpha == 0)
            {
                left--;
            }

            while (right < w - 1 && rim.GetPixel(right + 1, y).Alpha == 0)
            {
                right++;
            }

            // The frame must be at least five pixels wide on each side. This also keeps the two
            // reads below, one pixel beyond each end, inside the picture.
            Assert.True(left > 4 && right < w - 4);
            // The first pixel outside the field must be fully opaque; a soft edge with an alpha
            // between 0 and 255 would fail.
            Assert.Equal(255, rim.GetPixel(left - 1, y).Alpha);
            Assert.Equal(255, rim.GetPixel(right + 1, y).Alpha);
        }
    }
}
