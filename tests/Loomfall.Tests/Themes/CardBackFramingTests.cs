using Loomfall.Engine.Imaging;
using Loomfall.Engine.Ui;
using Loomfall.Testing;
using Loomfall.Themes;

namespace Loomfall.Tests.Themes;

/// <summary>The player's card back: the picture cropped about its centre to the card's proportion and framed.</summary>
public sealed class CardBackFramingTests
{
    private const int W = 60;
    private const int H = 90;
    private static readonly Rgba32 Gold = new(210, 170, 60);

    /// <summary>
    /// A frame with opaque bands over rows 0–9 and 80–89, opaque columns 4 and 5, a barely visible pixel at
    /// (20, 40) in the field, and columns 0–3 and the right edge otherwise fully clear.
    /// </summary>
    private static Picture Frame()
    {
        var frame = new Picture(W, H);
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                if (y < 10 || y >= 80 || (x is >= 4 and < 6))
                {
                    frame.SetPixel(x, y, Gold);
                }
                else if (x == 20 && y == 40)
                {
                    frame.SetPixel(x, y, new Rgba32(1, 2, 3, 1));
                }
            }
        }

        return frame;
    }

    /// <summary>A picture whose every pixel spells its own coordinates.</summary>
    private static Picture Coded(int w, int h)
    {
        var p = new Picture(w, h);
        var pixels = new Rgba32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                pixels[(y * w) + x] = new Rgba32((byte)(x & 0xFF), (byte)(y & 0xFF), (byte)((x >> 8) | ((y >> 8) << 4)));
            }
        }

        p.SetPixels(pixels);
        return p;
    }

    private static (int X, int Y) Decode(Rgba32 c) => (c.R | ((c.B & 0x0F) << 8), c.G | ((c.B >> 4) << 8));

    [Theory]
    [InlineData(340, 516)]
    [InlineData(200, 516)]
    [InlineData(800, 516)]
    [InlineData(66, 100)]
    public void FramePixelsStayAndTheFieldShowsThePictureCroppedAboutItsCentre(int pw, int ph)
    {
        Picture frame = Frame();
        Picture framed = ResourceManager.FrameCardBack(frame, Coded(pw, ph));
        Assert.Equal((W, H), (framed.Width, framed.Height));

        double r = (double)pw / ph;
        bool vertical = r <= 0.66046;
        double c = vertical ? r / 0.66046 : 0.66046 / r;
        double o = (1 - c) / 2;
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1;
        for (int y = 0; y < H; y++)
        {
            for (int x = 0; x < W; x++)
            {
                Rgba32 got = framed.GetPixel(x, y);
                bool band = y < 10 || y >= 80;
                if (band || x < 4 || x >= W - 3 || x is 4 or 5 || (x == 20 && y == 40))
                {
                    Assert.Equal(frame.GetPixel(x, y), got);
                    continue;
                }

                (int sx, int sy) = Decode(got);
                int ex = (int)((vertical ? (double)x / W : o + (c * x / W)) * pw);
                int ey = (int)((vertical ? o + (c * y / H) : (double)y / H) * ph);
                Assert.Equal((ex, ey), (sx, sy));
                (minX, maxX, minY, maxY) = (Math.Min(minX, sx), Math.Max(maxX, sx), Math.Min(minY, sy), Math.Max(maxY, sy));
            }
        }

        // The field's first and last rows (10 and 79) and columns (6 and 56) show the kept part of the picture, which
        // loses the same slice at both ends of the cropped axis.
        if (vertical)
        {
            Assert.Equal(((int)((o + (c * 10 / H)) * ph), (int)((o + (c * 79 / H)) * ph)), (minY, maxY));
            Assert.Equal((6 * pw / W, 56 * pw / W), (minX, maxX));
        }
        else
        {
            Assert.Equal(((int)((o + (c * 6 / W)) * pw), (int)((o + (c * 56 / W)) * pw)), (minX, maxX));
            Assert.Equal((10 * ph / H, 79 * ph / H), (minY, maxY));
        }

        Assert.Equal(o, 1 - (o + c), 9);
        Assert.Equal(pw * ph == 340 * 516 || pw * ph == 200 * 516 || pw * ph == 66 * 100, vertical);
    }

    [Fact]
    public void AThreeFortyByFiveSixteenPictureIsCroppedVerticallyByEqualSlices()
    {
        double c = (340.0 / 516) / 0.66046;
        Assert.True(c < 1);
        Picture framed = ResourceManager.FrameCardBack(new Picture(W, 516), Coded(340, 516));

        // With a fully clear frame as tall as the picture, the field's rows sample rows o·516 … (1 − o)·516.
        int first = Decode(framed.GetPixel(W / 2, 0)).Y;
        int last = Decode(framed.GetPixel(W / 2, 515)).Y;
        double slice = (1 - c) / 2 * 516;
        Assert.Equal((int)slice, first);
        Assert.Equal((int)(slice + (c * 515)), last);
        Assert.InRange(515 - last, (int)slice, (int)Math.Ceiling(slice) + 1);
        Assert.Equal(W / 2 * 340 / W, Decode(framed.GetPixel(W / 2, 0)).X);
    }

    [Fact]
    public void ThePlayersCardBackIsFramedWithTheCommittedRimAndAddedOnlyOnce()
    {
        using var f = new ThemeFixture();
        ResourceManager m = f.Manager;
        f.Step(ThemeFixture.Frame);
        Assert.Equal(7, m.CardBackCount);
        Sprite builtIn = m.CardBack[6];
        Picture rim = m.CardBackRim!;

        Sprite? first = m.AddUserCardBack(new Sprite(UserPictures.CardBackFile, TempBundle.Solid(340, 516, new Rgba32(10, 200, 30))), int.MaxValue);
        Assert.NotNull(first);
        Assert.Equal(8, m.CardBackCount);
        Assert.Same(first, m.GetCardBack(7));
        Assert.Equal((rim.Width, rim.Height), (first.Picture.Width, first.Picture.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), first.Pivot);
        Assert.Equal(new Rgba32(10, 200, 30), first.Picture.GetPixel(rim.Width / 2, rim.Height / 2));
        Assert.Equal(rim.GetPixel(rim.Width / 2, 8), first.Picture.GetPixel(rim.Width / 2, 8));

        // Again with the number of built-in backs, as the theme panel does: replaced, not grown.
        Sprite? second = m.AddUserCardBack(new Sprite(UserPictures.CardBackFile, TempBundle.Solid(400, 400, Rgba32.White)), 7);
        Assert.Equal(8, m.CardBackCount);
        Assert.Same(second, m.GetCardBack(7));

        // An index inside the built-in backs never overwrites one of them.
        m.AddUserCardBack(new Sprite(UserPictures.CardBackFile, TempBundle.Solid(40, 60, Rgba32.Black)), 3);
        Assert.Equal(8, m.CardBackCount);
        Assert.Same(builtIn, m.GetCardBack(6));
        Assert.Equal(1, m.OpenedCount(ResourceManager.CardBackRimPackage));
        Assert.Empty(f.Errors);
    }
}
