using System.Numerics;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// The camera of the window: a mild perspective looking down the z axis at the root canvas, placed so
/// that the plane z = 0 maps one unit to one window pixel with the canvas origin at the window centre.
/// Flat nodes therefore land exactly where an orthographic view would put them, while x and y turns
/// foreshorten like a card held up to the eye.
/// </summary>
public readonly struct ScreenProjection
{
    /// <summary>Camera distance in multiples of the window's longer side; larger is flatter.</summary>
    public const float DistanceFactor = 2.5f;

    public ScreenProjection(float width, float height)
    {
        Width = Math.Max(1f, width);
        Height = Math.Max(1f, height);
        Distance = DistanceFactor * Math.Max(Width, Height);
        View = Matrix4x4.CreateLookAt(new Vector3(0, 0, Distance), Vector3.Zero, Vector3.UnitY);
        float fovY = 2f * MathF.Atan(Height / 2f / Distance);
        Projection = Matrix4x4.CreatePerspectiveFieldOfView(fovY, Width / Height, Distance * 0.05f, Distance * 4f);
        ViewProjection = View * Projection;
    }

    public float Width { get; }

    public float Height { get; }

    public float Distance { get; }

    public Matrix4x4 View { get; }

    public Matrix4x4 Projection { get; }

    public Matrix4x4 ViewProjection { get; }

    /// <summary>Window pixel (origin top-left, y down) of a point in root-canvas coordinates.</summary>
    public Vector2 ToWindow(Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), ViewProjection);
        float w = clip.W <= 1e-6f ? 1e-6f : clip.W;
        float nx = clip.X / w;
        float ny = clip.Y / w;
        return new Vector2((nx + 1f) * 0.5f * Width, (1f - ny) * 0.5f * Height);
    }

    /// <summary>Root-canvas point on the plane z = 0 under a window pixel.</summary>
    public Vector2 ToCanvas(Vector2 windowPx) => new(windowPx.X - (Width / 2f), (Height / 2f) - windowPx.Y);
}
