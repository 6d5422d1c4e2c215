/*
 * Plays the win celebration on a real game fixture whose board is already solved, and checks what
 * it shows, when it ends and what it leaves behind. Each test builds the board through Won,
 * fetches the registered celebration service, and reaches the director through Made, which is read
 * only after a play has begun. Time moves only when the host is stepped or advanced, so every
 * bound in seconds is counted in simulated frames. Figures are picked either by a host option or
 * by a scripted random source.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Celebration;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tweening;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Tests.Scenario;
using Loomfall.Win;

namespace Loomfall.Tests.Celebration;

/// <summary>The director on the packaged "CardAni" template, over a won board.</summary>
public sealed class WinCelebrationTests
{
    /// <summary>Every row complete: ranks 0–5 of one suit, the gap last.</summary>
    private static readonly int[] Solved = [0, 1, 2, 3, 4, 5, 24, 6, 7, 8, 9, 10, 11, 25, 12, 13, 14, 15, 16, 17, 26, 18, 19, 20, 21, 22, 23, 27];

    /// <summary>
    /// One theory row per enum value, so a newly added figure is tested without touching this
    /// class.
    /// </summary>
    public static TheoryData<WinFigure> Figures() => [.. Enum.GetValues<WinFigure>()];

    /// <summary>
    /// Completes the sequence one frame in, the earliest a player could cut it short, and checks
    /// that the board returns in that same call while the callback still waits its 0.2 s.
    /// </summary>
    [Theory]
    [MemberData(nameof(Figures))]
    public void CompletedOnItsFirstFrameAFigureGivesTheBoardBackAtOnceAndCallsBack02sLater(WinFigure figure)
    {
        using GameFixture f = Won(o => o with { WinFigure = figure });
        WinCelebration celebration = Celebration(f);
        int called = 0;

        Sequence? s = celebration.PlayCelebration(() => called++, () => { });
        CelebrationDirector d = celebration.Made!;
        Assert.Equal(figure, d.LastFigure);
        Assert.True(d.FigureLayer.ActiveInHierarchy);
        // The real cards are hidden while the director's 52 images stand in for them, so both sets
        // must swap back together below.
        Assert.All(f.Game.AllCards, c => Assert.False(c.Node.ActiveSelf));
        Assert.All(d.CardImages, i => Assert.NotNull(i.Sprite));
        Assert.Equal(52, d.CardImages.Count);

        f.Host.Step();
        Assert.True(s!.Complete());
        Assert.False(d.FigureLayer.ActiveInHierarchy);
        Assert.All(f.Game.AllCards, c => Assert.True(c.Node.ActiveSelf));
        Assert.Equal(Solved, f.Game.SlotIds());
        Assert.All(f.Game.Rows, row => Assert.True(row.Cards[6].IsGap));
        Assert.All(d.CardImages, i => Assert.Equal(Color4.White, i.Color));
        Assert.Equal(0, called);

        // 0.15 s is short of the 0.2 s delay and the further 0.1 s makes 0.25 s, just past it. The
        // 6 s after that would expose a second call.
        f.Host.Advance(0.15);
        Assert.Equal(0, called);
        f.Host.Advance(0.1);
        Assert.Equal(1, called);
        f.Host.Advance(6.0);
        Assert.Equal(1, called);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void TheFigureIsDrawnFromAllTwelveOnEveryPlayWithNoMemoryOfTheLast()
    {
        using GameFixture f = Won();
        // Each of the twelve indices once, then 5 twice running: a picker that avoided repeating
        // the last figure would fail on the final pair.
        int[] draws = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 5, 5];
        var random = new ScriptedRandom(draws);
        f.Game.Random = random;
        WinCelebration celebration = Celebration(f);
        var played = new List<WinFigure>();
        foreach (int _ in draws)
        {
            // Cleared on each round so that the bounds checked below belong to this play alone.
            // The bound of 12 must come first and only once, since any earlier draw would use up
            // the scripted value meant for the figure.
            random.Bounds.Clear();
            Sequence? s = celebration.PlayCelebration(() => { }, () => { });
            played.Add(celebration.Made!.LastFigure!.Value);
            Assert.Equal(1, random.Bounds.Count(b => b == 12));
            Assert.Equal(12, random.Bounds[0]);
            f.Host.Step();
            s!.Complete();
            // 0.3 s outlasts the 0.2 s callback delay, so no play starts with the previous one
            // still pending.
            f.Host.Advance(0.3);
        }

        Assert.Equal(draws.Select(k => (WinFigure)k), played);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(720, 1280)]
    [InlineData(2160, 3840)]
    public void RocketJGoesUpBetween06JAnd08JsBurstsOnTheScreenAndTheLastSparksAreGoneBy4s(int width, int height)
    {
        using GameFixture f = Won(o => o with { WinFigure = WinFigure.Fireworks }, new Vector2(width, height));
        WinCelebration celebration = Celebration(f);
        Sequence s = celebration.PlayCelebration(() => { }, () => { })!;
        CelebrationDirector d = celebration.Made!;
        Assert.InRange(s.Duration, 0.0, 4.0 + 0.002);

        var launched = new double?[4];
        var burst = new Vector3?[4];
        double t = 0;
        while (s.IsPlaying)
        {
            f.Host.Step();
            t += GameFixture.Frame;
            for (int j = 0; j < 4; j++)
            {
                // Images are taken 13 to a rocket, and image 13 * j serves as the marker for
                // rocket j. It counts as launched on the first frame it is away from OutOfSight.
                Node rocket = d.CardImages[13 * j].Node;
                if (launched[j] == null && rocket.LocalPosition != CelebrationDirector.OutOfSight)
                {
                    launched[j] = t;
                }

                // The position is sampled 0.82 s after the launch was seen, and once only, because
                // the image keeps moving afterwards.
                if (launched[j] is double at && burst[j] == null && t >= at + 0.82)
                {
                    burst[j] = rocket.WorldPosition;
                }
            }
        }

        for (int j = 0; j < 4; j++)
        {
            // For the last rocket, j = 3, the window is 1.78 s to 2.44 s. A rocket that never
            // launched has no value and fails here too.
            Assert.InRange(launched[j]!.Value, (0.6 * j) - 0.02, (0.8 * j) + 0.04);

            // Bursts sit in the middle of the screen's width and in its upper half, whatever its size.
            Vector3 b = burst[j]!.Value;
            // Both limits scale with the width, height included: at 1080 wide a burst may lie
            // 334.8 units to either side and up to 280.8 units high.
            Assert.InRange(b.X, -0.31f * width, 0.31f * width);
            Assert.InRange(b.Y, -1f, 0.26f * width);
        }

        Assert.True(t <= 4.0 + 0.05, $"played {t} s");
    }

    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1920, 1080, true)]
    public void TheTowerStandsOnThePortraitOrTheLandscapeAnchorsByTheLayout(int width, int height, bool landscape)
    {
        using GameFixture f = Won(o => o with { WinFigure = WinFigure.EiffelTower }, new Vector2(width, height));
        WinCelebration celebration = Celebration(f);
        celebration.PlayCelebration(() => { }, () => { });
        CelebrationDirector d = celebration.Made!;
        List<Node> anchors = landscape ? d.EiffelTowerLandscapeAnchors : d.EiffelTowerAnchors;
        Assert.Equal(52, anchors.Count);
        Assert.Equal(anchors.Select(a => a.LocalScale), d.CardImages.Select(i => i.Node.LocalScale));
        // Without a difference between the two anchor sets, the match above could not tell which
        // one was used.
        Assert.NotEqual(d.EiffelTowerAnchors.Select(a => a.LocalScale), d.EiffelTowerLandscapeAnchors.Select(a => a.LocalScale));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AWinAsksForTheWinSoundOnceAfterTheCelebrationOrAtOnceWhenItIsSwitchedOff(bool animation)
    {
        using GameFixture f = Won(setup: animation);
        WinCelebration celebration = Celebration(f);
        int Wins() => f.Sounds!.Played.Count(s => s == BoardSound.Win);

        // Enters the win state directly, so the pause, the celebration and the sound run in the
        // order the game flow gives them.
        f.Controller.ChangeState(GameState.Win);
        f.Host.Advance(GameWinState.Pause + 0.1);
        if (!animation)
        {
            // With the setting off the director is not even created, and the sound has already
            // played once the pause is over.
            Assert.Null(celebration.Made);
            Assert.Equal(1, Wins());
        }
        else
        {
            Assert.True(celebration.Made!.FigureLayer.ActiveInHierarchy, "the celebration plays after the pause");
            Assert.Equal(0, Wins());
            f.Host.Advance(5.5);
            Assert.False(celebration.Made!.FigureLayer.ActiveInHierarchy);
            Assert.Equal(1, Wins());
        }

        // A further wait in both cases catches a late second sound or cards left hidden.
        f.Host.Advance(5.0);
        Assert.Equal(1, Wins());
        Assert.All(f.Game.AllCards, c => Assert.True(c.Node.ActiveSelf));
    }

    private static WinCelebration Celebration(GameFixture f) => Assert.IsType<WinCelebration>(f.Host.Stage.GetService<IWinCelebration>());

    /// <summary>
    /// Brings the game to play before swapping in the recording sounds, so nothing heard on the way
    /// there is counted, and lays out the solved board last. The setup flag is the player's win
    /// animation setting.
    /// </summary>
    private static GameFixture Won(Func<GameHostOptions, GameHostOptions>? configure = null, Vector2? screen = null, bool setup = true)
    {
        GameFixture f = new GameFixture(launches: 1, screen: screen, setup: d => d.SettingWinAnimation = setup, configure: configure).ToPlay();
        f.Sounds = new RecordingSounds();
        f.Host.Stage.SetService<IBoardSounds>(f.Sounds);
        f.LayOut(Solved);
        return f;
    }
}
