namespace Loomfall.Ui;

/// <summary>
/// The dark full-screen layer behind the open panels. A tap on it closes the top panel, except where
/// the player must answer the panel (the win and coin panels) or during the first-game guide.
/// </summary>
public sealed class UIBlackMask : UIPanelBase
{
    public override UIPanelType Type => UIPanelType.mask;

    public override void OnButtonClick(string buttonName)
    {
        UIManager? manager = Service<UIManager>();
        if (manager == null || manager.IsFirstGameGuide())
        {
            return;
        }

        UIPanelType top = manager.GetTop();
        if (top is UIPanelType.win or UIPanelType.getcoin)
        {
            return;
        }

        manager.Close();
        if (top == UIPanelType.feedback)
        {
            manager.Open(UIPanelType.win);
        }
    }
}
