using System.Numerics;
using Loomfall.Engine.Scene;

namespace Loomfall.I18n;

/// <summary>A <see cref="LanguageText"/> whose rectangle grows or shrinks to the height its new text needs, keeping its width.</summary>
public class AutoHeightLanguageText : LanguageText
{
    /// <summary><c>rm</c>: the label's rectangle, the node itself here.</summary>
    public Node? Rectangle { get; private set; }

    public override void Awake()
    {
        base.Awake();
        Rectangle = Node;
    }

    public override void OnLanguageChange()
    {
        base.OnLanguageChange();
        if (Rectangle == null || Text == null)
        {
            return;
        }

        // Measured at the rectangle's present width through the stage's text measurer.
        Rectangle.Size = new Vector2(Rectangle.Size.X, Text.PreferredHeight);
    }
}
