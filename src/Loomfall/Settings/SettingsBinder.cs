using Loomfall.Audio;
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Store;
using Loomfall.Themes;
using Loomfall.Ui;

namespace Loomfall.Settings;

/// <summary>
/// The one owner of every setting's effect: it applies the stored settings when the scene starts and each one again
/// whenever <see cref="DataManager.SettingChanged"/> reports it, so whoever writes a setting (a toggle, the language
/// picker, the theme panel, a script) only writes the value.
/// </summary>
/// <remarks>
/// Tap to move, automatic hints, winnable deals, the winning hint, the win animation and the difficulty have no
/// effect to apply: the board, the hints, the deal source and the win read them at the moment they act. The board
/// draws its faces and gaps from the stored values too, so those need applying only when they change.
/// </remarks>
public sealed class SettingsBinder : IStageService<SettingsBinder>
{
    private readonly Stage stage;
    private readonly DataManager data;
    private readonly Dictionary<string, Action> effects;
    private SystemLanguageWatcher? watcher;

    public SettingsBinder(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        this.stage = stage;
        data = stage.GetService<DataManager>()!;
        effects = new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            [PreferenceKeys.SettingSoundControl] = ApplySound,
            [PreferenceKeys.SettingLanguage] = ApplyLanguage,
            [PreferenceKeys.SettingLargeText] = ApplyLargeText,
            [PreferenceKeys.SettingLargeIndices] = RedrawFaces,
            [PreferenceKeys.SettingCardFront] = ApplyCardFront,
            [PreferenceKeys.SettingGapSuit] = () => stage.GetService<Game>()?.RedrawGaps(),
            [PreferenceKeys.SettingLeftHandMode] = ApplyHand,
            [PreferenceKeys.SettingLockOrientation] = ApplyOrientationLock,
        };
        data.SettingChanged += OnSettingChanged;
    }

    /// <summary>The store keys whose change this binder applies.</summary>
    public IEnumerable<string> AppliedKeys => effects.Keys;

    public static SettingsBinder Create(Stage stage) => new(stage);

    /// <summary>
    /// The settings that act before anything is drawn, applied as the scene starts: the sound, the text size, the
    /// orientation lock and the language choice the first language load follows.
    /// </summary>
    public void ApplyAtStart()
    {
        ApplySound();
        ApplyLargeText();
        if (stage.GetService<IScreen>() is IScreen screen)
        {
            screen.OrientationLocked = data.SettingLockOrientation;
        }

        if (stage.GetService<LanguageManager>() is LanguageManager lm)
        {
            lm.Choice = ChosenLanguage;
        }
    }

    /// <summary>The language chosen in the settings, or null to follow the system.</summary>
    public InterfaceLanguage? ChosenLanguage() =>
        Enum.TryParse(data.SettingLanguage, out InterfaceLanguage chosen) ? chosen : null;

    private void OnSettingChanged(string key)
    {
        if (effects.TryGetValue(key, out Action? apply))
        {
            apply();
        }
    }

    private void ApplySound() => AudioServices.DeviceOf(stage).MasterVolume = data.SettingSoundControl ? 1f : 0f;

    private void ApplyLargeText()
    {
        stage.GetOrAddService(() => new TextScale()).Scale = data.SettingLargeText ? TextScale.Large : 1f;
        stage.MarkChanged();
    }

    private void ApplyLanguage()
    {
        if (stage.GetService<LanguageManager>() is not LanguageManager lm)
        {
            return;
        }

        lm.Choice = ChosenLanguage;
        watcher ??= new SystemLanguageWatcher(lm);
        watcher.CheckLanguageChange();
    }

    private void RedrawFaces() => stage.GetService<Game>()?.RedrawFaces();

    private void ApplyCardFront()
    {
        stage.GetService<ResourceManager>()?.LoadCardFront(data.SettingCardFront);
        foreach (Card c in stage.GetService<Game>()?.AllCards ?? [])
        {
            c.UpdateCardFrontSprite();
        }
    }

    private void ApplyHand()
    {
        stage.GetService<GameController>()?.ChangeLayout();
        stage.GetService<PanelManager>()?.BottomBar?.OrderForHand();
    }

    private void ApplyOrientationLock()
    {
        if (stage.GetService<IScreen>() is IScreen screen)
        {
            screen.OrientationLocked = data.SettingLockOrientation;
        }

        // On: the layout stays as it is now; off: it follows the window's shape again at once.
        stage.GetService<GameController>()?.ChangeLayout();
    }
}
