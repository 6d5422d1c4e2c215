/*
 * Checks that TextureCache.Premultiply multiplies colour by alpha into a second buffer and returns
 * true only when each texel has alpha 255.
 */
using Loomfall.Desktop.Rendering;

namespace Loomfall.Desktop.Tests.Rendering;

public sealed class TextureCacheTests
{
    [Fact]
    public void PremultiplyScalesColourByAlphaAndKeepsAlpha()
    {
        // Results are rounded to the nearest value: at alpha 51, a fifth, 153 gives 30.6 and is
        // stored as 31. At alpha 0 the colour becomes zero.
        byte[] src = [255, 128, 0, 255, 255, 128, 10, 128, 200, 200, 200, 0, 51, 102, 153, 51];
        var dst = new byte[src.Length];
        Assert.False(TextureCache.Premultiply(src, dst));
        Assert.Equal([255, 128, 0, 255, 128, 64, 5, 128, 0, 0, 0, 0, 10, 20, 31, 51], dst);
    }

    /// <summary>
    /// One texel at 254 is enough to make the answer false, wherever it stands in the buffer.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 255, 4, 5, 6, 255 }, true)]
    [InlineData(new byte[] { 1, 2, 3, 255, 4, 5, 6, 254 }, false)]
    [InlineData(new byte[] { 1, 2, 3, 0, 4, 5, 6, 255 }, false)]
    public void PremultiplyTellsWhetherEveryTexelIsOpaqueSoTheQuadCanBeDrawnWithoutBlending(byte[] src, bool opaque)
    {
        Assert.Equal(opaque, TextureCache.Premultiply(src, new byte[src.Length]));
    }
}
