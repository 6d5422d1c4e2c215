using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Ui;

/// <summary>
/// Keeps a panel clear of the status bar and inside the screen whatever the window's shape: after the
/// layout has placed the panel, it is moved down into the free space under the bar, and shrunk only when
/// that space is too small. The layout's own placement is remembered, so fitting again never compounds.
/// </summary>
public sealed class PanelFit
{
    /// <summary>Pixels kept free between a panel and the bar or the screen's edge.</summary>
    public const float Margin = 12f;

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
        if (placements.TryGetValue(panel, out Placement p) && p.FittedPosition == position && p.FittedScale == scale)
        {
            position = p.Position;
            scale = p.Scale;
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

        (Vector3 fittedPosition, Vector3 fittedScale, RectF box) = Place(panel, position, scale, top, bottom, left, right);
        if (counter != null && BoxIn(counter, layer) is RectF held && Overlaps(box, held) && held.Y - Margin > bottom)
        {
            (fittedPosition, fittedScale, _) = Place(panel, position, scale, MathF.Min(top, held.Y - Margin), bottom, left, right);
        }

        panel.LocalScale = fittedScale;
        panel.LocalPosition = fittedPosition;
        placements[panel] = new Placement(position, scale, fittedPosition, fittedScale);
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

    // The panel at its layout's place and scale, shrunk only as far as [left, right] x [bottom, top] needs and
    // moved inside it; with the box it then covers.
    private static (Vector3 Position, Vector3 Scale, RectF Box) Place(Node panel, Vector3 position, Vector3 scale, float top, float bottom, float left, float right)
    {
        float k = 1f;
        float height = panel.Size.Y * scale.Y;
        float width = panel.Size.X * scale.X;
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
        return (fitted, scale * k, new RectF(centreX - (width / 2f), centreY - (height / 2f), width, height));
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

    private readonly record struct Placement(Vector3 Position, Vector3 Scale, Vector3 FittedPosition, Vector3 FittedScale);
}
