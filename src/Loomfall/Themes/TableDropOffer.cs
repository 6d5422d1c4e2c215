using Loomfall.Engine.Imaging;
using Loomfall.Engine.Platform;
using Loomfall.I18n;
using Loomfall.Ui;

namespace Loomfall.Themes;

/// <summary>
/// A picture dropped on the table with no panel open: the themes open on the Backgrounds page and ask whether it should
/// be the background; the Card Backs page is a tab away, where a drop offers it as the card back. A file that is no
/// picture is said so at once. The themes panel takes drops itself while it is open.
/// </summary>
public sealed class TableDropOffer : Engine.Scene.Component, IFileDropTarget
{
    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    public bool OnFilesDropped(IReadOnlyList<string> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        PanelManager? ui = Service<PanelManager>();
        if (files.Count == 0 || ui == null || ui.Stack.Count > 0 || ui.Daily is { IsShown: true })
        {
            return false;
        }

        if (PictureImport.Probe(files[0]) is PictureRefusal why)
        {
            string key = ThemePanel.MessageKey(why);
            ui.ShowMessage(Service<LanguageManager>()?.GetString(key) ?? key);
            return true;
        }

        ui.Open(PanelId.Theme);
        if (ui.GetPanel<PanelBase>(PanelId.Theme) is not ThemePanel theme)
        {
            return false;
        }

        if (theme.TabToggles.Count > ThemePanel.BackgroundPage)
        {
            theme.TabToggles[ThemePanel.BackgroundPage].IsOn = true;
        }

        // Handed over once the panel has opened and takes input, as a drop on it would be.
        string file = files[0];
        Service<FrameWait>()?.After(theme.AnimationTime + 0.05f, () => theme.OnFilesDropped([file]));
        return true;
    }
}
