using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>Something drawn in its node's rectangle, tinted by <see cref="Color"/>, optionally a pointer target.</summary>
public abstract class Graphic : Component
{
    private Color4 color = Color4.White;

    public Color4 Color
    {
        get => color;
        set
        {
            if (color != value)
            {
                color = value;
                Node?.MarkChanged();
            }
        }
    }

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;
}
