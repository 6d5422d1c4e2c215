/*
 * Plays through the wand button and its dialog on a whole running game, from the tap to the effect
 * on state, counters and panel stack. Each test starts a game with Playing, optionally changing
 * the saved data first, and most then open the dialog through OpenDialog. Input given through the
 * host takes effect only when the host steps, so taps and the back key are followed by a Step
 * before anything is checked.
 */
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.Ui;

/// <summary>The wand button of the play screen and the use-the-wand dialog it opens.</summary>
public sealed class UseMagicPanelTests
{
    /// <summary>
    /// The button is not below the bottom panel itself, so the search starts from that panel's
    /// parent.
    /// </summary>
    private static Node WandButton(GameFixture f) => f.Host.UI.uiBottomPanel!.Node.Parent!.FindDeep("magic")!;

    private static UIUseMagicPanel OpenDialog(GameFixture f)
    {
        f.Host.Input.Tap(WandButton(f));
        f.Host.Step();
        return Top<UIUseMagicPanel>(f, UIPanelType.usemagic);
    }

    /// <summary>
    /// The title stops at 999 while the badge shows the full number, so 1500 wands read "(999)" and
    /// "1500". With none in hand the badge turns into a plus sign.
    /// </summary>
    [Theory]
    [InlineData(0, "Use Magic Wand (0)", "+")]
    [InlineData(5, "Use Magic Wand (5)", "5")]
    [InlineData(1500, "Use Magic Wand (999)", "1500")]
    public void TheButtonAndTheTitleShowTheWandsInHand(int wands, string title, string badge)
    {
        using GameFixture f = Playing(d => d.MagicCount = wands);
        UIMagicButton button = f.Host.Stage.GetService<UIMagicButton>()!;
        Assert.True(button.IsShow, "the wand button is there from the start");
        Assert.Equal(badge, button.magicCount!.Content);

        UIUseMagicPanel dialog = OpenDialog(f);

        Assert.Equal(title, dialog.title!.Content);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void YesWithWandsInHandUsesTheWandWhichShowsTheHintsAndSpendsNone()
    {
        using GameFixture f = Playing(d => d.MagicCount = 1500);
        var sounds = new RecordingSounds();
        f.Host.Stage.SetService<Loomfall.Board.IBoardSounds>(sounds);

        Press(f, OpenDialog(f), UIUseMagicPanel.yes);
        f.Host.Step();

        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(GameState.Player, f.State);
        // The wand passes through the Magic state and returns to Player, so the final state alone
        // would not prove that it ran.
        Assert.Equal([GameState.Magic, GameState.Player], f.Controller.History.TakeLast(2));
        Assert.Contains(BoardSound.Hint, sounds.Played);
        // Hints may appear as a text or as hint cards, depending on the deal, so either one
        // counts.
        Assert.True(f.Game.textCg.Alpha > 0f || f.Game.GameFront.Children.Any(n => n.Name == HintCard.NodeName && n.ActiveSelf), "the hints are shown");
        // The stock and UsedMagicCount stay as they were; just the desktop counter records the
        // use.
        Assert.Equal(1500, f.Data.MagicCount);
        Assert.Equal(0, f.Data.UsedMagicCount);
        Assert.Equal(1, f.Data.UsedMagicCount4Desktop);
    }

    [Fact]
    public void YesWithNoWandOpensTheShopAndTheDialogComesBackWhenItCloses()
    {
        using GameFixture f = Playing(d => d.MagicCount = 0);

        Press(f, OpenDialog(f), UIUseMagicPanel.yes);
        UIMagicShop shop = Top<UIMagicShop>(f, UIPanelType.magicshop);
        // The dialog stays on the stack below the shop, which is why closing the shop brings it
        // back instead of opening a new one.
        Assert.Equal([UIPanelType.usemagic, UIPanelType.magicshop], f.Host.UI.Stack.Select(p => p.Type));
        Assert.DoesNotContain(GameState.Magic, f.Controller.History);

        Press(f, shop, UIPanel.CloseButton);
        UIUseMagicPanel back = Top<UIUseMagicPanel>(f, UIPanelType.usemagic);
        Press(f, back, UIUseMagicPanel.cancel);
        f.Host.Step();
        Assert.Empty(f.Host.UI.Stack);
        Assert.Equal(0, f.Data.UsedMagicCount4Desktop);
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
        f.Game.CanPlay = true;

        // The mask closes the dialog; the back key too.
        OpenDialog(f);
        // The mask handler is called directly and closes the dialog within the call, whereas the
        // back key below goes through input and needs a Step.
        f.Host.UI.GetPanel<UIBlackMask>(UIPanelType.mask)!.OnButtonClick("mask");
        Assert.Empty(f.Host.UI.Stack);
        OpenDialog(f);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.Empty(f.Host.UI.Stack);
    }

    [Fact]
    public void ANewWandCountReachesTheButtonAndTheWandCounter()
    {
        using GameFixture f = Playing();
        // The counter is fetched before the change, so the check proves that an existing counter
        // is updated, not that a fresh one reads the new value.
        UIMagicCount counter = (UIMagicCount)f.Host.UI.GetPanel<UIPanelBase>(UIPanelType.magiccount)!;

        f.Controller.MagicCount = 42;

        Assert.Equal(42, f.Data.MagicCount);
        Assert.Equal("42", counter.text!.Content);
        Assert.Equal("42", f.Host.Stage.GetService<UIMagicButton>()!.magicCount!.Content);
    }

    [Fact]
    public void InLeftHandModeTheButtonStandsOnTheOtherSide()
    {
        using GameFixture right = Playing();
        using GameFixture left = Playing(d => d.SettingLeftHandMode = true);
        float x(GameFixture f) => f.Host.Stage.GetService<UIMagicButton>()!.Node.LocalPosition.X;
        Assert.True(x(right) > 0f);
        // The position is mirrored about x = 0, within a tolerance of one unit. The hiding place
        // must lie on the left too, or the button would slide out across the screen.
        Assert.Equal(-x(right), x(left), 1f);
        Assert.Equal(-UIMagicButton.HideDistance, left.Host.Stage.GetService<UIMagicButton>()!.HidePos.X);
    }
}
