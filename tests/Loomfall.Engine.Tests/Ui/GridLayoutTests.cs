/*
 * Checks where a grid layout places its children and how it reacts when they change. Grid builds a
 * parent with known sizes, and the tests compare cell centres with hand-worked positions. The
 * stage is never stepped here, so positions and the preferred height have to be up to date as soon
 * as they are read.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

public sealed class GridLayoutTests
{
    private readonly Stage stage = new(new ManualClock(), new Vector2(800, 600));

    // A 400×400 grid (pivot centre: its top-left corner is (-200, 200)), cells 100×50, spacing 10×20, padding 5 left 15 top.
    private GridLayout Grid(int columns, int cells)
    {
        Node node = stage.Root.CreateChild("Grid");
        node.Size = new Vector2(400, 400);
        var grid = node.AddComponent(new GridLayout
        {
            CellSize = new Vector2(100, 50),
            Spacing = new Vector2(10, 20),
            Padding = new Padding(5, 0, 15, 0),
            FixedColumnCount = columns,
        });
        for (int i = 0; i < cells; i++)
        {
            node.CreateChild("c" + i);
        }

        return grid;
    }

    /// <summary>
    /// The first centre is (-200 + 5 + 50, 200 - 15 - 25) = (-145, 160). A column adds 100 + 10 to
    /// x and a row takes 50 + 20 from y, so index 4 of three columns is (-35, 90). A column count
    /// of 0 lets the width decide.
    /// </summary>
    [Theory]
    [InlineData(3, 0, -145f, 160f)]
    [InlineData(3, 2, 75f, 160f)]
    [InlineData(3, 3, -145f, 90f)]
    [InlineData(3, 4, -35f, 90f)]
    [InlineData(0, 2, 75f, 160f)] // flexible: three columns with their spacing fit in 395, four would not
    [InlineData(0, 3, -145f, 90f)]
    public void CellsFillRowsFromTheTopLeft(int columns, int index, float x, float y)
    {
        GridLayout grid = Grid(columns, 6);
        Node cell = grid.Node.Children[index];
        Assert.Equal(new Vector2(x, y), new Vector2(cell.LocalPosition.X, cell.LocalPosition.Y));
        Assert.Equal(new Vector2(100, 50), cell.Size);
    }

    [Fact]
    public void ChangesToTheChildrenLayOutAgain()
    {
        GridLayout grid = Grid(3, 4);
        Node grid0 = grid.Node;
        // The fifth child lands in row two, column two. Hiding c0 below moves it one cell back,
        // since inactive children take no cell.
        Node added = grid0.CreateChild("new");
        Assert.Equal(new Vector2(-35f, 90f), Pos(added));

        grid0.Children[0].SetActive(false);
        Assert.Equal(new Vector2(-145f, 90f), Pos(added));

        added.SetSiblingIndex(0);
        Assert.Equal(new Vector2(-145f, 160f), Pos(added));

        grid0.Children[2].Destroy(); // new, c0 (inactive), c2, c3 remain
        Assert.Equal(new Vector2(-145f, 160f), Pos(added));
        // Children still counts the inactive c0, so index 2 is c2, yet c2 takes the second cell.
        Assert.Equal(new Vector2(-35f, 160f), Pos(grid0.Children[2]));
        // Three visible cells make one row; showing c0 again makes a second and adds the spacing
        // between them.
        Assert.Equal(15f + 50f, grid.PreferredHeight);
        grid0.Children[1].SetActive(true);
        Assert.Equal(15f + (2 * 50f) + 20f, grid.PreferredHeight);
    }

    private static Vector2 Pos(Node n) => new(n.LocalPosition.X, n.LocalPosition.Y);
}
