using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.Platform;

/// <summary>
/// Hands a web page or a mail draft to the system, and where the system cannot open it (no opener at all, or one that
/// starts and then finds no browser or mail program) tells the player so and gives them the address: shown in a
/// dialog, and put on the clipboard to paste where they like. Nothing is sent from here.
/// </summary>
public sealed class AddressHandOff : Component
{
    /// <summary>Said above the address when it was put on the clipboard.</summary>
    public const string CopiedKey = "没有程序能打开这个地址，已复制到剪贴板：";

    /// <summary>Said above the address when the system has no clipboard either.</summary>
    public const string ShownKey = "没有程序能打开这个地址：";

    /// <summary>Seconds after a hand-off that a late failure is still looked for (the desktop's opener is watched five).</summary>
    public const float WatchSeconds = 6f;

    private float watching;

    /// <summary>The address the player was last given, or null.</summary>
    public string? Told { get; private set; }

    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void OnDestroy() => Stage?.RemoveService(this);

    /// <summary>Opens <paramref name="url"/> in the system's browser, or gives it to the player.</summary>
    public void OpenPage(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        HandedOn(Opener?.OpenUrl(url) ?? false, url);
    }

    /// <summary>Opens a mail draft to <paramref name="address"/> in the system's mail program, or gives the address to the player.</summary>
    public void WriteMail(string address, string subject, string body)
    {
        ArgumentNullException.ThrowIfNull(address);
        HandedOn(Opener?.EmailTo(address, subject, body) ?? false, address);
    }

    public override void Update()
    {
        if (watching <= 0f)
        {
            return;
        }

        watching -= Stage?.DeltaTime ?? 0f;
        foreach (string failed in Opener?.TakeLateFailures() ?? [])
        {
            Tell(AddressOf(failed));
        }

        // The failure comes from another thread; a sleeping loop looks for it a few times a second meanwhile.
        if (watching > 0f)
        {
            Stage?.WakeWithin(0.25);
        }
    }

    /// <summary>The address a player would type: a mail draft's recipient, or the web address itself.</summary>
    public static string AddressOf(string handedOn)
    {
        ArgumentNullException.ThrowIfNull(handedOn);
        if (!handedOn.StartsWith("mailto:", StringComparison.OrdinalIgnoreCase))
        {
            return handedOn;
        }

        string to = handedOn["mailto:".Length..];
        int query = to.IndexOf('?', StringComparison.Ordinal);
        return Uri.UnescapeDataString(query >= 0 ? to[..query] : to);
    }

    private IOpener? Opener => Service<IPlatform>()?.Opener;

    private void HandedOn(bool started, string address)
    {
        if (!started)
        {
            Tell(address);
            return;
        }

        watching = WatchSeconds;
        Stage?.WakeWithin(0.25);
    }

    private void Tell(string address)
    {
        Told = address;
        bool copied = Service<IPlatform>()?.Clipboard.SetText(address) ?? false;
        Log.Info("address hand-off: the system could not open \"" + address + "\"" + (copied ? "; copied to the clipboard" : string.Empty));
        if (Service<PanelManager>() is not PanelManager ui || ui.GetPanel<PanelBase>(PanelId.Confirm) is not ConfirmPanel dialog)
        {
            Log.Error("address hand-off: no dialog to show the address in");
            return;
        }

        dialog.SetStatement(() => (Service<LanguageManager>()?.GetString(copied ? CopiedKey : ShownKey) ?? string.Empty) + "\n\n" + address);
        ui.Open(PanelId.Confirm);
    }
}
