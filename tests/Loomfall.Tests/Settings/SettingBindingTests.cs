using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.Settings;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Settings;

/// <summary>
/// Each setting takes effect through the path a player takes: a tap in the settings (or the language picker), and the
/// stored value when the game starts again. The effect is looked at where the player sees it, not in the store.
/// </summary>
public sealed class SettingBindingTests
{
    /// <summary>The font sizes the labels under <paramref name="under"/> are drawn at, summed.</summary>
    private static float DrawnTextSize(Node under) =>
        under.GetComponentsInChildren<Text>(includeInactive: false).Where(t => t.Content.Length > 0).Sum(t => t.FitFontSize(t.Node.Size));

    /// <summary>What each toggle changes on the screen or the device, compared before and after a tap.</summary>
    private static string Effect(GameFixture f, string toggle) => toggle switch
    {
        SettingsPanel.SoundName => f.Platform.Audio.MasterVolume.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingsPanel.LockOrientationName => f.Platform.OrientationLocked.ToString(),
        SettingsPanel.LeftHandName => f.Host.Layout.LayoutId.ToString(System.Globalization.CultureInfo.InvariantCulture),
        SettingsPanel.GapSuitName or SettingsPanel.LargeIndicesName => string.Join(",", f.Game.AllCards.Select(c => c.Image.Sprite?.Name ?? "-")),
        SettingsPanel.LargeTextName => DrawnTextSize(f.Host.UI.Stack[^1].Node).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => throw new ArgumentOutOfRangeException(nameof(toggle)),
    };

    [Theory]
    [InlineData(SettingsPanel.SoundName)]
    [InlineData(SettingsPanel.LockOrientationName)]
    [InlineData(SettingsPanel.LeftHandName)]
    [InlineData(SettingsPanel.GapSuitName)]
    [InlineData(SettingsPanel.LargeIndicesName)]
    [InlineData(SettingsPanel.LargeTextName)]
    public void EachToggleShowsItsEffectAtOnceAndTakesItBackWhenTappedAgain(string toggle)
    {
        using GameFixture f = new GameFixture(launches: 1, screen: new Vector2(1080, 1920), setup: d => d.SettingDifficulty = 1).ToPlay();
        f.LayOut(Board.Layouts.Taps);
        Panels.Open(f, PanelId.Settings);
        string before = Effect(f, toggle);

        Panels.Tap(f, toggle);
        f.Host.Step();
        Assert.NotEqual(before, Effect(f, toggle));

        Panels.Tap(f, toggle);
        f.Host.Step();
        Assert.Equal(before, Effect(f, toggle));
    }

    [Fact]
    public void LargeTextStoredBeforeTheStartIsThereOnTheFirstFrame()
    {
        using var normal = new GameFixture(launches: 1);
        using var large = new GameFixture(launches: 1, setup: d => d.SettingLargeText = true);
        normal.Host.Step();
        large.Host.Step();

        float normalSize = DrawnTextSize(normal.Host.Stage.Root);
        Assert.True(normalSize > 0f, "the first frame draws some text");
        Assert.True(DrawnTextSize(large.Host.Stage.Root) > normalSize, "the stored large text is drawn larger from the first frame");
    }

    [Fact]
    public void TheLargeTextToggleRedrawsTheOpenPanelsTextLargerAndBack()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        SettingsPanel panel = (SettingsPanel)Panels.Open(f, PanelId.Settings);
        float normal = DrawnTextSize(panel.Node);

        Panels.Tap(f, SettingsPanel.LargeTextName);
        Assert.True(DrawnTextSize(panel.Node) > normal);

        Panels.Tap(f, SettingsPanel.LargeTextName);
        Assert.Equal(normal, DrawnTextSize(panel.Node), 3);
    }

    [Theory]
    [InlineData(InterfaceLanguage.German)]
    [InlineData(InterfaceLanguage.Japanese)]
    public void ALanguageTappedInThePickerRedrawsEveryOpenPanelAndSurvivesARestart(InterfaceLanguage chosen)
    {
        var f = new GameFixture(launches: 1);
        f.ToPlay();
        InterfaceLanguage first = f.Host.Language.CurrentLanguage;
        Assert.NotEqual(chosen, first);
        Panels.Open(f, PanelId.Settings);
        Panels.Tap(f, SettingsPanel.LanguageName);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Equal(PanelId.Language, f.Host.UI.GetTop());
        string[] before = Labels(f);

        Panels.Tap(f, LanguagePanel.Prefix + chosen);
        Assert.True(f.Host.StepUntil(() => !f.Host.Language.IsLoading, 120));
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);

        Assert.Equal(chosen, f.Host.Language.CurrentLanguage);
        Assert.Equal(PanelId.Settings, f.Host.UI.GetTop());
        AssertEveryLabelIn(f, chosen);
        Assert.NotEqual(before.Take(Labels(f).Length), Labels(f));

        f.Host.Quit();
        f.Dispose();
        using var g = new GameFixture(launches: 2, store: f.Store, setup: d => d.Store.SetInt(PreferenceKeys.HaveSavedGame, 0));
        g.ToPlay();
        Assert.Equal(chosen, g.Host.Language.CurrentLanguage);
        Panels.Open(g, PanelId.Settings);
        AssertEveryLabelIn(g, chosen);

        // Back to the system's language, through the picker again.
        Panels.Tap(g, SettingsPanel.LanguageName);
        g.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Panels.Tap(g, LanguagePanel.SystemChoice);
        Assert.True(g.Host.StepUntil(() => !g.Host.Language.IsLoading, 120));
        g.Host.Step();
        Assert.Equal(first, g.Host.Language.CurrentLanguage);
        Assert.Equal(string.Empty, g.Data.SettingLanguage);
        AssertEveryLabelIn(g, first);
    }

    private static string[] Labels(GameFixture f) =>
        [.. f.Host.UI.Stack.SelectMany(p => p.Node.GetComponentsInChildren<LanguageText>(includeInactive: true)).Select(l => l.Text?.Content ?? string.Empty)];

    /// <summary>Every label of every open panel shows its text in <paramref name="language"/>.</summary>
    private static void AssertEveryLabelIn(GameFixture f, InterfaceLanguage language)
    {
        Assert.Equal(language, f.Host.Language.CurrentLanguage);
        LanguageText[] labels = [.. f.Host.UI.Stack.SelectMany(p => p.Node.GetComponentsInChildren<LanguageText>(includeInactive: true))];
        Assert.NotEmpty(labels);
        foreach (LanguageText l in labels.Where(l => l.GetType() == typeof(LanguageText) && l.Key.Length > 0))
        {
            Assert.Equal(f.Host.Language.GetString(l.Key), l.Text?.Content);
        }
    }
}
