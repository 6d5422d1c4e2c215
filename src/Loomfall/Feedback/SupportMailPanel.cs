using Loomfall.Engine.Diagnostics;
using Loomfall.Platform;
using Loomfall.Ui;

namespace Loomfall.Feedback;

/// <summary>
/// After a poor rating: an offer to write to support. However it closes, the win panel follows. With no real support
/// address its button is not shown (<see cref="AddressButton"/>).
/// </summary>
public sealed class SupportMailPanel : AnimatedPanel
{
    public const string CommitName = "commit";

    /// <summary>The mail's subject and body as the player first sees them.</summary>
    public const string Subject = "Threadwell Support";
    public const string Body = "Edit My Suggestion";

    public override PanelId Type => PanelId.SupportMail;

    public override void Open()
    {
        AddressButton.ShowOnlyWith(Node, CommitName, Service<AppSettings>() is { HasSupportAddress: true });
        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        if (buttonName != CommitName)
        {
            base.OnButtonClick(buttonName);
            return;
        }

        AppSettings? app = Service<AppSettings>();
        Service<PanelManager>()?.Close();

        // The address comes from a file: anything but a plain address could add headers to the mail.
        if (app is not { HasSupportAddress: true })
        {
            Log.Error("SupportMailPanel: the support address \"" + app?.SupportAddress + "\" is not a mail address");
            return;
        }

        Service<AddressHandOff>()?.WriteMail(app.SupportAddress, Subject, Body);
    }

    /// <summary>The win reward is never skipped: every way out leads to the win panel.</summary>
    public override void Close()
    {
        base.Close();
        Service<PanelManager>()?.Open(PanelId.Win);
    }
}
