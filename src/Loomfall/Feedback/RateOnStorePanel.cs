using Loomfall.Engine.Diagnostics;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Feedback;

/// <summary>
/// After a good rating: an invitation to rate the game on its store page. However it closes, the win panel follows.
/// With no real store page its button is not shown (<see cref="AddressButton"/>): no button leads to a placeholder.
/// </summary>
public sealed class RateOnStorePanel : AnimatedPanel
{
    public const string CommitName = "commit";

    public override PanelId Type => PanelId.RateOnStore;

    public override void Open()
    {
        AddressButton.ShowOnlyWith(Node, CommitName, Service<AppSettings>() is { HasStorePage: true });
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName != CommitName)
        {
            base.OnButtonClick(buttonName);
            return;
        }

        if (Service<DataManager>() is DataManager data)
        {
            data.CanShowFeedback = false;
        }

        AppSettings? app = Service<AppSettings>();

        // The panel goes first, so what the hand-off has to say comes over the win panel that follows.
        Service<PanelManager>()?.Close();
        if (app is not { HasStorePage: true })
        {
            Log.Error("RateOnStorePanel: no store page among the application's settings");
            return;
        }

        Service<AddressHandOff>()?.OpenPage(app.StorePage.Trim());
    }

    /// <summary>The win reward is never skipped: every way out leads to the win panel.</summary>
    public override void Close()
    {
        base.Close();
        Service<PanelManager>()?.Open(PanelId.Win);
    }
}
