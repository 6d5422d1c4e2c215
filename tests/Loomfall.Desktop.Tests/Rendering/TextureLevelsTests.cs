using Loomfall.Desktop.Rendering;
using Loomfall.Engine.Imaging;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Tests.Rendering;

/// <summary>
/// A picture is uploaded at the size it is drawn: halved (as a mipmap level, box-filtered) as often as it is drawn at
/// half its size or less, and uploaded finer again when it is drawn larger than its texture allows.
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class TextureLevelsTests(GraphicsWindow window)
{
    [Theory]
    [InlineData(64, 64, 1.0f, 0)]
    [InlineData(64, 64, 0.6f, 0)]
    [InlineData(64, 64, 0.5f, 1)]
    [InlineData(64, 64, 0.3f, 1)]
    [InlineData(64, 64, 0.2f, 2)]
    [InlineData(64, 64, 0.01f, TextureCache.MaxLevel)]
    [InlineData(1450, 2188, 0.41f, 1)]
    [InlineData(63, 64, 0.2f, 0)]
    [InlineData(66, 64, 0.2f, 1)]
    public void TheLevelIsTheCoarsestNeverDrawnEnlargedThatHalvesThePictureExactly(int w, int h, float scale, int level)
    {
        using var p = new Picture(w, h);
        Assert.Equal(level, TextureCache.LevelFor(p, scale));
    }

    [Fact]
    public void AReducedTexelIsTheRoundedMeanOfItsBoxPremultiplied()
    {
        // Two rows of a 4-wide picture (straight alpha) halved: texel 0 mixes opaque red and half-clear white.
        byte[] src =
        [
            255, 0, 0, 255, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255,
            255, 255, 255, 128, 255, 0, 0, 255, 0, 0, 255, 255, 0, 0, 255, 255,
        ];
        var dst = new byte[8];
        Assert.False(TextureCache.Reduce(src, 16, 2, 2, 4, dst));
        Assert.Equal([223, 32, 32, 223, 0, 0, 255, 255], dst);
        Assert.True(TextureCache.Reduce(src.AsSpan(8), 16, 2, 2, 2, dst.AsSpan(0, 4)));
    }

    /// <summary>
    /// The halving and the premultiplying of whole rows take quick paths (no bounds checks, opaque texels copied):
    /// over random rows of clear, opaque and partly clear texels they give the mean of the premultiplied box, each
    /// texel rounded as a texel of its own, byte for byte, at odd and even widths.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 7)]
    [InlineData(725, 3)]
    [InlineData(1450, 11)]
    public void TheQuickRowsGiveTheRoundedMeanOfThePremultipliedBox(int outWidth, int seed)
    {
        var random = new Random(seed);
        int width = outWidth * 2, rowBytes = (width * 4) + 4;
        var src = new byte[rowBytes * 2];
        random.NextBytes(src);
        for (int i = 3; i < src.Length; i += 4)
        {
            src[i] = random.Next(3) switch { 0 => 0, 1 => 255, _ => src[i] };
        }

        static int Premultiplied(byte c, byte a) => ((c * a) + 127) / 255;
        var want = new byte[outWidth * 4];
        bool wantOpaque = true;
        for (int x = 0; x < outWidth; x++)
        {
            for (int c = 0; c < 4; c++)
            {
                int sum = 0;
                foreach (int at in (int[])[x * 8, (x * 8) + 4, rowBytes + (x * 8), rowBytes + (x * 8) + 4])
                {
                    sum += c == 3 ? src[at + 3] : Premultiplied(src[at + c], src[at + 3]);
                }

                want[(x * 4) + c] = (byte)((sum + 2) / 4);
            }

            wantOpaque &= want[(x * 4) + 3] == 255;
        }

        var got = new byte[outWidth * 4];
        Assert.Equal(wantOpaque, TextureCache.Reduce(src, rowBytes, 2, 2, width, got));
        Assert.Equal(want, got);

        var row = new byte[width * 4];
        bool rowOpaque = true;
        for (int i = 0; i < row.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
            {
                row[i + c] = (byte)Premultiplied(src[i + c], src[i + 3]);
            }

            row[i + 3] = src[i + 3];
            rowOpaque &= src[i + 3] == 255;
        }

        var premultiplied = new byte[row.Length];
        Assert.Equal(rowOpaque, TextureCache.Premultiply(src.AsSpan(0, row.Length), premultiplied));
        Assert.Equal(row, premultiplied);
    }

    [Fact]
    public void ATextureDrawnLargerThanItsLevelAllowsIsUploadedFinerWithANewStamp()
    {
        window.Run(device =>
        {
            using var cache = new TextureCache(device);
            using var p = new Picture(64, 32);
            p.Fill(new Rgba32(200, 100, 50, 255));
            Texture2D small = cache.Get(p, 0.2f, out long first);
            Assert.Equal((16, 8), (small.Width, small.Height));
            Assert.True(cache.IsOpaque(p));

            // Drawn a little larger the texture serves, enlarged; much larger, it is made again at the finer level.
            cache.Get(p, 0.3f, out _);
            Assert.False(cache.ApplyLevels());
            cache.Get(p, 0.9f, out _);
            Assert.True(cache.ApplyLevels());
            Texture2D fine = cache.Get(p, 0.9f, out long second);
            Assert.Equal((64, 32), (fine.Width, fine.Height));
            Assert.NotEqual(first, second);
            Assert.Equal(0, cache.LevelOf(p));
            return 0;
        });
    }
}
