/*
 * Follows the rating prompt from the win that opens it, through its star animation and answer, to
 * the store or support panel and back to the win panel, and then checks when the floating window
 * shows. Most tests run a whole game in GameFixture, tap through Panels and advance the host's
 * time past the animations before reading the stack or the stored data. Tests that depend on an
 * address first call AppJson.Use, because the packaged settings hold placeholders. Two tests need
 * no game and ask the CanShow rules directly.
 */
using Loomfall.Engine.Platform;
using Loomfall.Feedback;
using Loomfall.Flow;
using Loomfall.Platform;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Feedback;

/// <summary>The rating prompt after a win and its two follow-ups, and the floating window.</summary>
public sealed class FeedbackTests
{
    /// <summary>Seconds the five stars take to light up, pulse and go out.</summary>
    private const double StarsTime = 1.45;

    /// <summary>
    /// Both conditions must hold: the wins are exactly a milestone (6 is past one, 0 is none) and
    /// CanShowFeedback is still set.
    /// </summary>
    [Theory]
    [InlineData(true, 5, true)]
    [InlineData(true, 10, true)]
    [InlineData(true, 20, true)]
    [InlineData(true, 40, true)]
    [InlineData(true, 60, true)]
    [InlineData(true, 6, false)]
    [InlineData(true, 0, false)]
    [InlineData(false, 5, false)]
    public void ThePromptComesAtTheMilestonesUntilAnswered(bool canShow, int wins, bool shown)
    {
        var data = new DataManager(new Engine.Storage.PreferencesStore()) { CanShowFeedback = canShow, RealWinCountV113 = wins };
        Assert.Equal(shown, RatingPanel.CanShowRating(data));
    }

    /// <summary>
    /// The win itself is counted before the check: 4 stored wins become 5, a milestone, and 5
    /// become 6, which is not.
    /// </summary>
    [Theory]
    [InlineData(4, PanelId.Rating)]
    [InlineData(5, PanelId.Win)]
    public void AWinOpensThePromptAtAMilestoneAndTheWinPanelOtherwise(int winsBefore, PanelId opened)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.RealWinCountV113 = winsBefore).ToPlay();
        // With the placeholders of the packaged file the prompt would stay away at a milestone
        // too, and the first row would fail.
        AppJson.Use(f, AppJson.Real);
        f.Controller.ChangeState(GameState.Win);
        Assert.True(f.Host.StepUntil(() => f.Host.UI.Stack.Count > 0, 1200), "nothing opened after the win");
        Assert.Equal(opened, f.Host.UI.GetTop());
    }

    [Fact]
    public void TheStarsLightUpInTurnAfterTheOpeningAndOnlyThenTakeAChoice()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var prompt = (RatingPanel)Open(f);
        Assert.Equal(5, prompt.StarFills.Count);
        // The fills are hidden by alpha alone, so the colour's A value tells whether a star is
        // lit.
        Assert.All(prompt.StarFills, i => Assert.Equal(0f, i.Color.A));
        Assert.False(prompt.SubmitButton!.Interactable);

        // The first star lights as the animation starts, the last one 0.6 s later.
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.05);
        Assert.Equal(1f, prompt.StarFills[0].Color.A);
        Assert.Equal(0f, prompt.StarFills[4].Color.A);
        // A tap while the stars still animate must be dropped, not kept for later: the count stays
        // 0 here and the same tap works once they are done.
        Panels.Tap(f, "Star3");
        Assert.Equal(0, prompt.StarCount);

        f.Host.Advance(StarsTime);
        Assert.True(prompt.SubmitButton.Interactable);
        Assert.All(prompt.StarFills, i => Assert.Equal(0f, i.Color.A, 3));
        Panels.Tap(f, "Star3");
        Assert.Equal(3, prompt.StarCount);
        // Choosing star 3 lights the first three fills, so the lit stars always form a run from
        // the left.
        Assert.Equal([1f, 1f, 1f, 0f, 0f], prompt.StarFills.Select(i => i.Color.A));
    }

    [Fact]
    public void SubmittingWithNoStarPlaysTheStarsAgainAndChangesNothingStored()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        var prompt = (RatingPanel)Open(f);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + StarsTime + 0.1);
        Assert.False(prompt.IsAnimating);

        // No star has been tapped, so StarCount is 0 and this is not an answer: the prompt stays
        // open and may come again at a later milestone.
        Panels.Tap(f, RatingPanel.SubmitName);

        Assert.True(prompt.IsAnimating);
        Assert.False(prompt.SubmitButton!.Interactable);
        Assert.Equal(PanelId.Rating, f.Host.UI.GetTop());
        Assert.True(f.Data.CanShowFeedback);
        f.Host.Advance(StarsTime + 0.1);
        Assert.True(prompt.SubmitButton.Interactable);
    }

    /// <summary>
    /// The line runs between 3 and 4 stars. Either side counts as an answer and clears
    /// CanShowFeedback.
    /// </summary>
    [Theory]
    [InlineData(1, PanelId.SupportMail)]
    [InlineData(3, PanelId.SupportMail)]
    [InlineData(4, PanelId.RateOnStore)]
    [InlineData(5, PanelId.RateOnStore)]
    public void FewStarsLeadToSupportAndManyToTheStoreAndBothEndThePrompts(int stars, PanelId next)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        AppJson.Use(f, AppJson.Real);
        Open(f);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + StarsTime + 0.1);
        Panels.Tap(f, "Star" + stars);
        Panels.Tap(f, RatingPanel.SubmitName);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);

        // The prompt has left the stack; the follow-up takes its place and does not lie on top of
        // it.
        Assert.Equal([next], f.Host.UI.Stack.Select(p => p.Type));
        Assert.False(f.Data.CanShowFeedback);
        // Ten is a milestone, so only the cleared CanShowFeedback can make the next check false.
        f.Data.RealWinCountV113 = 10;
        Assert.False(RatingPanel.CanShowRating(f.Data));

        AppSettings app = f.Host.Stage.GetService<AppSettings>()!;
        Panels.Tap(f, RateOnStorePanel.CommitName);
        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        // The headless platform records requests instead of opening them, so each branch also
        // checks that the other kind was not made.
        if (next == PanelId.RateOnStore)
        {
            Assert.Equal([app.StorePage], f.Platform.OpenedUrls);
            Assert.Empty(f.Platform.Emails);
        }
        else
        {
            Assert.Equal([new EmailRequest(app.SupportAddress, "Threadwell Support", "Edit My Suggestion")], f.Platform.Emails);
            Assert.Empty(f.Platform.OpenedUrls);
        }

        // Pressing the button also closes the follow-up, so the player ends at the win panel just
        // as after closing it unanswered.
        Assert.Equal([PanelId.Win], f.Host.UI.Stack.Select(p => p.Type));
    }

    [Theory]
    [InlineData(PanelId.Rating, false)]
    [InlineData(PanelId.Rating, true)]
    [InlineData(PanelId.RateOnStore, false)]
    [InlineData(PanelId.RateOnStore, true)]
    [InlineData(PanelId.SupportMail, false)]
    [InlineData(PanelId.SupportMail, true)]
    public void ClosingARatingPanelAnyWayLeadsToTheWinPanel(PanelId type, bool byMask)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        AppJson.Use(f, AppJson.Real);
        Panels.Open(f, type);
        if (byMask)
        {
            // A point near the left edge, outside the panel, so the tap lands on the mask behind
            // it. The step lets the host handle the tap before time advances.
            f.Host.Input.Tap(new System.Numerics.Vector2(30, 960));
            f.Host.Step();
        }
        else
        {
            Panels.Tap(f, AnimatedPanel.CloseButton);
        }

        f.Host.Advance(AnimatedPanel.DefaultAnimationTime + 0.1);
        Assert.Equal([PanelId.Win], f.Host.UI.Stack.Select(p => p.Type));
        Assert.True(f.Data.CanShowFeedback, "only an answer ends the prompts");
    }

    /// <summary>
    /// The first number is the launches already made, and the fixture's own start is the next one:
    /// 4 gives the 5th launch, 15 the 16th. The last row has the right launch but an earlier click,
    /// which keeps the window away.
    /// </summary>
    [Theory]
    [InlineData(4, false, true)]
    [InlineData(7, false, true)]
    [InlineData(11, false, true)]
    [InlineData(15, false, true)]
    [InlineData(5, false, false)]
    [InlineData(3, false, false)]
    [InlineData(16, false, false)]
    [InlineData(4, true, false)]
    public void TheFloatingWindowShowsOnThe5th8th12thAnd16thLaunch(int launchesBefore, bool clicked, bool shown)
    {
        using GameFixture f = new GameFixture(launches: launchesBefore, setup: d =>
        {
            if (clicked)
            {
                d.Store.SetInt(PreferenceKeys.FloatingWindowClicked, 1);
            }
        }).ToPlay();
        // A window that is not due is not created at all, so the test looks for a missing node,
        // not a hidden one.
        Assert.Equal(shown, f.Host.UI.LayerBase.FindChild(TemplateNames.FloatingWindow) != null);
    }

    [Fact]
    public void BothPromotedApplicationsInstalledKeepTheFloatingWindowAway()
    {
        // LaunchCount is the number of the current launch, and the 5th is one that shows the
        // window, so only the installed applications can change the answer.
        var data = new DataManager(new Engine.Storage.PreferencesStore()) { LaunchCount = 5 };
        using var host = new HeadlessPlatform();
        var app = new AppSettings { PromotedApps = ["a.b", "c.d"] };
        host.InstalledApps.Add("a.b");
        // One of the two installed is not enough to keep it away, as the other is still left to
        // promote.
        Assert.True(PromotionWindow.CanShow(data, host, app));
        host.InstalledApps.Add("c.d");
        Assert.False(PromotionWindow.CanShow(data, host, app));
    }

    [Fact]
    public void TappingTheFloatingWindowOpensTheDailyCalendarAndPutsItAway()
    {
        using GameFixture f = new GameFixture(launches: 4).ToPlay();
        var window = f.Host.UI.LayerBase.FindChild(TemplateNames.FloatingWindow)!;
        f.Host.Input.Tap(window);
        f.Host.Step();
        // The window is switched off but its node is kept, so the reference taken before the tap
        // can still be asked.
        Assert.False(window.ActiveInHierarchy);
        Assert.True(f.Host.UI.Daily!.IsShown);
    }

    /// <summary>
    /// Opens the prompt directly, past the milestone and address checks. One step puts it on the
    /// stack, but its opening animation is still running, so callers must advance time before they
    /// tap a star.
    /// </summary>
    private static PanelBase Open(GameFixture f)
    {
        f.Host.UI.Open(PanelId.Rating);
        f.Host.Step();
        return f.Host.UI.Stack[^1];
    }
}
