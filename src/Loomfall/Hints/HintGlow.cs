using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Hints;

/// <summary>
/// The picture of the hint's glow strip: a soft white ellipse, brightest in the middle and fading to
/// nothing at its rim, so tinted and stretched over a card it reads as light rather than a patch.
/// Made once per stage.
/// </summary>
public sealed class HintGlow : IStageService<HintGlow>
{
    public const int Width = 96;
    public const int Height = 64;

    private HintGlow(Sprite sprite)
    {
        Sprite = sprite;
    }

    public Sprite Sprite { get; }

    public static HintGlow Create(Stage stage) => new(new Sprite("hint_glow", Paint()));

    /// <summary>Alpha of the glow at (<paramref name="x"/>, <paramref name="y"/>): full over the inner third, easing to 0 at the rim.</summary>
    public static float AlphaAt(int x, int y)
    {
        float dx = ((x + 0.5f) / Width * 2f) - 1f;
        float dy = ((y + 0.5f) / Height * 2f) - 1f;
        float d = MathF.Sqrt((dx * dx) + (dy * dy));
        float k = Math.Clamp((1f - d) / 0.7f, 0f, 1f);
        return k * k * (3f - (2f * k));
    }

    private static Picture Paint()
    {
        var p = new Picture(Width, Height);
        var pixels = new Rgba32[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                pixels[(y * Width) + x] = new Rgba32(255, 255, 255, (byte)MathF.Round(AlphaAt(x, y) * 255f));
            }
        }

        p.SetPixels(pixels);
        p.Name = "hint_glow";
        return p;
    }
}
