/*
 * Tests the two halves of partial redraw: DamageRegions, which gathers rectangles, and
 * DrawList.AddDamageSince, which finds them by comparing two frames. The first tests call Add
 * directly and read Rectangles and All; the later ones build a before and an after list with the
 * Quad helper and let the newer list report into a DamageRegions. A quad is recognised across
 * frames by its owner, so both lists must be given the same object for it. Begin comes before
 * Quad, because the helper places its corners from the list's Screen size.
 */
using Loomfall.Desktop.Rendering;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Tests.Rendering;

/// <summary>
/// What a frame redraws: damaged rectangles kept apart while apart, merged when they touch or merging costs little,
/// never more than a few, and the whole window once they cover much of it; and between two frames' quads, exactly the
/// places of what changed, appeared, went or changed its order.
/// </summary>
public sealed class DamageRegionsTests
{
    [Fact]
    public void FarApartDamageStaysApartAndGrowsByAPixelAgainstRounding()
    {
        var d = new DamageRegions(1000, 1000);
        d.Add(new Rectangle(10, 10, 20, 20));
        d.Add(new Rectangle(800, 900, 30, 10));
        // Each side grows by one pixel, so 10,10 20x20 becomes 9,9 22x22.
        Assert.Equal([new Rectangle(9, 9, 22, 22), new Rectangle(799, 899, 32, 12)], d.Rectangles);
        Assert.False(d.All);
    }

    [Fact]
    public void TouchingOrNearDamageIsOneRectangleAndDamageOutsideTheWindowIsClipped()
    {
        var d = new DamageRegions(500, 500);
        d.Add(new Rectangle(100, 100, 50, 50));
        d.Add(new Rectangle(140, 140, 50, 50));
        // This one touches nothing: the merged pair ends at x = 191 once grown and this starts at
        // 194, yet a gap of 3 pixels is near enough to merge.
        d.Add(new Rectangle(195, 100, 10, 10));
        // Grown, it spans x from -31 to 31 and y from 489 to 551; clipped to the window, 0,489
        // 31x11 is left.
        d.Add(new Rectangle(-30, 490, 60, 60));
        Assert.Equal(2, d.Rectangles.Count);
        Assert.Contains(new Rectangle(0, 489, 31, 11), d.Rectangles);
        // The clipped rectangle starts at y = 489, so the filter leaves only the merged one, which
        // must cover x from 100 to 205 and y from 100 to 190.
        Rectangle merged = d.Rectangles.Single(r => r.Y < 400);
        Assert.True(merged.Contains(new Rectangle(100, 100, 105, 90)));
    }

    [Fact]
    public void ManySmallDamagesMergeToAFewDisjointRectangles()
    {
        var d = new DamageRegions(2000, 2000);
        for (int i = 0; i < 40; i++)
        {
            // Eight columns and five rows, the last at 1680,1520, all inside the window and too
            // far apart to touch.
            d.Add(new Rectangle((i % 8) * 240, (i / 8) * 380, 12, 12));
        }

        Assert.InRange(d.Rectangles.Count, 1, DamageRegions.MaxRegions);
        for (int a = 0; a < d.Rectangles.Count; a++)
        {
            for (int b = a + 1; b < d.Rectangles.Count; b++)
            {
                // Overlapping rectangles would have their shared pixels drawn twice.
                Assert.False(d.Rectangles[a].Intersects(d.Rectangles[b]));
            }
        }

        // Merging may enlarge the damage but must not lose any of it.
        for (int i = 0; i < 40; i++)
        {
            var r = new Rectangle((i % 8) * 240, (i / 8) * 380, 12, 12);
            Assert.Contains(d.Rectangles, x => x.Contains(r));
        }
    }

    [Fact]
    public void DamageOverHalfTheWindowRedrawsAllOfIt()
    {
        var d = new DamageRegions(100, 100);
        // Grown and clipped, each band covers 4,100 of the 10,000 pixels. One stays below half;
        // both together pass it, and the list collapses to the window's rectangle.
        d.Add(new Rectangle(0, 0, 100, 40));
        Assert.False(d.All);
        d.Add(new Rectangle(0, 60, 100, 40));
        Assert.True(d.All);
        Assert.Equal([new Rectangle(0, 0, 100, 100)], d.Rectangles);
    }

    /// <summary>
    /// The rectangles are the places before growth. A moved quad needs two, its old place to be
    /// cleared and its new one to be drawn.
    /// </summary>
    public static TheoryData<string, Rectangle[]> Changes() => new()
    {
        { "nothing", [] },
        { "B moved", [new(10, 10, 20, 20), new(50, 10, 20, 20)] },
        { "B went", [new(10, 10, 20, 20)] },
        { "D came", [new(200, 200, 5, 5)] },
        { "C recoloured", [new(100, 100, 40, 40)] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void BetweenTwoFramesOnlyThePlacesOfWhatChangedAreDamaged(string change, Rectangle[] damaged)
    {
        // B lies within A and C stands apart, so damage that spreads to a neighbour shows up as an
        // extra or larger rectangle.
        object a = new(), b = new(), c = new(), dd = new();
        var before = new DrawList();
        before.Begin(new Point(300, 300), Color.Black);
        Quad(before, a, new Rectangle(0, 0, 30, 30), Color.Red);
        Quad(before, b, new Rectangle(10, 10, 20, 20), Color.Green);
        Quad(before, c, new Rectangle(100, 100, 40, 40), Color.Blue);

        var after = new DrawList();
        after.Begin(new Point(300, 300), Color.Black);
        switch (change)
        {
            case "A raised above B":
                Quad(after, b, new Rectangle(10, 10, 20, 20), Color.Green);
                Quad(after, a, new Rectangle(0, 0, 30, 30), Color.Red);
                Quad(after, c, new Rectangle(100, 100, 40, 40), Color.Blue);
                break;
            default:
                // The unchanged quads are added again in the same order, since a changed order
                // counts as damage too.
                Quad(after, a, new Rectangle(0, 0, 30, 30), Color.Red);
                if (change != "B went")
                {
                    Quad(after, b, change == "B moved" ? new Rectangle(50, 10, 20, 20) : new Rectangle(10, 10, 20, 20), Color.Green);
                }

                Quad(after, c, new Rectangle(100, 100, 40, 40), change == "C recoloured" ? Color.Yellow : Color.Blue);
                if (change == "D came")
                {
                    Quad(after, dd, new Rectangle(200, 200, 5, 5), Color.White);
                }

                break;
        }

        var regions = new DamageRegions(300, 300);
        after.AddDamageSince(before, regions);
        // The expected places go through Add as well, so both sides get the same growth, clipping
        // and merging.
        var expected = new DamageRegions(300, 300);
        foreach (Rectangle r in damaged)
        {
            expected.Add(r);
        }

        // Sorted, because the order in which the changes are found is not part of the rule.
        Assert.Equal(expected.Rectangles.OrderBy(r => r.X).ThenBy(r => r.Y), regions.Rectangles.OrderBy(r => r.X).ThenBy(r => r.Y));
    }

    /// <summary>Two overlapping quads that swap their order: the places of one of them (either keeps its order relative to the rest), nothing else.</summary>
    [Fact]
    public void QuadsThatSwapTheirOrderDamageOneOfThemAndNothingElse()
    {
        object a = new(), b = new(), c = new();
        var before = new DrawList();
        before.Begin(new Point(300, 300), Color.Black);
        Quad(before, a, new Rectangle(0, 0, 30, 30), Color.Red);
        Quad(before, b, new Rectangle(10, 10, 20, 20), Color.Green);
        Quad(before, c, new Rectangle(100, 100, 40, 40), Color.Blue);
        var after = new DrawList();
        after.Begin(new Point(300, 300), Color.Black);
        Quad(after, b, new Rectangle(10, 10, 20, 20), Color.Green);
        Quad(after, a, new Rectangle(0, 0, 30, 30), Color.Red);
        Quad(after, c, new Rectangle(100, 100, 40, 40), Color.Blue);
        var regions = new DamageRegions(300, 300);
        after.AddDamageSince(before, regions);
        // Either quad may be the damaged one, so the result is bounded instead of fixed: it must
        // cover B, which lies inside A, and must not exceed A grown by a pixel.
        Rectangle only = Assert.Single(regions.Rectangles);
        Assert.True(only.Contains(new Rectangle(10, 10, 20, 20)));
        Assert.True(new Rectangle(-1, -1, 32, 32).Contains(only));
    }

    /// <summary>An upright quad over <paramref name="r"/> (window pixels; the canvas origin at the window's centre, y up).</summary>
    private static void Quad(DrawList list, object owner, Rectangle r, Color color)
    {
        // On a 300x300 screen the window pixel 10,10 becomes -140,140: the centre is subtracted
        // and y is turned over.
        float cx = list.Screen.X / 2f, cy = list.Screen.Y / 2f;
        VertexPositionColorTexture V(int x, int y) => new(new Vector3(x - cx, cy - y, 0), color, Vector2.Zero);
        // The first rectangle spans the whole screen and the second is the quad's own place; the
        // corners run clockwise from the top left.
        list.Add(owner, 0, null, 1, false, new Rectangle(0, 0, list.Screen.X, list.Screen.Y), r, Rectangle.Empty,
            V(r.Left, r.Top), V(r.Right, r.Top), V(r.Right, r.Bottom), V(r.Left, r.Bottom));
    }
}
