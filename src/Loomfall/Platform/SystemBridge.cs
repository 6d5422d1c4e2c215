using Loomfall.Engine.Platform;
using Loomfall.Ui;

namespace Loomfall.Platform;

/// <summary>
/// The game's doorway to the system it runs on. On the desktop: the OS culture (or --lang), the application
/// id, the system opener for mail, closing the window for the home screen, and the game's own message toast.
/// </summary>
public sealed class SystemBridge(IPlatform platform, Func<PanelManager?> ui)
{
    public string GetLanguage() => platform.Locale.LanguageCode;

    public string GetCountry() => platform.Locale.CountryCode;

    /// <summary>Language, "-" and country; a locale without a country gives the language and a bare "-".</summary>
    public string GetLanguageCountry() => GetLanguage() + "-" + GetCountry();

    public string GetApplicationId() => platform.App.ApplicationId;

    /// <summary>A mail to <paramref name="to"/> (none when empty) through the system's mail program.</summary>
    public bool OpenEmail(string? to, string title, string text) => platform.Opener.EmailTo(to ?? string.Empty, title, text);

    public bool IsTablet() => platform.Screen.IsTablet;

    public void QuitToHome() => platform.Host.HomeQuit();

    /// <summary>A short message in the middle of the screen: the game's own toast once its panels exist.</summary>
    public void ShowToast(string message)
    {
        if (ui() is PanelManager manager)
        {
            manager.ShowMessage(message);
            return;
        }

        platform.Toasts.ShowToast(message);
    }

    public bool IsInstalled(string packageName) => platform.Host.IsInstalled(packageName);

    public void LaunchApp(string packageName) => platform.Host.LaunchApp(packageName);

    public long ElapsedMilliseconds() => platform.Host.ElapsedRealtimeMilliseconds;
}
