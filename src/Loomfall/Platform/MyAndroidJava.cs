using Loomfall.Engine.Platform;
using Loomfall.Ui;

namespace Loomfall.Platform;

/// <summary>
/// The game's doorway to the system it runs on. On the desktop: the OS culture (or --lang), the application
/// id, the system opener for mail, closing the window for the home screen, and the game's own message toast.
/// </summary>
public sealed class MyAndroidJava(IPlatform platform, Func<UIManager?> ui)
{
    public string GetLanguage() => platform.Locale.LanguageCode;

    public string GetCountry() => platform.Locale.CountryCode;

    /// <summary>Language, "-" and country; a locale without a country gives the language and a bare "-".</summary>
    public string GetLanguageCountry() => GetLanguage() + "-" + GetCountry();

    public string GetPackageName() => platform.App.ApplicationId;

    /// <summary>A mail to <paramref name="to"/> (none when empty) through the system's mail program.</summary>
    public bool OpenEmail(string? to, string title, string text) => platform.Opener.EmailTo(to ?? string.Empty, title, text);

    public bool IsPad() => platform.Screen.IsTablet;

    public void HomeQuit() => platform.Host.HomeQuit();

    /// <summary>A short message in the middle of the screen: the game's own toast once its panels exist.</summary>
    public void ShowToastMessage(string message)
    {
        if (ui() is UIManager manager)
        {
            manager.ShowMessage(message);
            return;
        }

        platform.Toasts.ShowToast(message);
    }

    public bool IsInstalled(string packageName) => platform.Host.IsInstalled(packageName);

    public void LaunchApp(string packageName) => platform.Host.LaunchApp(packageName);

    public long ElapsedTime() => platform.Host.ElapsedRealtimeMilliseconds;
}
