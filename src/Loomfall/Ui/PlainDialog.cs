namespace Loomfall.Ui;

/// <summary>
/// A dialog that shows and hides at once (the overlay and counter types), standing in for a type whose
/// own behaviour has not been written yet; the close button closes it.
/// </summary>
public sealed class PlainDialog : PanelBase
{
    public PlainDialog(PanelId type)
    {
        PanelType = type;
    }

    public PanelId PanelType { get; }

    public override PanelId Type => PanelType;

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == AnimatedPanel.CloseButton)
        {
            Service<PanelManager>()?.Close();
            return;
        }

        base.OnButtonClick(buttonName);
    }
}
