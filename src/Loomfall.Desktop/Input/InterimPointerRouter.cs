/*
 * Turns presses and releases in window pixels into clicks on scene nodes, and records back and key
 * input for reading later. PointerDown remembers the node that HitTest finds; PointerUp runs the
 * test again and clicks only if both results agree, so a release without an earlier press does
 * nothing. HitTest maps the point to canvas space and walks the stage from its root.
 */
using System.Numerics;
using Loomfall.Desktop.Rendering;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.Input;

/// <summary>
/// A minimal pointer target: the top-most ray-cast graphic under the pointer owns the press, and a
/// release over the same node is a click. Stands in until the engine's input system is on the stage.
/// </summary>
public sealed class InterimPointerRouter(Stage stage, Func<ScreenProjection> projection) : IInputTarget
{
    private Node? pressed;

    public int Backs { get; private set; }

    public List<string> Keys { get; } = [];

    public void PointerDown(Vector2 windowPx) => pressed = HitTest(windowPx);

    public void PointerMove(Vector2 windowPx)
    {
    }

    public void PointerUp(Vector2 windowPx)
    {
        Node? over = HitTest(windowPx);
        Node? owner = pressed;
        pressed = null;
        // The release may land on the pressed node or on a descendant of it, but not on its
        // ancestor.
        if (owner == null || over == null || !IsSelfOrAncestor(owner, over))
        {
            return;
        }

        // The search climbs from the pressed node, so pressing a label can click the button around
        // it; the nearest handler alone runs.
        for (Node? n = owner; n != null; n = n.Parent)
        {
            foreach (IInterimClickHandler h in n.GetComponents<IInterimClickHandler>())
            {
                h.OnClick();
                return;
            }
        }
    }

    public void Back() => Backs++;

    public void Key(string name) => Keys.Add(name);

    /// <summary>The top-most node under the pointer with a ray-cast graphic (reverse draw order).</summary>
    public Node? HitTest(Vector2 windowPx)
    {
        Vector2 canvas = projection().ToCanvas(windowPx);
        Node? hit = null;
        Walk(stage.Root, Matrix4x4.Identity, canvas, ref hit);
        return hit;
    }

    private static bool IsSelfOrAncestor(Node a, Node b)
    {
        for (Node? n = b; n != null; n = n.Parent)
        {
            if (n == a)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Visits a parent before its children and lets later hits overwrite earlier ones: of two
    /// overlapping siblings, the second wins.
    /// </summary>
    private static void Walk(Node node, Matrix4x4 parent, Vector2 canvas, ref Node? hit)
    {
        if (!node.ActiveSelf)
        {
            return;
        }

        CanvasGroup? g = node.GetComponent<CanvasGroup>();
        // Returning here drops the node's whole subtree, not just its own graphic.
        if (g != null && (!g.BlocksRaycasts || !g.Interactable))
        {
            return;
        }

        Matrix4x4 world = node.LocalMatrix * parent;
        Graphic? graphic = node.GetComponent<Graphic>();
        // A world matrix without an inverse, such as one with zero scale, cannot be hit.
        if (graphic != null && graphic.IsLive && graphic.RaycastTarget && Matrix4x4.Invert(world, out Matrix4x4 inv))
        {
            Vector3 local = Vector3.Transform(new Vector3(canvas, 0), inv);
            RectF r = node.LocalRect;
            if (local.X >= r.X && local.X <= r.X + r.Width && local.Y >= r.Y && local.Y <= r.Y + r.Height)
            {
                hit = node;
            }
        }

        foreach (Node child in node.Children)
        {
            Walk(child, world, canvas, ref hit);
        }
    }
}
