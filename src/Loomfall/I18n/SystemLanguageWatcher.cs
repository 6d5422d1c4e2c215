
namespace Loomfall.I18n;

/// <summary>
/// Watches the device language for a manager: loads the detected language at start-up and again
/// whenever the game comes back to the foreground with another language set.
/// </summary>
public sealed class SystemLanguageWatcher
{
    public SystemLanguageWatcher(LanguageManager manager)
    {
        ArgumentNullException.ThrowIfNull(manager);
        Manager = manager;
    }

    /// <summary><c>lm</c>: the manager served.</summary>
    public LanguageManager Manager { get; }

    /// <summary>The language chosen in the settings when there is one, else the one the platform's locale selects now.</summary>
    public InterfaceLanguage CurrentLanguage => Manager.Choice?.Invoke() is InterfaceLanguage chosen && chosen != InterfaceLanguage.Unknown
        ? chosen
        : LanguageDetector.Detect(Manager.EffectiveLocale);

    /// <summary>
    /// First load: the detected language, or the current one again, so a file is always read. The start scene and
    /// the start-up state both ask; the second finds the file read (or being read) and does not read it again.
    /// </summary>
    public void LoadInitialLanguage()
    {
        if (!Manager.SwitchLanguage(CurrentLanguage) && !Manager.IsLoaded && !Manager.IsLoading)
        {
            Manager.ReloadLanguage();
        }
    }

    /// <summary>On return to the foreground: loads only when the device language changed.</summary>
    public void CheckLanguageChange() => Manager.SwitchLanguage(CurrentLanguage);
}
