/*
 * Drives a PanelManager through a fixture with in-memory templates, recorded advertisements and a
 * log, and checks its stack, the panels' groups and the mask after each step. The stack changes at
 * once while the animations need frames, so many tests assert right after a call and again once
 * the fixture has settled. The manager's hooks, such as IsFirstGameGuide or CanShowFeedback, are
 * set by the tests that need them. Later tests cover the daily screen, the toast, the win sequence
 * and touch limits during a drag.
 */
using System.Numerics;
using Loomfall.Daily;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The panel stack: opening, overlays, closing, replacements, the mask and what the game reads from it.</summary>
public class PanelManagerTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no stack, log or banner state
    /// carries over from one to the next.
    /// </summary>
    private readonly UiFixture f = new();

    private PanelManager M => f.Manager;

    [Fact]
    public void NothingOpenReportsTheMaskOnTopAndNoWindow()
    {
        // With an empty stack GetTop answers Mask instead of a null, and Close is allowed and
        // leaves the stack empty.
        Assert.Equal(PanelId.Mask, M.GetTop());
        Assert.False(M.IsWindowShown);
        M.Close();
        Assert.Empty(M.Stack);
    }

    [Fact]
    public void TheFirstPanelBringsTheMaskAndHidesTheBannerTheLastCloseTakesBothAway()
    {
        f.Ads.ShowBanner();
        M.Open(PanelId.NewGame);
        PanelBase mask = f.Panel(PanelId.Mask);
        Assert.Equal(1f, mask.Group.Alpha);
        Assert.True(mask.Group.BlocksRaycasts);
        Assert.False(f.Ads.IsBannerShowing);
        // Index 0 keeps the mask behind its siblings, so it does not cover the panel it belongs
        // to.
        Assert.Equal(0, mask.Node.GetSiblingIndex());
        Assert.True(M.IsWindowShown);

        M.Close();
        // No frame runs between Close and these checks: the mask, the banner and IsWindowShown all
        // follow the stack immediately.
        Assert.Empty(M.Stack);
        Assert.Equal(0f, mask.Group.Alpha);
        Assert.False(mask.Group.BlocksRaycasts);
        Assert.True(f.Ads.IsBannerShowing);
        Assert.False(M.IsWindowShown);
    }

    [Fact]
    public void APanelOpensWithItsAnimationAndTakesTouchesOnlyOnceOpen()
    {
        M.Open(PanelId.NewGame);
        PanelBase p = f.Panel(PanelId.NewGame);
        Assert.Equal(0f, p.Group.Alpha);
        Assert.Equal(AnimatedPanel.ClosedScale, p.Node.LocalScale.X, 4);
        Assert.False(p.Group.Interactable);

        // Six frames in, the panel is partly faded in but must still refuse input; it becomes
        // interactable only when the animation has ended.
        f.Step(6);
        Assert.InRange(p.Group.Alpha, 0.1f, 0.99f);
        Assert.False(p.Group.Interactable);

        f.Settle();
        Assert.Equal(1f, p.Group.Alpha);
        Assert.Equal(1f, p.Node.LocalScale.X, 4);
        Assert.True(p.Group.Interactable);
        Assert.True(p.Group.BlocksRaycasts);
    }

    [Fact]
    public void APanelOpensToAndClosesFromTheSizeTheLayoutGivesItEveryTime()
    {
        // On this screen the layout gives the panel a scale of 0.5, and the body's y of 100 in the
        // template becomes 50.
        f.Stage.ScreenSize = new Vector2(540, 960);
        var layout = f.Stage.Root.CreateChild("Layout").AddComponent<Loomfall.Layout.AdaptiveController>();
        layout.ChangeLayout(false);
        f.Templates.Add(PanelId.WandShop.PackageName(), """
            { "name": "magicshop", "root": { "name": "magicshop", "rect": { "size": [800, 900] },
              "components": [ { "type": "UIPlainPanel", "panelType": "magicshop" } ],
              "adaptive": { "changeType": "ForScale", "layouts": [ { "ids": [0, 1, 2, 3], "size": [800, 900] } ] },
              "children": [ { "name": "Body", "rect": { "size": [400, 400] },
                "adaptive": { "changeType": "ForScale", "layouts": [ { "ids": [0, 1, 2, 3], "position": [0, 100] } ] } } ] } }
            """);
        // The second round catches drift: if closing left the shrunken scale behind and the next
        // opening took it as the panel's own size, the panel would get smaller each time.
        for (int round = 0; round < 2; round++)
        {
            M.Open(PanelId.WandShop);
            Node panel = f.Panel(PanelId.WandShop).Node;
            // The animation multiplies the layout's scale rather than replacing it, so it starts
            // at 0.5 times ClosedScale and ends at 0.5, not 1.
            Assert.Equal(0.5f * AnimatedPanel.ClosedScale, panel.LocalScale.X, 4);
            Assert.Equal(new Vector3(0, 50, 0), panel.FindChild("Body")!.LocalPosition);
            f.Settle();
            Assert.Equal(0.5f, panel.LocalScale.X, 4);
            M.Close();
            f.Step(3);
            // Three frames into closing, the scale lies between the two ends. Once closed, it
            // returns to 0.5, ready for the next opening.
            Assert.InRange(panel.LocalScale.X, 0.5f * AnimatedPanel.ClosedScale, 0.5f);
            f.Settle();
            Assert.Equal(0.5f, panel.LocalScale.X, 4);
        }
    }

    [Fact]
    public void EveryPanelAnimationCanBeCompletedAtOnceByItsTag()
    {
        M.Open(PanelId.NewGame);
        f.Step();
        // Completing by tag must also do what follows the animation, not just set the final alpha:
        // the panel has to be interactable without another frame.
        f.Stage.GetService<TweenEngine>()!.Complete(AnimatedPanel.AnimationTag);
        PanelBase p = f.Panel(PanelId.NewGame);
        Assert.Equal(1f, p.Group.Alpha);
        Assert.True(p.Group.Interactable);
    }

    [Fact]
    public void APanelOpenedFromAnotherClosesItAndClosingItReplaysTheOpeningOfTheOneBeneath()
    {
        M.Open(PanelId.Settings);
        f.Settle();
        M.Open(PanelId.Statistics);
        f.Settle();
        PanelBase settings = f.Panel(PanelId.Settings);
        // The covered panel stays on the stack while hidden, which is how Close knows what to
        // bring back.
        Assert.Equal([PanelId.Settings, PanelId.Statistics], f.StackTypes);
        Assert.Equal(0f, settings.Group.Alpha);
        Assert.False(settings.Group.BlocksRaycasts);
        Assert.Equal(PanelId.Statistics, M.GetTop());

        M.Close();
        Assert.Equal([PanelId.Settings], f.StackTypes);
        // Right after Close the panel beneath starts from alpha 0 again and takes no input until
        // its opening has played through.
        Assert.Equal(0f, settings.Group.Alpha);
        Assert.False(settings.Group.Interactable);
        f.Settle();
        Assert.Equal(1f, settings.Group.Alpha);
        Assert.True(settings.Group.Interactable);
    }

    [Fact]
    public void AnOverlayLeavesThePanelBeneathAsItWasAndClosingItReplaysNothing()
    {
        M.Open(PanelId.Settings);
        f.Settle();
        PanelBase settings = f.Panel(PanelId.Settings);
        M.Open(PanelId.Confirm);
        PanelBase confirm = f.Panel(PanelId.Confirm);
        // Confirm opens as an overlay, so unlike Statistics above Settings it leaves the panel
        // beneath visible and usable, and only sits later among the siblings.
        Assert.Equal(1f, settings.Group.Alpha);
        Assert.True(settings.Group.Interactable);
        Assert.True(confirm.Node.GetSiblingIndex() > settings.Node.GetSiblingIndex());

        M.Close();
        Assert.Equal([PanelId.Settings], f.StackTypes);
        Assert.Equal(1f, settings.Group.Alpha);
        Assert.Equal(Vector3.One, settings.Node.LocalScale);
        // No playing tween with the tag means nothing was replayed, and the overlay itself is at
        // alpha 0 without any settling.
        Assert.Equal(0, f.Stage.GetService<TweenEngine>()!.WithTag(AnimatedPanel.AnimationTag).Count(t => t.IsPlaying));
        Assert.Equal(0f, confirm.Group.Alpha);
    }

    [Fact]
    public void ACloseThatOpensAReplacementLeavesExactlyTheReplacement()
    {
        M.Open(PanelId.Win);
        f.Settle();
        // Closing Win opens NewGame in its place. The stack must hold only the new panel, with Win
        // neither left below it nor closing it in turn, and the mask stays up throughout.
        M.Close();
        Assert.Equal([PanelId.NewGame], f.StackTypes);
        Assert.Equal(1f, f.Panel(PanelId.Mask).Group.Alpha);
        f.Settle();
        Assert.Equal(0f, f.Panel(PanelId.Win).Group.Alpha);
        Assert.Equal(1f, f.Panel(PanelId.NewGame).Group.Alpha);
    }

    [Fact]
    public void OpeningAPanelAlreadyOnTheStackPushesItAgain()
    {
        M.Open(PanelId.Settings);
        M.Open(PanelId.Statistics);
        M.Open(PanelId.Settings);
        // One panel may stand on the stack more than once: three calls give three entries from two
        // panels. CloseAll still has to empty it and take the mask away.
        Assert.Equal([PanelId.Settings, PanelId.Statistics, PanelId.Settings], f.StackTypes);
        M.CloseAll();
        Assert.Empty(M.Stack);
        Assert.Equal(0f, f.Panel(PanelId.Mask).Group.Alpha);
    }

    /// <summary>
    /// Win and CollectCoins ignore the tap. UseWand ignores it only during the first game's guide
    /// and otherwise closes, leaving the stack empty. Closing Rating leads on to Win.
    /// </summary>
    [Theory]
    [InlineData(PanelId.Win, false, new[] { PanelId.Win })]
    [InlineData(PanelId.CollectCoins, false, new[] { PanelId.CollectCoins })]
    [InlineData(PanelId.UseWand, true, new[] { PanelId.UseWand })]
    [InlineData(PanelId.UseWand, false, new PanelId[0])]
    [InlineData(PanelId.Rating, false, new[] { PanelId.Win })]
    public void TappingTheMask(PanelId top, bool duringGuide, PanelId[] after)
    {
        M.IsFirstGameGuide = () => duringGuide;
        M.Open(top);
        f.Settle();
        Button mask = f.Panel(PanelId.Mask).Node.GetComponent<Button>()!;
        // Press returns true in each case, even where the tap changes nothing, so only the stack
        // shows the outcome.
        Assert.True(mask.Press());
        Assert.Equal(after, f.StackTypes);
    }

    [Fact]
    public void APanelAskedForTwiceIsMadeOnceAndInitialisedOnce()
    {
        var a = M.GetPanel<UiFixture.CountingPanel>(PanelId.Settings);
        var b = M.GetPanel<UiFixture.CountingPanel>(PanelId.Settings);
        Assert.Same(a, b);
        // The second request returns the stored instance: Init ran once and the template was
        // fetched once. A panel made this way without being opened starts hidden and blocks no
        // touches.
        Assert.Equal(1, a!.Inits);
        Assert.Single(f.Templates.Requests, PanelId.Settings.PackageName());
        Assert.Equal(0f, a.Group.Alpha);
        Assert.False(a.Group.BlocksRaycasts);
        // Asking for an existing panel as the wrong type throws instead of returning null.
        Assert.Throws<InvalidOperationException>(() => M.GetPanel<MaskPanel>(PanelId.Settings));
    }

    [Fact]
    public void APanelWithoutATemplateIsLoggedAndChangesNothing()
    {
        f.Templates.Remove(PanelId.Theme.PackageName());
        f.Ads.ShowBanner();
        M.Open(PanelId.Theme);
        Assert.Empty(M.Stack);
        // The banner is still up, so a failed opening must be noticed before the mask and banner
        // are touched; otherwise the game would be left covered with no panel to close.
        Assert.True(f.Ads.IsBannerShowing);
        Assert.Contains("PanelManager: no template theme", f.LogSink.Errors);
    }

    [Fact]
    public void TheCloseButtonClosesAndAnUnknownButtonIsLogged()
    {
        M.Open(PanelId.WandShop);
        f.Settle();
        Node panel = f.Panel(PanelId.WandShop).Node;
        // A button without a handler still reports a successful press; the error in the log is the
        // only sign of it.
        Assert.True(panel.Find("Other")!.GetComponent<Button>()!.Press());
        Assert.Contains("button name erro :Other", f.LogSink.Errors);
        Assert.True(panel.Find("CloseButton")!.GetComponent<Button>()!.Press());
        Assert.Empty(M.Stack);
    }

    [Fact]
    public void TheDailyScreenCountsAsAWindowWhileItIsShown()
    {
        // Reading Daily creates the screen, while IsDailyCreated only asks, so it has to be
        // checked first.
        Assert.False(M.IsDailyCreated);
        DailyChallengePanel daily = M.Daily!;
        Assert.True(M.IsDailyCreated);
        Assert.False(M.IsWindowShown);
        daily.Show();
        // The daily screen is not on the stack, yet IsWindowShown has to include it, so an empty
        // stack alone does not mean that no window is open.
        Assert.True(M.IsWindowShown);
        Assert.Empty(M.Stack);
        daily.Node.Find("closeButton")!.GetComponent<Button>()!.Press();
        Assert.False(M.IsWindowShown);
        // The close button hides the screen but keeps it for the next time.
        Assert.Same(daily, M.Daily);
    }

    [Fact]
    public void TheMessageToastShowsForTwoSeconds()
    {
        M.ShowMessage("Saved");
        MessageToast toast = M.LayerMessage.GetComponentInChildren<MessageToast>(includeInactive: true)!;
        Assert.Equal("Saved", toast.Current);
        f.Stage.Advance(1.0);
        Assert.Equal(1f, toast.Group.Alpha, 3);
        // The second wait brings the total to 2.1 seconds, just past the toast's two.
        f.Stage.Advance(1.1);
        Assert.Null(toast.Current);
    }

    [Theory]
    [InlineData(false, PanelId.Win)]
    [InlineData(true, PanelId.Rating)]
    public void AWinClosesEverythingPlaysTheBadgeAndThenOpensTheResult(bool feedback, PanelId result)
    {
        int sounds = 0;
        M.PlayWinSound = () => sounds++;
        M.CanShowFeedback = () => feedback;
        M.Open(PanelId.Settings);
        M.PlayWinBadge();
        // The stack empties and the sound plays in the call itself; the result waits for the
        // badge, with nothing open after 0.5 seconds and the panel there after 1.0.
        Assert.Empty(M.Stack);
        Assert.Equal(1, sounds);
        Node badge = M.WinBadgeNode!;
        Assert.True(badge.ActiveSelf);
        f.Stage.Advance(0.5);
        Assert.Empty(M.Stack);
        f.Stage.Advance(0.5);
        Assert.False(badge.ActiveSelf);
        Assert.Equal([result], f.StackTypes);
        // One interstitial is requested for the win, whichever panel follows.
        Assert.Equal(1, f.Ads.InterstitialRequests);

        // The next win replays the same badge.
        M.PlayWinBadge();
        Assert.Same(badge, M.WinBadgeNode);
        f.Stage.Advance(1.0);
        // The stack holds the result once, not twice, because playing the badge first closes the
        // one left from the win before.
        Assert.Equal([result], f.StackTypes);
    }

    [Fact]
    public void TheWinPanelWaitsForAFullScreenAdvertisement()
    {
        // The hook reads this variable on each call, so flipping it ends the advertisement:
        // nothing opens during ten frames, then the panel comes within two.
        bool showing = true;
        M.IsFullScreenAdShowing = () => showing;
        var ads = new ShowingAds();
        f.Stage.SetService<Loomfall.Engine.Platform.IAdvertising>(ads);
        M.ShowWinPanel();
        f.Step(10);
        Assert.Empty(M.Stack);
        showing = false;
        f.Step(2);
        Assert.Equal([PanelId.Win], f.StackTypes);
    }

    [Fact]
    public void WhileACardIsDraggedOnlyThatCardTakesTouches()
    {
        Node table = f.Stage.Root.CreateChild("Table");
        Image bg = table.AddComponent(new Image());
        Image[] cards = [.. Enumerable.Range(0, 3).Select(i => table.CreateChild("card" + i).AddComponent(new Image()))];
        M.Background = bg;
        M.Cards = () => cards;

        M.RestrictTouchesTo(cards[1]);
        // Three places change together: the manager's own raycaster, the background, and every
        // card but the one dragged.
        Assert.False(M.Raycaster.Enabled);
        Assert.False(bg.RaycastTarget);
        Assert.Equal([false, true, false], cards.Select(c => c.RaycastTarget));

        // Null lifts the limit and makes all the cards touchable again, not just the one that was
        // dragged.
        M.RestrictTouchesTo(null);
        Assert.True(M.Raycaster.Enabled);
        Assert.True(bg.RaycastTarget);
        Assert.All(cards, c => Assert.True(c.RaycastTarget));
    }

    /// <summary>
    /// Reports that an interstitial was shown, so the win panel has something to wait for. A
    /// rewarded request is dismissed at once and never grants the reward.
    /// </summary>
    private sealed class ShowingAds : Loomfall.Engine.Platform.IAdvertising
    {
        public bool IsBannerShowing => false;

        public bool IsRewardedReady => false;

        public void ShowBanner()
        {
        }

        public void HideBanner()
        {
        }

        public bool ShowInterstitial() => true;

        public void ShowRewarded(Action onReward, Action onDismiss) => onDismiss();

        public void NotifyInternalLeave()
        {
        }
    }
}
