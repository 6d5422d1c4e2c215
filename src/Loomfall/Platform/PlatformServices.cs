using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;

namespace Loomfall.Platform;

/// <summary>
/// Registers a platform on a stage, once: the platform itself, and the parts the game asks for by their own
/// interface (advertising, locale, data folders, audio device, screen), so each is reached one way,
/// <c>Service&lt;IAdvertising&gt;()</c> and not also through <c>Service&lt;IPlatform&gt;().Ads</c>.
/// </summary>
public static class PlatformServices
{
    public static void Register(Stage stage, IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(platform);
        stage.SetService(platform);
        stage.SetService(platform.Ads);
        stage.SetService(platform.Locale);
        stage.SetService(platform.Folders);
        stage.SetService(platform.Audio);
        stage.SetService(platform.Screen);
    }
}
