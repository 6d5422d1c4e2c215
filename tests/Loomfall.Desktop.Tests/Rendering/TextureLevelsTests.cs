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
