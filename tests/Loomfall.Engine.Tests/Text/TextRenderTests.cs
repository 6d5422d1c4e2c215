/*
 * Renders labels with the repository's fixed fonts and judges the pixels, so results do not depend
 * on the machine's own fonts. Ink reduces a picture to the bounds and count of its visible pixels,
 * and the alignment and wrapping tests compare those bounds with the label's box. The colour test
 * reads the pixels directly.
 */
using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Text;

public sealed class TextRenderTests : IDisposable
{
    private readonly TextService text = TestFonts.Create();

    public void Dispose() => text.Dispose();

    /// <summary>The bounding box of pixels with alpha above a threshold, in box coordinates.</summary>
    private static (float Left, float Top, float Right, float Bottom, int Count) Ink(RenderedText r)
    {
        Rgba32[] px = r.Picture.GetPixels();
        int w = r.Picture.Width;
        // The starting values lose to the first visible pixel. With no ink the count stays 0 and
        // the bounds are meaningless, so check the count first.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1, count = 0;
        for (int i = 0; i < px.Length; i++)
        {
            // Faint edge pixels, up to about a quarter opaque, do not count as ink.
            if (px[i].A > 64)
            {
                // Pixels are stored row by row: at width 200, index 450 is x 50, y 2.
                int x = i % w, y = i / w;
                minX = Math.Min(minX, x);
                minY = Math.Min(minY, y);
                maxX = Math.Max(maxX, x);
                maxY = Math.Max(maxY, y);
                count++;
            }
        }

        // One is added to make right and bottom exclusive, so columns 3 to 5 give a width of 3.
        // The offset moves picture coordinates into the box.
        return (minX + r.Offset.X, minY + r.Offset.Y, maxX + 1 + r.Offset.X, maxY + 1 + r.Offset.Y, count);
    }

    [Theory]
    [InlineData(TextAlignment.TopLeft)]
    [InlineData(TextAlignment.Center)]
    [InlineData(TextAlignment.BottomRight)]
    public void ALabelHasInkInsideItsBoxWhereItsAlignmentPutsIt(TextAlignment align)
    {
        var box = new Vector2(400, 120);
        RenderedText r = text.Render("New game", 36, false, Color4.White, box, align, wrap: true);
        var ink = Ink(r);
        Assert.True(ink.Count > 200, $"{ink.Count} ink pixels");
        Assert.True(ink.Left >= 0 && ink.Top >= 0 && ink.Right <= box.X && ink.Bottom <= box.Y, $"ink at {ink}");
        float cx = (ink.Left + ink.Right) / 2;
        float cy = (ink.Top + ink.Bottom) / 2;
        switch (align)
        {
            case TextAlignment.TopLeft:
                Assert.True(ink.Left < 10 && ink.Top < 20, $"ink at {ink}");
                break;
            case TextAlignment.Center:
                // For this box the centre must fall within 194 to 206 across and 50 to 70 down.
                Assert.InRange(cx, (box.X / 2) - 6, (box.X / 2) + 6);
                Assert.InRange(cy, (box.Y / 2) - 10, (box.Y / 2) + 10);
                break;
            default:
                Assert.True(ink.Right > box.X - 10 && ink.Bottom > box.Y - 20, $"ink at {ink}");
                break;
        }
    }

    [Fact]
    public void PixelsCarryTheColourWithStraightAlpha()
    {
        // In bytes this is 255, 204, 51 with alpha 127.5, hence the accepted peak of 127 or 128.
        var gold = new Color4(1f, 0.8f, 0.2f, 0.5f);
        RenderedText r = text.Render("Gold", 40, true, gold, new Vector2(200, 60), TextAlignment.Center, false);
        Rgba32[] px = r.Picture.GetPixels();
        Assert.Contains(px, p => p.A is > 0 and < 127);
        // Premultiplied pixels would fail here: at half alpha, red would be about 128 instead of
        // 255.
        Assert.All(px.Where(p => p.A > 0), p => Assert.Equal((255, 204, 51), (p.R, p.G, p.B)));
        Assert.InRange(px.Max(p => p.A), 127, 128);
    }

    [Fact]
    public void WrappedLabelsGrowDownwardsWithinTheBoxWidth()
    {
        const string sample = "Reshuffle the cards that are not locked";
        var box = new Vector2(220, 300);
        var oneLine = Ink(text.Render(sample, 30, false, Color4.White, box, TextAlignment.Top, wrap: false));
        var wrapped = Ink(text.Render(sample, 30, false, Color4.White, box, TextAlignment.Top, wrap: true));
        // Unless the single line is wider than 220, the wrapped case would prove nothing.
        Assert.True(oneLine.Right - oneLine.Left > box.X, "unwrapped text overflows the box");
        Assert.True(wrapped.Right - wrapped.Left <= box.X);
        Assert.True(wrapped.Bottom - wrapped.Top > 2 * (oneLine.Bottom - oneLine.Top));
    }
}
