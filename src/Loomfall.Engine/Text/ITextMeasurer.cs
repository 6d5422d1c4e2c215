using System.Numerics;

namespace Loomfall.Engine.Text;

/// <summary>
/// Measures laid-out text. A stage holds one as a service; text components ask it for their preferred size,
/// so headless tests and the desktop window measure text the same way.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>
    /// The size of <paramref name="text"/> laid out at <paramref name="fontSize"/> pixels, broken into lines
    /// at <paramref name="maxWidth"/> (≤ 0: no wrapping, only line feeds break lines).
    /// </summary>
    Vector2 Measure(string text, float fontSize, bool bold, float maxWidth);
}
