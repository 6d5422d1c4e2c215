/*
 * Binds the toggles of a panel, found by object name, to values kept in DataManager, and passes
 * changes on to audio, screen, layout, text scale and board. Init wires the handlers first and
 * then sets each toggle from the store, so loading and a player's tap take the same path through
 * OnToggleChange. Awake must run before Init, because it finds the two content nodes and the
 * scroll view that the layout step uses. A layout listener moves the single set of rows between
 * those nodes, and OnDestroy releases the listener and the toggle handlers.
 */
using Loomfall.Audio;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.Platform;
using Loomfall.Store;

#pragma warning disable IDE1006 // the game's established member names (docs/architecture.md)

namespace Loomfall.Ui;

/// <summary>
/// The player's options as toggles, each applied and stored the moment it changes, and the way to the
/// statistics, the rules and the privacy page. Only easy and hard are offered: the statistics and the deal
/// lists know those two. The rows sit in one column upright and in two across a landscape screen.
/// </summary>
public sealed class UISettingsPanel : UIScrollRectPanel
{
    /// <summary>
    /// These values are matched against object names in the template: toggle names become the
    /// dictionary keys in Init, and button names arrive in OnButtonClick. A toggle whose name has
    /// no case in OnToggleChange is still wired, but its changes only reach the error log.
    /// </summary>
    public const string left = "left";
    public const string middle = "middle";
    public const string sound = "sound";
    public const string lockOrientation = "lockOrientation";
    public const string tapMove = "tapMove";
    public const string winAni = "winAni";
    public const string autoHint = "autoHint";
    public const string leftHand = "leftHand";
    public const string winningHint = "winningHint";
    public const string winnableDeals = "winnableDeals";
    public const string gapSuit = "gapSuit";
    public const string largeIndices = "largeIndices";
    public const string largeText = "largeText";
    public const string statistics = "statistics";
    public const string rule = "rule";
    public const string privacyPolicy = "privacyPolicy";
    public const string language = "language";
    /// <summary>
    /// Serves both as the key for the language lookup and as the message itself when no
    /// LanguageManager is present.
    /// </summary>
    public const string tipKey = "游戏难度设置将在下次开始新游戏时生效";

    /// <summary>The object names of the two versions of the content.</summary>
    public const string PortraitContentName = "ContentPor";
    public const string LandscapeContentName = "ContentLan";

    private readonly Dictionary<string, Toggle> toggleDic = [];
    /// <summary>
    /// Keeps each delegate instance, since a lambda can only be unsubscribed with the same instance
    /// that was added.
    /// </summary>
    private readonly List<(Toggle Toggle, Action<bool> Handler)> wiredToggles = [];
    private IDisposable? layoutListener;

    public IReadOnlyDictionary<string, Toggle> Toggles => toggleDic;

    /// <summary>The content shown in the landscape layouts.</summary>
    public Node? rectLan { get; set; }

    /// <summary>The content shown in the portrait layouts.</summary>
    public Node? rectPor { get; set; }

    public override UIPanelType Type => UIPanelType.settings;

    private DataManager? Data => Service<DataManager>();

    public override void Awake()
    {
        base.Awake();
        rectPor ??= Node.FindDeep(PortraitContentName);
        rectLan ??= Node.FindDeep(LandscapeContentName);
    }

    /// <summary>
    /// The steps depend on their order: the handlers must be attached before the stored values are
    /// set, or those values would change the toggles without being applied.
    /// </summary>
    public override void Init()
    {
        foreach (Toggle t in Node.GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            string name = t.Node.Name;
            if (!toggleDic.TryAdd(name, t))
            {
                Log.Error("UISettingsPanel: two toggles named " + name);
                // The first toggle of a name wins; a second one gets no handler, so switching it
                // stores nothing.
                continue;
            }

            Action<bool> h = b => OnToggleChange(name, b);
            t.OnValueChanged += h;
            wiredToggles.Add((t, h));
        }

        if (Service<AdaptiveController>() is AdaptiveController ac)
        {
            // The returned handle is kept for OnDestroy to dispose of. The direct call after it
            // places the rows for the current layout without waiting for the next change.
            layoutListener = ac.AddLinser(OnLayoutChange, 100);
            OnLayoutChange(ac.LayoutId, ac.CurrentScale);
        }

        DataManager? data = Data;
        if (data == null)
        {
            return;
        }

        // A stored 1 selects the middle toggle; any other value selects left.
        ToggleChange(data.SettingDifficulty == 1 ? middle : left, true);
        ToggleChange(sound, data.SettingSoundControl);
        if (data.SettingLockOrientation)
        {
            // Switching the toggle on records the orientation of the moment; the stored one is kept instead.
            int stored = data.SettingOrientation;
            ToggleChange(lockOrientation, true);
            data.SettingOrientation = stored;
            // Applied again because the handler ran before the stored orientation was put back,
            // and because no handler ran at all if the toggle was already on.
            ApplyOrientationLock(true);
        }
        else
        {
            ToggleChange(lockOrientation, false);
        }

        ToggleChange(tapMove, data.SettingTapMove);
        ToggleChange(winAni, data.SettingWinAnimation);
        ToggleChange(autoHint, data.SettingAutoHint);
        ToggleChange(leftHand, data.SettingLeftHandMode);
        ToggleChange(winningHint, data.SettingWinningHint);
        ToggleChange(winnableDeals, data.SettingWinnableDeals);
        ToggleChange(gapSuit, data.SettingGapSuit);
        ToggleChange(largeIndices, data.SettingLargeIndices);
        ToggleChange(largeText, data.SettingLargeText);
    }

    public override void OnDestroy()
    {
        foreach ((Toggle t, Action<bool> h) in wiredToggles)
        {
            t.OnValueChanged -= h;
        }

        wiredToggles.Clear();
        layoutListener?.Dispose();
        layoutListener = null;
        base.OnDestroy();
    }

    /// <summary>Sets the toggle named <paramref name="name"/>; its handler runs when the value changes.</summary>
    public void ToggleChange(string name, bool b)
    {
        // A name without a toggle is ignored, so a template may leave out any of the options.
        if (toggleDic.TryGetValue(name, out Toggle? t))
        {
            t.IsOn = b;
        }
    }

    /// <summary>
    /// Runs for the player's changes and for those Init makes. Without a DataManager nothing is
    /// stored or applied.
    /// </summary>
    public void OnToggleChange(string toggleName, bool b)
    {
        DataManager? data = Data;
        if (data == null)
        {
            return;
        }

        switch (toggleName)
        {
            case left:
            case middle:
                // Only the toggle that goes on carries the choice. When middle goes on, 1 is
                // stored; if left then goes off, its event must stop here, or it would write 0
                // over that 1.
                if (!b)
                {
                    return;
                }

                int difficulty = toggleName == middle ? 1 : 0;
                // Compared before the write below, which would otherwise make the two values
                // always equal and suppress the message.
                bool changed = data.SettingDifficulty != difficulty;
                data.SettingDifficulty = difficulty;

                // Only the player's own choice is announced, not the toggles set from the store at creation.
                if (changed && canvasGroup.Interactable)
                {
                    Service<UIManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(tipKey) ?? tipKey);
                }

                break;
            case sound:
                data.SettingSoundControl = b;
                if (Stage is { } s)
                {
                    AudioServices.DeviceOf(s).MasterVolume = b ? 1f : 0f;
                }

                break;
            case lockOrientation:
                data.SettingLockOrientation = b;
                ApplyOrientationLock(b);
                break;
            case tapMove:
                data.SettingTapMove = b;
                break;
            case winAni:
                data.SettingWinAnimation = b;
                break;
            case autoHint:
                data.SettingAutoHint = b;
                break;
            case winningHint:
                data.SettingWinningHint = b;
                break;
            case winnableDeals:
                data.SettingWinnableDeals = b;
                break;
            case largeText:
                data.SettingLargeText = b;
                if (Stage is Stage stage)
                {
                    stage.GetOrAddService(() => new Engine.Text.TextScale()).Scale = b ? Engine.Text.TextScale.Large : 1f;
                    stage.MarkChanged();
                }

                break;
            case largeIndices:
                // Stored before the redraw is requested, so that drawing which reads the setting
                // finds the new value; the gap setting follows the same order.
                data.SettingLargeIndices = b;
                Service<Board.Game>()?.RedrawFaces();
                break;
            case gapSuit:
                data.SettingGapSuit = b;
                Service<Board.Game>()?.RedrawGaps();
                break;
            case leftHand:
                data.SettingLeftHandMode = b;
                Service<GameController>()?.ChangeLayout();
                Service<UIManager>()?.uiBottomPanel?.ChangeLeftHandMode();
                // Lays the rows out again directly, whether or not the layout change above leads
                // to a call of OnLayoutChange.
                RebuildContent();
                break;
            default:
                Log.Error("toggleName erro :" + toggleName);
                break;
        }
    }

    public override void OnButtonClick(string buttonName)
    {
        switch (buttonName)
        {
            case statistics:
                Service<UIManager>()?.Open(UIPanelType.statistics);
                break;
            case rule:
                // The rules are shown by the novice guide panel, not by the enum's rule value.
                Service<UIManager>()?.Open(UIPanelType.noviceguide);
                break;
            case privacyPolicy:
                OpenPrivacyPage();
                break;
            case language:
                Service<UIManager>()?.Open(UIPanelType.language);
                break;
            default:
                // The base class closes the panel for the close button and logs names it does not
                // know.
                base.OnButtonClick(buttonName);
                break;
        }
    }

    public void OnLayoutChange(int i, float s)
    {
        Node? show;
        Node? hide;
        if (i is LayoutIds.Portrait or LayoutIds.PortraitLeftHand)
        {
            (show, hide) = (rectPor, rectLan);
        }
        else if (i is LayoutIds.Landscape or LayoutIds.LandscapeLeftHand)
        {
            (show, hide) = (rectLan, rectPor);
        }
        else
        {
            // Any other layout id leaves the rows and the visible content as they are.
            return;
        }

        if (show == null)
        {
            // With no content for the new layout, the other one stays visible and keeps its rows.
            return;
        }

        // One set of rows, moved into the version of the content that fits the screen.
        if (hide != null && hide != show)
        {
            // Iterates over a copy, because SetParent takes the row out of the list being walked.
            foreach (Node row in hide.Children.ToArray())
            {
                row.SetParent(show);
            }

            hide.SetActive(false);
        }

        show.SetActive(true);
        if (scrollRect != null)
        {
            scrollRect.Content = show;
        }

        RebuildContent();
    }

    private void RebuildContent()
    {
        // Falls back to the portrait content when there is no scroll view or it has no content
        // yet.
        Node? content = scrollRect?.Content ?? rectPor;
        if (content?.GetComponent<GridLayout>() is GridLayout grid)
        {
            // Only the height follows the grid, the width is kept; the size is set before the
            // rebuild so that the rows are placed within the new bounds.
            content.Size = new System.Numerics.Vector2(content.Size.X, grid.PreferredHeight);
            grid.Rebuild();
        }
    }

    private void ApplyOrientationLock(bool on)
    {
        if (Service<IPlatform>()?.Screen is IScreen screen)
        {
            screen.OrientationLocked = on;
        }

        // On: the layout stays as it is now; off: it follows the window's shape again at once.
        Service<GameController>()?.ChangeLayout();
    }

    private void OpenPrivacyPage()
    {
        string page = Service<AppSettings>()?.PrivacyPage ?? string.Empty;
        // A missing setting and an empty one are treated alike: the error is logged and nothing is
        // opened.
        if (page.Length == 0)
        {
            Log.Error("UISettingsPanel: no privacy page among the application's settings");
            return;
        }

        Service<IPlatform>()?.Opener.OpenUrl(page);
    }
}
