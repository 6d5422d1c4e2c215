/*
 * Exercises the game's dialogs and its toast by pressing real buttons, keys and screen positions
 * in a running game. A test brings the game into play, opens a panel or asks a question, answers
 * it, and then reads the panel stack, the game state and the recorded analytics events.
 * Confirmations get special attention because they lie above another panel, which has to come out
 * unchanged. The toast tests follow its opacity over time, and the last test presses each button
 * of the covered panels in a fresh game.
 */
using Loomfall.Engine.Platform;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.I18n;
using Loomfall.NewGame;
using Loomfall.PlayScreen;
using Loomfall.Tests.Hints;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The new-game menu, the no-more-moves offer and the confirmation on the packaged templates.</summary>
public sealed class DialogTests
{
    /// <summary>
    /// The second value is what the analytics report must give as the place of choice; null marks
    /// the replay, which sends no such report.
    /// </summary>
    public static TheoryData<string, string?> MenuChoices => new()
    {
        { NewGamePanel.LiveGameName, "live" },
        { NewGamePanel.RandomGameName, "random" },
        { NewGamePanel.ReplayName, null },
    };

    [Theory]
    [MemberData(nameof(MenuChoices))]
    public void EachMenuChoiceClosesEveryPanelDealsAndReportsTheNewDeals(string button, string? where)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        int[] dealt = f.Data.GetInitialDeal();
        // A score entry is planted so that the empty list further down proves that the old game
        // was cleared.
        f.Game.MoveScores.Add(40);
        Panels.Open(f, PanelId.NewGame);

        Panels.Tap(f, button);

        Assert.Empty(f.Host.UI.Stack);
        Assert.Empty(f.Game.MoveScores);
        Assert.Equal(GameState.Deal, f.State);
        // The menu's own report stands alone; the deal it gives up is reported as a loss, after its settings.
        AnalyticsEvent[] all = [.. f.Platform.AnalyticsEvents];
        // Leaves out a report that directly follows a "game-state-1" event, since that one belongs
        // to the abandoned deal. From the sequence 2, 1, 2 just the first is kept.
        AnalyticsEvent[] sent = [.. all.Where((e, i) => e.Name == "game-state-2" && (i == 0 || all[i - 1].Name != "game-state-1"))];
        Assert.Single(all, e => e.Name == "game-state-1");
        if (where == null)
        {
            // A replay sends no report of its own and, once dealt, has exactly the cards of the
            // game before.
            Assert.Empty(sent);
            f.ToPlay();
            Assert.Equal(dealt, f.Data.GetInitialDeal());
            return;
        }

        AnalyticsEvent e = Assert.Single(sent);
        // The order is checked along with the names because the values below are read by position.
        Assert.Equal(["land", "cardface", "cardback", "background", "win", "where", "time", "undo_cnt", "hint_cnt"], e.Parameters.Select(p => p.Key));
        Assert.Equal("false", e.Parameters[4].Value);
        Assert.Equal(where, e.Parameters[5].Value);
        Assert.Equal("False", e.Parameters[0].Value); // a portrait window
        Assert.Equal(1, f.Store.GetInt("mywinaccount"));
        f.ToPlay();
        Assert.Equal(where == "live", f.Game.IsLevelGame);
    }

    [Fact]
    public void TheMenuClosesByItsCloseButtonAndTheGameGoesOn()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        // The board is recorded so that closing the menu can be shown to leave each slot as it
        // was.
        int[] before = f.Slots();
        Panels.Open(f, PanelId.NewGame);
        Panels.Tap(f, AnimatedPanel.CloseButton);
        f.Host.Advance(0.5);
        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(GameState.Playing, f.State);
        Assert.Equal(before, f.Slots());
        Assert.DoesNotContain(f.Platform.AnalyticsEvents, e => e.Name == "game-state-2");
    }

    [Theory]
    [InlineData(NoMovesPanel.LiveGameName)]
    [InlineData(NoMovesPanel.ReplayName)]
    public void TheDeadEndOfferDealsAgain(string button)
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        int[] dealt = f.Data.GetInitialDeal();
        Panels.Open(f, PanelId.NoMoves);
        Panels.Tap(f, button);
        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(GameState.Deal, f.State);
        f.ToPlay();
        // Works for both rows: replaying must give the same deal, and a live game must give a
        // different one.
        Assert.Equal(button == NoMovesPanel.ReplayName, dealt.SequenceEqual(f.Data.GetInitialDeal()));
    }

    [Fact]
    public void TheDeadEndOfferReshuffles()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        Panels.Open(f, PanelId.NoMoves);
        Panels.Tap(f, NoMovesPanel.ReshuffleName);
        Assert.Empty(f.Host.UI.Stack);
        // The reshuffle is already running when the panel has gone; the test does not wait for it
        // to finish.
        Assert.True(f.Host.Reshuffle.IsReshuffling);
    }

    [Fact]
    public void ClosingTheDeadEndOfferPointsAtUndoOnEveryBar()
    {
        using GameFixture f = HintListTests.Playing(HintListTests.Stuck);
        Panels.Open(f, PanelId.NoMoves);
        // OfType drops bars that are null, so the count of 3 below is what ensures that none was
        // missing.
        ButtonBar[] bars = [.. new[] { f.Host.UI.BottomBar, f.Host.UI.LeftBar, f.Host.UI.RightBar }.OfType<ButtonBar>()];
        Assert.Equal(3, bars.Length);
        // No pulse may run while the offer is still open, or the check after closing would prove
        // nothing.
        Assert.All(bars, b => Assert.False(b.UndoPulse!.IsPlaying));
        Panels.Tap(f, AnimatedPanel.CloseButton);
        f.Host.Advance(0.5);
        Assert.Empty(f.Host.UI.Stack);
        Assert.All(bars, b => Assert.True(b.UndoPulse!.IsPlaying));
        Assert.Equal(GameState.Playing, f.State);
    }

    [Theory]
    [InlineData(ConfirmPanel.BlackMaskName, false)]
    [InlineData(ConfirmPanel.CancelName, false)]
    [InlineData(ConfirmPanel.YesName, true)]
    public void AConfirmationOverAnotherPanelLeavesItAsItWas(string button, bool confirmed)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        PanelBase settings = Panels.Open(f, PanelId.Settings);
        var tweens = f.Host.Stage.GetService<TweenEngine>()!;
        int yes = 0;
        PanelId? topWhenYes = null;
        // The callback counts its calls and notes which panel is on top at that moment, to pin
        // down the order of closing and answering.
        f.Host.Stage.GetService<IConfirmPrompt>()!.Ask(() => "Sure?", () =>
        {
            yes++;
            topWhenYes = f.Host.UI.GetTop();
        });
        f.Host.Step();
        Assert.Equal([PanelId.Settings, PanelId.Confirm], f.Host.UI.Stack.Select(p => p.Type));
        ConfirmPanel confirm = (ConfirmPanel)f.Host.UI.Stack[^1];
        Assert.Equal("Sure?", confirm.QuestionText!.Content);
        // Both panels are fully opaque: the dialog lies over the settings without hiding them.
        Assert.Equal(1f, settings.Group.Alpha);
        Assert.Equal(1f, confirm.Group.Alpha);

        if (button == ConfirmPanel.BlackMaskName)
        {
            // Beside the dialog: its centre is under the question.
            f.Host.Input.Tap(new System.Numerics.Vector2(30, 960));
            f.Host.Step();
        }
        else
        {
            // The search is confined to the dialog, because the settings panel is open at the same
            // time.
            Panels.Tap(f, confirm.Node, button);
        }

        Assert.Equal(confirmed ? 1 : 0, yes);
        if (confirmed)
        {
            // The dialog has left the stack before the answer is carried out, so the action finds
            // the settings on top and may open panels of its own.
            Assert.Equal(PanelId.Settings, topWhenYes);
        }

        Assert.Equal([PanelId.Settings], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(0f, confirm.Group.Alpha);
        Assert.False(tweens.IsPlaying(AnimatedPanel.AnimationTag), "the panel beneath does not open again");
        Assert.Equal(1f, settings.Group.Alpha);
        Assert.True(settings.Group.Interactable);
    }

    [Fact]
    public void TheBackKeyAsksToQuitInTheCurrentLanguageAndRendersAgainOnASwitch()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.Host.Input.Back();
        f.Host.Step();
        ConfirmPanel confirm = Assert.IsType<ConfirmPanel>(f.Host.UI.Stack[^1]);
        LanguageManager lm = f.Host.Language;
        // Fetched before the switch as the text to compare with; the check that it is not empty
        // keeps the comparisons below from passing on a missing string.
        string english = lm.GetString(GameController.QuitQuestionText);
        Assert.False(string.IsNullOrEmpty(english));
        Assert.Equal(english, confirm.QuestionText!.Content);

        Assert.True(lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified));
        // Accepting the switch is not the end of it: the language is loaded over several steps, so
        // the test waits for both the end of loading and the new value.
        Assert.True(f.Host.StepUntil(() => !lm.IsLoading && lm.CurrentLanguage == InterfaceLanguage.ChineseSimplified, 120));
        f.Host.Step();
        Assert.NotEqual(english, confirm.QuestionText.Content);
        // The same open dialog shows the new text, so its question is looked up again and not
        // fixed when asked.
        Assert.Equal(lm.GetString(GameController.QuitQuestionText), confirm.QuestionText.Content);

        Panels.Tap(f, confirm.Node, ConfirmPanel.YesName);
        Assert.Equal(1, f.Platform.HomeQuits);
        Assert.Empty(f.Host.UI.Stack);
    }
    /// <summary>
    /// A null key stands for the back command, which answers no and therefore expects no quit.
    /// </summary>
    [Theory]
    [InlineData("Enter", 1)]
    [InlineData(null, 0)]
    public void OnTheKeyboardEnterAnswersYesAndEscapeNo(string? key, int quits)
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        PanelBase settings = Panels.Open(f, PanelId.Settings);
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
        // Either answer removes the dialog alone; back does not reach through to the settings
        // beneath.
        Assert.Equal([PanelId.Settings], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(1f, settings.Group.Alpha);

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
        MessageToast toast = f.Host.UI.LayerMessage.GetComponentInChildren<MessageToast>(includeInactive: true)!;
        Assert.Equal(1f, toast.Group.Alpha);
        Assert.Equal("Saved", toast.Current);
        // The toast lives for 2 seconds. At 1.45 the fade has not begun, at 1.75 a quarter of a
        // second is left and 0.25 / 0.5 gives half opacity, and at 2.05 it is gone.
        f.Host.Advance(1.45);
        Assert.Equal(1f, toast.Group.Alpha);
        f.Host.Advance(0.3); // 0.25 s left
        // Compared to one decimal place, because time advances in steps and does not hit the
        // halfway point exactly.
        Assert.Equal(0.5f, toast.Group.Alpha, 1);
        f.Host.Advance(0.3);
        Assert.Equal(0f, toast.Group.Alpha);
        Assert.Null(toast.Current);
        Assert.Equal(string.Empty, toast.Label!.Content);
    }

    [Fact]
    public void ASecondToastWithinASecondStaysFullyVisibleForTwoSecondsAfterIt()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        f.Host.UI.ShowMessage("one");
        MessageToast toast = f.Host.UI.LayerMessage.GetComponentInChildren<MessageToast>(includeInactive: true)!;
        f.Host.Advance(0.8);
        f.Host.UI.ShowMessage("two");
        Assert.Equal("two", toast.Current);
        // This is 2.25 seconds after the first message, when its own time would be over, but just
        // 1.45 after the second. Full opacity shows that the second message restarted the clock.
        f.Host.Advance(1.45);
        Assert.Equal(1f, toast.Group.Alpha);
        Assert.Equal("two", toast.Current);
        // Now 2.05 seconds have passed since the second message, so it has run out.
        f.Host.Advance(0.6);
        Assert.Null(toast.Current);
    }

    public static TheoryData<PanelId> Covered => new()
    {
        PanelId.NewGame, PanelId.NoMoves, PanelId.Confirm, PanelId.Settings, PanelId.Statistics,
        PanelId.Rating, PanelId.RateOnStore, PanelId.SupportMail,
    };

    [Theory]
    [MemberData(nameof(Covered))]
    public void EveryButtonOfThePanelIsHandled(PanelId type)
    {
        string[] names;
        // A first game serves just to collect the button names. Each button is then pressed in a
        // new game, since one press may close the panel or change the state for the next.
        using (GameFixture probe = new GameFixture(launches: 1).ToPlay())
        {
            names = [.. Panels.Open(probe, type).Node.GetComponentsInChildren<Loomfall.Engine.Ui.Button>().Select(b => b.Node.Name).Distinct()];
        }

        // Without this check a panel that has no buttons would pass, as the loop would never run.
        Assert.NotEmpty(names);
        foreach (string name in names)
        {
            using GameFixture f = new GameFixture(launches: 1).ToPlay();
            PanelBase panel = Panels.Open(f, type);
            Loomfall.Engine.Ui.Button button = Panels.Find(panel.Node, name).GetComponent<Loomfall.Engine.Ui.Button>()!;
            button.Interactable = true; // the rating's submit waits for its stars; its handler is what counts here
            button.Press();
            // A second is run so that errors from animations or delayed work after the press are
            // logged before the log is read.
            f.Host.Advance(1.0);
            Assert.Empty(Panels.ButtonErrors(f));
            Assert.DoesNotContain(f.LogSink.Errors, e => e.Contains("erro :", StringComparison.Ordinal));
        }
    }
}
