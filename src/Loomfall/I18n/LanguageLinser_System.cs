#pragma warning disable CA1707 // the game's established names with underscores (docs/architecture.md)

namespace Loomfall.I18n;

/// <summary>
/// Watches the device language for a manager: loads the detected language at start-up and again
/// whenever the game comes back to the foreground with another language set.
/// </summary>
public sealed class LanguageLinser_System
{
    public LanguageLinser_System(LanguageManager lm)
    {
        ArgumentNullException.ThrowIfNull(lm);
        Lm = lm;
    }

    /// <summary><c>lm</c>: the manager served.</summary>
    public LanguageManager Lm { get; }

    /// <summary>The language chosen in the settings when there is one, else the one the platform's locale selects now.</summary>
    public MySystemLanguage CurrentLanguange => Lm.Choice?.Invoke() is MySystemLanguage chosen && chosen != MySystemLanguage.Unknown
        ? chosen
        : LanguageDetector.Detect(Lm.EffectiveLocale);

    /// <summary>
    /// First load: the detected language, or the current one again, so a file is always read. The start scene and
    /// the start-up state both ask; the second finds the file read (or being read) and does not read it again.
    /// </summary>
    public void InitLoadLanguange()
    {
        if (!Lm.UpdateLoadLanguae(CurrentLanguange) && !Lm.HaveData && !Lm.IsLoading)
        {
            Lm.LoadLanguae();
        }
    }

    /// <summary>On return to the foreground: loads only when the device language changed.</summary>
    public void CheakLanguangeChange() => Lm.UpdateLoadLanguae(CurrentLanguange);
}
