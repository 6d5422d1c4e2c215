using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// Keeps a panel clear of the status bar and inside the screen whatever the window's shape: after the
/// layout has placed the panel, it is moved down into the free space under the bar, and shrunk only when
/// that space is too small. In a window so small that the layout's scale would leave its words unreadable, a
/// panel whose list scrolls is instead drawn larger, up to the free width, and made shorter (its list shows
/// less at a time): a list that scrolls needs no shrinking to be read whole. The layout's own
/// placement is remembered, so fitting again never compounds.
/// </summary>
public sealed class PanelFit
{
    /// <summary>Pixels kept free between a panel and the bar or the screen's edge.</summary>
    public const float Margin = 12f;

    /// <summary>
    /// The scale a panel with a scrolling list is drawn at, at least, where the free width allows: its list rows'
    /// labels (34 units) are then 12 px high. Every shape from 540x960 and 1024x768 up has a larger layout scale, so only
    /// the tiniest windows are touched.
    /// </summary>
    public const float ReadableScale = 0.36f;

    /// <summary>The least height, in the panel's units, a scrolling list keeps when its panel is made shorter: about two rows.</summary>
    public const float MinListHeight = 200f;

    private readonly Dictionary<Node, Placement> placements = [];

    /// <summary>
    /// Fits <paramref name="panel"/> (a child of <paramref name="layer"/>) below <paramref name="statusBar"/>, and
    /// below <paramref name="counter"/> too (the resting place of a counter shown beside the panel) where the
    /// panel would otherwise reach under it: the counter must never cover the panel's close button.
    /// </summary>
    public void Fit(Node panel, Node layer, Node? statusBar, Node? counter = null)
    {
        ArgumentNullException.ThrowIfNull(panel);
        ArgumentNullException.ThrowIfNull(layer);
        if (panel.IsAnchored || panel.Parent != layer || panel.Size.X <= 0f || panel.Size.Y <= 0f)
        {
            return;
        }

        // The node's values are the layout's own unless they are still the ones this fit left there.
        Vector3 position = panel.LocalPosition;
        Vector3 scale = panel.LocalScale;
        Vector2 size = panel.Size;
        if (placements.TryGetValue(panel, out Placement p) && p.FittedPosition == position && p.FittedScale == scale && p.FittedSize == size)
        {
            position = p.Position;
            scale = p.Scale;
            size = p.Size;
        }

        RectF screen = layer.LocalRect;
        float top = screen.Top - Margin;
        if (statusBar != null && statusBar.ActiveInHierarchy && BottomIn(statusBar, layer) is float barBottom)
        {
            top = MathF.Min(top, barBottom - Margin);
        }

        float bottom = screen.Y + Margin;
        float left = screen.X + Margin;
        float right = screen.X + screen.Width - Margin;

        float shortening = Shortening(panel, size);
        (Vector3 fittedPosition, Vector3 fittedScale, Vector2 fittedSize, RectF box) = Place(panel, position, scale, size, shortening, top, bottom, left, right);
        if (counter != null && BoxIn(counter, layer) is RectF held && Overlaps(box, held) && held.Y - Margin > bottom)
        {
            (fittedPosition, fittedScale, fittedSize, _) = Place(panel, position, scale, size, shortening, MathF.Min(top, held.Y - Margin), bottom, left, right);
        }

        panel.Size = fittedSize;
        panel.LocalScale = fittedScale;
        panel.LocalPosition = fittedPosition;
        placements[panel] = new Placement(position, scale, size, fittedPosition, fittedScale, panel.Size);
    }

    // How much shorter (in its own units) the panel may be made: what its scrolling lists, stretched with the
    // panel's height, have beyond their least height; 0 for a panel with none.
    private static float Shortening(Node panel, Vector2 size)
    {
        float least = float.MaxValue;
        foreach (Node child in panel.Children)
        {
            if (child.GetComponent<ScrollView>() == null)
            {
                continue;
            }

            if (!child.IsAnchored || child.AnchorMin.Y != 0f || child.AnchorMax.Y != 1f)
            {
                return 0f;
            }

            // At the layout's height the list is as tall as the panel less its fixed offsets.
            float height = size.Y - (panel.Size.Y - child.Size.Y);
            least = MathF.Min(least, height - MinListHeight);
        }

        return least == float.MaxValue ? 0f : MathF.Max(0f, least);
    }

    /// <summary>The upright box of <paramref name="node"/>'s rectangle in the space of <paramref name="space"/>.</summary>
    public static RectF? BoxIn(Node node, Node space)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(space);
        if (!Matrix4x4.Invert(space.WorldMatrix, out Matrix4x4 toSpace))
        {
            return null;
        }

        Matrix4x4 m = node.WorldMatrix * toSpace;
        RectF r = node.LocalRect;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (Vector2 corner in (Vector2[])[new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Top), new(r.X + r.Width, r.Top)])
        {
            Vector2 c = Vector2.Transform(corner, m);
            (x0, y0, x1, y1) = (MathF.Min(x0, c.X), MathF.Min(y0, c.Y), MathF.Max(x1, c.X), MathF.Max(y1, c.Y));
        }

        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    // The panel at its layout's place and scale, made shorter by up to shortening units (and, if it may be, drawn
    // larger up to the readable scale) and then shrunk only as far as [left, right] x [bottom, top] needs and moved
    // inside it; with its size and the box it then covers.
    private static (Vector3 Position, Vector3 Scale, Vector2 Size, RectF Box) Place(
        Node panel, Vector3 position, Vector3 scale, Vector2 size, float shortening, float top, float bottom, float left, float right)
    {
        // Only where the layout draws it below the readable scale: every larger window keeps the layout's look.
        if (shortening > 0f && scale.X > 0f && scale.Y > 0f && MathF.Max(scale.X, scale.Y) < ReadableScale)
        {
            float grow = MathF.Min(ReadableScale / MathF.Max(scale.X, scale.Y), (right - left) / (size.X * scale.X));
            if (grow > 1f)
            {
                scale *= grow;
            }

            float over = (size.Y * scale.Y) - (top - bottom);
            if (over > 0f)
            {
                size = new Vector2(size.X, size.Y - MathF.Min(shortening, over / scale.Y));
            }
        }

        float k = 1f;
        float height = size.Y * scale.Y;
        float width = size.X * scale.X;
        if (height > top - bottom)
        {
            k = (top - bottom) / height;
        }

        if (width * k > right - left)
        {
            k = (right - left) / width;
        }

        height *= k;
        width *= k;
        Vector2 pivot = panel.Pivot;
        float centreY = position.Y + ((0.5f - pivot.Y) * height);
        float centreX = position.X + ((0.5f - pivot.X) * width);
        centreY = Math.Clamp(centreY, bottom + (height / 2f), top - (height / 2f));
        centreX = Math.Clamp(centreX, left + (width / 2f), right - (width / 2f));
        var fitted = new Vector3(centreX - ((0.5f - pivot.X) * width), centreY - ((0.5f - pivot.Y) * height), position.Z);
        return (fitted, scale * k, size, new RectF(centreX - (width / 2f), centreY - (height / 2f), width, height));
    }

    private static bool Overlaps(RectF a, RectF b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Top && b.Y < a.Top;

    /// <summary>The lower edge of <paramref name="node"/> in the space of <paramref name="space"/>.</summary>
    public static float? BottomIn(Node node, Node space)
    {
        if (!Matrix4x4.Invert(space.WorldMatrix, out Matrix4x4 toSpace))
        {
            return null;
        }

        Matrix4x4 m = node.WorldMatrix * toSpace;
        RectF r = node.LocalRect;
        float lowest = float.MaxValue;
        foreach (Vector2 corner in (Vector2[])[new(r.X, r.Y), new(r.X + r.Width, r.Y), new(r.X, r.Top), new(r.X + r.Width, r.Top)])
        {
            lowest = MathF.Min(lowest, Vector2.Transform(corner, m).Y);
        }

        return lowest;
    }

    private readonly record struct Placement(Vector3 Position, Vector3 Scale, Vector2 Size, Vector3 FittedPosition, Vector3 FittedScale, Vector2 FittedSize);
}
