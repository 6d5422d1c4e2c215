using Loomfall.Engine.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Text;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The outside world on the desktop. Locale, opener, folders, screen, audio, text and the app host are
/// the OS's; advertising is the game's own bonus break; reminders, analytics and the achievements and
/// leaderboards are kept in the data folder; the gallery is the desktop's file chooser.
/// </summary>
public sealed class DesktopPlatform : IPlatform, IAppIdentity, IToastSink, IVibration
{
    public const string AppId = "org.loomfall.game";

    /// <param name="stage">The scene the game's own bonus break is shown in.</param>
    /// <param name="locale">The system's language and country.</param>
    /// <param name="folders">Where the data folder (settings, saves, the files kept here) and the packaged data are.</param>
    /// <param name="audio">The sound output.</param>
    /// <param name="text">The text service that lays out and draws the game's texts.</param>
    /// <param name="close">Closes the window and ends the program (the game's quit).</param>
    public DesktopPlatform(Stage stage, UiCulture locale, AppFolders folders, IAudioDevice audio, TextService text, Action close)
    {
        ArgumentNullException.ThrowIfNull(stage);
        Ads = new Loomfall.CoinsAndWand.BonusBreak(() => stage);
        Locale = locale;
        var data = new DesktopDataFolders(folders);
        Folders = data;
        Audio = audio;
        Text = text;
        Host = new DesktopAppHost(close);
        Analytics = new LocalAnalytics(Path.Combine(folders.PersistentDataPath, LocalAnalytics.FileName));
        Consent = new LocalConsent(Analytics);
        GameServices = new LocalGameServices(Path.Combine(folders.PersistentDataPath, LocalGameServices.FileName), Writes);
        Notifications = new FileNotificationScheduler(Path.Combine(folders.PersistentDataPath, FileNotificationScheduler.FileName), Writes);
        Gallery = new DesktopGalleryPicker(stage, data, choosers: FileChoosers.ForThisSystem());
    }

    public ILocale Locale { get; }

    /// <summary>
    /// The one writer of every file the program keeps (the saved game, the preferences, reminders, game records),
    /// on its own thread; the host hands it to the game and flushes it at quit.
    /// </summary>
    public SaveWriter Writes { get; } = new();

    public IAppIdentity App => this;

    public string ApplicationId => AppId;

    public IAppHost Host { get; }

    public IDataFolders Folders { get; }

    public IOpener Opener { get; } = new SystemOpener();

    public IClipboard Clipboard { get; } = new SdlClipboard();

    public IToastSink Toasts => this;

    public DesktopScreen DesktopScreen { get; } = new();

    public IScreen Screen => DesktopScreen;

    public IVibration Vibration => this;

    public INotificationScheduler Notifications { get; }

    public IGameServices GameServices { get; }

    public IAnalytics Analytics { get; }

    public IConsent Consent { get; }

    /// <summary>No third-party ads: the rewarded video is the game's own bonus break.</summary>
    public IAdvertising Ads { get; }

    public IGalleryPicker Gallery { get; }

    public IAudioDevice Audio { get; }

    public TextService Text { get; }

    /// <summary>The game shows its own toast (through its bridge); a toast from before the panels exist goes to the log.</summary>
    public void ShowToast(string message) => Log.Info("toast: " + message);

    public void Vibrate()
    {
    }
}
