using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.Rendering;

/// <summary>Labels drawn by the engine's text service (shaping, bidi, fallback), so the window shows what tests measure.</summary>
public sealed class TextServiceLabels(TextService service) : ILabelRasterizer
{
    public long Version => service.FontsVersion;

    public LabelImage Render(string text, float fontSize, bool bold, Color4 color, Vector2 box, TextAlignment align, bool wrap)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0)
        {
            return new LabelImage(null, Vector2.Zero);
        }

        RenderedText r = service.Render(text, fontSize, bold, color, box, align, wrap);
        return new LabelImage(r.Picture, r.Offset);
    }
}
