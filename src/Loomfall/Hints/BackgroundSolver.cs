using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

namespace Loomfall.Hints;

/// <summary>
/// Runs solver work off the frame thread so no frame waits for it: each job runs on the thread pool, and its
/// answer is handed back on the frame thread, in the update of the first frame after it is ready. A job that is
/// still running after <see cref="SlowAfter"/> seconds of the stage's clock is told so once (the "thinking"
/// notice), so a quick answer shows nothing of the wait. While jobs run, frames keep coming to collect them.
/// </summary>
public sealed class BackgroundSolver : Component
{
    /// <summary>Seconds before a job counts as slow: a blink.</summary>
    public const double SlowAfter = 0.3;

    /// <summary>The search budget of a job, in positions: a few hundred milliseconds at most on a slow machine.</summary>
    public const long NodeLimit = 400_000;

    private readonly List<Job> jobs = [];

    /// <summary>Jobs not yet handed back.</summary>
    public int Pending => jobs.Count;

    public override void Awake() => Node.Stage!.GetOrAddService(() => this);

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    /// <summary>Starts <paramref name="work"/> on the thread pool; <paramref name="done"/> gets its answer on the frame thread.</summary>
    /// <param name="work"></param>
    /// <param name="done"></param>
    /// <param name="slow">Called once, on the frame thread, if the answer takes longer than <see cref="SlowAfter"/>.</param>
    /// <param name="failed">Called on the frame thread instead of <paramref name="done"/> when the work throws (the error is logged).</param>
    public void Run<T>(Func<T> work, Action<T> done, Action? slow = null, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(work);
        ArgumentNullException.ThrowIfNull(done);
        Task<T> task = Task.Run(work);
        jobs.Add(new Job(task, () => done(task.Result), slow, failed, Stage?.Clock.Time ?? 0));
        Stage?.WakeWithin(0);
    }

    /// <summary>Blocks until every job's work has finished (tests, which step a manual clock); false on time-out.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        Task[] running = [.. jobs.Select(j => j.Task)];
        try
        {
            return Task.WaitAll(running, timeout);
        }
        catch (AggregateException)
        {
            // A failed job is reported when it is handed back.
            return true;
        }
    }

    public override void Update()
    {
        if (jobs.Count == 0)
        {
            return;
        }

        double now = Stage!.Clock.Time;
        for (int i = 0; i < jobs.Count; i++)
        {
            Job j = jobs[i];
            if (!j.Task.IsCompleted)
            {
                if (!j.SlowTold && now - j.Started >= SlowAfter)
                {
                    jobs[i] = j with { SlowTold = true };
                    j.Slow?.Invoke();
                }

                continue;
            }

            jobs.RemoveAt(i--);
            if (j.Task.IsFaulted)
            {
                Log.Error("solver: " + (j.Task.Exception?.InnerException?.Message ?? "failed"));
                j.Failed?.Invoke();
                continue;
            }

            j.Deliver();
        }

        if (jobs.Count > 0)
        {
            // The window only draws and steps on change; the next few frames must come to collect the answer.
            Stage.WakeWithin(1.0 / 60.0);
        }
    }

    private sealed record Job(Task Task, Action Deliver, Action? Slow, Action? Failed, double Started, bool SlowTold = false);
}
