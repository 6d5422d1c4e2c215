namespace Loomfall.Engine.Ui;

/// <summary>Draws a sprite (or a plain rectangle of its colour when it has none) over its node's rectangle.</summary>
public sealed class Image : Graphic
{
    private Sprite? sprite;
    private ImageType type;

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

    /// <summary>Whether the sprite is stretched whole or drawn nine-sliced by its <see cref="Sprite.Border"/>.</summary>
    public ImageType Type
    {
        get => type;
        set
        {
            if (type != value)
            {
                type = value;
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
