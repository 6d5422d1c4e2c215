using System.Collections;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Timing;

/// <summary>
/// The coroutines of one stage, resumed in <see cref="FramePhase.Coroutines"/>. A coroutine runs at once
/// up to its first yield; after that it resumes at most once per frame and never in the frame in which
/// it last ran. Yield null for one frame, a <see cref="WaitForSeconds"/>, any <see cref="IYieldInstruction"/>
/// (checked from the next frame on; a fetch is one), another <see cref="Coroutine"/>, or a nested
/// iterator, which runs at once and hands back to its parent, without losing a frame, when it ends.
/// A coroutine owned by a component stops when that component is disabled, deactivated or destroyed.
/// </summary>
public sealed class CoroutineRunner : IStageService<CoroutineRunner>
{
    private const double TimeTolerance = 1e-6;

    private readonly Stage stage;
    private readonly List<Coroutine> running = [];

    private CoroutineRunner(Stage stage)
    {
        this.stage = stage;
        stage.AddHook(FramePhase.Coroutines, Update);
    }

    /// <summary>Coroutines still running.</summary>
    public int Count => running.Count(c => c.IsRunning);

    /// <summary>The runner of a stage is made (and hooked into its frame) the first time it is asked for.</summary>
    public static CoroutineRunner Create(Stage stage) => new(stage);

    /// <summary>Starts a coroutine, optionally owned by a live component; runs it to its first yield.</summary>
    public Coroutine Start(IEnumerator routine, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine, owner);
        if (owner != null && !owner.IsLive)
        {
            Log.Error($"coroutine not started: the component on \"{owner.Node?.Name}\" is not active");
            co.Finish();
            return co;
        }

        if (owner != null)
        {
            owner.CoroutineCount++;
        }

        running.Add(co);
        Step(co);
        return co;
    }

#pragma warning disable CA1822 // an instance member like its siblings: callers hold the runner of their stage
    public void Stop(Coroutine? coroutine)
    {
        if (coroutine == null || !coroutine.IsRunning)
        {
            return;
        }

        End(coroutine);
    }
#pragma warning restore CA1822

    /// <summary>Stops the running coroutine that was started with this iterator.</summary>
    public void Stop(IEnumerator routine)
    {
        foreach (Coroutine c in running)
        {
            if (c.IsRunning && ReferenceEquals(c.Routine, routine))
            {
                End(c);
                return;
            }
        }
    }

    /// <summary>Stops every coroutine owned by the component.</summary>
    public void StopAll(Component owner)
    {
        if (owner.CoroutineCount == 0)
        {
            return;
        }

        foreach (Coroutine c in running)
        {
            if (c.IsRunning && ReferenceEquals(c.Owner, owner))
            {
                End(c);
            }
        }
    }

    private void Update(float dt)
    {
        long frame = stage.Clock.FrameCount;
        double now = stage.Clock.Time;
        int count = running.Count;
        for (int i = 0; i < count; i++)
        {
            Coroutine c = running[i];
            if (!c.IsRunning || c.LastStepFrame == frame)
            {
                continue;
            }

            if (c.Owner != null && !c.Owner.IsLive)
            {
                End(c);
                continue;
            }

            if (c.WaitingOn != null)
            {
                bool keep;
                try
                {
                    keep = c.WaitingOn.KeepWaiting;
                }
                catch (Exception e)
                {
                    Log.Error("coroutine wait failed: " + e);
                    End(c);
                    continue;
                }

                if (keep)
                {
                    continue;
                }

                c.WaitingOn = null;
            }

            if (now + TimeTolerance < c.ResumeAtTime)
            {
                continue;
            }

            c.ResumeAtTime = double.NegativeInfinity;
            Step(c);
        }

        running.RemoveAll(c => !c.IsRunning);
        foreach (Coroutine c in running)
        {
            // A condition is polled every frame (unless only input can end it); a timed wait is due at its own time.
            if (c.WaitingOn is { NeedsEveryFrame: false })
            {
                continue;
            }

            stage.WakeWithin(c.WaitingOn == null && c.ResumeAtTime > now ? c.ResumeAtTime - now : 0);
        }
    }

    private void Step(Coroutine c)
    {
        c.LastStepFrame = stage.Clock.FrameCount;
        while (c.IsRunning)
        {
            IEnumerator top = c.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error("coroutine failed: " + e);
                End(c);
                return;
            }

            if (!c.IsRunning)
            {
                return;
            }

            if (!more)
            {
                c.Stack.Pop();
                if (c.Stack.Count == 0)
                {
                    End(c);
                    return;
                }

                continue;
            }

            switch (top.Current)
            {
                case IEnumerator nested:
                    c.Stack.Push(nested);
                    continue;
                case WaitForSeconds w:
                    c.ResumeAtTime = stage.Clock.Time + w.Seconds;
                    return;
                case IYieldInstruction wait:
                    c.WaitingOn = wait;
                    return;
                default:
                    return;
            }
        }
    }

    private static void End(Coroutine c)
    {
        if (!c.IsRunning)
        {
            return;
        }

        c.Finish();
        c.WaitingOn = null;
        if (c.Owner != null)
        {
            c.Owner.CoroutineCount--;
        }
    }
}
