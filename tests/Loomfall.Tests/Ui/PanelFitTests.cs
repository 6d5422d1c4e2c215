/*
 * Plays games in windows of several sizes and measures the open panels against the status bar and
 * the window's edges, in the coordinates of the UI's panel layer, whose origin is the middle of
 * the window. One test sweeps sizes and panel types, another reopens a panel, and the last resizes
 * between a tiny and a large window. That last one takes its expected frames from games started in
 * each size, so it needs no written-down figures.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>No panel covers the status bar or leaves the screen, whatever the window's shape.</summary>
public sealed class PanelFitTests
{
    public static TheoryData<int, int> Windows => new()
    {
        { 1080, 1920 }, { 720, 1280 }, { 1000, 1000 }, { 900, 1000 }, { 1080, 2400 },
        { 1920, 1080 }, { 1280, 720 }, { 1500, 1000 }, { 2560, 1080 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void EveryPanelStaysBelowTheStatusBarAndOnTheScreen(int w, int h)
    {
        using GameFixture f = new GameFixture(launches: 1, screen: new Vector2(w, h)).ToPlay();
        Node bar = f.Host.UI.TopBar!.Node;
        Node layer = f.Host.UI.LayerPanel;
        float barBottom = PanelFit.BottomIn(bar, layer)!.Value;
        // With the origin in the middle, h / 2 is the top edge, 960 for a height of 1920. A bar
        // ending above it would make the later checks against barBottom too easy to pass.
        Assert.True(barBottom < h / 2f, "the status bar is on the screen");
        PanelId[] types =
        [
            PanelId.Settings, PanelId.NewGame, PanelId.Statistics, PanelId.NoMoves,
            PanelId.Tutorial, PanelId.Rating, PanelId.RateOnStore, PanelId.SupportMail,
        ];
        foreach (PanelId type in types)
        {
            PanelBase panel = Panels.Open(f, type);
            (float left, float bottom, float right, float top) = Bounds(panel.Node, layer);
            Assert.True(top <= barBottom + 0.5f, $"{type} in {w}x{h} reaches {top}, the bar ends at {barBottom}");
            // Half a unit of slack absorbs rounding: in 1080x1920 a panel may span -540.5 to 540.5
            // across and reach down to -960.5. The top edge is already held by the bar.
            Assert.True(bottom >= (-h / 2f) - 0.5f && left >= (-w / 2f) - 0.5f && right <= (w / 2f) + 0.5f, $"{type} in {w}x{h} leaves the screen");
            f.Host.UI.CloseAll();
            f.Host.Advance(0.4);
        }

        // A reshaped window fits the open panel again, from the layout's own placement.
        PanelBase settings = Panels.Open(f, PanelId.Settings);
        // Width and height swap and then swap back, so barBottom, measured at the first size,
        // still applies at the end.
        f.Host.Resize(new Vector2(h, w));
        f.Host.Advance(0.5);
        f.Host.Resize(new Vector2(w, h));
        f.Host.Advance(0.5);
        Assert.True(Bounds(settings.Node, layer).Top <= barBottom + 0.5f);
    }

    [Fact]
    public void FittingTwiceLeavesThePanelWhereTheFirstFitPutIt()
    {
        using GameFixture f = new GameFixture(launches: 1, screen: new Vector2(1000, 1000)).ToPlay();
        PanelBase panel = Panels.Open(f, PanelId.Settings);
        (Vector3 p, Vector3 s) = (panel.Node.LocalPosition, panel.Node.LocalScale);
        f.Host.UI.Close();
        f.Host.Advance(0.5);
        Panels.Open(f, PanelId.Settings);
        // Reopening reuses the same panel, so its node can be compared directly. A fit that
        // started from the last fitted values instead of the layout's could shift or shrink it
        // here.
        Assert.Equal(p, panel.Node.LocalPosition);
        Assert.Equal(s, panel.Node.LocalScale);
    }

    /// <summary>
    /// A scrolling panel made shorter and larger in a tiny window takes its layout's size and scale again when the
    /// window grows, and the same shorter frame when it is tiny again: the fit never keeps a shape's frame for another.
    /// </summary>
    [Theory]
    [InlineData(400, 300, 1600, 900)]
    [InlineData(300, 400, 720, 1280)]
    public void APanelFittedInATinyWindowTakesEachShapesOwnFrameAfterAResize(int w, int h, int bigW, int bigH)
    {
        static (Vector2 Size, Vector3 Scale, Vector3 Position) Frame(PanelBase p) => (p.Node.Size, p.Node.LocalScale, p.Node.LocalPosition);
        (Vector2, Vector3, Vector3) tiny, big;
        using (GameFixture fresh = new GameFixture(launches: 1, screen: new Vector2(w, h)).ToPlay())
        {
            tiny = Frame(Panels.Open(fresh, PanelId.Statistics));
        }

        using (GameFixture fresh = new GameFixture(launches: 1, screen: new Vector2(bigW, bigH)).ToPlay())
        {
            big = Frame(Panels.Open(fresh, PanelId.Statistics));
        }

        using GameFixture f = new GameFixture(launches: 1, screen: new Vector2(w, h)).ToPlay();
        PanelBase panel = Panels.Open(f, PanelId.Statistics);
        // Guards the test: if the tiny window did not change the size, the comparisons after each
        // resize would prove little.
        Assert.True(panel.Node.Size.Y < big.Item1.Y || panel.Node.Size.X < big.Item1.X, "the tiny window's frame is not made shorter");
        f.Host.Resize(new Vector2(bigW, bigH));
        f.Host.Advance(0.5);
        Assert.Equal(big, Frame(panel));
        f.Host.Resize(new Vector2(w, h));
        f.Host.Advance(0.5);
        Assert.Equal(tiny, Frame(panel));
    }

    private static (float Left, float Bottom, float Right, float Top) Bounds(Node node, Node space)
    {
        Assert.True(Matrix4x4.Invert(space.WorldMatrix, out Matrix4x4 toSpace));
        // Numerics transforms row vectors, so the product reads left to right: from the node to
        // the world, then into the given space.
        Matrix4x4 m = node.WorldMatrix * toSpace;
        RectF r = node.LocalRect;
        // Taking the extremes of all four corners gives the enclosing box even when the node is
        // scaled or turned.
        Vector2[] corners = [.. new Vector2[] { new(r.X, r.Y), new(r.Right, r.Y), new(r.X, r.Top), new(r.Right, r.Top) }.Select(c => Vector2.Transform(c, m))];
        return (corners.Min(c => c.X), corners.Min(c => c.Y), corners.Max(c => c.X), corners.Max(c => c.Y));
    }
}
