/*
 * Runs small scenes on a manually driven clock and reads two values from the stage:
 * SecondsUntilWake, where zero asks for a frame now and positive infinity for none, and
 * ChangeVersion, which moves when the drawn scene does. Tests build nodes under the stage's root,
 * then call Step for one frame or Advance for a span of time before reading either value.
 * Coroutine tests need a component to run on, which Waiter provides.
 */
using System.Collections;
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Tweening;

namespace Loomfall.Engine.Tests.Scene;

/// <summary>What a sleeping host relies on: a still scene keeps its change version and says when it is next due.</summary>
public sealed class StageWakeTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so no nodes, tweens or clock time
    /// carry over between tests.
    /// </summary>
    private readonly Stage stage = new(new ManualClock(0.1f), new Vector2(800, 600));

    [Fact]
    public void ASceneWithNothingRunningAsksForNoFrameAndChangesNothing()
    {
        stage.Root.CreateChild("card").AddComponent<Loomfall.Engine.Ui.Image>();
        stage.Step();
        // Read after the first Step, so the version already includes the adding of the image and
        // the loop measures idle frames alone.
        long v = stage.ChangeVersion;
        for (int i = 0; i < 20; i++)
        {
            stage.Step();
            Assert.Equal(double.PositiveInfinity, stage.SecondsUntilWake);
        }

        Assert.Equal(v, stage.ChangeVersion);
    }

    [Fact]
    public void APlayingTweenAsksForEveryFrameUntilItEnds()
    {
        Node n = stage.Root.CreateChild("card");
        n.MoveTo(new Vector3(100, 0, 0), 0.5f);
        stage.Step();
        Assert.Equal(0, stage.SecondsUntilWake);
        stage.Advance(1);
        stage.Step();
        Assert.Equal(double.PositiveInfinity, stage.SecondsUntilWake);
    }

    [Fact]
    public void ATweenOnAHiddenNodeDoesNotChangeTheDrawnScene()
    {
        Node panel = stage.Root.CreateChild("panel");
        Node button = panel.CreateChild("button");
        // With -1 loops the 0.4 s tween is still running after the 2 s advance below, so the
        // unchanged version comes from hiding the panel and not from the tween having ended.
        button.ScaleTo(new Vector3(1.2f, 1.2f, 1), 0.4f).SetLoops(-1, LoopType.Yoyo);
        stage.Step();
        panel.SetActive(false);
        long hidden = stage.ChangeVersion;
        stage.Advance(2);
        Assert.Equal(hidden, stage.ChangeVersion);

        // Shown again, it is drawn again, and its pulse moves the scene.
        panel.SetActive(true);
        // Showing the panel moves the version by itself, so a second reading is needed to credit
        // the later rise to the tween.
        long shown = stage.ChangeVersion;
        Assert.True(shown > hidden);
        stage.Step();
        Assert.True(stage.ChangeVersion > shown);
    }

    [Fact]
    public void ATimedCoroutineWaitAsksForTheFrameItFallsDueInAConditionForEveryFrame()
    {
        Node n = stage.Root.CreateChild("host");
        Waiter w = n.AddComponent<Waiter>();
        bool ready = false;

        IEnumerator Timed()
        {
            yield return new WaitForSeconds(2f);
        }

        w.StartCoroutine(Timed());
        stage.Step();
        // The range leaves room for a few 0.1 s frames to have been taken off the 2 s wait.
        Assert.InRange(stage.SecondsUntilWake, 1.7, 2.0);
        stage.Advance(2.5);
        stage.Step();
        Assert.Equal(double.PositiveInfinity, stage.SecondsUntilWake);

        w.StartCoroutine(Until(() => ready));
        stage.Step();
        Assert.Equal(0, stage.SecondsUntilWake);
        ready = true;
        stage.Step();
        stage.Step();
        Assert.Equal(double.PositiveInfinity, stage.SecondsUntilWake);
    }

    [Fact]
    public void AWaitOnlyInputCanEndAsksForNoFrameAndEndsInTheFrameThatDeliversThePress()
    {
        Node n = stage.Root.CreateChild("host");
        Waiter w = n.AddComponent<Waiter>();
        var input = stage.GetService<Loomfall.Engine.Input.InputSystem>()!;
        // Taken before the coroutine starts, so the wait can end only on a press that comes later.
        int seen = input.PressCount;
        bool ended = false;

        IEnumerator Watch()
        {
            yield return new WaitUntilInput(() => input.PressCount != seen);
            ended = true;
        }

        w.StartCoroutine(Watch());
        stage.Step();
        stage.Step();
        Assert.Equal(double.PositiveInfinity, stage.SecondsUntilWake);
        Assert.False(ended);

        input.Tap(new Vector2(10, 10));
        stage.Step();
        Assert.True(ended);
    }

    private static IEnumerator Until(Func<bool> condition)
    {
        yield return new WaitUntil(condition);
    }

    private sealed class Waiter : Component;
}
