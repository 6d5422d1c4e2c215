namespace Loomfall.Engine.Ui;

/// <summary>Draws a sprite (or a plain rectangle of its colour when it has none) over its node's rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;

    public Sprite? Sprite
    {
        get => sprite;
        set
        {
            if (sprite != value)
            {
                sprite = value;
                Node?.MarkChanged();
            }
        }
    }

    /// <summary>Sets the node's size to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        if (sprite != null)
        {
            Node.Size = sprite.Size;
        }
    }
}
