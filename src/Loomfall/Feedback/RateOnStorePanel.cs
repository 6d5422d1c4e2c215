using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Feedback;

/// <summary>After a good rating: an invitation to rate the game on its store page. However it closes, the win panel follows.</summary>
public sealed class RateOnStorePanel : AnimatedPanel
{
    public const string CommitName = "commit";

    public override PanelId Type => PanelId.RateOnStore;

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

        string page = Service<AppSettings>()?.StorePage ?? string.Empty;
        if (page.Length == 0)
        {
            Log.Error("RateOnStorePanel: no store page among the application's settings");
        }
        else
        {
            Service<IPlatform>()?.Opener.OpenUrl(page);
        }

        Service<PanelManager>()?.Close();
    }

    /// <summary>The win reward is never skipped: every way out leads to the win panel.</summary>
    public override void Close()
    {
        base.Close();
        Service<PanelManager>()?.Open(PanelId.Win);
    }
}
