/*
 * Checks in which frame delayed callbacks fire and how their slots are reused, paused, cancelled
 * and stopped. The manual clock adds 0.25 s a step, so a delay of 0.5 s is due on the second
 * stage.Step(). Callbacks made by Note write to the shared journal, whose order is the firing
 * order. The manager keeps its timers in a list of slots and ticks them from first to last, which
 * decides whether a timer scheduled inside a callback still counts the running frame.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Flow;

namespace Loomfall.Tests.Flow;

/// <summary>Each test runs on a fresh stage stepped in quarter seconds (exact in binary floating point).</summary>
public class DelayManagerTests
{
    private readonly MemoryLogSink log = new();
    private readonly Stage stage;
    private readonly List<string> journal = [];

    /// <summary>
    /// Log.Sink is static, but xUnit builds a new instance of the class for each test, so each one
    /// starts with its own empty sink, stage and journal.
    /// </summary>
    public DelayManagerTests()
    {
        Log.Sink = log;
        stage = new Stage(new ManualClock(0.25f), new Vector2(800, 600));
    }

    /// <summary>
    /// Looked up on each read and not kept, because a test may destroy the manager, after which the
    /// stage hands out a new one.
    /// </summary>
    private DelayManager Delays => stage.GetService<DelayManager>()!;

    [Fact]
    public void InstanceLivesOnANodeUnderTheRootAndIsTheSameUntilDestroyed()
    {
        DelayManager first = Delays;
        Assert.Equal("DelayManager", first.Node.Name);
        Assert.Same(stage.Root, first.Node.Parent);
        Assert.Same(first, Delays);
        Assert.Same(first, stage.GetService<DelayManager>());

        var other = new Stage(new ManualClock(), new Vector2(10, 10));
        Assert.NotSame(first, other.GetService<DelayManager>());
        Assert.Same(first, Delays);
    }

    [Fact]
    public void TimersDueInTheSameFrameFireTogetherInSlotOrder()
    {
        Delays.DelayCallback(0.5f, Note("a"));
        Delays.DelayCallback(0.5f, Note("b"));
        stage.Step();
        Assert.Empty(journal);
        stage.Step();
        Assert.Equal(["a", "b"], journal);
    }

    [Fact]
    public void ACountedTimerFiresItsCallsThenItsSlotIsReused()
    {
        var times = new List<double>();
        // Inside a callback Clock.Time is still the start of the frame, so DeltaTime is added to
        // get its end: the first call comes in the fourth step, at 0.75 + 0.25 = 1.0. The 16 steps
        // reach 4.0 s, where a fourth call would show if the count of 3 were not kept.
        DelayManager.DelayTimer slot = Delays.DelayCallback(1f, () => times.Add(stage.Clock.Time + stage.Clock.DeltaTime), 3u);
        for (int i = 0; i < 16; i++)
        {
            stage.Step();
        }

        Assert.Equal([1.0, 2.0, 3.0], times);
        Assert.False(slot.IsRunning);
        // The idle slot is handed out again as the same object, so a DelayTimer kept after its
        // last call may come to stand for another timer.
        DelayManager.DelayTimer next = Delays.DelayCallback(0.25f, Note("next"));
        Assert.Same(slot, next);
        Assert.Single(Delays.Timers);
    }

    [Fact]
    public void LoopZeroRepeatsUntilStoppedAndItsPeriodRoundsUpToWholeFrames()
    {
        int calls = 0;
        // 0.3 s is not reached after one step (0.25) but is after two (0.5). The next period
        // starts from zero, not from the 0.2 s left over, so 12 steps give 6 calls.
        DelayManager.DelayTimer forever = Delays.DelayCallback(0.3f, () => calls++, 0u);
        for (int i = 0; i < 12; i++)
        {
            stage.Step();
        }

        Assert.Equal(6, calls); // every second frame: the overshoot is dropped
        Assert.True(forever.IsRunning);
        Delays.StopAll();
        stage.Step();
        stage.Step();
        Assert.Equal(6, calls);
        Assert.False(forever.IsRunning);
    }

    [Fact]
    public void AZeroDelayFiresOnTheNextTickNeverInsideTheCall()
    {
        Delays.DelayCallback(0f, Note("zero"));
        Assert.Empty(journal);
        stage.Step();
        Assert.Equal(["zero"], journal);
        stage.Step();
        Assert.Single(journal);
    }

    /// <summary>
    /// The outer timer still holds slot 0 while its callback runs, so the new one is appended as
    /// slot 1. The same tick then reaches slot 1 and adds the 0.25 s it needs.
    /// </summary>
    [Fact]
    public void ATimerScheduledFromACallbackIntoALaterSlotCountsTheSameFrame()
    {
        Delays.DelayCallback(0.25f, () =>
        {
            journal.Add("outer");
            Delays.DelayCallback(0.25f, Note("appended"));
        });
        stage.Step();
        Assert.Equal(["outer", "appended"], journal);
        Assert.Equal(2, Delays.Timers.Count);
    }

    /// <summary>
    /// When slot 1 calls back in the second step, the tick has already passed slot 0. The timer
    /// placed there gets its first 0.25 s in the third step, and fires then.
    /// </summary>
    [Fact]
    public void ATimerScheduledFromACallbackIntoAnEarlierSlotStartsNextFrame()
    {
        Delays.DelayCallback(0.25f, Note("first"));
        Delays.DelayCallback(0.5f, () =>
        {
            journal.Add("second");
            Delays.DelayCallback(0.25f, Note("reused"));
        });
        stage.Step();
        stage.Step(); // slot 0 is idle now and is taken by the new timer
        Assert.Equal(["first", "second"], journal);
        stage.Step();
        Assert.Equal(["first", "second", "reused"], journal);
        Assert.Equal(2, Delays.Timers.Count);
    }

    /// <summary>
    /// PauseAll marks the timers that exist when it is called. "held" stops at 0.25 s, "ignores"
    /// reaches 0.5 s in the second step, and "new", added after the pause, does so in the third.
    /// After ResumeAll one step gives "held" its missing 0.25 s, so the time already counted is
    /// kept.
    /// </summary>
    [Fact]
    public void PauseHoldsOldTimersButNotNewOnesOrThoseThatIgnoreIt()
    {
        DelayManager.DelayTimer held = Delays.DelayCallback(0.5f, Note("held"));
        Delays.DelayCallback(0.5f, Note("ignores"), true);
        stage.Step();
        Delays.PauseAll();
        Delays.DelayCallback(0.5f, Note("new"));
        stage.Step();
        stage.Step();
        Assert.Equal(["ignores", "new"], journal);
        Assert.Equal(0.25f, held.Timer);

        Delays.ResumeAll();
        stage.Step();
        Assert.Equal(["ignores", "new", "held"], journal);
    }

    [Fact]
    public void ADestroyedDependenceCancelsTheTimerSilently()
    {
        Node card = stage.Root.CreateChild("card");
        DelayManager.DelayTimer slot = Delays.DelayCallback(0.5f, Note("fired"), card);
        stage.Step();
        card.Destroy();
        stage.Step();
        Assert.Empty(journal);
        Assert.False(slot.IsRunning);
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void DestroyingTheServiceCancelsItsTimersAndTheNextCallMakesAFreshOne()
    {
        DelayManager first = Delays;
        Delays.DelayCallback(0.5f, Note("lost"));
        Delays.DelayCallback(0.5f, Note("lost too"), 0u);
        stage.Step();
        Delays.DestroySelf();
        stage.Step();
        stage.Step();
        Assert.Empty(journal);

        Delays.DelayCallback(0.25f, Note("fresh"));
        Assert.NotSame(first, Delays);
        Assert.Single(Delays.Timers);
        stage.Step();
        Assert.Equal(["fresh"], journal);
        // Exactly one node of that name remains, so the destroyed manager left the tree before the
        // fresh one was added.
        Assert.Single(stage.Root.Children, n => n.Name == "DelayManager");
    }

    [Fact]
    public void AnEmptyCallbackStillCountsItsCalls()
    {
        // Loop counts down the calls left: 2, then 1 after the first step, and the slot goes idle
        // after the second.
        DelayManager.DelayTimer slot = Delays.DelayCallback(0.25f, null, 2u);
        stage.Step();
        Assert.True(slot.IsRunning);
        Assert.Equal(1u, slot.Loop);
        stage.Step();
        Assert.False(slot.IsRunning);
    }

    [Fact]
    public void TimersTickAfterCoroutinesAndBeforeTweensInTheFrame()
    {
        var order = new List<string>();
        // Both hooks are added before the timer, yet it runs between them: the frame phase sets
        // the order, not the order of registration.
        stage.AddHook(FramePhase.Coroutines, _ => order.Add("coroutines"));
        stage.AddHook(FramePhase.Tweens, _ => order.Add("tweens"));
        Delays.DelayCallback(0f, () => order.Add("delay"));
        stage.Step();
        Assert.Equal(["coroutines", "delay", "tweens"], order);
    }

    [Fact]
    public void AFailingCallbackIsLoggedAndItsTimerStillCounts()
    {
        // The exception ends neither the tick nor the count: the next slot still fires, and this
        // timer has used up its single call.
        DelayManager.DelayTimer slot = Delays.DelayCallback(0.25f, () => throw new InvalidOperationException("boom"));
        Delays.DelayCallback(0.25f, Note("after"));
        stage.Step();
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));
        Assert.Equal(["after"], journal);
        Assert.False(slot.IsRunning);
    }

    [Fact]
    public void ACallbackThatStopsAllAndReschedulesKeepsTheNewTimer()
    {
        // StopAll frees the slot whose callback is running, and the new timer can be given that
        // same slot. The counting that follows the callback must therefore not stop or shorten the
        // new timer, which is due by the third step.
        Delays.DelayCallback(0.25f, () =>
        {
            Delays.StopAll();
            Delays.DelayCallback(0.5f, Note("rescheduled"));
        });
        stage.Step();
        stage.Step();
        stage.Step();
        Assert.Equal(["rescheduled"], journal);
    }

    /// <summary>
    /// The cast passes the array itself as null; it does not make an array holding one null
    /// dependence.
    /// </summary>
    [Fact]
    public void AnAbsentDependenceArrayIsRefused() =>
        Assert.Throws<ArgumentNullException>(() => Delays.DelayCallback(1f, Note("x"), (object?[])null!));

    private Action Note(string entry) => () => journal.Add(entry);
}
