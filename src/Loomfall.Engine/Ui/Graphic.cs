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

    private Color4 tint = Color4.White;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>
    /// A second colour multiplied over <see cref="Color"/>, owned by the control that shows state through this
    /// graphic (a button's pressed or disabled look), so the authored colour is never overwritten.
    /// </summary>
    public Color4 Tint
    {
        get => tint;
        set
        {
            if (tint != value)
            {
                tint = value;
                Node?.MarkChanged();
            }
        }
    }

    /// <summary>The colour to draw with: colour × tint, alpha also multiplied by every canvas group above.</summary>
    public Color4 DrawColor
    {
        get
        {
            Color4 c = color * tint;
            return Node == null ? c : c.WithAlpha(c.A * Node.EffectiveAlpha);
        }
    }
}
