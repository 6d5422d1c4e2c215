using System.Numerics;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Guide;
using Loomfall.Hints;
using Loomfall.Layout;
using Loomfall.PlayScreen;
using Loomfall.Settings;
using Loomfall.Store;
using Loomfall.Tests.Board;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall.Tests.Settings;

/// <summary>The settings panel on the packaged template: every toggle takes effect at once and survives a restart.</summary>
public sealed class SettingsPanelTests
{
    private static bool Stored(DataManager d, string toggle) => toggle switch
    {
        SettingsPanel.SoundName => d.SettingSoundControl,
        SettingsPanel.LockOrientationName => d.SettingLockOrientation,
        SettingsPanel.TapMoveName => d.SettingTapMove,
        SettingsPanel.WinAnimationName => d.SettingWinAnimation,
        SettingsPanel.AutoHintName => d.SettingAutoHint,
        SettingsPanel.LeftHandName => d.SettingLeftHandMode,
        SettingsPanel.WinningHintName => d.SettingWinningHint,
        SettingsPanel.WinnableDealsName => d.SettingWinnableDeals,
        SettingsPanel.GapSuitName => d.SettingGapSuit,
        SettingsPanel.LargeIndicesName => d.SettingLargeIndices,
        SettingsPanel.LargeTextName => d.SettingLargeText,
        _ => throw new ArgumentOutOfRangeException(nameof(toggle)),
    };

    private static SettingsPanel OpenSettings(GameFixture f) => (SettingsPanel)Panels.Open(f, PanelId.Settings);

    /// <summary>Taps the toggle on the settings panel and closes the panel again.</summary>
    private static void Switch(GameFixture f, string toggle)
    {
        OpenSettings(f);
        Panels.Tap(f, toggle);
        Panels.Tap(f, AnimatedPanel.CloseButton);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Empty(f.Host.UI.Stack);
    }

    /// <summary>The game, or the same store opened again by a new launch when <paramref name="restart"/> is set.</summary>
    private static GameFixture Again(GameFixture f, bool restart, Action<GameFixture>? ready = null)
    {
        if (!restart)
        {
            return f;
        }

        f.Host.Quit();
        f.Dispose();
        var g = new GameFixture(launches: 2, store: f.Store, screen: f.Platform.Size, setup: d => d.Store.SetInt(PreferenceKeys.HaveSavedGame, 0));
        g.ToPlay();
        ready?.Invoke(g);
        return g;
    }

    private static GameFixture Taps(PreferencesStore? store = null)
    {
        var f = new GameFixture(launches: 1, store: store, setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(Layouts.Taps);
        return f;
    }

    [Theory]
    [InlineData(SettingsPanel.SoundName)]
    [InlineData(SettingsPanel.LockOrientationName)]
    [InlineData(SettingsPanel.TapMoveName)]
    [InlineData(SettingsPanel.WinAnimationName)]
    [InlineData(SettingsPanel.AutoHintName)]
    [InlineData(SettingsPanel.LeftHandName)]
    [InlineData(SettingsPanel.WinningHintName)]
    [InlineData(SettingsPanel.WinnableDealsName)]
    [InlineData(SettingsPanel.GapSuitName)]
    [InlineData(SettingsPanel.LargeIndicesName)]
    [InlineData(SettingsPanel.LargeTextName)]
    public void AToggleIsStoredWhenTappedAndShownSoAfterARestart(string toggle)
    {
        var first = new GameFixture(launches: 1);
        first.ToPlay();
        SettingsPanel panel = OpenSettings(first);
        bool before = panel.Toggles[toggle].IsOn;
        Assert.Equal(before, Stored(first.Data, toggle));

        Panels.Tap(first, toggle);
        Assert.Equal(!before, Stored(first.Data, toggle));
        Assert.Equal(!before, panel.Toggles[toggle].IsOn);
        Assert.Equal(PanelId.Settings, first.Host.UI.GetTop());

        using GameFixture g = Again(first, restart: true);
        Assert.Equal(!before, Stored(g.Data, toggle));
        Assert.Equal(!before, OpenSettings(g).Toggles[toggle].IsOn);
        Assert.Empty(Panels.ButtonErrors(g));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TapToMoveOffLeavesATappedCardWhereItIs(bool restart)
    {
        GameFixture f = Taps();
        Switch(f, SettingsPanel.TapMoveName);
        using GameFixture g = Again(f, restart, x => x.LayOut(Layouts.Taps));
        int[] before = g.Slots();
        g.Tap(21);
        Assert.Equal(before, g.Slots());
        Assert.DoesNotContain(GameState.Tap, g.Controller.History);

        Switch(g, SettingsPanel.TapMoveName);
        g.Tap(21);
        Assert.NotEqual(before, g.Slots());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SoundOffMutesAtOnceAndTheNextMoveIsSilent(bool restart)
    {
        GameFixture f = Taps();
        Switch(f, SettingsPanel.SoundName);
        Assert.Equal(0f, f.Platform.Audio.MasterVolume);
        using GameFixture g = Again(f, restart, x => x.LayOut(Layouts.Taps));
        Assert.Equal(0f, g.Platform.Audio.MasterVolume);
        int plays = g.Platform.Audio.Plays.Count;
        g.Tap(21);
        Assert.Equal(1, g.Game.Moves);
        Assert.Equal(plays, g.Platform.Audio.Plays.Count);

        Switch(g, SettingsPanel.SoundName);
        Assert.Equal(1f, g.Platform.Audio.MasterVolume);
        g.Tap(22);
        Assert.True(g.Platform.Audio.Plays.Count > plays, "the next move sounds again");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AutomaticHintsOffLeavesAnIdlePlayerAlone(bool restart)
    {
        GameFixture f = Taps();
        Switch(f, SettingsPanel.AutoHintName);
        using GameFixture g = Again(f, restart, x => x.LayOut(Layouts.Taps));
        float idle = g.Game.AutoHintTimer;
        g.Host.Advance(30);
        Assert.Equal(idle, g.Game.AutoHintTimer);
        Assert.DoesNotContain(g.Game.CardLayer.Children, n => n.Name == HintCard.NodeName && n.ActiveSelf);

        Switch(g, SettingsPanel.AutoHintName);
        g.Host.Advance(16);
        Assert.Contains(g.Game.CardLayer.Children, n => n.Name == HintCard.NodeName && n.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void WinAnimationOffGoesFromTheWinStraightToTheWinScreen(bool restart)
    {
        var played = new CountingCelebration();
        GameFixture f = new GameFixture(launches: 1).ToPlay();
        Switch(f, SettingsPanel.WinAnimationName);
        using GameFixture g = Again(f, restart);
        g.Host.Stage.SetService<IWinCelebration>(played);

        g.Controller.ChangeState(GameState.Win);
        g.Host.Advance(GameWinState.Pause + 0.2);
        Assert.Equal(0, played.Count);
        Assert.True(g.Host.UI.LayerWinBadge.Children.Any(c => c.ActiveInHierarchy) || g.Host.UI.GetTop() == PanelId.Win);
    }

    [Fact]
    public void WinAnimationOnPlaysTheCelebration()
    {
        var played = new CountingCelebration();
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.Stage.SetService<IWinCelebration>(played);
        f.Controller.ChangeState(GameState.Win);
        f.Host.Advance(GameWinState.Pause + 0.2);
        Assert.Equal(1, played.Count);
    }

    [Theory]
    [InlineData(1080, 1920, LayoutIds.Portrait, LayoutIds.PortraitLeftHand)]
    [InlineData(1920, 1080, LayoutIds.Landscape, LayoutIds.LandscapeLeftHand)]
    public void LeftHandSwitchesTheLayoutAndTheBarWhileThePanelStaysOpen(int w, int h, int normal, int leftHanded)
    {
        var f = new GameFixture(launches: 1, screen: new Vector2(w, h));
        f.ToPlay();
        Assert.Equal(normal, f.Host.Layout.LayoutId);
        ButtonBar bar = f.Host.UI.BottomBar!;
        string[] order = [.. bar.Node.Children.Select(c => c.Name)];
        SettingsPanel panel = OpenSettings(f);

        Panels.Tap(f, SettingsPanel.LeftHandName);

        Assert.Equal(leftHanded, f.Host.Layout.LayoutId);
        Assert.Equal(order.Reverse(), bar.Node.Children.Select(c => c.Name));
        Assert.Equal(PanelId.Settings, f.Host.UI.GetTop());
        f.Host.Advance(0.5);
        Assert.Equal(1f, panel.Group.Alpha);
        Assert.True(panel.Group.Interactable);

        using GameFixture g = Again(f, restart: true);
        Assert.Equal(leftHanded, g.Host.Layout.LayoutId);
        Assert.Equal(order.Reverse(), g.Host.UI.BottomBar!.Node.Children.Select(c => c.Name));
    }

    [Fact]
    public void TheOrientationLockKeepsTheLayoutThroughAReshapeAndARestartUntilItIsLifted()
    {
        var f = new GameFixture(launches: 1, screen: new Vector2(1920, 1080));
        f.ToPlay();
        SettingsPanel panel = OpenSettings(f);
        Panels.Tap(f, SettingsPanel.LockOrientationName);
        Assert.Equal(3, f.Data.SettingOrientation);
        Assert.True(f.Platform.OrientationLocked);

        f.Host.Resize(new Vector2(1080, 1920));
        f.Host.Advance(0.5);
        Assert.Equal(LayoutIds.Landscape, f.Host.Layout.LayoutId);

        // Letterboxed: the landscape board fits the upright window whole.
        Assert.Equal(1080f / 1920f, f.Host.Layout.CurrentScale, 3);

        Panels.Tap(f, panel.Node, SettingsPanel.LockOrientationName);
        Assert.Equal(LayoutIds.Portrait, f.Host.Layout.LayoutId);
        Panels.Tap(f, panel.Node, SettingsPanel.LockOrientationName);
        Assert.Equal(1, f.Data.SettingOrientation);

        // Locked upright now; a restart in a wide window keeps the upright layout.
        f.Host.Quit();
        f.Dispose();
        using var g = new GameFixture(launches: 2, store: f.Store, screen: new Vector2(1920, 1080), setup: d => d.Store.SetInt(PreferenceKeys.HaveSavedGame, 0));
        g.ToPlay();
        Assert.Equal(LayoutIds.Portrait, g.Host.Layout.LayoutId);
        Assert.True(g.Platform.OrientationLocked);
    }

    [Fact]
    public void ChoosingTheOtherDifficultyStoresItForTheNextGameAndSaysSoOnce()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        int playing = f.Data.GameDifficulty;
        SettingsPanel panel = OpenSettings(f);
        Assert.True(panel.Toggles[SettingsPanel.LeftName].IsOn);
        Assert.False(panel.Node.FindDeep("right") != null, "only easy and hard are offered");

        Panels.Tap(f, SettingsPanel.MiddleName);
        Assert.Equal(1, f.Data.SettingDifficulty);
        Assert.Equal(playing, f.Data.GameDifficulty);
        string tip = f.Host.Language.GetString(SettingsPanel.DifficultyNoticeKey);
        Assert.Equal(tip, Message(f));

        f.Host.Advance(3);
        Assert.Null(Message(f));
        Panels.Tap(f, panel.Node, SettingsPanel.MiddleName);
        Assert.Null(Message(f));
        Assert.Equal(1, f.Data.SettingDifficulty);

        Panels.Tap(f, panel.Node, SettingsPanel.LeftName);
        Assert.Equal(0, f.Data.SettingDifficulty);
        Assert.Equal(tip, Message(f));
    }

    [Fact]
    public void StatisticsOpensOverTheClosedSettingsWhichOpenAgainAfterIt()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        SettingsPanel settings = OpenSettings(f);
        Panels.Tap(f, SettingsPanel.StatisticsName);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Equal([PanelId.Settings, PanelId.Statistics], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(0f, settings.Group.Alpha);

        Panels.Tap(f, AnimatedPanel.CloseButton);
        Assert.True(f.Host.Stage.GetService<TweenEngine>()!.IsPlaying(AnimatedPanel.AnimationTag), "settings open again with their animation");
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Equal([PanelId.Settings], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(1f, settings.Group.Alpha);
    }

    [Fact]
    public void HowToPlayOpensTheGuideAtItsFirstPage()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var guide = (TutorialPanel)Panels.Open(f, PanelId.Tutorial);
        guide.Next();
        guide.Next();
        Assert.Equal(2, guide.PageIndex);
        f.Host.UI.Close();
        f.Host.Advance(0.5);

        OpenSettings(f);
        Panels.Tap(f, SettingsPanel.RuleName);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Equal(PanelId.Tutorial, f.Host.UI.GetTop());
        Assert.Equal(0, guide.PageIndex);
        Assert.False(guide.LeftButton!.Interactable);
        Assert.True(guide.RightButton!.Interactable);
        Assert.Equal(f.Host.Language.GetString(guide.Pages[0].TextKey), guide.ContentText!.Content);
    }

    [Theory]
    [InlineData(Loomfall.I18n.InterfaceLanguage.English, "Loomfall sends nothing anywhere.")]
    [InlineData(Loomfall.I18n.InterfaceLanguage.German, "Loomfall sendet nichts irgendwohin.")]
    [InlineData(Loomfall.I18n.InterfaceLanguage.Arabic, "لا ترسل Loomfall")]
    public void PrivacyPolicyShowsTheGamesOwnStatementInTheGameAndOpensNothing(Loomfall.I18n.InterfaceLanguage language, string start)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.SettingLanguage = language.ToString()).ToPlay();
        int wins = f.Data.RealWinCount;
        SettingsPanel panel = OpenSettings(f);
        panel.Scroller!.NormalizedPosition = 0f; // the last row, scrolled into view
        f.Host.Step();
        Panels.Tap(f, SettingsPanel.PrivacyPolicyName);
        f.Host.Advance(0.5);

        // Told, not asked: the statement with OK alone; nothing goes to a browser.
        Assert.Empty(f.Platform.OpenedUrls);
        Assert.Equal(PanelId.Confirm, f.Host.UI.GetTop());
        var dialog = (ConfirmPanel)f.Host.UI.Stack[^1];
        Assert.StartsWith(start, dialog.QuestionText!.Content, StringComparison.Ordinal);
        Assert.False(dialog.IsAsking);
        Assert.Equal(wins, f.Data.RealWinCount);
        Panels.Tap(f, ConfirmPanel.YesName);
        f.Host.Advance(0.5);
        Assert.Equal(PanelId.Settings, f.Host.UI.GetTop());

        // The next question has its two buttons again.
        f.Host.Stage.GetService<Loomfall.Flow.IConfirmPrompt>()!.Ask("?", () => { });
        f.Host.Advance(0.5);
        Assert.True(((ConfirmPanel)f.Host.UI.Stack[^1]).IsAsking);
    }

    [Fact]
    public void TheGameClockStandsStillWhileAPanelIsOpen()
    {
        using GameFixture f = Taps();
        f.Tap(21);
        f.Host.Advance(2);
        float running = f.Game.ElapsedTime;
        Assert.True(running > 1.5f);
        OpenSettings(f);
        f.Host.Advance(5);
        Assert.Equal(running, f.Game.ElapsedTime, 1);
        f.Host.UI.Close();
        f.Host.Advance(2);
        Assert.True(f.Game.ElapsedTime > running + 1.5f);
    }

    private static string? Message(GameFixture f) =>
        f.Host.UI.LayerMessage.GetComponentInChildren<MessageToast>(includeInactive: true) is MessageToast m && m.Group.Alpha > 0f ? m.Current : null;

    private sealed class CountingCelebration : IWinCelebration
    {
        public int Count { get; private set; }

        public Sequence? PlayCelebration(Action callback, Action onPlay)
        {
            Count++;
            callback();
            return null;
        }
    }
}
