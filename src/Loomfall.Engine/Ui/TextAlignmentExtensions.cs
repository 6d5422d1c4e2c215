namespace Loomfall.Engine.Ui;

public static class TextAlignmentExtensions
{
    /// <summary>
    /// Where content sits in its box for this alignment, as fractions of the free space: horizontal 0 left to
    /// 1 right, vertical 0 top to 1 bottom.
    /// </summary>
    public static (float H, float V) Fractions(this TextAlignment align) => align switch
    {
        TextAlignment.TopLeft => (0f, 0f),
        TextAlignment.Top => (0.5f, 0f),
        TextAlignment.TopRight => (1f, 0f),
        TextAlignment.Left => (0f, 0.5f),
        TextAlignment.Center => (0.5f, 0.5f),
        TextAlignment.Right => (1f, 0.5f),
        TextAlignment.BottomLeft => (0f, 1f),
        TextAlignment.Bottom => (0.5f, 1f),
        TextAlignment.BottomRight => (1f, 1f),
        _ => (0.5f, 0.5f),
    };
}
