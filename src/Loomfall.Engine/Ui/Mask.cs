using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>
/// Clips the node's descendants to its rectangle, for drawing and for the pointer: a point outside the
/// rectangle never hits anything below this node.
/// </summary>
public sealed class Mask : Component
{
    private bool showMaskGraphic = true;

    /// <summary>Whether the node's own graphic is drawn (the clip applies either way).</summary>
    public bool ShowMaskGraphic
    {
        get => showMaskGraphic;
        set
        {
            showMaskGraphic = value;
            Node?.MarkChanged();
        }
    }
}
