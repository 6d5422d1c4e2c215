using System.Numerics;

namespace Loomfall.Engine.Scene;

/// <summary>
/// How a node's plane lands on the canvas when drawn (orthographic: z is dropped), and its inverse.
/// Turns about x or y shorten the rectangle on screen, which is how a flipping card is both drawn and hit.
/// </summary>
public readonly struct PlaneTransform
{
    private readonly float m11;
    private readonly float m12;
    private readonly float m21;
    private readonly float m22;
    private readonly float tx;
    private readonly float ty;
    private readonly float det;

    public PlaneTransform(Matrix4x4 world)
    {
        m11 = world.M11;
        m12 = world.M12;
        m21 = world.M21;
        m22 = world.M22;
        tx = world.M41;
        ty = world.M42;
        det = (m11 * m22) - (m21 * m12);
    }

    /// <summary>False when the plane is seen edge-on (a card turned by 90°): nothing on it can be hit.</summary>
    public bool IsInvertible => MathF.Abs(det) > 1e-6f;

    public Vector2 ToCanvas(Vector2 local) => new((local.X * m11) + (local.Y * m21) + tx, (local.X * m12) + (local.Y * m22) + ty);

    /// <summary>The local point that lands on <paramref name="canvas"/>; only meaningful when invertible.</summary>
    public Vector2 ToLocal(Vector2 canvas)
    {
        float x = canvas.X - tx;
        float y = canvas.Y - ty;
        return new Vector2(((x * m22) - (y * m21)) / det, ((y * m11) - (x * m12)) / det);
    }

    /// <summary>Whether <paramref name="canvas"/> lies inside <paramref name="localRect"/> as drawn.</summary>
    public bool Hits(RectF localRect, Vector2 canvas) => IsInvertible && localRect.Contains(ToLocal(canvas));
}
