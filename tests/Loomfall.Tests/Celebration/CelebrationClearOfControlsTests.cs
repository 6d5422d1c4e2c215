using System.Numerics;
using Loomfall.Celebration;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Tests.Scenario;
using Loomfall.Win;

namespace Loomfall.Tests.Celebration;

/// <summary>
/// A win's figure never plays under a control the player could still see or press: in every window shape, at
/// every moment of every figure, the cards of the figure and the controls shown meet nowhere.
/// </summary>
public sealed class CelebrationClearOfControlsTests
{
    /// <summary>Every row complete: ranks 0–5 of one suit, the gap last.</summary>
    private static readonly int[] Solved = [0, 1, 2, 3, 4, 5, 24, 6, 7, 8, 9, 10, 11, 25, 12, 13, 14, 15, 16, 17, 26, 18, 19, 20, 21, 22, 23, 27];

    /// <summary>How often the figure is looked at while it plays.</summary>
    private const double SampleStep = 0.05;

    public static TheoryData<int, int, bool> Shapes() => new()
    {
        { 400, 300, false },
        { 300, 400, false },
        { 480, 800, false },
        { 800, 480, false },
        { 720, 1280, false },
        { 1080, 1920, false },
        { 1000, 1000, false },
        { 1200, 1000, false },
        { 1366, 768, false },
        { 1600, 900, false },
        { 1920, 1080, false },
        { 2560, 1080, false },
        { 3840, 1080, false },
        { 3840, 2160, false },
        { 2160, 3840, false },
        { 1600, 900, true },
        { 720, 1280, true },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void NoFigureMeetsAControlShownWhileItPlays(int width, int height, bool leftHand)
    {
        var faults = new List<string>();
        foreach (WinFigure figure in Enum.GetValues<WinFigure>())
        {
            using var f = new GameFixture(launches: 1, screen: new Vector2(width, height), setup: d =>
            {
                d.SettingWinAnimation = true;
                d.SettingLeftHandMode = leftHand;
            }, configure: o => o with { WinFigure = figure });
            f.ToPlay();

            // The controls of play as the player had them a moment before the win: the test must see them go.
            Assert.NotEmpty(ShownControls(f.Host.Stage.Root));
            f.LayOut(Solved);
            f.Controller.ChangeState(GameState.Win);
            f.Host.Advance(GameWinState.Pause + 0.02);
            CelebrationDirector d = Assert.IsType<WinCelebration>(f.Host.Stage.GetService<IWinCelebration>()).Made!;
            Assert.True(d.FigureLayer.ActiveInHierarchy, $"{figure}: the figure plays after the pause");

            var window = new RectF(-width / 2f, -height / 2f, width, height);
            int cardsSeen = 0;
            double t = 0;
            while (d.FigureLayer.ActiveInHierarchy && t < 8.0)
            {
                List<(Node Node, RectF Box)> controls = [.. ShownControls(f.Host.Stage.Root).Select(c => (c, Drawn(c)))];
                foreach (Image image in d.CardImages)
                {
                    if (image.Node.LocalPosition == CelebrationDirector.OutOfSight || image.Node.LocalPosition == BaseWinAnimation.ParkPosition || image.Color.A <= 0.01f)
                    {
                        continue;
                    }

                    RectF card = Drawn(image.Node);
                    if (Overlap(card, window))
                    {
                        cardsSeen++;
                    }

                    foreach ((Node control, RectF box) in controls.Where(c => Overlap(card, c.Box)))
                    {
                        faults.Add($"{figure} at {t:0.00} s: {image.Node.Name} {Show(card)} over {control.Parent?.Name}/{control.Name} {Show(box)}");
                    }
                }

                f.Host.Advance(SampleStep);
                t += SampleStep;
            }

            Assert.False(d.FigureLayer.ActiveInHierarchy, $"{figure}: still playing after {t} s");
            Assert.True(cardsSeen > 0, $"{figure}: no card of the figure was ever in the window");
        }

        Assert.True(faults.Count == 0, $"{width}x{height}{(leftHand ? " left hand" : string.Empty)}:\n" + string.Join("\n", faults.Take(12)));
    }

    /// <summary>The controls under <paramref name="root"/> a player sees (not faded out) and could press.</summary>
    private static List<Node> ShownControls(Node root)
    {
        var found = new List<Node>();
        Walk(root, 1f, found);
        return found;
    }

    private static void Walk(Node n, float alpha, List<Node> found)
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
            }
        }

        // A control faded to nothing is not seen; a dimmed one (the hint after a win) still is.
        if (alpha <= 0.01f)
        {
            return;
        }

        if (n.Components.Any(c => c.IsLive && c is IPointerClickHandler) && n.Size.X >= 1f && n.Size.Y >= 1f)
        {
            found.Add(n);
        }

        foreach (Node child in n.Children)
        {
            Walk(child, alpha, found);
        }
    }

    /// <summary>The node's rectangle as drawn, as an upright box in canvas units.</summary>
    private static RectF Drawn(Node n)
    {
        var p = new PlaneTransform(n.WorldMatrix);
        RectF r = n.LocalRect;
        Vector2[] corners = [p.ToCanvas(new Vector2(r.X, r.Y)), p.ToCanvas(new Vector2(r.Right, r.Y)), p.ToCanvas(new Vector2(r.X, r.Top)), p.ToCanvas(new Vector2(r.Right, r.Top))];
        Vector2 min = corners.Aggregate(Vector2.Min), max = corners.Aggregate(Vector2.Max);
        return new RectF(min.X, min.Y, max.X - min.X, max.Y - min.Y);
    }

    private static bool Overlap(RectF a, RectF b) => a.X < b.Right && b.X < a.Right && a.Y < b.Top && b.Y < a.Top;

    private static string Show(RectF r) => $"({r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0})";
}
