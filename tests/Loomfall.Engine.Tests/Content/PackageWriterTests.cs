/*
 * Checks how packages are written: output that depends on the items and not on the order of calls,
 * sprites packed without contact, and refusal of bad or repeated item paths. Build supplies the
 * same four additions in either order for the byte comparison, while the packing test calls
 * ShelfPacker directly.
 */
using Loomfall.Engine.Content;
using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Tests.Content;

public class PackageWriterTests
{
    private static PackageWriter Build(bool reversed)
    {
        var pictures = Enumerable.Range(0, 12)
            .Select(i =>
            {
                // Twelve differing sizes, 20 to 48 wide and 15 to 52 high, give the packer real
                // work; i * 20 reaches 220 at most, so the byte casts lose nothing.
                var p = new Picture(20 + (i * 7 % 30), 15 + (i * 11 % 40));
                p.Fill(new Rgba32((byte)(i * 20), (byte)(255 - (i * 20)), 128));
                return new SheetPicture("s" + i, p);
            })
            .ToArray();
        var writer = new PackageWriter();
        var steps = new List<Action>
        {
            () => writer.AddSheet("UI", pictures),
            () => writer.AddText("b.txt", "bee"),
            () => writer.AddTemplate("theme", "{}"),
            () => writer.AddBytes("fonts/a.ttf", [9, 9, 9]),
        };
        if (reversed)
        {
            steps.Reverse();
        }

        steps.ForEach(s => s());
        return writer;
    }

    [Fact]
    public void TheSameItemsGiveTheSameBytesWhateverTheOrderOfAdding()
    {
        byte[] first = Build(false).ToArray();
        byte[] second = Build(false).ToArray();
        byte[] reversed = Build(true).ToArray();
        Assert.Equal(first, second);
        Assert.Equal(first, reversed);
    }

    [Fact]
    public void PackedSpritesNeverOverlapAndStayInsideTheAtlas()
    {
        var sizes = Enumerable.Range(0, 40).Select(i => (5 + (i * 37 % 90), 5 + (i * 53 % 70))).ToArray();
        (int width, int height, PackedRect[] rects) = ShelfPacker.Pack(sizes, padding: 2, maxWidth: 256);
        Assert.True(width <= 256);
        for (int i = 0; i < rects.Length; i++)
        {
            PackedRect a = rects[i];
            // Rectangles come back in input order and unrotated, so rects[i] belongs to sizes[i].
            Assert.Equal(sizes[i], (a.Width, a.Height));
            Assert.True(a.X >= 0 && a.Y >= 0 && a.X + a.Width <= width && a.Y + a.Height <= height);
            for (int j = i + 1; j < rects.Length; j++)
            {
                PackedRect b = rects[j];
                // A gap of 2 on one axis is enough: a 42 wide rectangle at X 0 allows a neighbour
                // from X 44, whatever their heights.
                bool apart = a.X + a.Width + 2 <= b.X || b.X + b.Width + 2 <= a.X || a.Y + a.Height + 2 <= b.Y || b.Y + b.Height + 2 <= a.Y;
                Assert.True(apart, $"{a} and {b} overlap or touch");
            }
        }
    }

    [Theory]
    [InlineData("../x.txt")]
    [InlineData("/abs.txt")]
    [InlineData("a//b.txt")]
    [InlineData("a\\b.txt")]
    public void ItemPathsMustBePlainAndRelative(string path)
    {
        // The refusal comes from AddText itself, before anything is saved.
        Assert.Throws<ArgumentException>(() => new PackageWriter().AddText(path, "x"));
    }

    [Fact]
    public void AnItemCannotBeAddedTwice()
    {
        var writer = new PackageWriter().AddText("a.txt", "1");
        Assert.Throws<ArgumentException>(() => writer.AddText("a.txt", "2"));
    }
}
