using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Feedback;

/// <summary>After a poor rating: an offer to write to support. However it closes, the win panel follows.</summary>
public sealed class SupportMailPanel : AnimatedPanel
{
    public const string CommitName = "commit";

    /// <summary>The mail's subject and body as the player first sees them.</summary>
    public const string Subject = "Threadwell Support";
    public const string Body = "Edit My Suggestion";

    public override PanelId Type => PanelId.SupportMail;

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName != CommitName)
        {
            base.OnButtonClick(buttonName);
            return;
        }

        string address = Service<AppSettings>()?.SupportAddress ?? string.Empty;

        // The address comes from a file: anything but a plain address could add headers to the mail.
        if (Utility.MailtoAddress(address, Subject, Body) == null)
        {
            Log.Error("SupportMailPanel: the support address \"" + address + "\" is not a mail address");
        }
        else
        {
            Service<IPlatform>()?.Opener.EmailTo(address, Subject, Body);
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
