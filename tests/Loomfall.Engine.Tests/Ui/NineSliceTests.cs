using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

public sealed class NineSliceTests
{
    // A 240 x 96 pill at (10, 20) of its atlas with 46-pixel ends, like the UI sheet's buttons.
    private static readonly RectF Pill = new(10, 20, 240, 96);
    private static readonly Padding PillBorder = new(46, 46, 46, 46);

    private static SlicePatch[] Slice(RectF rect, RectF region, Padding border)
    {
        var patches = new SlicePatch[NineSlice.MaxPatches];
        int n = NineSlice.Compute(rect, region, border, patches);
        return patches[..n];
    }

    [Fact]
    public void CornersKeepTheirPixelsAndEdgesStretchOnOneAxis()
    {
        var rect = new RectF(-300, -50, 600, 100);
        SlicePatch[] p = Slice(rect, Pill, PillBorder);

        Assert.Equal(9, p.Length);

        // Rows run top to bottom: the first piece is the top-left corner, at the picture's top and the rect's top.
        Assert.Equal(new SlicePatch(new RectF(10, 20, 46, 46), new RectF(-300, 4, 46, 46)), p[0]);
        Assert.Equal(new SlicePatch(new RectF(56, 20, 148, 46), new RectF(-254, 4, 508, 46)), p[1]);
        Assert.Equal(new SlicePatch(new RectF(204, 20, 46, 46), new RectF(254, 4, 46, 46)), p[2]);
        Assert.Equal(new SlicePatch(new RectF(10, 66, 46, 4), new RectF(-300, -4, 46, 8)), p[3]);
        Assert.Equal(new SlicePatch(new RectF(56, 66, 148, 4), new RectF(-254, -4, 508, 8)), p[4]);
        Assert.Equal(new SlicePatch(new RectF(204, 70, 46, 46), new RectF(254, -50, 46, 46)), p[8]);
    }

    [Fact]
    public void UnevenBordersPutTopAndBottomOnTheRightSides()
    {
        // The tab sprites: 24 at the sides, 8 at the top, 16 at the bottom.
        SlicePatch[] p = Slice(new RectF(0, 0, 200, 100), new RectF(0, 0, 64, 48), new Padding(24, 24, 8, 16));

        Assert.Equal(new SlicePatch(new RectF(0, 0, 24, 8), new RectF(0, 92, 24, 8)), p[0]);
        Assert.Equal(new SlicePatch(new RectF(40, 32, 24, 16), new RectF(176, 0, 24, 16)), p[8]);
    }

    public static TheoryData<RectF, RectF, Padding, int, float> Sizes => new()
    {
        // rect, region, border, pieces, drawn size of the top-left corner's width
        { new RectF(0, 0, 600, 100), Pill, PillBorder, 9, 46 },
        { new RectF(0, 0, 92, 92), Pill, PillBorder, 4, 46 },                  // exactly two borders: no edges, no centre
        { new RectF(0, 0, 200, 60), Pill, PillBorder, 6, 60f * 46 / 92 },      // too low: corners shrink evenly, no middle row
        { new RectF(0, 0, 46, 400), Pill, PillBorder, 6, 23 },                 // too narrow: halves of each corner, no middle column
        { new RectF(5, 5, 30, 20), Pill, Padding.None, 1, 30 },                // no border: the whole sprite stretched
        { new RectF(0, 0, 100, 100), new RectF(0, 0, 20, 20), new Padding(30, 30, 5, 5), 9, 10 }, // border wider than the picture: kept inside it
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void PiecesTileTheRectangleAndCornersScaleUniformly(RectF rect, RectF region, Padding border, int count, float cornerWidth)
    {
        SlicePatch[] p = Slice(rect, region, border);

        Assert.Equal(count, p.Length);
        Assert.Equal(cornerWidth, p[0].Destination.Width, 3);

        // Corners are never distorted: the drawn corner has the source corner's aspect.
        if (count > 1)
        {
            RectF s = p[0].Source, d = p[0].Destination;
            Assert.Equal(s.Width / s.Height, d.Width / d.Height, 3);
        }

        // The pieces cover the rectangle exactly once and sample only inside the sprite.
        float area = 0f;
        foreach (SlicePatch q in p)
        {
            area += q.Destination.Width * q.Destination.Height;
            Assert.InRange(q.Destination.X, rect.X - 1e-3f, rect.Right + 1e-3f);
            Assert.InRange(q.Destination.Right, rect.X - 1e-3f, rect.Right + 1e-3f);
            Assert.InRange(q.Destination.Y, rect.Y - 1e-3f, rect.Top + 1e-3f);
            Assert.InRange(q.Destination.Top, rect.Y - 1e-3f, rect.Top + 1e-3f);
            Assert.InRange(q.Source.X, region.X, region.Right);
            Assert.InRange(q.Source.Right, region.X, region.Right);
            Assert.InRange(q.Source.Y, region.Y, region.Y + region.Height);
            Assert.InRange(q.Source.Y + q.Source.Height, region.Y, region.Y + region.Height);
            for (int j = 0; j < p.Length; j++)
            {
                RectF o = p[j].Destination;
                bool overlaps = !q.Equals(p[j]) && q.Destination.X < o.Right - 1e-3f && o.X < q.Destination.Right - 1e-3f
                    && q.Destination.Y < o.Top - 1e-3f && o.Y < q.Destination.Top - 1e-3f;
                Assert.False(overlaps, $"{q} overlaps {p[j]}");
            }
        }

        Assert.Equal(rect.Width * rect.Height, area, 1);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(100, 0)]
    [InlineData(-10, 100)]
    [InlineData(float.NaN, 100)]
    public void AnEmptyRectangleDrawsNothing(float w, float h) =>
        Assert.Empty(Slice(new RectF(0, 0, w, h), Pill, PillBorder));

    [Fact]
    public void ASpriteIsSlicedByItsOwnRegionAndBorder()
    {
        var sprite = new Sprite("btn", new Loomfall.Engine.Imaging.Picture(256, 128), Pill) { Border = PillBorder };
        var patches = new SlicePatch[NineSlice.MaxPatches];
        Assert.Equal(9, NineSlice.Compute(new RectF(0, 0, 400, 120), sprite, patches));
        Assert.Equal(new RectF(10, 20, 46, 46), patches[0].Source);
    }
}
