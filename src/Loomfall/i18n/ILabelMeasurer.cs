using Loomfall.Engine.Ui;

namespace Loomfall.I18n;

/// <summary>Measures how tall a label wants to be for its text at a given width (the engine's text service).</summary>
public interface ILabelMeasurer
{
    float PreferredHeight(Text label, float width);
}
