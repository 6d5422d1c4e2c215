using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Tweening;

/// <summary>Unclamped interpolation and addition of the tweened value types.</summary>
internal static class TweenMath
{
    public static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + ((b - a) * t);

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + ((b - a) * t);

    public static Color4 Lerp(Color4 a, Color4 b, float t) => Color4.Lerp(a, b, t);

    public static float Add(float a, float b) => a + b;

    public static Vector2 Add(Vector2 a, Vector2 b) => a + b;

    public static Vector3 Add(Vector3 a, Vector3 b) => a + b;

    public static Color4 Add(Color4 a, Color4 b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);

    /// <summary>Each angle brought into (-180, 180]: the same orientation, so a turn to 0 after a full turn stays put.</summary>
    public static Vector3 NormalizeAngles(Vector3 e) => new(NormalizeAngle(e.X), NormalizeAngle(e.Y), NormalizeAngle(e.Z));

    public static float NormalizeAngle(float a)
    {
        a %= 360f;
        if (a > 180f)
        {
            a -= 360f;
        }
        else if (a <= -180f)
        {
            a += 360f;
        }

        return a;
    }
}
