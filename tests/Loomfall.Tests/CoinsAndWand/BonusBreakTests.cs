/*
 * Checks the bonus break, a timed overlay that ends in exactly one of two callbacks: reward when
 * the countdown runs out, dismiss when it is skipped or refused. The first tests use a bare stage
 * from Make with a 3 second break, and record the callbacks in a list whose order and length are
 * compared. The later ones register the break as the advertising service of a full game, to see
 * how the board, back key, game clock and paid reshuffle behave around it.
 */
using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.CoinsAndWand;

/// <summary>The bonus break: the reward after the countdown, no reward when skipped, and nothing else taking the pointer or the back key meanwhile.</summary>
public sealed class BonusBreakTests
{
    /// <summary>
    /// The manual clock's step, so the stage advances at 60 frames per simulated second.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void WaitingOutTheCountdownGivesTheRewardOnce()
    {
        (Stage stage, BonusBreak ads, List<string> heard) = Make();

        ads.ShowRewarded(() => heard.Add("reward"), () => heard.Add("dismiss"));
        Assert.NotNull(ads.Open);
        Assert.False(ads.IsRewardedReady);
        // The countdown shows the seconds left rounded up: 3 at the start, and 2 after 1.5 s, when
        // 1.5 s remain.
        Assert.Equal("3", Countdown(stage));
        stage.Advance(1.5);
        Assert.Equal("2", Countdown(stage));
        Assert.Empty(heard);

        // 3.1 s have now passed in total, just over the 3 s break. The overlay and its hold on the
        // back key must both be gone, and 5 s more must not pay again.
        stage.Advance(1.6);
        Assert.Equal(["reward"], heard);
        Assert.Null(ads.Open);
        Assert.Null(stage.Root.FindChild(BonusBreakOverlay.NodeName));
        Assert.Null(stage.GetService<IBackKeyPanel>());
        stage.Advance(5);
        Assert.Equal(["reward"], heard);
        Assert.Equal((1, 1, 0), (ads.Shown, ads.Rewarded, ads.Skipped));
    }

    [Fact]
    public void TheCloseButtonSkipsWithoutTheRewardAndASecondBreakCanFollow()
    {
        (Stage stage, BonusBreak ads, List<string> heard) = Make();
        ads.ShowRewarded(() => heard.Add("reward"), () => heard.Add("dismiss"));
        stage.Advance(1);

        InputSystem input = stage.GetService<InputSystem>()!;
        input.Tap(stage.Root.FindDeep(BonusBreakOverlay.CloseName)!);
        // The tap is only queued input until a frame runs.
        stage.Step();

        Assert.Equal(["dismiss"], heard);
        Assert.Null(ads.Open);
        // Longer than the whole countdown, so a skipped break that kept counting would pay here.
        stage.Advance(5);
        Assert.Equal(["dismiss"], heard);

        ads.ShowRewarded(() => heard.Add("reward"), () => heard.Add("dismiss"));
        stage.Advance(3.1);
        Assert.Equal(["dismiss", "reward"], heard);
    }

    /// <summary>
    /// The refusal arrives inside the call, with no frame run, and the first break's callbacks stay
    /// silent.
    /// </summary>
    [Fact]
    public void ABreakAskedForWhileOneShowsIsDismissedAtOnce()
    {
        (_, BonusBreak ads, List<string> heard) = Make();
        ads.ShowRewarded(() => heard.Add("reward 1"), () => heard.Add("dismiss 1"));
        ads.ShowRewarded(() => heard.Add("reward 2"), () => heard.Add("dismiss 2"));

        Assert.Equal(["dismiss 2"], heard);
    }

    [Fact]
    public void InTheGameTheBreakCoversTheBoardAndTheBackKeySkipsItWithoutAskingToQuit()
    {
        using GameFixture f = GameFixture();
        f.ToPlay();
        var heard = new List<string>();
        var ads = (BonusBreak)f.Host.Stage.GetService<Loomfall.Engine.Platform.IAdvertising>()!;
        ads.ShowRewarded(() => heard.Add("reward"), () => heard.Add("dismiss"));
        f.Host.Step();

        // A tap on a card lands on the break (its veil or the panel on it), not the card.
        Loomfall.Board.Card card = f.Game.Rows[0].MovableCards[0];
        Loomfall.Engine.Scene.Node? hit = f.Host.Input.Raycast(f.Host.Input.WindowToCanvas(f.Host.Input.WindowPositionOf(card.Node)));
        // The ray may hit a child of the overlay, so the walk goes up the parents until it meets
        // the overlay node. It ends in null if the hit lay elsewhere.
        while (hit != null && hit.Name != BonusBreakOverlay.NodeName)
        {
            hit = hit.Parent;
        }

        Assert.NotNull(hit);

        f.Host.Input.Back();
        f.Host.Step();
        f.Host.Step();

        Assert.Equal(["dismiss"], heard);
        Assert.False(f.Host.UI.IsWindowShown);
        Assert.Equal(GameState.Playing, f.State);
    }

    [Fact]
    public void TheGameClockStandsStillWhileTheBreakShows()
    {
        using GameFixture f = GameFixture();
        f.ToPlay();
        f.Game.Moves = 1;
        f.Host.Advance(2);
        int before = f.Game.ElapsedSeconds;
        // The clock must be seen running first, or standing still below would prove nothing.
        Assert.True(before >= 1);
        var ads = (BonusBreak)f.Host.Stage.GetService<Loomfall.Engine.Platform.IAdvertising>()!;
        ads.ShowRewarded(() => { }, () => { });

        f.Host.Advance(BonusBreak.DefaultSeconds - 0.5);
        Assert.Equal(before, f.Game.ElapsedSeconds);

        // The break ends about 0.5 s into this wait, which leaves some 2.5 s for the game clock to
        // gain a whole second.
        f.Host.Advance(3);
        Assert.Null(ads.Open);
        Assert.True(f.Game.ElapsedSeconds > before);
    }

    [Fact]
    public void ThePaidReshuffleGoesAheadAfterTheBreakAndNotAfterASkippedOne()
    {
        using GameFixture f = GameFixture();
        f.ToPlay();
        Loomfall.PlayScreen.ReshuffleButton button = f.Host.Reshuffle;
        button.ShowPaidLabel();
        int[] before = f.Slots();

        Assert.True(button.Press());
        // Skipped after 1 s, then given 4 s more so that a reshuffle arriving late would still
        // show in the slots.
        f.Host.Advance(1);
        f.Host.Input.Back();
        f.Host.Advance(4);
        Assert.Equal(before, f.Slots());

        Assert.True(button.Press());
        f.Host.Advance(BonusBreak.DefaultSeconds + 1);
        // Leaves time for the cards to move after the reward. Only this second press may add a
        // reshuffled board.
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
        Assert.NotEqual(before, f.Slots());
        Assert.Single(f.Game.ReshuffleBoardsAfter);
    }

    /// <summary>The play scene with the bonus break as its advertising service, as on the desktop.</summary>
    private static GameFixture GameFixture()
    {
        // The service is replaced after the fixture is built. No length is passed, so waits in the
        // game tests are measured against DefaultSeconds.
        var f = new GameFixture(launches: 1);
        f.Host.Stage.SetService<Loomfall.Engine.Platform.IAdvertising>(new BonusBreak(() => f.Host.Stage));
        return f;
    }

    /// <summary>
    /// Throws when no countdown is on the stage, so call it only while a break is showing.
    /// </summary>
    private static string Countdown(Stage stage) =>
        stage.Root.FindDeep(BonusBreakOverlay.CountdownName)!.GetComponent<Loomfall.Engine.Ui.Text>()!.Content;

    /// <summary>
    /// A stage without the game. The log sink is static, so it is set afresh for each test.
    /// </summary>
    private static (Stage Stage, BonusBreak Ads, List<string> Heard) Make()
    {
        Log.Sink = new MemoryLogSink();
        var stage = new Stage(new ManualClock(Frame), new Vector2(1080, 1920));
        return (stage, new BonusBreak(() => stage, seconds: 3f), []);
    }
}
