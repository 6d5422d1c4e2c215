namespace Loomfall.Ui;

/// <summary>
/// A dialog that shows and hides at once (the overlay and counter types), standing in for a type whose
/// own behaviour has not been written yet; the close button closes it.
/// </summary>
public sealed class UIPlainDialog : UIPanelBase
{
    public UIPlainDialog(UIPanelType type)
    {
        PanelType = type;
    }

    public UIPanelType PanelType { get; }

    public override UIPanelType Type => PanelType;

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName == UIPanel.CloseButton)
        {
            Service<UIManager>()?.Close();
            return;
        }

        base.OnButtonClick(buttonName);
    }
}
