namespace Loomfall.Ui;

/// <summary>
/// A panel with the standard animation and the close button only, for the panel types whose own
/// behaviour has not been written yet; its template names the type it stands for.
/// </summary>
public sealed class PlainPanel : ScrollingPanel
{
    public PlainPanel(PanelId type)
    {
        PanelType = type;
    }

    public PanelId PanelType { get; }

    public override PanelId Type => PanelType;
}
