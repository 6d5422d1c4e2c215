using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Testing;

/// <summary>
/// What the desktop renderer would draw for a stage, item by item in draw order: the same walk as its scene renderer
/// (active nodes in child order, canvas-group alpha multiplied down, masks clipping their subtree, live images,
/// labels and particles above zero opacity), with each item's node, transform, rectangle, colour, picture and text.
/// Headless there are no pixels; two lists that are equal draw the same frame. A list taken when the host last drew
/// and one taken now while the scene claims nothing changed must be equal, or something changed without marking
/// the scene and the window goes on showing the old frame.
/// </summary>
/// <remarks>A picture's own pixels are compared by the picture, not pixel by pixel.</remarks>
public static class DrawList
{
    /// <summary>One thing drawn.</summary>
    public readonly record struct Item(Node Node, string Kind, Matrix4x4 World, RectF Rect, Color4 Color, object? Picture, RectF Region, string? Text, float Size, bool Flag, int Count);

    public static IReadOnlyList<Item> Of(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var items = new List<Item>();
        if (stage.Root.ActiveSelf)
        {
            Visit(stage.Root, Matrix4x4.Identity, 1f, items);
        }

        return items;
    }

    /// <summary>The first difference between two lists, or null when they draw the same frame.</summary>
    public static string? Difference(IReadOnlyList<Item> drawn, IReadOnlyList<Item> now)
    {
        ArgumentNullException.ThrowIfNull(drawn);
        ArgumentNullException.ThrowIfNull(now);
        for (int i = 0; i < Math.Min(drawn.Count, now.Count); i++)
        {
            if (drawn[i] != now[i])
            {
                return $"item {i}: drawn {Describe(drawn[i])}, now {Describe(now[i])}";
            }
        }

        return drawn.Count == now.Count ? null
            : $"{drawn.Count} items drawn, {now.Count} now; first extra: {Describe(drawn.Count > now.Count ? drawn[now.Count] : now[drawn.Count])}";
    }

    private static string Describe(Item i) =>
        $"{i.Kind} {i.Node.Path} at ({i.World.M41:0.#}, {i.World.M42:0.#}) {i.Rect.Width:0.#}x{i.Rect.Height:0.#} colour {i.Color}{(i.Text != null ? $" \"{i.Text}\"" : string.Empty)}";

    private static void Visit(Node node, Matrix4x4 parentWorld, float parentAlpha, List<Item> items)
    {
        Matrix4x4 world = node.LocalMatrix * parentWorld;
        float alpha = parentAlpha;
        if (node.GetComponent<CanvasGroup>() is { Enabled: true } group)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : parentAlpha * group.Alpha;
        }

        Mask? mask = node.GetComponent<Mask>();
        bool clips = mask != null && mask.IsLive;
        bool drawOwn = !clips || mask!.ShowMaskGraphic;
        IReadOnlyList<Component> cs = node.Components;
        for (int i = 0; i < cs.Count && drawOwn; i++)
        {
            if (cs[i] is not Graphic g || !g.IsLive || alpha <= 0f)
            {
                continue;
            }

            Color4 c = g.Color * g.Tint;
            Color4 drawnColor = c with { A = c.A * alpha };
            switch (g)
            {
                case Image img when drawnColor.A > 0f:
                    items.Add(new Item(node, "image", world, node.LocalRect, drawnColor, img.Sprite?.Picture, img.Sprite?.Region ?? default, img.Sprite?.Name, 0f, img.Type == ImageType.Sliced, 0));
                    break;
                case Text text when drawnColor.A > 0f && text.Content.Length > 0:
                    RectF r = node.LocalRect;
                    items.Add(new Item(node, "text", world, r, drawnColor, null, default, text.Content, text.FitFontSize(new Vector2(r.Width, r.Height)), text.Bold, (int)text.DrawAlignment + (text.Wrap ? 100 : 0)));
                    break;
                case ParticleSystem particles when drawnColor.A > 0f:
                    ReadOnlySpan<Particle> live = particles.Particles;
                    float sum = 0f;
                    foreach (ref readonly Particle p in live)
                    {
                        sum += p.Position.X + (p.Position.Y * 3f) + p.Age + p.Rotation;
                    }

                    items.Add(new Item(node, "particles", world, node.LocalRect, drawnColor, particles.Sprite?.Picture, default, null, sum, false, live.Length));
                    break;
            }
        }

        if (clips)
        {
            items.Add(new Item(node, "clip", world, node.LocalRect, default, null, default, null, 0f, false, 0));
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed)
            {
                Visit(children[i], world, alpha, items);
            }
        }

        if (clips)
        {
            items.Add(new Item(node, "unclip", world, node.LocalRect, default, null, default, null, 0f, false, 0));
        }
    }
}
