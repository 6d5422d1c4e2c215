/*
 * Starts a game at a given window size, brings it to the play state, and measures where things
 * ended up on the canvas. The main test gathers named boxes for cards, buttons, status texts and
 * the reshuffle button, then compares each with the window and with the others. The helpers turn a
 * node's local rectangle into those boxes through its world matrix, so all comparisons share one
 * space: origin at the window's centre, y upwards, one unit per pixel. A second test pins the
 * board's scale against a number worked out independently of the game.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.PlayScreen;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Layout;

/// <summary>
/// The play screen in every window shape: every card slot, every button of the bar in use, the status texts
/// and the reshuffle button lie inside the window, and none of them covers another.
/// </summary>
public sealed class WindowShapeTests
{
    /// <summary>
    /// Yields 27 cases: the 23 sizes with the left-hand setting off, then four more with it on.
    /// Square and nearly square sizes are among them, as are very wide and very tall ones.
    /// </summary>
    public static TheoryData<int, int, bool> Shapes()
    {
        var data = new TheoryData<int, int, bool>();
        (int, int)[] sizes =
        [
            (1080, 1920), (720, 1280), (1080, 2400), (540, 960), (600, 900), (900, 900), (1000, 1000), (1200, 1000),
            (1000, 1200), (1280, 1024), (1024, 768), (1366, 768), (1920, 1080), (2560, 1080), (3840, 2160), (400, 300),
            (300, 400), (800, 480), (480, 800), (1600, 1200), (3840, 1080), (1080, 3000), (2160, 3840),
        ];
        foreach ((int w, int h) in sizes)
        {
            data.Add(w, h, false);
        }

        data.Add(1200, 1000, true);
        data.Add(1920, 1080, true);
        data.Add(1000, 1000, true);
        data.Add(900, 1400, true);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EverythingOfThePlayScreenLiesInsideTheWindowAndNothingOverlaps(int width, int height, bool leftHand)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d => d.SettingLeftHandMode = leftHand);
        f.ToPlay();
        var items = new List<(string Name, RectF Box)>();
        Vector2 card = f.Game.CardSize;
        foreach (BoardRow row in f.Game.Rows)
        {
            foreach (Card c in row.Cards)
            {
                Vector2 centre = Centre(c.Node);
                // The centre comes from the card's own node but the size from its parent's scale,
                // so a scale set on the card's node itself does not change the slot being
                // measured. Row and index go into the name so that a fault can be traced to one
                // slot.
                items.Add(($"slot {f.Game.IndexOfRow(row)},{row.IndexOf(c)}", Box(centre, card * Scale(c.Node.Parent!))));
            }
        }

        PanelManager ui = f.Host.UI;
        foreach (ButtonBar? bar in (ButtonBar?[])[ui.BottomBar, ui.LeftBar, ui.RightBar])
        {
            // A bar can be missing or merely hidden, and inside a visible bar single buttons can
            // be hidden too. Only what is active in the hierarchy takes up room, so the rest must
            // not count as an overlap.
            if (bar != null && bar.Node.ActiveInHierarchy)
            {
                foreach (Node b in bar.Buttons.Where(b => b.ActiveInHierarchy))
                {
                    items.Add(($"{bar.Node.Name}/{b.Name}", Drawn(b)));
                }
            }
        }

        Node top = ui.TopBar!.Node;
        foreach (string name in (string[])["Score", "Time", "Move"])
        {
            items.Add(($"status {name}", Drawn(top.FindDeep(name)!)));
        }

        items.Add(("reshuffle", Drawn(f.Host.Reshuffle.Node)));
        // The wand is optional: it joins the check only if it exists and is active, whereas a
        // missing status text or top bar makes the test throw.
        if (f.Host.Stage.Root.FindDeep("MagicButton") is Node wand && wand.ActiveInHierarchy)
        {
            items.Add(("magic wand", Drawn(wand)));
        }

        var faults = new List<string>();
        // With the origin in the middle, a 1080x1920 window runs from -540 to 540 across and from
        // -960 to 960 upwards.
        var window = new RectF(-width / 2f, -height / 2f, width, height);
        foreach ((string name, RectF box) in items)
        {
            if (box.X < window.X - 0.5f || box.Y < window.Y - 0.5f || box.Right > window.Right + 0.5f || box.Top > window.Top + 0.5f)
            {
                faults.Add($"{name} {Show(box)} is not inside the window");
            }
        }

        for (int i = 0; i < items.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no box with itself.
            for (int j = i + 1; j < items.Count; j++)
            {
                if (Overlap(items[i].Box, items[j].Box))
                {
                    faults.Add($"{items[i].Name} {Show(items[i].Box)} overlaps {items[j].Name} {Show(items[j].Box)}");
                }
            }
        }

        // Faults are collected first so that one run shows the whole picture of a broken layout;
        // the message is cut to twelve of them.
        Assert.True(faults.Count == 0, $"{width}x{height}{(leftHand ? " left hand" : string.Empty)}, layout {f.Host.Layout.LayoutId}:\n" + string.Join("\n", faults.Take(12)));
    }

    /// <summary>In the shapes the layouts were drawn for, the board keeps the layout's own scale (where it stands is the sweep's: centred between the bars).</summary>
    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(1920, 1080)]
    [InlineData(2340, 1080)]
    public void InTheShapesTheLayoutsWereDrawnForTheBoardKeepsItsScale(int width, int height)
    {
        using var f = new GameFixture(launches: 1, screen: new Vector2(width, height));
        f.ToPlay();
        // Upright windows scale by width alone, so 720 wide gives 0.6667. Others scale by height
        // alone: 1080 gives 1080 * 2.2 / 12 / 200 = 0.99, the same for 1920 and 2340 wide.
        float s = width < height ? width / 1080f : height * 2.2f / 12f / 200f;
        Assert.Equal(s, f.Game.GetBoardScale(), 4);
    }

    private static Vector2 Centre(Node n) => new PlaneTransform(n.WorldMatrix).ToCanvas(n.LocalRect.Center);

    /// <summary>
    /// Maps the two unit vectors and the origin to the canvas and takes the distances between them,
    /// which gives the length of a local unit on each axis even when the node is rotated.
    /// </summary>
    private static Vector2 Scale(Node n)
    {
        var p = new PlaneTransform(n.WorldMatrix);
        Vector2 o = p.ToCanvas(Vector2.Zero);
        return new Vector2(Vector2.Distance(p.ToCanvas(Vector2.UnitX), o), Vector2.Distance(p.ToCanvas(Vector2.UnitY), o));
    }

    /// <summary>The node's rectangle as drawn, as an upright box in canvas units.</summary>
    private static RectF Drawn(Node n)
    {
        var p = new PlaneTransform(n.WorldMatrix);
        RectF r = n.LocalRect;
        // All four corners are mapped because a rotated node may have any of them as its extreme;
        // the smallest and largest coordinates then give the enclosing upright box.
        Vector2[] corners = [p.ToCanvas(new Vector2(r.X, r.Y)), p.ToCanvas(new Vector2(r.Right, r.Y)), p.ToCanvas(new Vector2(r.X, r.Top)), p.ToCanvas(new Vector2(r.Right, r.Top))];
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static RectF Box(Vector2 centre, Vector2 size) => new(centre.X - (size.X / 2f), centre.Y - (size.Y / 2f), size.X, size.Y);

    // Touching edges are fine; half a pixel of rounding is not an overlap.
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;

    private static string Show(RectF r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";
}
