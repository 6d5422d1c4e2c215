/*
 * Checks the board after a win: the colour of the locked cards once the flourish is over, and
 * which presses cut the celebration short. The first test lets autoplay reach the win state; the
 * second enters that state directly, with a stub celebration registered as the stage's service.
 * Both wait out GameWinState.Pause, since the flourish belongs to that time and the celebration
 * follows it.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Tests.Scenario;
using Loomfall.Win;

namespace Loomfall.Tests.Win;

/// <summary>The board once the fourth row is complete: the win flourish, and the celebration a press skips.</summary>
public sealed class WinRulesAuditTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AfterTheWinFlourishEveryLockedCardIsGreyTheFirstSlotOnesIncluded(bool turnAboutZ)
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // Both kinds of flourish are tried, as each must leave the cards grey. The choice is made
        // before autoplay starts, so it is in place when the win comes.
        f.Game.FinishWithSpin = turnAboutZ;
        Autoplay.Attach(f.Host.Stage);
        // If the win is not reached in 20000 steps, the logged errors become the failure message.
        Assert.True(f.Host.StepUntil(() => f.State == GameState.Win, 20000), string.Join(" | ", f.LogSink.Errors));

        f.Host.Advance(GameWinState.Pause);

        Assert.All(f.Game.Rows, row =>
        {
            Assert.Equal(6, row.LockedCards.Count);
            Assert.All(row.LockedCards, c => Assert.Equal(Card.Gray, c.Image.Color));
        });
    }

    [Fact]
    public void APressMadeWhileTheCelebrationPlaysSkipsItAndAPressStillHeldFromBeforeDoesNot()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d => d.SettingWinAnimation = true).ToPlay();
        var celebration = new LongCelebration(f.Host.Stage);
        // The stub must be registered before the state changes, so that the win state finds it
        // when it looks for a celebration to play.
        f.Host.Stage.SetService<IWinCelebration>(celebration);
        Vector2 corner = new(3f, 3f);

        // The pointer goes down before the win and stays down, so this press is older than the
        // celebration.
        f.Host.Input.PointerDown(corner);
        f.Controller.ChangeState(GameState.Win);
        f.Host.Advance(GameWinState.Pause + 0.1);
        Assert.True(celebration.Playing, "the celebration plays after the pause");

        f.Host.Advance(1.0);
        Assert.True(celebration.Playing, "a press held since before the celebration does not skip it");
        Assert.Equal(0, celebration.Ended);

        f.Host.Input.PointerUp(corner);
        f.Host.Advance(0.2);
        Assert.True(celebration.Playing, "letting go is not a press");

        // A quick tap: down and up reach the board within one frame.
        f.Host.Input.Tap(corner);
        f.Host.Advance(0.1);
        Assert.False(celebration.Playing);
        // Exactly one completion: the tap ends the sequence through its normal callback, and does
        // so once.
        Assert.Equal(1, celebration.Ended);
    }

    /// <summary>A celebration that plays for a minute unless completed.</summary>
    private sealed class LongCelebration(Stage stage) : IWinCelebration
    {
        /// <summary>
        /// Null until the celebration is first asked for, which makes Playing false until then.
        /// </summary>
        private Sequence? running;

        public int Ended { get; private set; }

        public bool Playing => running is { IsPlaying: true };

        public Sequence? PlayCelebration(Action callback, Action onPlay)
        {
            // The test spends about 1.4 seconds in the celebration, so a 60 second interval cannot
            // run out by itself and only a skip can complete it. The callback must be passed on,
            // as it tells the caller that the celebration is over.
            running = stage.GetService<TweenEngine>()!.Sequence().AppendInterval(60).OnUpdate(onPlay).OnComplete(() =>
            {
                Ended++;
                callback();
            });
            return running;
        }
    }
}
