using System.Numerics;
using Loomfall.Engine.Text;

namespace Loomfall.Engine.Ui;

/// <summary>A label drawn inside its node's rectangle. Measuring and drawing go through the stage's text service.</summary>
public sealed class Text : Graphic
{
    private string content = string.Empty;
    private float fontSize = 32f;
    private TextAlignment alignment = TextAlignment.Center;
    private bool wrap = true;
    private bool bold;

    public string Content
    {
        get => content;
        set
        {
            value ??= string.Empty;
            if (content != value)
            {
                content = value;
                Node?.MarkChanged();
            }
        }
    }

    /// <summary>Font size in pixels.</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            if (fontSize != value)
            {
                fontSize = value;
                Node?.MarkChanged();
            }
        }
    }

    public TextAlignment Alignment
    {
        get => alignment;
        set
        {
            alignment = value;
            Node?.MarkChanged();
        }
    }

    /// <summary>The alignment as drawn: mirrored when the stage's interface language reads right to left.</summary>
    public TextAlignment DrawAlignment => Node?.Stage?.GetService<TextDirection>() is TextDirection d ? d.Mirror(alignment) : alignment;

    /// <summary>Break lines at the rectangle's width; otherwise one line per line feed.</summary>
    public bool Wrap
    {
        get => wrap;
        set
        {
            wrap = value;
            Node?.MarkChanged();
        }
    }

    public bool Bold
    {
        get => bold;
        set
        {
            bold = value;
            Node?.MarkChanged();
        }
    }

    public Text()
    {
        RaycastTarget = false;
    }

    /// <summary>Width of the content on one line per line feed, unwrapped.</summary>
    public float PreferredWidth => Measurer.Measure(content, fontSize, bold, 0f).X;

    /// <summary>Height of the content laid out at the node's width (when wrapping) or unwrapped.</summary>
    public float PreferredHeight => Measurer.Measure(content, fontSize, bold, wrap ? Node?.Size.X ?? 0f : 0f).Y;

    /// <summary>The size of the content broken at <paramref name="maxWidth"/> (≤ 0: no wrapping).</summary>
    public Vector2 GetPreferredSize(float maxWidth) => Measurer.Measure(content, fontSize, bold, maxWidth);

    // The stage's text service measures; without one (a bare test scene) a rough estimate keeps layout going.
    private ITextMeasurer Measurer => Stage?.GetService<ITextMeasurer>() ?? FallbackTextMeasurer.Instance;
}
