/*
 * Drives the wand shop through the running game: taps and button presses go in, and the panel
 * stack, the saved counts and the state history are read back. AtShop builds the starting point
 * for each test by going through the wand button and the dialog's yes, so the dialog lies under
 * the shop. A purchase then passes through a confirm panel before coins move, while the bonus
 * break goes through the platform's ads. Input and state changes are followed by a host step where
 * the result needs a frame to arrive.
 */
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.CoinsAndWand;

/// <summary>The wand shop reached from the use-the-wand dialog with no wand left: purchases, too few coins and the bonus break.</summary>
public sealed class MagicShopTests
{
    /// <summary>In play with no wand and <paramref name="coins"/>, the dialog's yes opens the shop.</summary>
    private static (GameFixture F, WandShopPanel Shop) AtShop(int coins)
    {
        // The counts are set before play begins. With no wand in hand, the dialog's yes leads to
        // the shop instead of using a wand.
        GameFixture f = Playing(d =>
        {
            d.CoinCount = coins;
            d.MagicCount = 0;
        });
        f.Host.Input.Tap(f.Host.UI.BottomBar!.Node.Parent!.FindDeep("magic")!);
        f.Host.Step();
        Press(f, Top<UseWandPanel>(f, PanelId.UseWand), UseWandPanel.YesName);
        return (f, Top<WandShopPanel>(f, PanelId.WandShop));
    }

    /// <summary>
    /// Reads the topmost panel, so it is only meaningful while the confirm panel is open.
    /// </summary>
    private static string ConfirmText(GameFixture f) => f.Host.UI.Stack[^1].Node.FindDeep("text")!.GetComponent<Text>()!.Content;

    /// <summary>
    /// The first row pays with exactly the price, 99 - 99 = 0, so having just enough is enough. The
    /// others leave a remainder: 500 - 499 = 1 and 1000 - 899 = 101.
    /// </summary>
    [Theory]
    [InlineData(WandShopPanel.BuyOneName, 99, 1, 99, 0)]
    [InlineData(WandShopPanel.BuySixName, 499, 6, 500, 1)]
    [InlineData(WandShopPanel.BuyTwelveName, 899, 12, 1000, 101)]
    public void APurchaseAsksFirstThenTakesThePriceAddsTheWandsAndUsesTheWand(string button, int price, int wands, int coins, int left)
    {
        (GameFixture f, WandShopPanel shop) = AtShop(coins);
        using GameFixture _ = f;

        Press(f, shop, button);
        Top<PanelBase>(f, PanelId.Confirm);
        Assert.Equal($"Spend {price} coins?", ConfirmText(f));
        Press(f, f.Host.UI.Stack[^1], "yes");
        // Gives the game a frame to act on the answer before the coins and the counter are
        // compared.
        f.Host.Step();

        Assert.Equal(left, f.Data.CoinCount);
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), Counter(f).CountText!.Content);

        // The wand bought is used at once: it plays the first move of the shortest winning line and is spent.
        Assert.Empty(f.Host.UI.Stack);
        Assert.Contains(GameState.Magic, f.Controller.History);
        // The winning line is searched for in the background, so the test waits for that work,
        // lets a step pick up the result, and settles the moving cards. Comparing earlier would
        // find the wand not yet spent.
        Assert.True(f.Host.Stage.GetService<Loomfall.Hints.BackgroundSolver>()!.WaitForWork(TimeSpan.FromSeconds(60)));
        f.Host.Step();
        f.Settle();
        Assert.Equal(GameState.Playing, f.State);
        // One of the wands bought is already gone: buying six leaves 5 in hand, 1 used and 1 move
        // made.
        Assert.Equal((wands - 1, 1, 1), (f.Data.MagicCount, f.Data.UsedMagicCount, f.Game.Moves));
        // Buying a single wand leaves none, and the badge then shows a plus sign instead of 0.
        Assert.Equal(wands == 1 ? "+" : (wands - 1).ToString(System.Globalization.CultureInfo.InvariantCulture), f.Host.UI.BottomBar!.Node.Parent!.FindDeep("Count")!.GetComponent<Text>()!.Content);

        // (The confirm panel without behaviour of its own reports its buttons by name.)
        Assert.DoesNotContain(f.LogSink.Errors, e => !e.StartsWith("button name erro :", StringComparison.Ordinal));
    }

    /// <summary>
    /// 98 coins is one short of the cheapest price, 99.
    /// </summary>
    [Fact]
    public void TooFewCoinsShowsTheNoticeAndChangesNothing()
    {
        (GameFixture f, WandShopPanel shop) = AtShop(98);
        using GameFixture _ = f;

        // Said at once, with no question about a price the player cannot pay.
        Press(f, shop, WandShopPanel.BuyOneName);
        f.Host.Step();

        Assert.Equal((98, 0), (f.Data.CoinCount, f.Data.MagicCount));
        Assert.Equal(PanelId.WandShop, f.Host.UI.GetTop());
        Assert.DoesNotContain(GameState.Magic, f.Controller.History);
        // Single also proves that just one message has text; inactive ones are searched too, and
        // the empty ones are skipped.
        Assert.Equal("Not enough coins", f.Host.UI.LayerMessage.GetComponentsInChildren<Text>(includeInactive: true).Single(t => t.Content.Length > 0).Content);

        // Cancelling a question changes nothing either.
        f.Host.Controller.CoinsCount = 500;
        Press(f, shop, WandShopPanel.BuySixName);
        Press(f, Top<PanelBase>(f, PanelId.Confirm), "cancel");
        f.Host.Step();
        Assert.Equal((500, 0), (f.Data.CoinCount, f.Data.MagicCount));
        Assert.Equal(PanelId.WandShop, f.Host.UI.GetTop());
    }

    /// <summary>
    /// A break left early gives nothing and leaves the shop on top. A watched one gives a wand and
    /// goes straight on to use it.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheShopsBonusBreakGivesAWandOnlyWhenWatched(bool watched, int wands)
    {
        (GameFixture f, WandShopPanel shop) = AtShop(0);
        using GameFixture _ = f;

        Press(f, shop, WandShopPanel.VideoName);
        Assert.True(f.Platform.Ads.IsRewardedOpen);
        f.Platform.Ads.Finish(watched);
        f.Host.Step();

        // The watched case still counts 1 because the solver has not been waited for: the wand is
        // in use but not yet spent.
        Assert.Equal(wands, f.Data.MagicCount);
        Assert.Equal(watched, f.Controller.History.Contains(GameState.Magic));
        Assert.Equal(watched ? PanelId.Mask : PanelId.WandShop, f.Host.UI.GetTop());
    }

    [Fact]
    public void WithNoBonusBreakReadyTheShopsVideoShowsTheNotice()
    {
        (GameFixture f, WandShopPanel shop) = AtShop(0);
        using GameFixture _ = f;
        // Switched off after the shop has opened, so the press itself has to find out that no
        // break is ready.
        f.Platform.Ads.IsRewardedReady = false;

        Press(f, shop, WandShopPanel.VideoName);

        Assert.Equal(0, f.Platform.Ads.RewardedShown);
        Assert.Equal(0, f.Data.MagicCount);
        Assert.Contains("Not enough coins", f.Host.UI.LayerMessage.GetComponentsInChildren<Text>(includeInactive: true).Select(t => t.Content));
    }

    [Fact]
    public void TheShopBringsTheCoinCounterAndClosingItReturnsToTheDialogWithoutIt()
    {
        (GameFixture f, WandShopPanel shop) = AtShop(250);
        using GameFixture _ = f;
        CoinCounterPanel counter = Counter(f);
        // The counter slides in, so its resting place can only be compared once the slide has
        // ended.
        f.Host.StepUntil(() => !counter.IsSliding);
        // The shop holds one reference on the counter, which keeps it opaque and at x = 0. Closing
        // the shop releases it, and at 0 references the counter fades out and rests at AwayX.
        Assert.Equal((1, 1f, 0f), (counter.References, counter.Group.Alpha, counter.Root.LocalPosition.X));
        Assert.Equal("250", counter.CountText!.Content);

        Press(f, shop, AnimatedPanel.CloseButton);
        Top<UseWandPanel>(f, PanelId.UseWand);
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal((0, 0f, CounterPanel.AwayX), (counter.References, counter.Group.Alpha, counter.Root.LocalPosition.X));
        Assert.Equal([PanelId.UseWand], f.Host.UI.Stack.Select(p => p.Type));
    }
}
