/*
 * Drives a real UIManager through the panel stack's life: opening, stacking, closing and replacing
 * panels, and the toast, daily screen and win badge that live outside the stack. Tests call the
 * manager directly, then either assert at once or move the fixture's manual clock, because stack
 * changes take effect immediately while a panel's fade and scale need time. Game state reaches the
 * manager through delegates such as IsFirstGameGuide and CanShowFeedback, which a test sets before
 * the call that reads them.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Engine.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The panel stack: opening, overlays, closing, replacements, the mask and what the game reads from it.</summary>
public class UIManagerTests
{
    /// <summary>
    /// The test framework builds a new instance of this class for each test case, so each one
    /// starts with its own stage and an empty stack.
    /// </summary>
    private readonly UiFixture f = new();

    private UIManager M => f.Manager;

    [Fact]
    public void NothingOpenReportsTheMaskOnTopAndNoWindow()
    {
        // An empty stack is reported as the mask type, not as an error, and closing it does
        // nothing.
        Assert.Equal(UIPanelType.mask, M.GetTop());
        Assert.False(M.WhetherWindowDisplay);
        M.Close();
        Assert.Empty(M.Stack);
    }

    [Fact]
    public void TheFirstPanelBringsTheMaskAndHidesTheBannerTheLastCloseTakesBothAway()
    {
        f.Ads.ShowBanner();
        M.Open(UIPanelType.newgame);
        UIPanelBase mask = f.Panel(UIPanelType.mask);
        Assert.Equal(1f, mask.canvasGroup.Alpha);
        Assert.True(mask.canvasGroup.BlocksRaycasts);
        Assert.False(f.Ads.IsBannerShowing);
        // Index 0 puts the mask beneath its siblings, so the panels are drawn over it.
        Assert.Equal(0, mask.Node.GetSiblingIndex());
        Assert.True(M.WhetherWindowDisplay);

        // No time passes after this call: the mask and the banner switch within Close itself,
        // without waiting for the panel's own animation.
        M.Close();
        Assert.Empty(M.Stack);
        Assert.Equal(0f, mask.canvasGroup.Alpha);
        Assert.False(mask.canvasGroup.BlocksRaycasts);
        Assert.True(f.Ads.IsBannerShowing);
        Assert.False(M.WhetherWindowDisplay);
    }

    [Fact]
    public void APanelOpensWithItsAnimationAndTakesTouchesOnlyOnceOpen()
    {
        M.Open(UIPanelType.newgame);
        UIPanelBase p = f.Panel(UIPanelType.newgame);
        Assert.Equal(0f, p.canvasGroup.Alpha);
        Assert.Equal(UIPanel.ClosedScale, p.Node.LocalScale.X, 4);
        Assert.False(p.canvasGroup.Interactable);

        // Six frames of 1/60 s are 0.1 s, which lands inside the opening animation. Touches stay
        // off until it has finished.
        f.Step(6);
        Assert.InRange(p.canvasGroup.Alpha, 0.1f, 0.99f);
        Assert.False(p.canvasGroup.Interactable);

        f.Settle();
        Assert.Equal(1f, p.canvasGroup.Alpha);
        Assert.Equal(1f, p.Node.LocalScale.X, 4);
        Assert.True(p.canvasGroup.Interactable);
        Assert.True(p.canvasGroup.BlocksRaycasts);
    }

    [Fact]
    public void APanelOpensToAndClosesFromTheSizeTheLayoutGivesItEveryTime()
    {
        // This is half the fixture's default 1080 by 1920 screen, so the layout scales by 0.5: the
        // panel rests at scale 0.5 and Body's offset of 100 becomes 50.
        f.Stage.ScreenSize = new Vector2(540, 960);
        var layout = f.Stage.Root.CreateChild("Layout").AddComponent<Loomfall.Layout.AdaptiveController>();
        layout.ChangeLayout(false);
        // Takes the place of the plain magicshop template. It has to be added before the first
        // Open, since a panel is built from its template once and then reused.
        f.Templates.Add(UIPanelType.magicshop.ToString(), """
            { "name": "magicshop", "root": { "name": "magicshop", "rect": { "size": [800, 900] },
              "components": [ { "type": "UIPlainPanel", "panelType": "magicshop" } ],
              "adaptive": { "changeType": "ForScale", "layouts": [ { "ids": [0, 1, 2, 3], "size": [800, 900] } ] },
              "children": [ { "name": "Body", "rect": { "size": [400, 400] },
                "adaptive": { "changeType": "ForScale", "layouts": [ { "ids": [0, 1, 2, 3], "position": [0, 100] } ] } } ] } }
            """);
        // The second round reuses the same panel, so it would start from the wrong size if closing
        // left the shrunken scale behind as the resting one.
        for (int round = 0; round < 2; round++)
        {
            M.Open(UIPanelType.magicshop);
            Node panel = f.Panel(UIPanelType.magicshop).Node;
            Assert.Equal(0.5f * UIPanel.ClosedScale, panel.LocalScale.X, 4);
            Assert.Equal(new Vector3(0, 50, 0), panel.FindChild("Body")!.LocalPosition);
            f.Settle();
            Assert.Equal(0.5f, panel.LocalScale.X, 4);
            M.Close();
            // Three frames are 0.05 s, part of the way through the closing animation, where the
            // scale lies between the closed and the laid-out size.
            f.Step(3);
            Assert.InRange(panel.LocalScale.X, 0.5f * UIPanel.ClosedScale, 0.5f);
            f.Settle();
            // Once hidden, the panel is back at its laid-out scale, ready for the next opening to
            // measure from.
            Assert.Equal(0.5f, panel.LocalScale.X, 4);
        }
    }

    [Fact]
    public void EveryPanelAnimationCanBeCompletedAtOnceByItsTag()
    {
        M.Open(UIPanelType.newgame);
        f.Step();
        // Completing by tag must also run what follows the animation, as the panel becomes
        // interactable in the same call.
        f.Stage.GetService<TweenEngine>()!.Complete(UIPanel.PanelAniTag);
        UIPanelBase p = f.Panel(UIPanelType.newgame);
        Assert.Equal(1f, p.canvasGroup.Alpha);
        Assert.True(p.canvasGroup.Interactable);
    }

    [Fact]
    public void APanelOpenedFromAnotherClosesItAndClosingItReplaysTheOpeningOfTheOneBeneath()
    {
        M.Open(UIPanelType.settings);
        f.Settle();
        M.Open(UIPanelType.statistics);
        f.Settle();
        UIPanelBase settings = f.Panel(UIPanelType.settings);
        Assert.Equal([UIPanelType.settings, UIPanelType.statistics], f.StackTypes);
        Assert.Equal(0f, settings.canvasGroup.Alpha);
        Assert.False(settings.canvasGroup.BlocksRaycasts);
        Assert.Equal(UIPanelType.statistics, M.GetTop());

        // Closing the top panel restarts the opening of the one beneath from alpha 0, so settings
        // becomes visible and touchable again only after the clock has moved on.
        M.Close();
        Assert.Equal([UIPanelType.settings], f.StackTypes);
        Assert.Equal(0f, settings.canvasGroup.Alpha);
        Assert.False(settings.canvasGroup.Interactable);
        f.Settle();
        Assert.Equal(1f, settings.canvasGroup.Alpha);
        Assert.True(settings.canvasGroup.Interactable);
    }

    [Fact]
    public void AnOverlayLeavesThePanelBeneathAsItWasAndClosingItReplaysNothing()
    {
        M.Open(UIPanelType.settings);
        f.Settle();
        UIPanelBase settings = f.Panel(UIPanelType.settings);
        // Confirm counts as an overlay, so settings keeps its alpha and its touches and is merely
        // covered by a later sibling.
        M.Open(UIPanelType.confirm);
        UIPanelBase confirm = f.Panel(UIPanelType.confirm);
        Assert.Equal(1f, settings.canvasGroup.Alpha);
        Assert.True(settings.canvasGroup.Interactable);
        Assert.True(confirm.Node.GetSiblingIndex() > settings.Node.GetSiblingIndex());

        M.Close();
        Assert.Equal([UIPanelType.settings], f.StackTypes);
        Assert.Equal(1f, settings.canvasGroup.Alpha);
        Assert.Equal(Vector3.One, settings.Node.LocalScale);
        // Nothing has been settled since Close, so a count of zero means that no opening was
        // replayed beneath and that the overlay vanished without an animation of its own.
        Assert.Equal(0, f.Stage.GetService<TweenEngine>()!.WithTag(UIPanel.PanelAniTag).Count(t => t.IsPlaying));
        Assert.Equal(0f, confirm.canvasGroup.Alpha);
    }

    [Fact]
    public void ACloseThatOpensAReplacementLeavesExactlyTheReplacement()
    {
        M.Open(UIPanelType.win);
        f.Settle();
        // The fixture's win panel opens newgame from inside its own Close, so the stack changes
        // while the manager is still closing. The result must be that one panel, with the mask
        // kept because the stack did not end up empty.
        M.Close();
        Assert.Equal([UIPanelType.newgame], f.StackTypes);
        Assert.Equal(1f, f.Panel(UIPanelType.mask).canvasGroup.Alpha);
        f.Settle();
        Assert.Equal(0f, f.Panel(UIPanelType.win).canvasGroup.Alpha);
        Assert.Equal(1f, f.Panel(UIPanelType.newgame).canvasGroup.Alpha);
    }

    [Fact]
    public void OpeningAPanelAlreadyOnTheStackPushesItAgain()
    {
        M.Open(UIPanelType.settings);
        M.Open(UIPanelType.statistics);
        M.Open(UIPanelType.settings);
        // The stack may hold the same panel twice, so CloseAll has to cope with closing settings
        // two times.
        Assert.Equal([UIPanelType.settings, UIPanelType.statistics, UIPanelType.settings], f.StackTypes);
        M.CloseAll();
        Assert.Empty(M.Stack);
        Assert.Equal(0f, f.Panel(UIPanelType.mask).canvasGroup.Alpha);
    }

    /// <summary>
    /// The outcome depends on the panel on top: win and getcoin ignore the tap, usemagic closes
    /// unless the first-game guide is running, and feedback closes and is followed by win.
    /// </summary>
    [Theory]
    [InlineData(UIPanelType.win, false, new[] { UIPanelType.win })]
    [InlineData(UIPanelType.getcoin, false, new[] { UIPanelType.getcoin })]
    [InlineData(UIPanelType.usemagic, true, new[] { UIPanelType.usemagic })]
    [InlineData(UIPanelType.usemagic, false, new UIPanelType[0])]
    [InlineData(UIPanelType.feedback, false, new[] { UIPanelType.win })]
    public void TappingTheMask(UIPanelType top, bool duringGuide, UIPanelType[] after)
    {
        M.IsFirstGameGuide = () => duringGuide;
        M.Open(top);
        f.Settle();
        Button mask = f.Panel(UIPanelType.mask).Node.GetComponent<Button>()!;
        // Press reports that the button took the tap, and it is true even in the cases where the
        // stack then stays as it was.
        Assert.True(mask.Press());
        Assert.Equal(after, f.StackTypes);
    }

    [Fact]
    public void APanelAskedForTwiceIsMadeOnceAndInitialisedOnce()
    {
        // The settings template carries a CountingPanel, whose Inits reveals a second
        // initialisation, while Requests reveals a second template lookup.
        var a = M.GetPanel<UiFixture.CountingPanel>(UIPanelType.settings);
        var b = M.GetPanel<UiFixture.CountingPanel>(UIPanelType.settings);
        Assert.Same(a, b);
        Assert.Equal(1, a!.Inits);
        Assert.Single(f.Templates.Requests, UIPanelType.settings.ToString());
        // Fetching a panel does not show it: it stays transparent and lets touches through until
        // it is opened.
        Assert.Equal(0f, a.canvasGroup.Alpha);
        Assert.False(a.canvasGroup.BlocksRaycasts);
        // A panel that exists but has another class is an error, not a null result.
        Assert.Throws<InvalidOperationException>(() => M.GetPanel<UIBlackMask>(UIPanelType.settings));
    }

    [Fact]
    public void APanelWithoutATemplateIsLoggedAndChangesNothing()
    {
        // A missing template must not throw. The panel is not pushed, the banner stays up and the
        // error names the template.
        f.Templates.Remove(UIPanelType.theme.ToString());
        f.Ads.ShowBanner();
        M.Open(UIPanelType.theme);
        Assert.Empty(M.Stack);
        Assert.True(f.Ads.IsBannerShowing);
        Assert.Contains("UIManager: no template theme", f.LogSink.Errors);
    }

    [Fact]
    public void TheCloseButtonClosesAndAnUnknownButtonIsLogged()
    {
        M.Open(UIPanelType.magicshop);
        f.Settle();
        Node panel = f.Panel(UIPanelType.magicshop).Node;
        // The press itself succeeds even for a button the panel does not handle; the trace is the
        // log entry, whose text ends with the node's name.
        Assert.True(panel.Find("Other")!.GetComponent<Button>()!.Press());
        Assert.Contains("button name erro :Other", f.LogSink.Errors);
        Assert.True(panel.Find("CloseButton")!.GetComponent<Button>()!.Press());
        Assert.Empty(M.Stack);
    }

    [Fact]
    public void TheDailyScreenCountsAsAWindowWhileItIsShown()
    {
        // Reading UiDaily creates the screen, so the flag has to be checked before the first read.
        // The screen then exists without counting as a window until Show is called.
        Assert.False(M.IsCreatUiDaily);
        UIDailyPanel daily = M.UiDaily!;
        Assert.True(M.IsCreatUiDaily);
        Assert.False(M.WhetherWindowDisplay);
        daily.Show();
        Assert.True(M.WhetherWindowDisplay);
        Assert.Empty(M.Stack);
        daily.Node.Find("closeButton")!.GetComponent<Button>()!.Press();
        Assert.False(M.WhetherWindowDisplay);
        // Closing hides the daily screen but keeps the instance, so a later read returns the same
        // one.
        Assert.Same(daily, M.UiDaily);
    }

    [Fact]
    public void TheMessageToastShowsForTwoSeconds()
    {
        M.ShowMessage("Saved");
        UIMessage toast = M.LayerMessge.GetComponentInChildren<UIMessage>(includeInactive: true)!;
        Assert.Equal("Saved", toast.Current);
        // One second in, the toast is fully opaque; after 1.0 + 1.1 = 2.1 s it is past its two
        // seconds and Current is null again.
        f.Stage.Advance(1.0);
        Assert.Equal(1f, toast.cg.Alpha, 3);
        f.Stage.Advance(1.1);
        Assert.Null(toast.Current);
    }

    [Theory]
    [InlineData(false, UIPanelType.win)]
    [InlineData(true, UIPanelType.feedback)]
    public void AWinClosesEverythingPlaysTheBadgeAndThenOpensTheResult(bool feedback, UIPanelType result)
    {
        int sounds = 0;
        M.PlayWinSound = () => sounds++;
        M.CanShowFeedback = () => feedback;
        M.Open(UIPanelType.settings);
        M.WinAni();
        Assert.Empty(M.Stack);
        Assert.Equal(1, sounds);
        Node badge = M.Go_winAni!;
        Assert.True(badge.ActiveSelf);
        // The fixture's badge grows for 0.2 s, holds for 0.3 s and fades for 0.2 s, 0.7 s in
        // total. At 0.5 s the stack is therefore still empty, and at 1.0 s the result panel has
        // opened.
        f.Stage.Advance(0.5);
        Assert.Empty(M.Stack);
        f.Stage.Advance(0.5);
        Assert.False(badge.ActiveSelf);
        Assert.Equal([result], f.StackTypes);
        Assert.Equal(1, f.Ads.InterstitialRequests);

        // The next win replays the same badge.
        M.WinAni();
        Assert.Same(badge, M.Go_winAni);
        f.Stage.Advance(1.0);
        // WinAni closes the result left by the first win before its own opens, so the stack holds
        // one panel and not two.
        Assert.Equal([result], f.StackTypes);
    }

    [Fact]
    public void TheWinPanelWaitsForAFullScreenAdvertisement()
    {
        bool showing = true;
        // The lambda captures the local variable, so setting showing to false later ends the
        // advertisement as the manager sees it.
        M.IsFullScreenAdShowing = () => showing;
        var ads = new ShowingAds();
        // Replaces the headless service before WinUI asks for an advertisement; this one answers
        // true to ShowInterstitial, which makes the manager wait.
        f.Stage.SetService<Loomfall.Engine.Platform.IAdvertising>(ads);
        M.WinUI();
        f.Step(10);
        Assert.Empty(M.Stack);
        showing = false;
        f.Step(2);
        Assert.Equal([UIPanelType.win], f.StackTypes);
    }

    [Fact]
    public void WhileACardIsDraggedOnlyThatCardTakesTouches()
    {
        Node table = f.Stage.Root.CreateChild("Table");
        Image bg = table.AddComponent(new Image());
        Image[] cards = [.. Enumerable.Range(0, 3).Select(i => table.CreateChild("card" + i).AddComponent(new Image()))];
        M.uiBackgroud = bg;
        M.Cards = () => cards;

        // Passing a card starts the drag state: the panels' raycaster, the background and the
        // other cards stop taking touches. Passing null ends it and restores them all.
        M.SetGraphicRaycaster(cards[1]);
        Assert.False(M.UIGr.Enabled);
        Assert.False(bg.RaycastTarget);
        Assert.Equal([false, true, false], cards.Select(c => c.RaycastTarget));

        M.SetGraphicRaycaster(null);
        Assert.True(M.UIGr.Enabled);
        Assert.True(bg.RaycastTarget);
        Assert.All(cards, c => Assert.True(c.RaycastTarget));
    }

    /// <summary>
    /// An advertising service whose interstitial request succeeds at once. The banner calls do
    /// nothing, and a rewarded request is dismissed without a reward.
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
