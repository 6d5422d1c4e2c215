using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Layout;
using Loomfall.Store;
using Loomfall.Ui;


namespace Loomfall.Settings;

/// <summary>
/// The player's options as toggles, each stored the moment it changes (<see cref="SettingsBinder"/> applies it), and the way to the
/// statistics, the rules and the privacy page. Only easy and hard are offered: the statistics and the deal
/// lists know those two. The rows sit in one column upright and in two across a landscape screen.
/// </summary>
public sealed class SettingsPanel : ScrollingPanel
{
    public const string LeftName = "left";
    public const string MiddleName = "middle";
    public const string SoundName = "sound";
    public const string LockOrientationName = "lockOrientation";
    public const string TapMoveName = "tapMove";
    public const string WinAnimationName = "winAni";
    public const string AutoHintName = "autoHint";
    public const string LeftHandName = "leftHand";
    public const string WinningHintName = "winningHint";
    public const string WinnableDealsName = "winnableDeals";
    public const string GapSuitName = "gapSuit";
    public const string LargeIndicesName = "largeIndices";
    public const string LargeTextName = "largeText";
    public const string StatisticsName = "statistics";
    public const string RuleName = "rule";
    public const string PrivacyPolicyName = "privacyPolicy";
    public const string LanguageName = "language";
    public const string DifficultyNoticeKey = "游戏难度设置将在下次开始新游戏时生效";

    /// <summary>The object names of the two versions of the content.</summary>
    public const string PortraitContentName = "ContentPor";
    public const string LandscapeContentName = "ContentLan";

    private readonly Dictionary<string, Toggle> toggles = [];
    private readonly List<(Toggle Toggle, Action<bool> Handler)> wiredToggles = [];
    private IDisposable? layoutListener;

    public IReadOnlyDictionary<string, Toggle> Toggles => toggles;

    /// <summary>The content shown in the landscape layouts.</summary>
    public Node? LandscapeContent { get; set; }

    /// <summary>The content shown in the portrait layouts.</summary>
    public Node? PortraitContent { get; set; }

    public override PanelId Type => PanelId.Settings;

    private DataManager? Data => Service<DataManager>();

    public override void Awake()
    {
        base.Awake();
        PortraitContent ??= Node.FindDeep(PortraitContentName);
        LandscapeContent ??= Node.FindDeep(LandscapeContentName);
    }

    public override void Init()
    {
        foreach (Toggle t in Node.GetComponentsInChildren<Toggle>(includeInactive: true))
        {
            string name = t.Node.Name;
            if (!toggles.TryAdd(name, t))
            {
                Log.Error("SettingsPanel: two toggles named " + name);
                continue;
            }

            Action<bool> h = b => OnToggleChange(name, b);
            t.OnValueChanged += h;
            wiredToggles.Add((t, h));
        }

        if (Service<AdaptiveController>() is AdaptiveController ac)
        {
            layoutListener = ac.AddListener(OnLayoutChange, 100);
            OnLayoutChange(ac.LayoutId, ac.CurrentScale);
        }

        DataManager? data = Data;
        if (data == null)
        {
            return;
        }

        SetToggle(data.SettingDifficulty == 1 ? MiddleName : LeftName, true);
        SetToggle(SoundName, data.SettingSoundControl);
        if (data.SettingLockOrientation)
        {
            // Switching the toggle on records the orientation of the moment; the stored one is kept instead.
            int stored = data.SettingOrientation;
            SetToggle(LockOrientationName, true);
            data.SettingOrientation = stored;
        }
        else
        {
            SetToggle(LockOrientationName, false);
        }

        SetToggle(TapMoveName, data.SettingTapMove);
        SetToggle(WinAnimationName, data.SettingWinAnimation);
        SetToggle(AutoHintName, data.SettingAutoHint);
        SetToggle(LeftHandName, data.SettingLeftHandMode);
        SetToggle(WinningHintName, data.SettingWinningHint);
        SetToggle(WinnableDealsName, data.SettingWinnableDeals);
        SetToggle(GapSuitName, data.SettingGapSuit);
        SetToggle(LargeIndicesName, data.SettingLargeIndices);
        SetToggle(LargeTextName, data.SettingLargeText);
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
    public void SetToggle(string name, bool on)
    {
        if (toggles.TryGetValue(name, out Toggle? t))
        {
            t.IsOn = on;
        }
    }

    public void OnToggleChange(string toggleName, bool on)
    {
        DataManager? data = Data;
        if (data == null)
        {
            return;
        }

        switch (toggleName)
        {
            case LeftName:
            case MiddleName:
                if (!on)
                {
                    return;
                }

                int difficulty = toggleName == MiddleName ? 1 : 0;
                bool changed = data.SettingDifficulty != difficulty;
                data.SettingDifficulty = difficulty;

                // Only the player's own choice is announced, not the toggles set from the store at creation.
                if (changed && Group.Interactable)
                {
                    Service<PanelManager>()?.ShowMessage(Service<LanguageManager>()?.GetString(DifficultyNoticeKey) ?? DifficultyNoticeKey);
                }

                break;
            case SoundName:
                data.SettingSoundControl = on;
                break;
            case LockOrientationName:
                data.SettingLockOrientation = on;
                break;
            case TapMoveName:
                data.SettingTapMove = on;
                break;
            case WinAnimationName:
                data.SettingWinAnimation = on;
                break;
            case AutoHintName:
                data.SettingAutoHint = on;
                break;
            case WinningHintName:
                data.SettingWinningHint = on;
                break;
            case WinnableDealsName:
                data.SettingWinnableDeals = on;
                break;
            case LargeTextName:
                data.SettingLargeText = on;
                break;
            case LargeIndicesName:
                data.SettingLargeIndices = on;
                break;
            case GapSuitName:
                data.SettingGapSuit = on;
                break;
            case LeftHandName:
                data.SettingLeftHandMode = on;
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
            case StatisticsName:
                Service<PanelManager>()?.Open(PanelId.Statistics);
                break;
            case RuleName:
                Service<PanelManager>()?.Open(PanelId.Tutorial);
                break;
            case PrivacyPolicyName:
                OpenPrivacyPage();
                break;
            case LanguageName:
                Service<PanelManager>()?.Open(PanelId.Language);
                break;
            default:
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
            (show, hide) = (PortraitContent, LandscapeContent);
        }
        else if (i is LayoutIds.Landscape or LayoutIds.LandscapeLeftHand)
        {
            (show, hide) = (LandscapeContent, PortraitContent);
        }
        else
        {
            return;
        }

        if (show == null)
        {
            return;
        }

        // One set of rows, moved into the version of the content that fits the screen.
        if (hide != null && hide != show)
        {
            foreach (Node row in hide.Children.ToArray())
            {
                row.SetParent(show);
            }

            hide.SetActive(false);
        }

        show.SetActive(true);
        if (Scroller != null)
        {
            Scroller.Content = show;
        }

        RebuildContent();
    }

    private void RebuildContent()
    {
        Node? content = Scroller?.Content ?? PortraitContent;
        if (content?.GetComponent<GridLayout>() is GridLayout grid)
        {
            content.Size = new System.Numerics.Vector2(content.Size.X, grid.PreferredHeight);
            grid.Rebuild();
        }
    }

    /// <summary>The language key of the game's own privacy statement.</summary>
    public const string PrivacyStatementKey = "隐私说明：游戏不发送任何数据";

    // Nothing the game does leaves the machine, so its privacy statement is its own text, read in the game in the
    // player's language; no web page is opened.
    private void OpenPrivacyPage()
    {
        if (Service<PanelManager>() is not PanelManager ui || ui.GetPanel<PanelBase>(PanelId.Confirm) is not ConfirmPanel dialog)
        {
            Log.Error("SettingsPanel: no dialog to show the privacy statement in");
            return;
        }

        dialog.SetStatement(() => Service<LanguageManager>()?.GetString(PrivacyStatementKey) ?? string.Empty);
        ui.Open(PanelId.Confirm);
    }
}
