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
}
