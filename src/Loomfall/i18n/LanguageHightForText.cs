using System.Numerics;
using Loomfall.Engine.Text;

namespace Loomfall.I18n;

/// <summary>A <see cref="LanguageText"/> whose rectangle grows or shrinks to the height its new text needs, keeping its width.</summary>
public class LanguageHightForText : LanguageText
{
    /// <summary><c>rm</c>: the label's rectangle, the node itself here.</summary>
    public Engine.Scene.Node? Rm { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Rm = Node;
    }

    public override void OnLanguageChange()
    {
        base.OnLanguageChange();
        if (Rm == null || Text == null)
        {
            return;
        }

        float width = Rm.Size.X;
        ITextMeasurer? measurer = Stage?.GetService<ITextMeasurer>();
        float height = measurer?.Measure(Text.Content, Text.FontSize, Text.Bold, Text.Wrap ? width : 0f).Y
            ?? Estimate(Text.Content, Text.FontSize);
        Rm.Size = new Vector2(width, height);
    }

    // Without a text service (headless tools), one line per line feed at the usual leading.
    private static float Estimate(string content, float fontSize)
    {
        if (content.Length == 0)
        {
            return 0f;
        }

        int lines = 1 + content.Count(c => c == '\n');
        return lines * fontSize * 1.2f;
    }
}
