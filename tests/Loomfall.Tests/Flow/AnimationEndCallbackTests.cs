using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Flow;

namespace Loomfall.Tests.Flow;

/// <summary>The callback after an object's animation: once per showing, only when it has played to its end.</summary>
public sealed class AnimationEndCallbackTests
{
    [Fact]
    public void EachShowingCallsBackOnceWhenTheAnimationOnAChildReachesItsEnd()
    {
        var stage = new Stage(new ManualClock(0.25f), new Vector2(800, 600));
        Node badge = stage.Root.CreateChild("Badge");
        var clip = badge.CreateChild("Clip").AddComponent(new Clip());
        int calls = 0;
        badge.AddComponent(new AnimationEndCallback { Callback = () => calls++ });

        clip.Time = 0.5f;
        stage.Step();
        Assert.Equal(0, calls);
        clip.Time = 1f;
        stage.Step();
        stage.Step();
        Assert.Equal(1, calls);

        // Hidden before its end, it never calls back for that showing; shown again, it waits anew.
        clip.Time = 0f;
        badge.SetActive(false);
        badge.SetActive(true);
        badge.SetActive(false);
        clip.Time = 1f;
        stage.Step();
        Assert.Equal(1, calls);
        badge.SetActive(true);
        stage.Step();
        Assert.Equal(2, calls);
    }

    private sealed class Clip : Component, IAnimator
    {
        public float Time { get; set; }

        public float NormalizedTime => Time;
    }
}
