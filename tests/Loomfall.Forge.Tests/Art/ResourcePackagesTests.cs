/*
 * Opens the resource packages found beside the test binaries and checks names, counts, sizes and
 * order of the sprites in them. Open gives each test its own reader, which the test disposes. The
 * card faces follow a numbering rule, shared with FaceStyle, that turns a suit and a number into
 * an entry and the entry into a sprite name. The last test works on the pixels of the card back's
 * frame.
 */
using Loomfall.Engine.Content;
using Loomfall.Engine.Ui;
using Loomfall.Forge.Art;

namespace Loomfall.Forge.Tests.Art;

/// <summary>
/// The committed resource packages, as copied beside the test binaries and read by the engine's package reader:
/// every package the resource manager opens exists and holds every item it asks for under the exact name, and
/// the pictures fit the card geometry.
/// </summary>
public sealed class ResourcePackagesTests
{
    private static readonly string Bundle = Path.Combine(AppContext.BaseDirectory, "Data", ResourcePackage.BundleFolder);

    private static ResourcePackage Open(string name) => ResourcePackage.Open(Bundle, name);

    [Theory]
    [InlineData(0, "cardfront2", "card2", "2_")]
    [InlineData(1, "cardfront0", "card0", "0_")]
    [InlineData(2, "cardfront1", "card1", "1_")]
    [InlineData(3, "cardfront3", "card3", "3_")]
    public void EveryFaceSetHoldsItsThirtyOneSpritesByTheNamingRule(int setting, string package, string sheet, string prefix)
    {
        // The setting is not the digit in the package name: setting 0 leads to digit 2, so to
        // "cardfront2", and setting 1 to digit 0.
        int digit = FaceStyle.DigitForSetting(setting);
        Assert.Equal(package, "cardfront" + digit);
        using ResourcePackage reader = Open(package);
        // ToDictionary throws on a repeated key, so two sprites of the same name fail here
        // already.
        var sprites = reader.LoadSheet(sheet).ToDictionary(s => s.Name);
        Assert.Equal(31, sprites.Count);

        // The rows of sprite numbers, 13 apart, and the last gap picture 91.
        int[] expected = [.. Enumerable.Range(0, 5).SelectMany(row => Enumerable.Range(33 + (13 * row), 6)), 91];
        // Entry e stands at place e in the expected numbers 33 to 38, 46 to 51, 59 to 64, 72 to
        // 77, 85 to 90 and 91. Entry 8 is thus the third of the second row, number 48.
        for (int e = 0; e < 31; e++)
        {
            Assert.Contains(prefix + expected[e], sprites.Keys);
            Assert.Equal(prefix + expected[e], FaceStyle.SpriteName(digit, e));
            Assert.Equal(prefix + expected[e], reader.LoadSprite(sheet, prefix + expected[e]).Name);
        }

        Assert.All(sprites.Values, s =>
        {
            Assert.Equal((float)CardGeometry.Width, s.Region.Width);
            Assert.Equal((float)CardGeometry.Height, s.Region.Height);
            // Top is checked against the picture's height as the far edge, so Y and Top bound the
            // region vertically as X and Right do horizontally.
            Assert.True(s.Region.X >= 0 && s.Region.Y >= 0 && s.Region.Right <= s.Picture.Width && s.Region.Top <= s.Picture.Height, s.Name + " outside the atlas");
        });
    }

    [Theory]
    [InlineData(1, 2, 8, "_48")]
    [InlineData(0, 0, 0, "_33")]
    [InlineData(3, 5, 23, "_77")]
    [InlineData(4, 0, 24, "_85")]
    [InlineData(4, 5, 29, "_90")]
    [InlineData(4, 6, 30, "_91")]
    public void SuitAndNumberPickTheEntryAndSprite(int suit, int number, int entry, string suffix)
    {
        // Each suit takes six entries: suit 1 with number 2 gives 2 + 6 = 8, which is sprite 48.
        // Suit 4 also has a number 6, giving entry 30, the single sprite 91 after the full rows.
        Assert.Equal(entry, number + (6 * suit));
        Assert.Equal("2" + suffix, FaceStyle.SpriteName(2, entry));
    }

    [Fact]
    public void CardBacksAreSevenCardSizedSpritesInPackageOrder()
    {
        using ResourcePackage reader = Open("cardback");
        IReadOnlyList<Sprite> sprites = reader.LoadAllSprites();
        // The names are compared unsorted, so the order in which the package returns its sprites
        // is part of the check.
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "cardback" + i), sprites.Select(s => s.Name));
        Assert.All(sprites, s => Assert.Equal(new System.Numerics.Vector2(CardGeometry.Width, CardGeometry.Height), s.Size));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void EveryBackgroundHasAPortraitAndALandscapePicture(int index)
    {
        using ResourcePackage reader = Open("bg" + index);
        Sprite portrait = reader.LoadSprite("bg" + index);
        Sprite landscape = reader.LoadSprite("bg" + index + "_land");
        Assert.True(portrait.Size.Y > portrait.Size.X);
        Assert.True(landscape.Size.X > landscape.Size.Y);
        // Exactly the two pictures: a further sprite in the package fails the test too.
        Assert.Equal(2, reader.LoadAllSprites().Count);
    }

    [Theory]
    [InlineData("panelres", "UI", "btn_gold,btn_dark,btn_round,btn_round_gold,panel,panel_inner,panel_header,select_frame,tab_on,tab_off,toggle_on,toggle_off,dot,mask,coin,crown_gold,crown_silver,star,star_empty,lock,light_ray")]
    [InlineData("panelres", "UI", "icon_settings,icon_theme,icon_newgame,icon_hint,icon_undo,icon_wand,icon_reshuffle,icon_close,icon_arrow_left,icon_arrow_right,icon_lock")]
    [InlineData("scene", "scene", "particle_spade,particle_heart,particle_club,particle_diamond,particle_club_green,particle_diamond_blue,slot,card_glow,dayCGold,dayCSilver,dayItemC")]
    public void SheetsHoldEveryNamedSprite(string package, string sheet, string names)
    {
        using ResourcePackage reader = Open(package);
        var present = reader.LoadSheet(sheet).Select(s => s.Name).ToHashSet();
        // Checks presence only, so a sheet may hold more sprites than are listed; the "UI" sheet
        // is checked in two parts.
        Assert.All(names.Split(','), n => Assert.Contains(n, present));
    }

    [Theory]
    [InlineData("scene", "splash")]
    [InlineData("winani", "winBadge")]
    [InlineData("noviceguide", "guide_0")]
    [InlineData("noviceguide", "guide_5")]
    [InlineData("cardbackrim", "cardBackRim")]
    public void SinglePicturesArePresentAndDecode(string package, string picture)
    {
        using ResourcePackage reader = Open(package);
        Assert.True(reader.LoadSprite(picture).Size.X > 0);
    }

    [Fact]
    public void CardBackFrameSeparatesFrameRowsFromPictureRows()
    {
        // The framing of a player's picture keeps the frame where the middle column is opaque (top and bottom
        // bands) or the pixel is not fully clear, and shows the picture elsewhere: so the field must be fully
        // clear and the edge between frame and field must have no half-clear pixels.
        using ResourcePackage reader = Open("cardbackrim");
        using SkiaSharp.SKBitmap rim = SkiaSharp.SKBitmap.Decode(reader.ReadBytes("cardBackRim.png"));
        Assert.Equal((CardGeometry.Width, CardGeometry.Height), (rim.Width, rim.Height));
        int w = rim.Width, h = rim.Height;
        // Three probes down the middle column: opaque or partly so near the top and bottom, fully
        // clear at the centre. Without a clear centre the loop below could skip every row and
        // check nothing.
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

            // Both ends start in the middle and move outwards while the next pixel is clear, so
            // they stop on the last clear pixel of each side.
            int left = w / 2, right = w / 2;
            while (left > 0 && rim.GetPixel(left - 1, y).Alpha == 0)
            {
                left--;
            }

            while (right < w - 1 && rim.GetPixel(right + 1, y).Alpha == 0)
            {
                right++;
            }

            // Has to come before the two pixel reads: in a row clear to the border the walk ends
            // at 0 or w - 1, and the neighbour would lie outside the picture.
            Assert.True(left > 4 && right < w - 4);
            // The first pixel beyond the field must be fully opaque; an alpha of 128, say, would
            // be a soft edge and fails.
            Assert.Equal(255, rim.GetPixel(left - 1, y).Alpha);
            Assert.Equal(255, rim.GetPixel(right + 1, y).Alpha);
        }
    }
}
