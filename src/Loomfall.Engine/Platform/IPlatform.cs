using Loomfall.Engine.Audio;
using Loomfall.Engine.Text;

namespace Loomfall.Engine.Platform;

/// <summary>
/// Every service from outside the game, in one bundle: the desktop program implements it over the OS,
/// tests use <see cref="HeadlessPlatform"/>. The game reaches the outside only through these.
/// </summary>
public interface IPlatform
{
    ILocale Locale { get; }

    IAppIdentity App { get; }

    IAppHost Host { get; }

    IDataFolders Folders { get; }

    IOpener Opener { get; }

    /// <summary>The system's clipboard; by default none.</summary>
    IClipboard Clipboard => new NoClipboard();

    IToastSink Toasts { get; }

    IScreen Screen { get; }

    IVibration Vibration { get; }

    INotificationScheduler Notifications { get; }

    IGameServices GameServices { get; }

    IAnalytics Analytics { get; }

    /// <summary>The analytics consent module; by default one that keeps nothing.</summary>
    IConsent Consent => new NoConsent();

    IAdvertising Ads { get; }

    IGalleryPicker Gallery { get; }

    IAudioDevice Audio { get; }

    /// <summary>Shaping, measuring and rasterising of labels; also the stage's <see cref="ITextMeasurer"/>.</summary>
    TextService Text { get; }
}
