using System.Diagnostics;

namespace Loomfall.Engine.Timing;

/// <summary>
/// The one clock a stage reads. Every tween, delay, coroutine and state update takes its
/// frame time from here, never from static time, so tests can step the game exactly.
/// </summary>
public interface IFrameClock
{
    /// <summary>Seconds of the frame in progress.</summary>
    float DeltaTime { get; }

    /// <summary>Seconds since the clock started, at the start of the frame in progress.</summary>
    double Time { get; }

    /// <summary>Frames begun so far.</summary>
    long FrameCount { get; }

    /// <summary>Begins a new frame and returns its delta time.</summary>
    float Tick();
}

/// <summary>A clock that moves only when told: each tick advances by <see cref="Step"/>.</summary>
public sealed class ManualClock : IFrameClock
{
    public ManualClock(float step = 1f / 60f) => Step = step;

    /// <summary>Delta time of every following tick until changed.</summary>
    public float Step { get; set; }

    public float DeltaTime { get; private set; }

    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    public float Tick()
    {
        Time += DeltaTime;
        DeltaTime = Step;
        FrameCount++;
        return DeltaTime;
    }
}

/// <summary>Wall-clock frames, with long stalls (a debugger, a dragged window) capped.</summary>
public sealed class RealClock : IFrameClock
{
    private readonly Stopwatch watch = Stopwatch.StartNew();
    private double last;
    private bool sleptOnPurpose;

    /// <summary>
    /// Tells the clock that the host slept on purpose because nothing was due: the next frame reports the
    /// whole gap, so timers that fell due meanwhile fire on time instead of being held back by the cap.
    /// </summary>
    public void Slept() => sleptOnPurpose = true;

    /// <summary>Longest delta a single frame may report, in seconds.</summary>
    public float MaxDelta { get; set; } = 0.25f;

    public float DeltaTime { get; private set; }

    public double Time { get; private set; }

    public long FrameCount { get; private set; }

    public float Tick()
    {
        double now = watch.Elapsed.TotalSeconds;
        DeltaTime = (float)(sleptOnPurpose ? now - last : Math.Min(now - last, MaxDelta));
        sleptOnPurpose = false;
        last = now;
        Time += DeltaTime;
        FrameCount++;
        return DeltaTime;
    }
}
