using Loomfall.Engine.Diagnostics;

namespace Loomfall.Engine.Tweening;

/// <summary>
/// A handle on one timed animation: a value tween (<see cref="Tweener"/>) or a <see cref="Sequence"/>.
/// Its state is its play head (<see cref="Position"/>, delay included); everything drawn follows from it,
/// so complete, rewind and restart are jumps of the play head.
/// </summary>
/// <remarks>
/// Timing rule: a tween created (or restarted) during a frame is not advanced in that frame's tween phase;
/// it takes its first delta time in the next frame. Start values are captured when a tween first
/// leaves its start (or is completed before that), and kept for restarts and rewinds.
/// A tween placed in a sequence belongs to it: it can no longer be controlled on its own or found by tag,
/// and an endless loop count inside a sequence plays once.
/// </remarks>
public abstract class Tween
{
    private int gotoDepth;
    private Pending pending;

    internal Tween(TweenEngine engine)
    {
        Engine = engine;
        StartFrame = engine.Frame;
    }

    private enum Pending
    {
        None,
        Complete,
        Rewind,
        Restart,
    }

    public TweenEngine Engine { get; }

    /// <summary>The sequence this tween was placed in, or null for a top-level tween.</summary>
    public Sequence? Parent { get; internal set; }

    /// <summary>The group label that tag operations of <see cref="TweenEngine"/> select by.</summary>
    public string? Tag { get; internal set; }

    public Ease Ease { get; internal set; }

    /// <summary>Number of loops; -1 for endless.</summary>
    public int Loops { get; internal set; } = 1;

    public LoopType LoopType { get; internal set; }

    /// <summary>Seconds before the first loop starts.</summary>
    public double Delay { get; internal set; }

    /// <summary>
    /// How many times a second the tween needs to be shown (0: every frame). A slow fade or pulse looks the same
    /// at a couple of dozen steps a second, and a frame nobody needs is a frame the host need not wake for.
    /// </summary>
    public double Pace { get; internal set; }

    /// <summary>Seconds of frames a paced tween has not yet been advanced by.</summary>
    internal double Owed { get; set; }

    /// <summary>Whether the tween is killed when it completes (false keeps a prepared tween for restarts).</summary>
    public bool AutoKill { get; internal set; } = true;

    /// <summary>Seconds of one loop.</summary>
    public abstract double Duration { get; }

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    public double FullDuration => EffectiveLoops < 0 ? double.PositiveInfinity : Delay + (Duration * EffectiveLoops);

    /// <summary>The play head, delay included (0 … <see cref="FullDuration"/>).</summary>
    public double Position { get; private set; }

    /// <summary>Seconds played after the delay, over all loops.</summary>
    public double Elapsed => Math.Max(0, Position - Delay);

    public int CompletedLoops { get; private set; }

    /// <summary>False once killed (by hand, by tag, by completion with auto-kill, or because its target was destroyed).</summary>
    public bool IsActive => !IsKilled;

    public bool IsComplete { get; private set; }

    /// <summary>True while the tween advances with the frames (for a nested tween: while its outermost sequence does).</summary>
    public bool IsPlaying => Parent != null ? Parent.IsPlaying : !IsKilled && Playing && !IsComplete;

    internal bool IsKilled { get; private set; }

    internal bool Playing { get; set; } = true;

    /// <summary>Start values have been captured.</summary>
    internal bool Started { get; set; }

    internal long StartFrame { get; set; }

    internal bool PlayPending { get; set; } = true;

    internal Action? OnCompleteAction { get; set; }

    internal Action? OnKillAction { get; set; }

    internal Action? OnUpdateAction { get; set; }

    internal Action? OnStepCompleteAction { get; set; }

    internal Action? OnPlayAction { get; set; }

    /// <summary>Loops as played: endless loops are played once inside a sequence, and an empty loop once.</summary>
    internal int EffectiveLoops => Loops < 0 && (Parent != null || Duration <= 0) ? 1 : Loops;

    internal bool IsInsideGoto => gotoDepth > 0;

    /// <summary>Resumes a paused tween. A completed or nested tween is left alone.</summary>
    public void Play()
    {
        if (Parent != null || IsKilled || IsComplete || Playing)
        {
            return;
        }

        Playing = true;
        PlayPending = true;
    }

    public void Pause()
    {
        if (Parent == null && !IsKilled)
        {
            Playing = false;
        }
    }

    /// <summary>Back to the start values, paused, without firing callbacks.</summary>
    public bool Rewind()
    {
        if (Parent != null || IsKilled)
        {
            return false;
        }

        if (gotoDepth > 0)
        {
            pending = Pending.Rewind;
            return true;
        }

        RewindCore();
        return true;
    }

    /// <summary>Back to the start and playing; advances from the next frame on.</summary>
    public bool Restart()
    {
        if (Parent != null || IsKilled)
        {
            return false;
        }

        if (gotoDepth > 0)
        {
            pending = Pending.Restart;
            return true;
        }

        RewindCore();
        Playing = true;
        PlayPending = true;
        StartFrame = Engine.Frame;
        Owed = 0;
        return true;
    }

    /// <summary>
    /// Jumps to the end: every value lands on its end, callbacks passed over inside a sequence fire in
    /// order, then the completion callback (and, with auto-kill, the kill). An endless tween cannot complete.
    /// Safe to call from the tween's own callbacks: it then takes effect when the current step returns.
    /// </summary>
    public bool Complete()
    {
        if (Parent != null || IsKilled || IsComplete || EffectiveLoops < 0)
        {
            return false;
        }

        if (gotoDepth > 0)
        {
            pending = Pending.Complete;
            return true;
        }

        if (IsTargetDestroyed)
        {
            Kill();
            return false;
        }

        Goto(FullDuration, forward: true, fromUpdate: false);
        return true;
    }

    /// <summary>Kills the tween, first completing it when asked. Killed tweens never come back.</summary>
    public void Kill(bool complete = false)
    {
        if (Parent != null || IsKilled)
        {
            return;
        }

        if (complete)
        {
            Complete();
            if (IsKilled)
            {
                return;
            }
        }

        KillCore(fireCallback: true);
    }

    internal virtual bool IsTargetDestroyed => false;

    /// <summary>Moves the play head to <paramref name="to"/> (clamped), applying values and firing callbacks.</summary>
    internal void Goto(double to, bool forward, bool fromUpdate)
    {
        if (IsKilled)
        {
            return;
        }

        double full = FullDuration;
        to = Math.Clamp(to, 0, full);
        double from = Position;
        int loopsBefore = CompletedLoops;
        gotoDepth++;
        try
        {
            Position = to;
            Advance(from, to, forward);
            if (IsKilled)
            {
                return;
            }

            CompletedLoops = CountLoops(to);
            if (forward)
            {
                for (int i = loopsBefore; i < CompletedLoops && !IsKilled; i++)
                {
                    Invoke(OnStepCompleteAction);
                }
            }

            if (fromUpdate)
            {
                Invoke(OnUpdateAction);
            }

            if (IsKilled)
            {
                return;
            }

            if (forward && !IsComplete && to >= full)
            {
                IsComplete = true;
                Invoke(OnCompleteAction);
                if (Parent == null && AutoKill && !IsKilled && IsComplete)
                {
                    KillCore(fireCallback: true);
                }
            }
            else if (!forward || to < full)
            {
                IsComplete = false;
            }
        }
        finally
        {
            gotoDepth--;
        }

        if (gotoDepth == 0 && pending != Pending.None)
        {
            Pending p = pending;
            pending = Pending.None;
            switch (p)
            {
                case Pending.Complete: Complete(); break;
                case Pending.Rewind: Rewind(); break;
                case Pending.Restart: Restart(); break;
            }
        }
    }

    /// <summary>One frame of a top-level tween.</summary>
    internal void Tick(float dt)
    {
        if (PlayPending)
        {
            PlayPending = false;
            Invoke(OnPlayAction);
            if (IsKilled || !Playing)
            {
                return;
            }
        }

        Goto(Position + dt, forward: true, fromUpdate: true);
    }

    /// <summary>Applies the play head's move from <paramref name="from"/> to <paramref name="to"/>.</summary>
    internal abstract void Advance(double from, double to, bool forward);

    internal void KillCore(bool fireCallback)
    {
        if (IsKilled)
        {
            return;
        }

        IsKilled = true;
        Playing = false;
        OnKilled();
        Engine.NoteKilled();
        if (fireCallback)
        {
            Invoke(OnKillAction);
        }
    }

    internal virtual void OnKilled()
    {
    }

    internal virtual void ResetForRewind()
    {
    }

    /// <summary>The loop and the time inside it at a play head position after the delay.</summary>
    internal (int Loop, double Local) Split(double pos)
    {
        double t = pos - Delay;
        double d = Duration;
        int loops = EffectiveLoops;
        if (t <= 0)
        {
            return (0, 0);
        }

        if (loops >= 0 && pos >= FullDuration)
        {
            return (Math.Max(loops - 1, 0), d);
        }

        if (d <= 0)
        {
            return (0, 0);
        }

        // Exactly on a loop's end the play head still shows that loop's end; the next loop begins after it.
        int loop = Math.Max((int)Math.Ceiling(t / d) - 1, 0);
        if (loops >= 0 && loop >= loops)
        {
            return (loops - 1, d);
        }

        return (loop, Math.Min(t - (loop * d), d));
    }

    /// <summary>Runs a callback; a failing callback is logged and does not stop the frame.</summary>
    internal void Invoke(Action? action)
    {
        if (action == null)
        {
            return;
        }

        try
        {
            action();
        }
        catch (Exception e)
        {
            Log.Error($"tween callback failed ({Tag ?? "untagged"}): {e}");
        }
    }

    private int CountLoops(double pos)
    {
        int loops = EffectiveLoops;
        if (loops >= 0 && pos >= FullDuration)
        {
            return loops;
        }

        double t = pos - Delay;
        if (t <= 0 || Duration <= 0)
        {
            return 0;
        }

        int n = (int)Math.Floor(t / Duration);
        return loops >= 0 ? Math.Min(n, loops) : n;
    }

    private void RewindCore()
    {
        if (Started || Position > 0)
        {
            Goto(0, forward: false, fromUpdate: false);
        }

        ResetForRewind();
        Playing = false;
        PlayPending = false;
        IsComplete = false;
        CompletedLoops = 0;
    }
}
