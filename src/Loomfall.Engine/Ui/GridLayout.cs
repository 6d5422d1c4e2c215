using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>
/// Places the node's active children in a grid of equal cells, in child order, row by row from the top left
/// of the rectangle (inside the padding). Lays out again whenever the children or the rectangle change.
/// </summary>
public sealed class GridLayout : Component
{
    private Vector2 cellSize = new(100, 100);
    private Vector2 spacing;
    private Padding padding;
    private int fixedColumnCount;
    private TextAlignment childAlignment = TextAlignment.TopLeft;

    public Vector2 CellSize
    {
        get => cellSize;
        set => Change(ref cellSize, value);
    }

    public Vector2 Spacing
    {
        get => spacing;
        set => Change(ref spacing, value);
    }

    public Padding Padding
    {
        get => padding;
        set => Change(ref padding, value);
    }

    /// <summary>Columns per row; 0 fits as many columns as the width allows.</summary>
    public int FixedColumnCount
    {
        get => fixedColumnCount;
        set => Change(ref fixedColumnCount, Math.Max(0, value));
    }

    /// <summary>Where the block of cells sits when it is smaller than the space inside the padding.</summary>
    public TextAlignment ChildAlignment
    {
        get => childAlignment;
        set => Change(ref childAlignment, value);
    }

    /// <summary>The number of columns the present width and settings give.</summary>
    public int Columns
    {
        get
        {
            if (fixedColumnCount > 0)
            {
                return fixedColumnCount;
            }

            float inner = Node.Size.X - padding.Left - padding.Right;
            return Math.Max(1, (int)MathF.Floor((inner + spacing.X + 0.001f) / (cellSize.X + spacing.X)));
        }
    }

    /// <summary>The height the laid-out children need, padding included.</summary>
    public float PreferredHeight
    {
        get
        {
            int rows = RowCount(LaidOutChildren().Count());
            return padding.Top + padding.Bottom + (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        }
    }

    /// <summary>Positions and sizes every active child now.</summary>
    public void Rebuild()
    {
        if (Node == null)
        {
            return;
        }

        Node[] cells = LaidOutChildren().ToArray();
        int cols = Columns;
        int usedCols = Math.Min(cols, Math.Max(1, cells.Length));
        int rows = RowCount(cells.Length);
        RectF rect = Node.LocalRect;
        float blockW = (usedCols * cellSize.X) + ((usedCols - 1) * spacing.X);
        float blockH = (rows * cellSize.Y) + (Math.Max(0, rows - 1) * spacing.Y);
        float freeX = rect.Width - padding.Left - padding.Right - blockW;
        float freeY = rect.Height - padding.Top - padding.Bottom - blockH;
        (float ax, float ay) = childAlignment.Fractions();
        float left = rect.X + padding.Left + (freeX * ax);
        float top = rect.Top - padding.Top - (freeY * ay);

        for (int i = 0; i < cells.Length; i++)
        {
            Node cell = cells[i];
            int col = i % cols;
            int row = i / cols;
            cell.Size = cellSize;
            float x = left + (col * (cellSize.X + spacing.X)) + (cell.Pivot.X * cellSize.X);
            float y = top - (row * (cellSize.Y + spacing.Y)) - ((1f - cell.Pivot.Y) * cellSize.Y);
            cell.LocalPosition = new Vector3(x, y, cell.LocalPosition.Z);
        }
    }

    public override void OnEnable() => Rebuild();

    public override void OnChildrenChanged() => Rebuild();

    public override void OnRectChanged() => Rebuild();

    private int RowCount(int count) => count == 0 ? 0 : ((count - 1) / Columns) + 1;

    private IEnumerable<Node> LaidOutChildren() => Node.Children.Where(c => c.ActiveSelf && !c.IsDestroyed);

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        if (IsLive)
        {
            Rebuild();
        }
    }
}
