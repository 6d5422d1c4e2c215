using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.I18n;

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
    /// <param name="work">The work, run on the thread pool.</param>
    /// <param name="done">Gets the work's answer.</param>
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

    /// <summary>
    /// Starts <paramref name="work"/> as the caller's newest question on <paramref name="ticket"/>: its answer, its
    /// slow notice and its failure reach the caller on the frame thread only while the ticket is still on this
    /// question. A slow question hands <paramref name="thinking"/> the "thinking" text in the player's language.
    /// </summary>
    /// <param name="ticket">The caller's ticket; a new question on it, or a drop, makes this one stale.</param>
    /// <param name="work">The solver's work, run on the thread pool.</param>
    /// <param name="done">Gets the answer, unless the question went stale meanwhile.</param>
    /// <param name="thinking">Called once with the localised "thinking" text if the answer takes longer than <see cref="SlowAfter"/>.</param>
    /// <param name="failed">Called instead of <paramref name="done"/> when the work throws (the error is logged).</param>
    public void Run<T>(SolverTicket ticket, Func<T> work, Action<T> done, Action<string>? thinking = null, Action? failed = null)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        ArgumentNullException.ThrowIfNull(done);
        int mine = ticket.Take();
        Run(
            work,
            result =>
            {
                if (ticket.IsCurrent(mine))
                {
                    done(result);
                }
            },
            thinking == null ? null : () =>
            {
                if (ticket.IsCurrent(mine))
                {
                    thinking(Stage?.GetService<LanguageManager>()?.GetString(Game.ThinkingKey) ?? Game.ThinkingKey);
                }
            },
            failed == null ? null : () =>
            {
                if (ticket.IsCurrent(mine))
                {
                    failed();
                }
            });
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
