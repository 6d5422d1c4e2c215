using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Guide;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The game under the loop the desktop runs: after a still frame the clock jumps to the next thing due, and input
/// that comes during the sleep is delivered in a short frame after the one that carries the sleep.
/// </summary>
public sealed class SleepingLoopTests
{
    [Fact]
    public void AReshuffleAfterAStillMomentLeavesEveryNewGapDrawnInItsSlotAndTakingADroppedCard()
    {
        using var f = new GameFixture(launches: 0, screen: new Vector2(720, 1280), setup: d => d.SettingTapMove = false);
        Assert.True(f.Host.StepUntilState(GameState.FirstDeal));
        f.Host.Advance(1);
        f.Host.Input.Tap(GuideClose(f));
        Assert.True(f.Host.StepUntilState(GameState.Playing, 600));
        f.Host.Advance(2);

        // The table is still, so the loop sleeps up to a second before the press is taken.
        Assert.True(f.Host.Loop!.NextSleep > 0.2, $"the table should let the loop sleep, next sleep {f.Host.Loop.NextSleep} s");
        f.Host.Input.Tap(f.Host.Reshuffle.Node);
        f.Host.Step();
        f.Host.Advance(4);

        Assert.Equal(1, f.Host.Reshuffle.Reshuffles);
        Assert.True(PlayerView.AtRest(f), $"the table should be still and open: state {f.State}, due in {f.Host.Stage.SecondsUntilWake} s");
        Assert.Null(PlayerView.BoardProblem(f));
        DropAFittingCardIntoEveryGap(f);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void AStillTableLetsTheLoopSleepUntilTheAutomaticHintAndThenAnimatesEveryFrame()
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Platform.Audio.FinishAll();
        long sleeps = f.Host.Loop!.Sleeps;
        int frames = f.Host.Advance(10);

        // Ten still seconds cost a frame or two per second, not six hundred.
        Assert.InRange(frames, 1, 40);
        Assert.True(f.Host.Loop.Sleeps - sleeps >= 5, $"{f.Host.Loop.Sleeps - sleeps} sleeps in ten still seconds");
    }

    [Theory]
    [InlineData(1.5)]
    [InlineData(30)]
    [InlineData(600)]
    public void TheGameClockStandsStillWhileTheWindowIsAwayAndRunsAtRealSpeedFromTheNextFocusedFrame(double away)
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Game.WasTouched = true;
        f.Host.Advance(2);
        float before = f.Game.ElapsedTime;
        Assert.InRange(before, 1.9f, 2.1f);

        // Away: the window lost the focus or was minimised (the desktop host tells the game so), and came back.
        f.Controller.OnPause();
        f.Host.Advance(away);
        Assert.Equal(before, f.Game.ElapsedTime);
        f.Controller.OnResume();
        f.Host.Advance(3);

        Assert.InRange(f.Game.ElapsedTime - before, 3f - (2 * GameFixture.Frame), 3f + GameFixture.Frame);
    }

    internal static Node GuideClose(GameFixture f)
    {
        TutorialPanel guide = Assert.IsType<TutorialPanel>(f.Host.UI.Stack[^1]);
        return guide.Node.FindDeep("CloseButton")!;
    }

    /// <summary>With tap-to-move off, a card that fits each gap dragged by the pointer onto the gap as drawn, one after another.</summary>
    internal static void DropAFittingCardIntoEveryGap(GameFixture f)
    {
        var done = new HashSet<int>();
        while (true)
        {
            Card? gap = null, card = null;
            foreach (Card g in f.Game.Rows.SelectMany(r => r.Gaps).Where(g => !done.Contains(g.Id)))
            {
                card = f.Game.Rows.SelectMany(r => r.MovableCards).FirstOrDefault(c => Game.Fits(c, g));
                if (card != null)
                {
                    gap = g;
                    break;
                }
            }

            if (gap == null || card == null)
            {
                Assert.NotEmpty(done);
                return;
            }

            done.Add(gap.Id);
            int moves = f.Game.Moves;
            Vector2 target = f.Host.Input.WindowPositionOf(gap.Node);
            f.Host.Input.Drag(f.Host.Input.WindowPositionOf(card.Node), target, 12);
            f.Host.Step();
            f.Settle();
            Assert.True(f.Game.Moves == moves + 1, $"card {card.Id} dropped on gap {gap.Id} at {target} was refused");
            Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600), "play never came to rest after the move");
            Assert.Null(PlayerView.BoardProblem(f));
        }
    }
}
