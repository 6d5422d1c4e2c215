namespace Loomfall.Ui;

/// <summary>
/// The dark full-screen layer behind the open panels. A tap on it closes the top panel, except where
/// the player must answer the panel (the win and coin panels) or during the first-game guide.
/// </summary>
public sealed class MaskPanel : PanelBase
{
    public override PanelId Type => PanelId.Mask;

    public override void OnButtonClick(string buttonName)
    {
        PanelManager? manager = Service<PanelManager>();
        if (manager == null || manager.IsFirstGameGuide())
        {
            return;
        }

        PanelId top = manager.GetTop();
        if (top is PanelId.Win or PanelId.CollectCoins)
        {
            return;
        }

        manager.Close();
        if (top == PanelId.Rating)
        {
            manager.Open(PanelId.Win);
        }
    }
}
