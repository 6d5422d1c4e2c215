using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// Mirrors a panel's rows for a language read from right to left: every placed node of the tree stands on the other
/// side of its parent, the cells of a grid of several columns run the other way, and a caption set to one side of
/// its row (which keeps its own alignment, see <see cref="Text.DrawAlignment"/>) is aligned to its new side. Applying
/// it again with the other direction puts everything back, so it follows a change of language both ways.
/// </summary>
public sealed class PanelMirror
{
    private readonly Dictionary<Node, float> authoredX = [];
    private readonly Dictionary<Text, TextAlignment> authoredAlignment = [];
    private readonly HashSet<Node> skipped = [];
    private readonly HashSet<Node> reversedGrids = [];

    /// <summary>Whether the trees are drawn mirrored now.</summary>
    public bool RightToLeft { get; private set; }

    /// <summary>Leaves <paramref name="node"/>'s subtree alone (drawn by code that mirrors it itself).</summary>
    public void Skip(Node node) => skipped.Add(node);

    /// <summary>Mirrors the trees under <paramref name="roots"/> (their roots stay where they are), or puts them back.</summary>
    public void Apply(bool rightToLeft, params Node?[] roots)
    {
        RightToLeft = rightToLeft;
        foreach (Node? root in roots)
        {
            if (root != null)
            {
                Visit(root, rightToLeft);
            }
        }
    }

    private void Visit(Node node, bool rtl)
    {
        if (node.GetComponent<GridLayout>() is GridLayout grid && grid.Columns > 1 && reversedGrids.Contains(node) != rtl)
        {
            Node[] cells = [.. node.Children];
            for (int i = 0; i < cells.Length; i++)
            {
                cells[i].SetSiblingIndex(cells.Length - 1 - i);
            }

            if (rtl)
            {
                reversedGrids.Add(node);
            }
            else
            {
                reversedGrids.Remove(node);
            }
        }

        bool placedByGrid = node.GetComponent<GridLayout>() != null;
        foreach (Node child in node.Children.ToArray())
        {
            if (skipped.Contains(child))
            {
                continue;
            }

            if (!placedByGrid && !child.IsAnchored)
            {
                if (!authoredX.TryGetValue(child, out float x))
                {
                    x = child.LocalPosition.X;
                    authoredX[child] = x;
                }

                float drawnX = rtl ? -x : x;
                if (child.LocalPosition.X != drawnX)
                {
                    child.LocalPosition = child.LocalPosition with { X = drawnX };
                }
            }

            if (child.GetComponent<Text>() is Text text && child.Parent is { Size.X: > 0f } parent
                && MathF.Abs(child.LocalPosition.X) > 0.1f * parent.Size.X)
            {
                if (!authoredAlignment.TryGetValue(text, out TextAlignment a))
                {
                    a = text.Alignment;
                    authoredAlignment[text] = a;
                }

                text.Alignment = rtl ? new TextDirection { RightToLeft = true }.Mirror(a) : a;
            }

            Visit(child, rtl);
        }
    }
}
