/*
 * Runs a stage through a HeadlessLoop with sleeping switched on and checks where simulated time
 * goes. The constructor gives the stage and the loop one shared ManualClock, so a test can read
 * from the clock what the loop did to it. Tests add nodes or Update hooks, call Advance or Step,
 * then check the frame count, the sleep counters or the times the hooks recorded.
 */
using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Timing;

/// <summary>The headless loop sleeping as the desktop's does: where the clock jumps, and when input is delivered.</summary>
public sealed class HeadlessLoopTests
{
    private const float Frame = 1f / 60f;
    private readonly ManualClock clock = new(Frame);
    private readonly Stage stage;
    private readonly HeadlessLoop loop;

    public HeadlessLoopTests()
    {
        stage = new Stage(clock, new Vector2(800, 600));
        loop = new HeadlessLoop(stage, clock) { Sleeping = true };
    }

    [Fact]
    public void AStillSceneCostsAFrameOrTwoASecondAndTheClockKeepsItsSpan()
    {
        stage.Root.CreateChild("card").AddComponent<Image>();
        int frames = loop.Advance(10);

        Assert.InRange(frames, 10, 25);
        // Time plus DeltaTime is the end of the last frame. It may pass the ten seconds by up to
        // one frame, but must not fall short.
        Assert.InRange(clock.Time + clock.DeltaTime, 10 - 1e-6, 10 + Frame);
        Assert.InRange(loop.SleptSeconds, 9, 10);
    }

    [Theory]
    [InlineData(0.3)]
    [InlineData(0.75)]
    [InlineData(2.5)]
    public void TheClockJumpsToTheTimeSomethingSaidItIsDue(double due)
    {
        var fired = new List<double>();
        double at = due;
        stage.AddHook(FramePhase.Update, _ =>
        {
            // The hook compares the end of the current frame with the due time, so a frame that
            // reaches the due moment already counts.
            double now = clock.Time + clock.DeltaTime;
            if (now >= at - 1e-6)
            {
                fired.Add(now);
                // Infinity disarms the hook: later frames take the other branch, so a second entry
                // in the list could only come from a fault in the first firing.
                at = double.PositiveInfinity;
            }
            else
            {
                stage.WakeWithin(at - now);
            }
        });

        loop.Advance(due + 0.5);

        // Due within the sleep's frame: not a second late, as a loop that ignored the due time would be.
        Assert.Single(fired);
        Assert.InRange(fired[0], due - 1e-6, due + (2 * Frame));
    }

    [Fact]
    public void EveryFrameRunsWhileSomethingAnimatesOrTheSceneChanges()
    {
        Node n = stage.Root.CreateChild("card");
        stage.AddHook(FramePhase.Update, _ => n.LocalPosition += Vector3.UnitX);
        int frames = loop.Advance(1);
        // One second at 1/60 s is 60 frames; the spare frame on each side absorbs rounding in the
        // summed float step.
        Assert.InRange(frames, 59, 61);
        Assert.Equal(0, loop.Sleeps);
    }

    [Fact]
    public void InputThatComesDuringASleepIsDeliveredInAShortFrameAfterTheSleptOne()
    {
        Node button = stage.Root.CreateChild("button");
        button.Size = new Vector2(100, 100);
        button.AddComponent<Image>();
        var presses = new List<float>();
        button.AddComponent(new PressRecorder(presses));
        InputSystem input = stage.GetService<InputSystem>()!;
        loop.Advance(2);
        // Checks the precondition: without a long sleep pending, the tap below would prove nothing
        // about sleeping.
        Assert.True(loop.NextSleep > 0.5, $"the still scene should sleep, next sleep {loop.NextSleep}");

        input.Tap(new Vector2(400, 300));
        loop.Step();

        float press = Assert.Single(presses);
        // A press delivered in the slept frame itself would record a delta above 0.5 s instead of
        // 1/60 s.
        Assert.Equal(Frame, press, 5);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ACountdownThatChangesTheScreenWithoutSayingWhenItIsDueIsCaught(bool saysWhen)
    {
        Node label = stage.Root.CreateChild("label");
        label.AddComponent<Image>();
        float left = 0.4f;
        stage.AddHook(FramePhase.Update, dt =>
        {
            // Once the countdown has run out the hook does nothing, so the label moves once and at
            // most one change can go unannounced.
            if (left <= 0f)
            {
                return;
            }

            left -= dt;
            if (left <= 0f)
            {
                label.LocalPosition = new Vector3(10, 0, 0);
            }
            else if (saysWhen)
            {
                stage.WakeWithin(left);
            }
        });

        loop.Advance(3);

        Assert.Equal(new Vector3(10, 0, 0), label.LocalPosition);
        // The label arrives either way, as 3 s is well past 0.4 s; only the silent countdown
        // leaves an entry in UnannouncedChanges.
        Assert.Equal(saysWhen ? 0 : 1, loop.UnannouncedChanges.Count);
    }

    [Fact]
    public void EveryFrameModeNeverSleeps()
    {
        loop.Sleeping = false;
        Assert.InRange(loop.Advance(1), 59, 61);
        Assert.Equal(0, loop.Sleeps);
    }

    private sealed class PressRecorder(List<float> presses) : Component, IPointerDownHandler
    {
        /// <summary>
        /// Stores the length of the frame that delivered the press, which tells a slept frame from
        /// a short one.
        /// </summary>
        public void OnPointerDown(PointerEventData eventData) => presses.Add(Stage!.DeltaTime);
    }
}
