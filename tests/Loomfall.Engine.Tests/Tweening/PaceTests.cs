using Loomfall.Engine.Tweening;

namespace Loomfall.Engine.Tests.Tweening;

/// <summary>
/// A paced tween is shown only as often as it asks: the frames in between change nothing and the stage says when
/// the next step falls due, so a sleeping host wakes for the steps alone; it still ends on time, on its end value.
/// </summary>
public sealed class PaceTests
{
    // Frames of 1/64 s and steps of 1/16 s: every fourth frame is a step, exactly, in binary.
    private readonly TweenFixture f = new(1f / 64f);

    [Fact]
    public void APacedTweenChangesTheSceneOnlyOnItsStepsAndAsksToWakeForTheNext()
    {
        var box = new TweenFixture.Box();
        long changes = 0;
        f.Value(box, 64f, 1f).SetPace(16).OnUpdate(() => changes++);
        var seen = new List<float>();
        for (int frame = 1; frame <= 12; frame++)
        {
            float before = box.V;
            f.Stage.Step();
            seen.Add(box.V);
            if (frame % 4 == 0)
            {
                Assert.NotEqual(before, box.V);
                Assert.Equal(1.0 / 16, f.Stage.SecondsUntilWake, 6);
            }
            else
            {
                Assert.Equal(before, box.V);
                Assert.Equal((4 - (frame % 4)) / 64.0, f.Stage.SecondsUntilWake, 6);
            }
        }

        Assert.Equal(3, changes);
        Assert.Equal([4f, 8f, 12f], seen.Where((_, i) => i % 4 == 3));
    }

    [Theory]
    [InlineData(16, 1.0, 64)]
    [InlineData(5, 0.9, 58)]
    [InlineData(3, 0.25, 16)]
    public void APacedTweenEndsInTheFrameItsEndFallsInOnItsEndValue(double pace, double seconds, int endFrame)
    {
        var box = new TweenFixture.Box();
        int completedAt = -1, frame = 0;
        f.Value(box, 10f, (float)seconds).SetPace(pace).OnComplete(() => completedAt = frame);
        for (frame = 1; frame <= endFrame + 8; frame++)
        {
            f.Stage.Step();
        }

        Assert.Equal(endFrame, completedAt);
        Assert.Equal(10f, box.V);
    }

    [Fact]
    public void AtEachStepAPacedTweenShowsWhatAnUnpacedOneShowsAtThatTime()
    {
        var paced = new TweenFixture.Box();
        var every = new TweenFixture.Box();
        f.Value(paced, 1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo).SetPace(8);
        f.Value(every, 1f, 0.5f).SetEase(Ease.InOutSine).SetLoops(4, LoopType.Yoyo);
        for (int frame = 1; frame <= 140; frame++)
        {
            f.Stage.Step();
            if (frame % 8 == 0)
            {
                Assert.Equal(every.V, paced.V, 5);
            }
        }

        Assert.Equal(every.V, paced.V);
    }

    [Fact]
    public void AnUnpacedTweenBesideAPacedOneStillAsksForEveryFrame()
    {
        var a = new TweenFixture.Box();
        var b = new TweenFixture.Box();
        f.Value(a, 1f, 2f).SetPace(4);
        f.Value(b, 1f, 0.5f);
        f.Steps(1);
        Assert.Equal(0, f.Stage.SecondsUntilWake);
        f.Steps(40);
        Assert.InRange(f.Stage.SecondsUntilWake, 1e-9, 0.25);
    }
}
