using System.Numerics;
using Loomfall.Engine.Text;

namespace Loomfall.Engine.Ui;

/// <summary>
/// A rough measure (every character half the font size wide, lines 1.2 font sizes tall) used only when a
/// stage has no text service, so layout code keeps working in the barest tests.
/// </summary>
internal sealed class FallbackTextMeasurer : ITextMeasurer
{
    public static readonly FallbackTextMeasurer Instance = new();

    public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
    {
        float advance = fontSize * (bold ? 0.55f : 0.5f);
        float widest = 0f;
        int lines = 0;
        foreach (string line in text.Split('\n'))
        {
            float w = line.Length * advance;
            int wraps = maxWidth > 0f && w > maxWidth ? (int)MathF.Ceiling(w / maxWidth) : 1;
            widest = MathF.Max(widest, maxWidth > 0f ? MathF.Min(w, maxWidth) : w);
            lines += wraps;
        }

        return new Vector2(widest, lines * fontSize * 1.2f);
    }
}
