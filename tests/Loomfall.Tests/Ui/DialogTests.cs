using Loomfall.Engine.Platform;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.Tests.Board;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The new-game menu, the no-more-moves offer and the confirmation on the packaged templates.</summary>
public sealed class DialogTests
{
    public static TheoryData<string, string?> MenuChoices => new()
    {
        { UINewGamePanel.LiveGame, "live" },
        { UINewGamePanel.RandomGame, "random" },
        { UINewGamePanel.RePlayGame, null },
    };

    [Theory]
    [MemberData(nameof(MenuChoices))]
    public void EachMenuChoiceClosesEveryPanelDealsAndReportsTheNewDeals(string button, string? where)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        int[] dealt = f.Data.GetInitialBrand();
        f.Game.scorelist.Add(40);
        Panels.Open(f, UIPanelType.newgame);

        Panels.Tap(f, button);

        Assert.Empty(f.Host.UI.Stack);
        Assert.Empty(f.Game.scorelist);
        Assert.Equal(GameState.InitSendCardState, f.State);
        // The menu's own report stands alone; the deal it gives up is reported as a loss, after its settings.
        AnalyticsEvent[] all = [.. f.Platform.AnalyticsEvents];
        AnalyticsEvent[] sent = [.. all.Where((e, i) => e.Name == "game-state-2" && (i == 0 || all[i - 1].Name != "game-state-1"))];
        Assert.Single(all, e => e.Name == "game-state-1");
        if (where == null)
        {
            Assert.Empty(sent);
            f.ToPlay();
            Assert.Equal(dealt, f.Data.GetInitialBrand());
            return;
        }

        AnalyticsEvent e = Assert.Single(sent);
        Assert.Equal(["land", "cardface", "cardback", "background", "win", "where", "time", "undo_cnt", "hint_cnt"], e.Parameters.Select(p => p.Key));
        Assert.Equal("false", e.Parameters[4].Value);
        Assert.Equal(where, e.Parameters[5].Value);
        Assert.Equal("False", e.Parameters[0].Value); // a portrait window
        Assert.Equal(1, f.Store.GetInt("mywinaccount"));
        f.ToPlay();
        Assert.Equal(where == "live", f.Game.live);
    }

    [Fact]
    public void TheMenuClosesByItsCloseButtonAndTheGameGoesOn()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        int[] before = f.Slots();
        Panels.Open(f, UIPanelType.newgame);
        Panels.Tap(f, UIPanel.CloseButton);
        f.Host.Advance(0.5);
        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(GameState.Player, f.State);
        Assert.Equal(before, f.Slots());
        Assert.DoesNotContain(f.Platform.AnalyticsEvents, e => e.Name == "game-state-2");
    }

    [Theory]
    [InlineData(UIHintNewGamePanel.LiveGame)]
    [InlineData(UIHintNewGamePanel.RePlayGame)]
    public void TheDeadEndOfferDealsAgain(string button)
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        int[] dealt = f.Data.GetInitialBrand();
        Panels.Open(f, UIPanelType.hintnewgame);
        Panels.Tap(f, button);
        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(GameState.InitSendCardState, f.State);
        f.ToPlay();
        Assert.Equal(button == UIHintNewGamePanel.RePlayGame, dealt.SequenceEqual(f.Data.GetInitialBrand()));
    }

    [Fact]
    public void TheDeadEndOfferReshuffles()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        Panels.Open(f, UIPanelType.hintnewgame);
        Panels.Tap(f, UIHintNewGamePanel.ShakeOut);
        Assert.Empty(f.Host.UI.Stack);
        Assert.True(f.Host.Reshuffle.isRandom);
    }

    [Fact]
    public void ClosingTheDeadEndOfferPointsAtUndoOnEveryBar()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        Panels.Open(f, UIPanelType.hintnewgame);
        UIBottomPanel[] bars = [.. new[] { f.Host.UI.uiBottomPanel, f.Host.UI.uiLeftPanel, f.Host.UI.uiRightPanel }.OfType<UIBottomPanel>()];
        Assert.Equal(3, bars.Length);
        Assert.All(bars, b => Assert.False(b.tweenerUndo!.IsPlaying));
        Panels.Tap(f, UIPanel.CloseButton);
        f.Host.Advance(0.5);
        Assert.Empty(f.Host.UI.Stack);
        Assert.All(bars, b => Assert.True(b.tweenerUndo!.IsPlaying));
        Assert.Equal(GameState.Player, f.State);
    }

    [Theory]
    [InlineData(UIConfirmPanel.BlackMask, false)]
    [InlineData(UIConfirmPanel.cancel, false)]
    [InlineData(UIConfirmPanel.yes, true)]
    public void AConfirmationOverAnotherPanelLeavesItAsItWas(string button, bool confirmed)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        UIPanelBase settings = Panels.Open(f, UIPanelType.settings);
        var tweens = f.Host.Stage.GetService<TweenEngine>()!;
        int yes = 0;
        UIPanelType? topWhenYes = null;
        f.Host.Stage.GetService<IConfirmPrompt>()!.Ask(() => "Sure?", () =>
        {
            yes++;
            topWhenYes = f.Host.UI.GetTop();
        });
        f.Host.Step();
        Assert.Equal([UIPanelType.settings, UIPanelType.confirm], f.Host.UI.Stack.Select(p => p.Type));
        UIConfirmPanel confirm = (UIConfirmPanel)f.Host.UI.Stack[^1];
        Assert.Equal("Sure?", confirm.text!.Content);
        Assert.Equal(1f, settings.canvasGroup.Alpha);
        Assert.Equal(1f, confirm.canvasGroup.Alpha);

        if (button == UIConfirmPanel.BlackMask)
        {
            // Beside the dialog: its centre is under the question.
            f.Host.Input.Tap(new System.Numerics.Vector2(30, 960));
            f.Host.Step();
        }
        else
        {
            Panels.Tap(f, confirm.Node, button);
        }

        Assert.Equal(confirmed ? 1 : 0, yes);
        if (confirmed)
        {
            Assert.Equal(UIPanelType.settings, topWhenYes);
        }

        Assert.Equal([UIPanelType.settings], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(0f, confirm.canvasGroup.Alpha);
        Assert.False(tweens.IsPlaying(UIPanel.PanelAniTag), "the panel beneath does not open again");
        Assert.Equal(1f, settings.canvasGroup.Alpha);
        Assert.True(settings.canvasGroup.Interactable);
    }

    [Fact]
    public void TheBackKeyAsksToQuitInTheCurrentLanguageAndRendersAgainOnASwitch()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.Host.Input.Back();
        f.Host.Step();
        UIConfirmPanel confirm = Assert.IsType<UIConfirmPanel>(f.Host.UI.Stack[^1]);
        LanguageManager lm = f.Host.Language;
        string english = lm.GetString(GameController.QuitQuestionText);
        Assert.False(string.IsNullOrEmpty(english));
        Assert.Equal(english, confirm.text!.Content);

        Assert.True(lm.UpdateLoadLanguae(MySystemLanguage.ChineseSimplified));
        Assert.True(f.Host.StepUntil(() => !lm.IsLoading && lm.CurrentLanguage == MySystemLanguage.ChineseSimplified, 120));
        f.Host.Step();
        Assert.NotEqual(english, confirm.text.Content);
        Assert.Equal(lm.GetString(GameController.QuitQuestionText), confirm.text.Content);

        Panels.Tap(f, confirm.Node, UIConfirmPanel.yes);
        Assert.Equal(1, f.Platform.HomeQuits);
        Assert.Empty(f.Host.UI.Stack);
    }
    [Theory]
    [InlineData("Enter", 1)]
    [InlineData(null, 0)]
    public void OnTheKeyboardEnterAnswersYesAndEscapeNo(string? key, int quits)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        UIPanelBase settings = Panels.Open(f, UIPanelType.settings);
        f.Host.Stage.GetService<IConfirmPrompt>()!.Ask(() => "Quit?", () => f.Controller.HomeQuit());
        f.Host.Step();
        if (key == null)
        {
            f.Host.Input.Back();
        }
        else
        {
            f.Host.Input.Key(key);
        }

        f.Host.Step();
        Assert.Equal(quits, f.Platform.HomeQuits);
        Assert.Equal([UIPanelType.settings], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(1f, settings.canvasGroup.Alpha);

        // With the dialog gone, Enter does nothing more.
        f.Host.Input.Key("Enter");
        f.Host.Step();
        Assert.Equal(quits, f.Platform.HomeQuits);
    }

    [Fact]
    public void TheToastShowsAtFullStrengthThenFadesLinearlyOverItsLastHalfSecond()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.UI.ShowMessage("Saved");
        UIMessage toast = f.Host.UI.LayerMessge.GetComponentInChildren<UIMessage>(includeInactive: true)!;
        Assert.Equal(1f, toast.cg.Alpha);
        Assert.Equal("Saved", toast.Current);
        f.Host.Advance(1.45);
        Assert.Equal(1f, toast.cg.Alpha);
        f.Host.Advance(0.3); // 0.25 s left
        Assert.Equal(0.5f, toast.cg.Alpha, 1);
        f.Host.Advance(0.3);
        Assert.Equal(0f, toast.cg.Alpha);
        Assert.Null(toast.Current);
        Assert.Equal(string.Empty, toast.text!.Content);
    }

    [Fact]
    public void ASecondToastWithinASecondStaysFullyVisibleForTwoSecondsAfterIt()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.UI.ShowMessage("one");
        UIMessage toast = f.Host.UI.LayerMessge.GetComponentInChildren<UIMessage>(includeInactive: true)!;
        f.Host.Advance(0.8);
        f.Host.UI.ShowMessage("two");
        Assert.Equal("two", toast.Current);
        f.Host.Advance(1.45);
        Assert.Equal(1f, toast.cg.Alpha);
        Assert.Equal("two", toast.Current);
        f.Host.Advance(0.6);
        Assert.Null(toast.Current);
    }

    public static TheoryData<UIPanelType> Covered => new()
    {
        UIPanelType.newgame, UIPanelType.hintnewgame, UIPanelType.confirm, UIPanelType.settings, UIPanelType.statistics,
        UIPanelType.feedback, UIPanelType.feedback1, UIPanelType.feedback2,
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void EveryButtonOfThePanelIsHandled(UIPanelType type)
    {
        string[] names;
        using (GameFixture probe = new GameFixture(launches: 1).ToPlay())
        {
            names = [.. Panels.Open(probe, type).Node.GetComponentsInChildren<Loomfall.Engine.Ui.Button>().Select(b => b.Node.Name).Distinct()];
        }

        Assert.NotEmpty(names);
        foreach (string name in names)
        {
            using GameFixture f = new GameFixture(launches: 1).ToPlay();
            UIPanelBase panel = Panels.Open(f, type);
            Loomfall.Engine.Ui.Button button = Panels.Find(panel.Node, name).GetComponent<Loomfall.Engine.Ui.Button>()!;
            button.Interactable = true; // the rating's submit waits for its stars; its handler is what counts here
            button.Press();
            f.Host.Advance(1.0);
            Assert.Empty(Panels.ButtonErrors(f));
            Assert.DoesNotContain(f.LogSink.Errors, e => e.Contains("erro :", StringComparison.Ordinal));
        }
    }
}
