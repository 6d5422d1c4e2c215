using System.Numerics;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// The camera of the window: orthographic along the z axis, one canvas unit per window pixel with the
/// canvas origin at the window centre. Turns about x or y foreshorten a node's rectangle exactly as
/// the engine's ray casting sees it (<see cref="Loomfall.Engine.Scene.PlaneTransform"/> drops z too), so what
/// is drawn is what the pointer hits.
/// </summary>
public readonly struct ScreenProjection
{
    /// <summary>How far in front of and behind the canvas plane a node may stand and still be drawn.</summary>
    public const float Depth = 10000f;

    public ScreenProjection(float width, float height)
    {
        Width = Math.Max(1f, width);
        Height = Math.Max(1f, height);
        View = Matrix4x4.CreateLookAt(new Vector3(0, 0, Depth), Vector3.Zero, Vector3.UnitY);
        Projection = Matrix4x4.CreateOrthographic(Width, Height, 1f, 2f * Depth);
        ViewProjection = View * Projection;
    }

    public float Width { get; }

    public float Height { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    /// <summary>Window pixel (origin top-left, y down) of a point in root-canvas coordinates.</summary>
    public Vector2 ToWindow(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = MathF.Abs(clip.W) <= 1e-6f ? 1e-6f : clip.W;
        return new Vector2(((clip.X / w) + 1f) * 0.5f * Width, (1f - (clip.Y / w)) * 0.5f * Height);
    }

    /// <summary>Root-canvas point under a window pixel.</summary>
    public Vector2 ToCanvas(Vector2 windowPx) => new(windowPx.X - (Width / 2f), (Height / 2f) - windowPx.Y);
}
