/*
 * Writes real package files into a temporary folder and reads them back through ResourcePackage.
 * WriteCardPackage makes the standard package that most tests open from Bundle; they then check
 * sprites, texts, fonts and item order, or what happens after closing. The failure tests ask for
 * missing names or damage the saved file, with CorruptEntry changing one entry inside the zip.
 * They expect a ContentException that says which package or item failed.
 */
using System.Numerics;
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Content;

public sealed class ResourcePackageTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so each gets its own folder and may
    /// damage its files without disturbing another.
    /// </summary>
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static Picture Solid(int w, int h, Rgba32 color)
    {
        var p = new Picture(w, h);
        p.Fill(color);
        return p;
    }

    private string Bundle => folder.Combine("Data", ResourcePackage.BundleFolder);

    /// <summary>A face-set-like package: a sheet of three coloured cards, a single picture, a template, a text, a font.</summary>
    private string WriteCardPackage(string name = "cardfront2")
    {
        // The three cards differ in colour, pivot, size or border, so a mix-up between sprites
        // shows in the assertions. The file is saved as Bundle/name, which is where
        // ResourcePackage.Open(Bundle, name) looks.
        var writer = new PackageWriter();
        writer.AddSheet("card2",
        [
            new SheetPicture("2_33", Solid(120, 180, new Rgba32(255, 0, 0))),
            new SheetPicture("2_34", Solid(120, 180, new Rgba32(0, 255, 0)), new Vector2(0.5f, 0f)),
            new SheetPicture("2_91", Solid(60, 90, new Rgba32(0, 0, 255)), Border: [4, 5, 6, 7]),
        ]);
        writer.AddPicture("bg0", Solid(30, 40, new Rgba32(10, 20, 30)));
        writer.AddTemplate("theme", "{\"name\":\"theme\"}");
        writer.AddText("notes.txt", "two\nlines");
        writer.AddFont("Test-Regular.ttf", [1, 2, 3]);
        string path = Path.Combine(Bundle, name);
        writer.Save(path);
        return path;
    }

    [Fact]
    public void SpritesComeOutOfTheSheetWithTheirRectanglesPivotsAndPixels()
    {
        WriteCardPackage();
        using ResourcePackage package = ResourcePackage.Open(Bundle, "cardfront2");
        Assert.Equal(["card2"], package.SheetNames);

        Sprite red = package.LoadSprite("2_33");
        // Looks the sprite up inside a named sheet, while the calls around it find theirs by
        // sprite name alone.
        Sprite green = package.LoadSprite("card2", "2_34");
        Sprite blue = package.LoadSprite("2_91");
        Assert.Equal(new Vector2(120, 180), red.Size);
        Assert.Equal(new Vector2(0.5f, 0f), green.Pivot);
        // The border was packed as [4, 5, 6, 7]; its second and third numbers change places
        // because Padding's constructor takes the sides in another order than the list.
        Assert.Equal(new Padding(4, 6, 5, 7), blue.Border);
        // Sprites of one sheet share a single atlas picture, so reading pixels from it needs the
        // region's offset.
        Assert.Same(red.Picture, green.Picture);

        // The rectangle is the sprite's own pixels in the atlas, top-left based.
        Assert.Equal(new Rgba32(255, 0, 0), red.Picture.GetPixel((int)red.Region.X + 5, (int)red.Region.Y + 5));
        // (119, 179) is the last pixel of a 120 x 180 card, so this also checks that FromSprite
        // copies the region to its far corner.
        Assert.Equal(new Rgba32(0, 255, 0), Picture.FromSprite(green).GetPixel(119, 179));
        Assert.Equal(new Rgba32(0, 0, 255), Picture.FromSprite(blue).GetPixel(0, 0));
        // A second load hands out the same instance, not a new sprite.
        Assert.Same(red, package.LoadSprite("2_33"));
    }

    [Fact]
    public void SinglePicturesTextsTemplatesAndFontsReadBack()
    {
        WriteCardPackage();
        using ResourcePackage package = ResourcePackage.Open(Bundle, "cardfront2");
        Sprite bg = package.LoadSprite("bg0");
        Assert.Equal("bg0", bg.Name);
        Assert.Equal(new Vector2(30, 40), bg.Size);
        // A picture added on its own carries no pivot, so its sprite gets the centre.
        Assert.Equal(new Vector2(0.5f, 0.5f), bg.Pivot);
        Assert.Equal("{\"name\":\"theme\"}", package.ReadTemplate("theme"));
        Assert.Equal("two\nlines", package.ReadText("notes.txt"));
        Assert.Equal([1, 2, 3], package.ReadFonts().Single().Data);
        Assert.True(package.Contains("fonts/Test-Regular.ttf"));
        // Items are the stored entry names in sorted order: a sheet gives a .json and a .png, a
        // template a .json, and a font lies under fonts/.
        Assert.Equal(
            ["bg0.png", "card2.json", "card2.png", "fonts/Test-Regular.ttf", "notes.txt", "theme.json"],
            package.Items);

        // Every sprite in package order: the single picture (by item name), then the sheet in index order.
        Assert.Equal(["bg0", "2_33", "2_34", "2_91"], package.LoadAllSprites().Select(s => s.Name));
    }

    [Fact]
    public void SpritesStayUsableAfterThePackageIsClosed()
    {
        WriteCardPackage();
        // Held without a using because the test closes it itself; the Dispose at the end then
        // meets a package that is already closed and must not throw.
        ResourcePackage package = ResourcePackage.Open(Bundle, "cardfront2");
        IReadOnlyList<Sprite> all = package.LoadAllSprites();
        package.Close();
        Assert.True(package.IsClosed);
        // Index 1 is the red card "2_33", since the single picture "bg0" comes first.
        Assert.Equal(new Rgba32(255, 0, 0), Picture.FromSprite(all[1]).GetPixel(10, 10));

        // What was loaded is still handed out; new reads fail clearly.
        Assert.Same(all[1], package.LoadSprite("2_33"));
        var e = Assert.Throws<ContentException>(() => package.ReadText("notes.txt"));
        Assert.Contains("closed", e.Message);
        package.Dispose();
    }

    [Theory]
    [InlineData("cardfront9", null)]
    [InlineData("cardfront2", "missing.txt")]
    [InlineData("cardfront2", "sprite:2_99")]
    [InlineData("cardfront2", "sheet:card7")]
    public void MissingPackagesAndItemsNameThemselves(string name, string? item)
    {
        WriteCardPackage();
        var e = Assert.Throws<ContentException>(() =>
        {
            using ResourcePackage package = ResourcePackage.Open(Bundle, name);
            if (item == null)
            {
                // With no item named, Open itself has to throw; getting this far fails the
                // assertion.
                return;
            }

            string[] parts = item.Split(':');
            // The prefix picks the kind of read: "sprite:2_99" splits into two parts and goes to
            // LoadSprite, while "missing.txt" stays whole and goes to ReadText. The cast to object
            // gives the arms, which return different types, a common one.
            _ = parts switch
            {
                ["sprite", var s] => (object)package.LoadSprite(s),
                ["sheet", var s] => package.LoadSheet(s),
                _ => package.ReadText(item),
            };
        });
        Assert.Equal(name, e.Package);
        Assert.Contains($"\"{name}\"", e.Message);
        if (item != null)
        {
            // The exception names the bare item, without the prefix that this test adds.
            string wanted = item.Split(':').Last();
            Assert.Equal(wanted, e.Item);
            Assert.Contains($"\"{wanted}\"", e.Message);
        }
    }

    [Theory]
    [InlineData("../cardfront2")]
    [InlineData("sub/cardfront2")]
    [InlineData("")]
    public void PackageNamesCannotReachOutsideTheBundleFolder(string name)
    {
        WriteCardPackage();
        // Opens from the subfolder "x", so "../cardfront2" leads to the package just written. The
        // file is there to be found, and the refusal has to come from the name.
        Assert.Throws<ContentException>(() => ResourcePackage.Open(Path.Combine(Bundle, "x"), name));
    }

    [Fact]
    public void ADamagedPackageFailsWithAClearErrorInsteadOfHanging()
    {
        string path = WriteCardPackage();
        byte[] bytes = File.ReadAllBytes(path);

        // Not a zip at all.
        File.WriteAllBytes(path, bytes[..100]);
        // A zip keeps its directory at the end, so the first 100 bytes alone can't be opened.
        var e = Assert.Throws<ContentException>(() => ResourcePackage.Open(Bundle, "cardfront2"));
        Assert.Contains("damaged", e.Message);

        // A zip whose compressed text was overwritten.
        File.WriteAllBytes(path, bytes);
        byte[] broken = CorruptEntry(bytes, "notes.txt");
        File.WriteAllBytes(path, broken);
        using ResourcePackage package = ResourcePackage.Open(Bundle, "cardfront2");
        // Opening still works because the zip's directory is intact; the damage comes to light
        // when the entry is read.
        var itemError = Assert.Throws<ContentException>(() => package.ReadText("notes.txt"));
        Assert.Equal("notes.txt", itemError.Item);
    }

    [Fact]
    public void ADamagedSpriteIndexOrAtlasIsReportedByItem()
    {
        // Packs two broken sheets: "ui" has readable JSON whose sprite is 500 wide in a 10 x 10
        // picture, and "zbad" has neither a readable index nor a whole PNG.
        var writer = new PackageWriter()
            .AddText("ui.json", "{\"sprites\":[{\"name\":\"x\",\"x\":0,\"y\":0,\"w\":500,\"h\":5}]}")
            .AddPicture("ui", Solid(10, 10, Rgba32.White))
            .AddText("zbad.json", "{not json")
            .AddBytes("zbad.png", [0x89, 0x50, 0x4E, 0x47]);
        writer.Save(Path.Combine(Bundle, "panelres"));
        using ResourcePackage package = ResourcePackage.Open(Bundle, "panelres");
        Assert.Contains("outside", Assert.Throws<ContentException>(() => package.LoadSprite("x")).Message);
        // Both entries of "zbad" are broken, and the error names the index.
        Assert.Equal("zbad.json", Assert.Throws<ContentException>(() => package.LoadSheet("zbad")).Item);
    }

    /// <summary>Flips bytes inside one entry's stored data so that its checksum no longer matches.</summary>
    private static byte[] CorruptEntry(byte[] zip, string entryName)
    {
        // Works on a copy, so the caller's bytes stay intact.
        byte[] copy = zip.ToArray();
        byte[] name = System.Text.Encoding.UTF8.GetBytes(entryName);
        for (int i = 0; i + 30 + name.Length < copy.Length; i++)
        {
            // Local file header: PK\3\4 … name length at 26, extra length at 28, name at 30.
            if (copy[i] == 0x50 && copy[i + 1] == 0x4B && copy[i + 2] == 3 && copy[i + 3] == 4
                && copy.AsSpan(i + 30, name.Length).SequenceEqual(name))
            {
                // The data begins after the 30-byte header, the name and the extra field, whose
                // length varies and must be read from the header.
                int dataStart = i + 30 + name.Length + BitConverter.ToUInt16(copy, i + 28);
                // Takes the compressed size from the local header. The damage depends on it being
                // filled in there: with 0 the loop would change nothing.
                int size = (int)BitConverter.ToUInt32(copy, i + 18);
                for (int k = 0; k < size; k++)
                {
                    // XOR with a nonzero value changes every byte but not the length, so the
                    // offsets in the zip's directory still hold.
                    copy[dataStart + k] ^= 0x5A;
                }

                return copy;
            }
        }

        // Fails loudly when the entry isn't found, since an undamaged package would make the
        // calling test misleading.
        throw new InvalidOperationException($"no entry {entryName}");
    }
}
