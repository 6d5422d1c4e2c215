using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Daily;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>
/// Every visible control of every panel takes a touch over its whole rectangle: a tap on a corner, an edge or the
/// middle of a control reaches that control, never the mask or a panel beneath it (which would close the panel).
/// </summary>
public sealed class PanelTouchSweepTests
{
    /// <summary>Points a control is tapped at: its corners, the middles of its edges and its centre, this far inside.</summary>
    private const float Inset = 2f;

    /// <summary>The panels a player can open (the mask is what lies beneath them; "rule" is a number kept for the order).</summary>
    public static TheoryData<PanelId, int, int> Panels()
    {
        var data = new TheoryData<PanelId, int, int>();
        foreach (PanelId t in Enum.GetValues<PanelId>())
        {
            // The mask is what lies beneath the panels, "rule" a number kept for the order; the wand counter has no
            // control and nothing in the game opens it.
            if (t is PanelId.Mask or PanelId.Rules or PanelId.WandCounter)
            {
                continue;
            }

            data.Add(t, 1080, 1920);
            data.Add(t, 1920, 1080);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void EveryVisibleControlTakesATapAnywhereOnItsRectangle(PanelId type, int width, int height)
    {
        using GameFixture f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d => d.CoinCount = 1000).ToPlay();
        PanelManager ui = f.Host.UI;

        // The coin counter is tapped where it stands: over the theme panel, which it would close if a tap fell through.
        if (type == PanelId.CoinCounter)
        {
            ui.Open(PanelId.Theme);
        }
        else
        {
            ui.Open(type);
        }

        f.Host.Advance(1.5);
        var panels = new List<PanelBase>();
        if (type == PanelId.CoinCounter)
        {
            panels.Add(ui.GetPanel<PanelBase>(PanelId.CoinCounter)!);
        }
        else
        {
            panels.Add(ui.Stack[^1]);
        }

        var misses = new List<string>();
        int controls = 0;
        foreach (PanelBase panel in panels)
        {
            Assert.True(panel.Group.BlocksRaycasts, type + " is not taking touches");
            controls += Sweep(f, panel.Node, misses);
        }

        Assert.True(controls > 0, type + " shows no control");
        Assert.True(misses.Count == 0, type + ": " + string.Join("; ", misses.Distinct().Take(12)));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1920, 1080)]
    public void TheCalendarAndThePlayScreensBarsTakeATapAnywhereOnEachControl(int width, int height)
    {
        using GameFixture f = new GameFixture(launches: 1, screen: new Vector2(width, height)).ToPlay();
        var misses = new List<string>();
        Assert.True(Sweep(f, f.Host.Stage.Root.FindDeep(TemplateNames.PlayScreen)!, misses) > 0, "the play screen shows no control");

        DailyChallengePanel daily = f.Host.UI.Daily!;
        daily.Show();
        daily.Records?.Close();
        daily.Guide?.Close();
        f.Host.Advance(1.5);
        Assert.True(Sweep(f, daily.Node, misses) > 0, "the calendar shows no control");
        Assert.True(misses.Count == 0, string.Join("; ", misses.Distinct().Take(12)));
    }

    [Fact]
    public void ATapOnTheCoinCountersCoinOrNumberLeavesTheThemePanelOpen()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.CoinCount = 1000).ToPlay();
        PanelManager ui = f.Host.UI;
        ui.Open(PanelId.Theme);
        f.Host.Advance(1.5);
        CoinCounterPanel counter = ui.GetPanel<CoinCounterPanel>(PanelId.CoinCounter)!;
        foreach (string part in new[] { "target", "text" })
        {
            f.Host.Input.Tap(counter.Node.FindDeep(part)!);
            f.Host.Advance(0.5);

            // The counter's own answer (the offer of coins for a bonus break, while one is ready) may come over it.
            Assert.Contains(ui.Stack, p => p.Type == PanelId.Theme);
            if (ui.GetTop() == PanelId.Confirm)
            {
                ui.Close();
                f.Host.Advance(0.5);
            }

            Assert.Equal(PanelId.Theme, ui.GetTop());
        }
    }

    /// <summary>Taps every visible control under <paramref name="root"/> all over; returns how many there are, and adds each miss.</summary>
    private static int Sweep(GameFixture f, Node root, List<string> misses)
    {
        int controls = 0;
        Vector2 screen = f.Host.Stage.ScreenSize;
        foreach (Node control in VisibleControls(root))
        {
            controls++;

            // A backdrop that covers the whole window (a dialog's own dark mask) is what the controls stand on, not one of them.
            (Vector2 min, Vector2 max) = CanvasBounds(control);
            if (min.X <= -screen.X / 2f && min.Y <= -screen.Y / 2f && max.X >= screen.X / 2f && max.Y >= screen.Y / 2f)
            {
                continue;
            }

            foreach (Vector2 p in SamplePoints(control, screen))
            {
                Node? owner = ClickOwner(f.Host.Input.Raycast(p));
                if (owner == null || !(owner == control || IsUnder(owner, control)))
                {
                    misses.Add($"{PathOf(control)} at ({p.X:0},{p.Y:0}) reaches {(owner == null ? "nothing" : PathOf(owner))}");
                }
            }
        }

        return controls;
    }

    /// <summary>Active controls (buttons, toggles) under <paramref name="root"/> that can be seen and touched.</summary>
    private static IEnumerable<Node> VisibleControls(Node root)
    {
        var found = new List<Node>();
        Walk(root, 1f, true, found);
        return found;
    }

    private static void Walk(Node n, float alpha, bool touchable, List<Node> found)
    {
        if (!n.ActiveSelf)
        {
            return;
        }

        foreach (Component c in n.Components)
        {
            if (c is CanvasGroup g && g.Enabled)
            {
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                touchable = g.IgnoreParentGroups ? g.BlocksRaycasts && g.Interactable : touchable && g.BlocksRaycasts && g.Interactable;
            }
        }

        if (alpha <= 0.01f || !touchable)
        {
            return;
        }

        if (n.Components.Any(c => c.IsLive && c is IPointerClickHandler) && n.Size.X >= 1f && n.Size.Y >= 1f)
        {
            found.Add(n);
        }

        foreach (Node child in n.Children)
        {
            Walk(child, alpha, touchable, found);
        }
    }

    /// <summary>Nine points of the control's rectangle as drawn, within the masks above it and the window.</summary>
    private static IEnumerable<Vector2> SamplePoints(Node control, Vector2 screen)
    {
        (Vector2 min, Vector2 max) = CanvasBounds(control);
        for (Node? a = control.Parent; a != null; a = a.Parent)
        {
            if (a.Components.Any(c => c.IsLive && c is Mask))
            {
                (Vector2 amin, Vector2 amax) = CanvasBounds(a);
                min = Vector2.Max(min, amin);
                max = Vector2.Min(max, amax);
            }
        }

        min = Vector2.Max(min, -screen / 2f);
        max = Vector2.Min(max, screen / 2f);
        min += new Vector2(Inset);
        max -= new Vector2(Inset);
        if (min.X > max.X || min.Y > max.Y)
        {
            yield break;
        }

        Vector2 mid = (min + max) / 2f;
        foreach (float x in new[] { min.X, mid.X, max.X })
        {
            foreach (float y in new[] { min.Y, mid.Y, max.Y })
            {
                yield return new Vector2(x, y);
            }
        }
    }

    private static (Vector2 Min, Vector2 Max) CanvasBounds(Node n)
    {
        var plane = new PlaneTransform(n.WorldMatrix);
        RectF r = n.LocalRect;
        Vector2[] corners =
        [
            plane.ToCanvas(new Vector2(r.X, r.Y)),
            plane.ToCanvas(new Vector2(r.X + r.Width, r.Y)),
            plane.ToCanvas(new Vector2(r.X, r.Y + r.Height)),
            plane.ToCanvas(new Vector2(r.X + r.Width, r.Y + r.Height)),
        ];
        Vector2 min = corners.Aggregate(Vector2.Min);
        Vector2 max = corners.Aggregate(Vector2.Max);
        return (min, max);
    }

    /// <summary>The node a click at the hit goes to: the first one up from it with a live click handler.</summary>
    private static Node? ClickOwner(Node? hit)
    {
        for (Node? n = hit; n != null; n = n.Parent)
        {
            if (n.Components.Any(c => c.IsLive && c is IPointerClickHandler))
            {
                return n;
            }
        }

        return null;
    }

    private static bool IsUnder(Node n, Node ancestor)
    {
        for (Node? p = n.Parent; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static string PathOf(Node n)
    {
        var names = new List<string>();
        for (Node? p = n; p != null && names.Count < 4; p = p.Parent)
        {
            names.Add(p.Name);
        }

        names.Reverse();
        return string.Join('/', names);
    }
}
