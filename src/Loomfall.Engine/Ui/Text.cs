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

    /// <summary>
    /// The alignment as drawn: mirrored when the stage's interface language reads right to left — for a label
    /// that spans its row. A label placed to one side of its parent (a row's caption and its value) keeps its
    /// alignment, or the two would meet in the middle.
    /// </summary>
    public TextAlignment DrawAlignment =>
        Node?.Stage?.GetService<TextDirection>() is TextDirection d && !SetToOneSide() ? d.Mirror(alignment) : alignment;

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

    /// <summary>
    /// The font size the label is drawn at in a box of <paramref name="box"/>: its own size, or smaller — down to
    /// <see cref="MinFitShare"/> of it — when the text would not fit: a wrapped text taller than the box or with a
    /// word wider than it (which would be broken inside the word), a single-line text wider than the box. A long
    /// translation thus shrinks a little instead of spilling out of its button.
    /// </summary>
    public float FitFontSize(Vector2 box)
    {
        float scale = Stage?.GetService<TextScale>()?.Scale ?? 1f;
        if (fit is { } f && f.Content == content && f.Size == fontSize && f.Scale == scale && f.Bold == bold && f.Wrap == wrap && f.Box == box)
        {
            return f.Fitted;
        }

        // A larger text size starts from the larger size and shrinks to fit as any label does; the floor stays
        // the share of the authored size, so a label the larger size does not fit comes out as it did before.
        float fitted = scale > 1f ? Fit(box, fontSize * scale, fontSize * MinFitShare) : Fit(box, fontSize * scale, fontSize * scale * MinFitShare);
        fit = (content, fontSize, scale, bold, wrap, box, fitted);
        return fitted;
    }

    private bool SetToOneSide() =>
        Node is { Parent: Scene.Node parent } n && parent.Size.X > 0f && MathF.Abs(n.LocalPosition.X) > 0.1f * parent.Size.X;

    /// <summary>The smallest share of its set size a label is shrunk to.</summary>
    public const float MinFitShare = 0.6f;

    private (string Content, float Size, float Scale, bool Bold, bool Wrap, Vector2 Box, float Fitted)? fit;

    private float Fit(Vector2 box, float start, float floor)
    {
        if (content.Length == 0 || box.X <= 1f || box.Y <= 1f)
        {
            return start;
        }

        ITextMeasurer m = Measurer;
        string[] words = wrap ? SpacedWords(content) : [];
        float size = start;
        while (size > floor)
        {
            Vector2 laid = m.Measure(content, size, bold, wrap ? box.X : 0f);
            bool fits = laid.Y <= box.Y + 0.5f && (wrap ? words.All(w => m.Measure(w, size, bold, 0f).X <= box.X + 0.5f) : laid.X <= box.X + 0.5f);
            if (fits)
            {
                return size;
            }

            size *= 0.92f;
        }

        return floor;
    }

    // Words of scripts that break between letters (Chinese, Japanese, Thai) may be broken anywhere.
    private static string[] SpacedWords(string s) =>
        [.. s.Split([' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Where(w => w.All(c => c < 0x0E00 || (c > 0x0E7F && c < 0x2E80)))];

    // The stage's text service measures; without one (a bare test scene) a rough estimate keeps layout going.
    private ITextMeasurer Measurer => Stage?.GetService<ITextMeasurer>() ?? FallbackTextMeasurer.Instance;
}
