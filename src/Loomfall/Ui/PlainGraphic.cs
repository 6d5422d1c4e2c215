using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>A rectangle with no picture and no behaviour: an invisible or plain-coloured touch target.</summary>
public sealed class PlainGraphic : Graphic
{
}
