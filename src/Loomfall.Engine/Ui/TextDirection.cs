namespace Loomfall.Engine.Ui;

/// <summary>
/// The reading direction of the interface language, as a stage service: in a right-to-left language every
/// label's left and right alignment are drawn mirrored, so texts start at the side their readers look first.
/// </summary>
public sealed class TextDirection
{
    public bool RightToLeft { get; set; }

    /// <summary>The alignment as drawn: left and right swapped when the interface reads right to left.</summary>
    public TextAlignment Mirror(TextAlignment a) => !RightToLeft ? a : a switch
    {
        TextAlignment.TopLeft => TextAlignment.TopRight,
        TextAlignment.TopRight => TextAlignment.TopLeft,
        TextAlignment.Left => TextAlignment.Right,
        TextAlignment.Right => TextAlignment.Left,
        TextAlignment.BottomLeft => TextAlignment.BottomRight,
        TextAlignment.BottomRight => TextAlignment.BottomLeft,
        _ => a,
    };
}
