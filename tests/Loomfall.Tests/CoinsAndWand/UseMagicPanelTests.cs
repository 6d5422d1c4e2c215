/*
 * Covers the wand button, its tip and its dialog from the tap to the effect on the table. Tests
 * start in play through Playing, open the dialog by a real tap on the button, and press its
 * buttons by name. Yes leads either to the magic state, where a background search finds the move,
 * or to the shop when no wand is left. Counts are checked both in the saved data and in the texts
 * that show them.
 */
using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.CoinsAndWand;

/// <summary>The wand button of the play screen and the use-the-wand dialog it opens.</summary>
public sealed class UseMagicPanelTests
{
    private static Node WandButton(GameFixture f) => f.Host.UI.BottomBar!.Node.Parent!.FindDeep("magic")!;

    /// <summary>
    /// The tap is only handled in the following step, so the dialog cannot be fetched before it.
    /// </summary>
    private static UseWandPanel OpenDialog(GameFixture f)
    {
        f.Host.Input.Tap(WandButton(f));
        f.Host.Step();
        return Top<UseWandPanel>(f, PanelId.UseWand);
    }

    /// <summary>
    /// The title stops at 999 while the badge shows the full count: 1500 wands read as 999 in the
    /// dialog and 1500 on the button. With 0 the badge turns into a plus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "Use Magic Wand (0)", "+")]
    [InlineData(5, "Use Magic Wand (5)", "5")]
    [InlineData(1500, "Use Magic Wand (999)", "1500")]
    public void TheButtonAndTheTitleShowTheWandsInHand(int wands, string title, string badge)
    {
        using GameFixture f = Playing(d => d.MagicCount = wands);
        WandButton button = f.Host.Stage.GetService<WandButton>()!;
        Assert.True(button.IsShown, "the wand button is there from the start");
        Assert.Equal(badge, button.CountText!.Content);

        UseWandPanel dialog = OpenDialog(f);

        Assert.Equal(title, dialog.Title!.Content);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void YesWithWandsInHandUsesTheWandWhichPlaysAMoveAndSpendsOne()
    {
        using GameFixture f = Playing(d => d.MagicCount = 1500);
        var sounds = new RecordingSounds();
        // Put in place before yes is pressed, so that the sounds of the whole move are recorded.
        f.Host.Stage.SetService<Loomfall.Board.IBoardSounds>(sounds);
        int[] before = f.Slots();

        Press(f, OpenDialog(f), UseWandPanel.YesName);
        // The move comes from a background search. Without this wait the step could run before
        // there is a move to play, and the slots would be unchanged.
        Assert.True(f.Host.Stage.GetService<BackgroundSolver>()!.WaitForWork(TimeSpan.FromSeconds(60)));
        f.Host.Step();
        f.Settle();

        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(GameState.Playing, f.State);
        // The wand's move goes through the same tap and scoring states as a player's move, then
        // returns to play.
        Assert.Equal([GameState.Magic, GameState.Tap, GameState.Scoring, GameState.Playing], f.Controller.History.TakeLast(4));
        // Using the wand plays the move itself, so the sound of a hint must not be heard.
        Assert.DoesNotContain(BoardSound.Hint, sounds.Played);
        Assert.NotEqual(before, f.Slots());
        // One use changes four numbers: 1500 - 1 = 1499 wands, and one more in the total uses,
        // this table's uses and the moves.
        Assert.Equal((1499, 1, 1, 1), (f.Data.MagicCount, f.Data.UsedMagicCount, f.Data.UsedTableMagicCount, f.Game.Moves));
    }

    [Fact]
    public void YesWithNoWandOpensTheShopAndTheDialogComesBackWhenItCloses()
    {
        using GameFixture f = Playing(d => d.MagicCount = 0);

        Press(f, OpenDialog(f), UseWandPanel.YesName);
        WandShopPanel shop = Top<WandShopPanel>(f, PanelId.WandShop);
        // The stack is listed from bottom to top. The dialog stays under the shop, which is why it
        // is there again once the shop closes.
        Assert.Equal([PanelId.UseWand, PanelId.WandShop], f.Host.UI.Stack.Select(p => p.Type));
        Assert.DoesNotContain(GameState.Magic, f.Controller.History);

        Press(f, shop, AnimatedPanel.CloseButton);
        UseWandPanel back = Top<UseWandPanel>(f, PanelId.UseWand);
        Press(f, back, UseWandPanel.CancelName);
        f.Host.Step();
        Assert.Empty(f.Host.UI.Stack);
        // Opening the shop and cancelling the dialog must not count as a use of the wand.
        Assert.Equal(0, f.Data.UsedTableMagicCount);
    }

    [Fact]
    public void TheButtonAnswersOnlyDuringPlay()
    {
        using GameFixture f = Playing();

        // Cards moving: the play state is left, so the tap is dropped.
        f.Game.CanPlay = false;
        f.Host.Input.Tap(WandButton(f));
        f.Host.Step();
        Assert.Empty(f.Host.UI.Stack);
        // Has to be restored, or the dialog could not be opened for the checks below.
        f.Game.CanPlay = true;

        // The mask closes the dialog; the back key too.
        OpenDialog(f);
        // Called directly on the mask, so the dialog is gone without a step. The back key goes
        // through the input and needs one.
        f.Host.UI.GetPanel<MaskPanel>(PanelId.Mask)!.OnButtonClick("mask");
        Assert.Empty(f.Host.UI.Stack);
        OpenDialog(f);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.Empty(f.Host.UI.Stack);
    }

    /// <summary>
    /// Setting the count on the controller stores it and refreshes both texts in the same call,
    /// with no step between.
    /// </summary>
    [Fact]
    public void ANewWandCountReachesTheButtonAndTheWandCounter()
    {
        using GameFixture f = Playing();
        WandCounterPanel counter = (WandCounterPanel)f.Host.UI.GetPanel<PanelBase>(PanelId.WandCounter)!;

        f.Controller.MagicCount = 42;

        Assert.Equal(42, f.Data.MagicCount);
        Assert.Equal("42", counter.CountText!.Content);
        Assert.Equal("42", f.Host.Stage.GetService<WandButton>()!.CountText!.Content);
    }

    [Fact]
    public void TheButtonsTipLetsTheStillTableSleepAndGoesWithTheNextPressAnywhere()
    {
        using GameFixture f = Playing();
        // Auto hint is turned off and playing sounds are ended, which leaves the tip as the thing
        // being measured.
        f.Data.SettingAutoHint = false;
        WandButton button = f.Host.Stage.GetService<WandButton>()!;
        Assert.NotNull(button.TipGroup);
        f.Platform.Audio.FinishAll();
        button.ShowTip();
        f.Host.Advance(2);

        // Shown until the next press: nothing to count meanwhile, so the loop sleeps instead of ticking every frame.
        Assert.Equal(1f, button.TipGroup!.Alpha);
        // The count is taken after the tip has settled, so only sleeps from the next five seconds
        // are compared. A tip that needed every frame would keep the difference near 0.
        long sleeps = f.Host.Loop!.Sleeps;
        f.Host.Advance(5);
        Assert.True(f.Host.Loop.Sleeps - sleeps >= 3, $"{f.Host.Loop.Sleeps - sleeps} sleeps in five seconds with the tip showing");

        // A bare screen position instead of a control: the press need not hit the button to end
        // the tip.
        f.Host.Input.Tap(new System.Numerics.Vector2(10, 10));
        f.Host.Step();
        Assert.Equal(0f, button.TipGroup.Alpha);
    }

    [Fact]
    public void InLeftHandModeTheButtonStandsOnTheOtherSide()
    {
        using GameFixture right = Playing();
        using GameFixture left = Playing(d => d.SettingLeftHandMode = true);
        // A positive x is right of the centre. The left-hand place is its mirror image within one
        // unit, and the hidden place lies on the negative side as well.
        float ButtonX(GameFixture f) => f.Host.Stage.GetService<WandButton>()!.Node.LocalPosition.X;
        Assert.True(ButtonX(right) > 0f);
        Assert.Equal(-ButtonX(right), ButtonX(left), 1f);
        Assert.Equal(-Loomfall.CoinsAndWand.WandButton.HideDistance, left.Host.Stage.GetService<WandButton>()!.HiddenPosition.X);
    }
}
