using System.Runtime.InteropServices;

namespace Loomfall.Engine.Imaging;

/// <summary>One pixel: 8-bit red, green, blue and straight (not premultiplied) alpha, in memory in that order.</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
public readonly record struct Rgba32(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Rgba32 Transparent = new(0, 0, 0, 0);
    public static readonly Rgba32 White = new(255, 255, 255);
    public static readonly Rgba32 Black = new(0, 0, 0);

    public static Rgba32 FromColor(Scene.Color4 c) =>
        new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public Scene.Color4 ToColor() => Scene.Color4.FromBytes(R, G, B, A);

    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
