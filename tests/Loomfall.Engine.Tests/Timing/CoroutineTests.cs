/*
 * Checks when coroutines start, resume and end on a stage whose clock is driven by hand. The
 * constructor builds a stage with one node and one Host component, and the tests start iterators
 * on that host and call Step once per frame. Iterators write to a shared journal, or to a local
 * list or counter, which is then compared with the expected order and frame numbers. The clock
 * moves 0.25 seconds per step, so waits in seconds turn into exact frame counts.
 */
using System.Collections;
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Tests.Timing;

public class CoroutineTests
{
    private readonly MemoryLogSink log = new();
    private readonly Stage stage;
    private readonly Node node;
    private readonly Host host;
    private readonly List<string> journal = [];

    /// <summary>
    /// The log sink is replaced before the stage exists, so errors logged by the scene or its
    /// coroutines end up in the list the tests read.
    /// </summary>
    public CoroutineTests()
    {
        Log.Sink = log;
        stage = new Stage(new ManualClock(0.25f), new Vector2(800, 600));
        node = stage.Root.CreateChild("host");
        host = node.AddComponent<Host>();
    }

    [Fact]
    public void ItRunsAtOnceToItsFirstYieldThenOneStepPerFrame()
    {
        IEnumerator Steps()
        {
            journal.Add("a");
            yield return null;
            journal.Add("b");
            yield return null;
            journal.Add("c");
        }

        Coroutine co = host.StartCoroutine(Steps());
        // The first part of the body runs inside StartCoroutine itself, before any frame has been
        // stepped.
        Assert.Equal(["a"], journal);
        stage.Step();
        Assert.Equal(["a", "b"], journal);
        stage.Step();
        Assert.Equal(["a", "b", "c"], journal);
        // The step that runs the last statement also ends the coroutine; no extra frame is needed
        // to notice that the iterator is finished.
        Assert.False(co.IsRunning);
    }

    [Fact]
    public void WaitForSecondsResumesOnceThatMuchClockTimeHasPassed()
    {
        var at = new List<long>();
        IEnumerator Wait()
        {
            yield return new WaitForSeconds(1f);
            at.Add(stage.Clock.FrameCount);
            yield return new WaitForSeconds(0f);
            at.Add(stage.Clock.FrameCount);
        }

        stage.Step(); // frame 1
        host.StartCoroutine(Wait());
        for (int i = 0; i < 8; i++)
        {
            stage.Step();
        }

        // The wait starts in frame 1 and one second is four steps of 0.25, hence frame 5. A wait
        // of zero seconds still gives up the current frame, hence 6 and not 5.
        Assert.Equal([5L, 6L], at);
    }

    [Fact]
    public void WaitUntilAndInstructionsAreCheckedFromTheNextFrame()
    {
        bool ready = true;
        var fetch = new FakeFetch();
        IEnumerator Wait()
        {
            yield return new WaitUntil(() => ready);
            journal.Add("until " + stage.Clock.FrameCount);
            ready = false;
            yield return new WaitUntil(() => ready);
            journal.Add("until again " + stage.Clock.FrameCount);
            yield return fetch;
            journal.Add("fetched " + stage.Clock.FrameCount);
        }

        host.StartCoroutine(Wait());
        // The condition is already true, yet nothing has run past the yield: the first check
        // happens in the next frame.
        Assert.Empty(journal);
        stage.Step();
        stage.Step();
        stage.Step();
        ready = true;
        stage.Step();
        stage.Step();
        fetch.Done = true;
        stage.Step();
        // Frame 1 passes the first wait and clears the flag, so frames 2 and 3 are spent waiting.
        // The flag is set before frame 4, and the fetch, first yielded in frame 4, is done only
        // before frame 6.
        Assert.Equal(["until 1", "until again 4", "fetched 6"], journal);
    }

    [Fact]
    public void NestedIteratorsAndCoroutinesAreWaitedFor()
    {
        IEnumerator Child(string name)
        {
            journal.Add(name + " start");
            yield return null;
            journal.Add(name + " end");
        }

        IEnumerator Parent()
        {
            yield return Child("nested");
            journal.Add("after nested " + stage.Clock.FrameCount);
            yield return host.StartCoroutine(Child("other"));
            journal.Add("after other " + stage.Clock.FrameCount);
        }

        host.StartCoroutine(Parent());
        stage.Step();
        stage.Step();
        stage.Step();
        // A yielded iterator hands control back in the frame it ends, so the parent goes on in
        // frame 1 and starts the second child there. Waiting for a started coroutine brings the
        // parent back in frame 3.
        Assert.Equal(["nested start", "nested end", "after nested 1", "other start", "other end", "after other 3"], journal);
    }

    [Fact]
    public void StoppingOneOrAllEndsThemAndDisablingOrDestroyingTheOwnerToo()
    {
        int ticks = 0;
        IEnumerator Forever()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }

        Coroutine one = host.StartCoroutine(Forever());
        Coroutine two = host.StartCoroutine(Forever());
        host.StopCoroutine(one);
        stage.Step();
        // Starting the two coroutines ticks once each, and the step ticks only the one still
        // running: 1 + 1 + 1 = 3.
        Assert.Equal(3, ticks);
        host.StopAllCoroutines();
        stage.Step();
        Assert.Equal(3, ticks);
        Assert.False(two.IsRunning);

        Coroutine three = host.StartCoroutine(Forever());
        host.Enabled = false;
        Assert.False(three.IsRunning);
        // The host has to be enabled again before the next start, since a disabled component
        // refuses to start coroutines. Enabling it does not revive the stopped one.
        host.Enabled = true;

        Coroutine four = host.StartCoroutine(Forever());
        node.SetActive(false);
        Assert.False(four.IsRunning);
        node.SetActive(true);

        Coroutine five = host.StartCoroutine(Forever());
        node.Destroy();
        Assert.False(five.IsRunning);
        // The counter is cleared after the destroy, so the zero below proves that none of the five
        // coroutines resumes in a later frame.
        ticks = 0;
        stage.Step();
        Assert.Equal(0, ticks);
    }

    [Fact]
    public void AnInactiveComponentCannotStartOneAndAFailingOneIsLogged()
    {
        host.Enabled = false;
        // A refused start returns a coroutine that is not running rather than null or an
        // exception, so callers can still query it; the refusal shows up as one logged error.
        Coroutine refused = host.StartCoroutine(Throws());
        Assert.False(refused.IsRunning);
        Assert.Single(log.Errors);

        host.Enabled = true;
        Coroutine failing = host.StartCoroutine(Throws());
        // The exception is raised in this step. It must end the coroutine and reach the log
        // without escaping from Step, or one bad script would halt the frame.
        stage.Step();
        Assert.False(failing.IsRunning);
        Assert.Contains(log.Errors, e => e.Contains("boom", StringComparison.Ordinal));

        static IEnumerator Throws()
        {
            // Yielding first moves the throw out of StartCoroutine and into a later frame.
            yield return null;
            throw new InvalidOperationException("boom");
        }
    }

    private sealed class Host : Component
    {
    }

    /// <summary>
    /// A wait that the test ends by hand: KeepWaiting is read again frame after frame, so setting
    /// Done takes effect at the next step.
    /// </summary>
    private sealed class FakeFetch : IYieldInstruction
    {
        public bool Done { get; set; }

        public bool KeepWaiting => !Done;
    }
}
