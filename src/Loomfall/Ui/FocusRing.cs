using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// The frame the keyboard's selection draws: four bars along the edges of a node's rectangle, inside it, so a
/// mask around the node (a scroll list) never cuts it off. It takes no touches.
/// </summary>
public static class FocusRing
{
    public const string NodeName = "FocusRing";

    /// <summary>Gold, seen on the green table, the dark panels and every face set alike.</summary>
    public static readonly Color4 Colour = new(1f, 0.80f, 0.10f, 1f);

    /// <summary>A ring stretched over <paramref name="parent"/>, drawn above its other children.</summary>
    public static Node Create(Node parent, float thickness)
    {
        ArgumentNullException.ThrowIfNull(parent);
        Node ring = parent.CreateChild(NodeName);
        ring.SetAnchors(Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        foreach (string name in (ReadOnlySpan<string>)["Top", "Bottom", "Left", "Right"])
        {
            Node bar = ring.CreateChild(name);
            bar.AddComponent(new Image { Color = Colour, RaycastTarget = false });
        }

        SetThickness(ring, thickness);
        return ring;
    }

    /// <summary>The bars' width in the parent's units.</summary>
    public static void SetThickness(Node ring, float thickness)
    {
        ArgumentNullException.ThrowIfNull(ring);
        float t = MathF.Max(1f, thickness);
        foreach (Node bar in ring.Children)
        {
            switch (bar.Name)
            {
                case "Top":
                    bar.SetAnchors(new Vector2(0f, 1f), Vector2.One, new Vector2(0f, -t), Vector2.Zero);
                    break;
                case "Bottom":
                    bar.SetAnchors(Vector2.Zero, new Vector2(1f, 0f), Vector2.Zero, new Vector2(0f, t));
                    break;
                case "Left":
                    bar.SetAnchors(Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, t), new Vector2(t, -t));
                    break;
                case "Right":
                    bar.SetAnchors(new Vector2(1f, 0f), Vector2.One, new Vector2(-t, t), new Vector2(0f, -t));
                    break;
            }
        }
    }
}
