/*
 * Checks pixel storage, decoding, resizing, cropping and drawing of pictures. Gradient and Solid
 * build the inputs: the first makes misplaced pixels visible, the second makes any change of
 * colour visible. Most checks compare exact values, and ranges appear where JPEG loss, averaging
 * or blending may round. Coordinates start at the top left, and colours are held with straight
 * alpha.
 */
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using SkiaSharp;

namespace Loomfall.Engine.Tests.Imaging;

public class PictureTests
{
    /// <summary>Every pixel different, alpha included, so a swapped channel or a flipped row shows.</summary>
    private static Picture Gradient(int w, int h)
    {
        var p = new Picture(w, h);
        var px = new Rgba32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                // Math.Max(1, …) avoids a division by zero for a picture one pixel wide or high.
                // Alpha runs from 55 to 254, so no pixel is fully transparent and its colour
                // always has to survive.
                px[(y * w) + x] = new Rgba32((byte)(x * 255 / Math.Max(1, w - 1)), (byte)(y * 255 / Math.Max(1, h - 1)), (byte)((x + y) % 256), (byte)(55 + ((x * 7 + y * 3) % 200)));
            }
        }

        p.SetPixels(px);
        return p;
    }

    [Fact]
    public void PixelsSurviveAPngRoundTripExactlyIncludingAlpha()
    {
        using Picture original = Gradient(37, 23);
        using Picture back = Picture.Decode(original.EncodePng());
        Assert.Equal(original.Width, back.Width);
        Assert.Equal(original.Height, back.Height);
        Assert.Equal(original.GetPixels(), back.GetPixels());
    }

    [Fact]
    public void RowZeroIsTheTopRowAndSetPixelBumpsTheVersion()
    {
        using var p = new Picture(3, 2);
        long v = p.Version;
        p.SetPixel(2, 0, new Rgba32(1, 2, 3, 4));
        Assert.True(p.Version > v);
        // Index 2 is x = 2 of row 0 in a picture 3 wide; stored bottom row first, it would be
        // index 5.
        Assert.Equal(new Rgba32(1, 2, 3, 4), p.GetPixels()[2]);
        Assert.Equal(Rgba32.Transparent, p.GetPixel(0, 1));
        // x is checked by itself: (3, 0) would otherwise land on index 3, the first pixel of row
        // 1.
        Assert.Throws<ArgumentOutOfRangeException>(() => p.GetPixel(3, 0));
    }

    [Fact]
    public void JpegBytesDecode()
    {
        using var bitmap = new SKBitmap(16, 8);
        bitmap.Erase(new SKColor(200, 40, 40));
        using SKData jpeg = bitmap.Encode(SKEncodedImageFormat.Jpeg, 90);
        using Picture p = Picture.Decode(jpeg.ToArray());
        // Sampled in the middle of an even fill. JPEG is lossy, so the colours get a margin of 10,
        // but it has no alpha channel and alpha must come back as exactly 255.
        Rgba32 c = p.GetPixel(8, 4);
        Assert.InRange(c.R, 190, 210);
        Assert.InRange(c.G, 30, 50);
        Assert.Equal(255, c.A);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    [InlineData(new byte[] { (byte)'h', (byte)'i' })]
    public void BytesThatAreNoPictureAreRefused(byte[] data)
    {
        // The same bytes go through both entries: one reports failure by its return value, the
        // other by throwing.
        Assert.False(Picture.TryDecode(data, out _));
        Assert.Throws<InvalidDataException>(() => Picture.Decode(data));
    }

    [Fact]
    public void ShrinkingAveragesAndLeavesNoDarkFringeAroundTransparency()
    {
        // A fine black-and-white checkerboard shrinks to grey; a red square on transparency keeps pure red.
        using var checker = new Picture(64, 64);
        var px = new Rgba32[64 * 64];
        for (int i = 0; i < px.Length; i++)
        {
            // Column plus row decides the colour, so neighbours differ in both directions. Each 8
            // × 8 block that shrinks to one pixel holds 32 white and 32 black ones, about 127 on
            // average; picking single pixels instead would give 0 or 255.
            px[i] = ((i % 64) + (i / 64)) % 2 == 0 ? Rgba32.White : Rgba32.Black;
        }

        checker.SetPixels(px);
        using Picture small = checker.Resize(8, 8);
        Assert.All(small.GetPixels(), p => Assert.InRange((int)p.R, 110, 145));

        using var red = new Picture(40, 40);
        red.Draw(Solid(20, 20, new Rgba32(255, 0, 0)), 10, 10);
        using Picture half = red.Resize(20, 20);
        // Averaging red with the colour of transparent pixels, unweighted by alpha, would pull R
        // down along the edge. Pixels with alpha up to 8 are left out, since so little coverage
        // makes their colour imprecise.
        Assert.All(half.GetPixels().Where(p => p.A > 8), p => Assert.True(p.R > 240 && p.G < 10 && p.B < 10, p.ToString()));
    }

    [Fact]
    public void GrowingKeepsTheSizeAskedForAndTheColours()
    {
        using Picture p = Solid(10, 5, new Rgba32(10, 200, 30));
        using Picture big = p.Resize(170, 258);
        // The two sides grow by different factors, 17 and 51.6, so proportions are not kept here.
        Assert.Equal((170, 258), (big.Width, big.Height));
        // With one colour everywhere, interpolation has nothing to mix, so even the border pixels
        // must match exactly.
        Assert.All(big.GetPixels(), c => Assert.Equal(new Rgba32(10, 200, 30), c));
    }

    [Fact]
    public void NearestResizeTakesTheTruncatedSourcePixel()
    {
        // A landscape picture squeezed upright: 4 × 2 into 2 × 4.
        using Picture g = Gradient(4, 2);
        using Picture upright = g.ResizeNearest(2, 4);
        for (int y = 0; y < 4; y++)
        {
            for (int x = 0; x < 2; x++)
            {
                // x / 2 * 4 gives source columns 0 and 2; y / 4 * 2 gives 0, 0.5, 1 and 1.5, cut
                // down to rows 0, 0, 1 and 1. Rounding to the nearest instead would move the last
                // row out of the source.
                Assert.Equal(g.GetPixel((int)(x / 2f * 4), (int)(y / 4f * 2)), upright.GetPixel(x, y));
            }
        }
    }

    [Fact]
    public void CropCopiesTheRectangleAndFromSpriteCopiesItsRegion()
    {
        using Picture g = Gradient(30, 20);
        using Picture part = g.Crop(5, 4, 10, 6);
        Assert.Equal((10, 6), (part.Width, part.Height));
        Assert.Equal(g.GetPixel(5, 4), part.GetPixel(0, 0));
        // The far corner: 5 + 10 - 1 = 14 and 4 + 6 - 1 = 9, so the rectangle's right and bottom
        // edges are exclusive.
        Assert.Equal(g.GetPixel(14, 9), part.GetPixel(9, 5));

        // The region equals the crop above, so both ways must deliver the same pixels, counted
        // from the same top-left corner.
        var sprite = new Sprite("s", g, new RectF(5, 4, 10, 6));
        using Picture copy = Picture.FromSprite(sprite);
        Assert.Equal(part.GetPixels(), copy.GetPixels());

        // The copy is independent of its source.
        copy.SetPixel(0, 0, Rgba32.Black);
        Assert.NotEqual(Rgba32.Black, g.GetPixel(5, 4));
        // This rectangle lies wholly outside the 30 × 20 picture.
        Assert.Throws<ArgumentOutOfRangeException>(() => g.Crop(40, 40, 5, 5));
    }

    [Fact]
    public void DrawingAFrameOverAPictureBlendsByAlphaAndClipsAtTheEdges()
    {
        using Picture photo = Solid(20, 20, new Rgba32(0, 0, 255));
        using var frame = new Picture(20, 20);
        for (int i = 0; i < 20; i++)
        {
            frame.SetPixel(i, 0, new Rgba32(255, 215, 0));
            // Row 1 is white at alpha 128 over opaque blue: R becomes about 255 * 128 / 255 = 128,
            // B stays at 255 and the result stays opaque. Row 0 is opaque and simply replaces what
            // is below.
            frame.SetPixel(i, 1, new Rgba32(255, 255, 255, 128));
        }

        photo.Draw(frame, 0, 0);
        Assert.Equal(new Rgba32(255, 215, 0), photo.GetPixel(3, 0));
        Assert.Equal(new Rgba32(0, 0, 255), photo.GetPixel(3, 5));
        Rgba32 half = photo.GetPixel(3, 1);
        Assert.Equal(255, half.A);
        Assert.InRange(half.R, 126, 130);
        Assert.InRange(half.B, 254, 255);

        // Partly outside: only the inside part lands, nothing throws.
        photo.Draw(Solid(10, 10, Rgba32.Black), 15, -5);
        // The black square covers x 15 to 24 and y -5 to 4, of which x 15 to 19 and y 0 to 4 lie
        // inside. (14, 4) is the first pixel to its left and stays blue.
        Assert.Equal(Rgba32.Black, photo.GetPixel(19, 0));
        Assert.Equal(new Rgba32(0, 0, 255), photo.GetPixel(14, 4));

        // Drawing over transparency keeps the source's colour exactly (straight alpha).
        using var clear = new Picture(4, 4);
        clear.Draw(Solid(4, 4, new Rgba32(200, 100, 50, 100)), 0, 0);
        Assert.Equal(new Rgba32(200, 100, 50, 100), clear.GetPixel(1, 1));
    }

    [Fact]
    public void ScaledDrawFillsTheTargetRectangle()
    {
        using var target = new Picture(40, 40);
        // The first four numbers are the source rectangle, the last four the target. 5 × 5 is
        // stretched to 20 × 20 at (10, 10), so pixels 10 to 29 are filled, while 9 and 30 stay
        // clear.
        target.Draw(Solid(5, 5, new Rgba32(9, 9, 9)), 0, 0, 5, 5, 10, 10, 20, 20);
        Assert.Equal(new Rgba32(9, 9, 9), target.GetPixel(10, 10));
        Assert.Equal(new Rgba32(9, 9, 9), target.GetPixel(29, 29));
        Assert.Equal(Rgba32.Transparent, target.GetPixel(30, 30));
        Assert.Equal(Rgba32.Transparent, target.GetPixel(9, 9));
    }

    /// <summary>
    /// Ownership passes to the caller, who disposes the picture.
    /// </summary>
    private static Picture Solid(int w, int h, Rgba32 c)
    {
        var p = new Picture(w, h);
        p.Fill(c);
        return p;
    }
}
