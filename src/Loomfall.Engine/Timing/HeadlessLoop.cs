using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Timing;

/// <summary>
/// The frame loop of a headless host on a manual clock. Stepping every frame, each step is one frame of the
/// clock's step. Sleeping (<see cref="Sleeping"/>), frames are skipped exactly as the desktop loop skips them
/// (<see cref="IdleLoop"/>): after a frame that changed nothing on the screen the clock jumps to the next time
/// something said it is due, at most a second, in one frame with the input held; then one frame of the clock's
/// step delivers whatever input came. A tween, timer or countdown that does not say when it is due, or a change
/// that does not mark the scene, then shows in the tests as it shows to a player.
/// </summary>
public sealed class HeadlessLoop
{
    private readonly Stage stage;
    private readonly ManualClock clock;
    private readonly List<string> unannounced = [];
    private double sleepDue;
    private double reportedDue;
    private long version = -1;
    private long delivered = -1;
    private Vector2 size = new(-1f);

    public HeadlessLoop(Stage stage, ManualClock clock)
    {
        ArgumentNullException.ThrowIfNull(stage);
        ArgumentNullException.ThrowIfNull(clock);
        this.stage = stage;
        this.clock = clock;
        FrameSeconds = clock.Step;
    }

    /// <summary>Whether frames are skipped while nothing happens, as the desktop loop does.</summary>
    public bool Sleeping { get; set; }

    /// <summary>The length of a frame that is not skipped.</summary>
    public float FrameSeconds { get; }

    /// <summary>Sleeps taken so far, and the seconds they skipped.</summary>
    public long Sleeps { get; private set; }

    public double SleptSeconds { get; private set; }

    /// <summary>
    /// Frames that carried a sleep and changed the scene although nothing had said it was due within the sleep: a
    /// countdown or animation that does not report its due time. On the desktop such a change shows late, up to a
    /// second (the longest sleep). Each entry says when it was seen.
    /// </summary>
    public IReadOnlyList<string> UnannouncedChanges => unannounced;

    /// <summary>
    /// Optional: called before each frame that carries a sleep; the function it returns, called after that frame,
    /// names what the frame changed on the screen (a test's draw list), for <see cref="UnannouncedChanges"/>.
    /// </summary>
    public Func<Func<string?>>? ChangeWitness { get; set; }

    /// <summary>Seconds the loop will sleep before the next frame (0: none), as decided after the last frame.</summary>
    public double NextSleep => Sleeping ? sleepDue : 0;

    private double End => clock.Time + clock.DeltaTime;

    /// <summary>One turn of the loop: the sleep the last frame allowed, if any, then one frame.</summary>
    public float Step()
    {
        Turn(double.PositiveInfinity, out float dt);
        return dt;
    }

    /// <summary>Turns until at least <paramref name="seconds"/> of clock time have passed; a sleep is cut where the span ends.</summary>
    public int Advance(double seconds)
    {
        double end = End + seconds - 1e-9;
        int frames = 0;
        do
        {
            frames += Turn(end - End, out _);
        }
        while (End < end);
        return frames;
    }

    /// <summary>Stage frames run: the sleep (cut at <paramref name="horizon"/> seconds from now), then a frame unless the sleep reached the horizon.</summary>
    private int Turn(double horizon, out float dt)
    {
        int frames = 0;

        // Input the test gave before this turn came during the sleep; within a span it comes in time for a frame.
        // Anything else the test did between steps that changed the scene (a panel it opened, a window it resized)
        // woke the loop at once, as only input and due times wake the desktop's.
        bool input = stage.GetService<InputSystem>()!.PendingCount > 0;
        bool woken = stage.ChangeVersion != version || stage.ScreenSize != size;
        double wait = Sleeping && !woken ? Math.Min(sleepDue, input ? horizon - FrameSeconds : horizon) : 0;
        sleepDue = 0;
        if (wait > 0)
        {
            clock.Step = (float)wait;
            long before = stage.ChangeVersion;
            Func<string?>? changed = ChangeWitness?.Invoke();
            try
            {
                dt = IdleLoop.StepSleptTime(stage);
            }
            finally
            {
                clock.Step = FrameSeconds;
            }

            // Whatever changes the scene here counted its time without saying so (with a witness, only what it sees
            // drawn differently counts: a mark that changes nothing drawn costs a redraw, not a late picture).
            string? what = stage.ChangeVersion == before || reportedDue <= wait + 1e-3 ? null
                : changed != null ? changed() : "the scene marked changed";
            if (what != null)
            {
                unannounced.Add($"at {clock.Time:0.###} s, after a sleep of {wait:0.###} s with nothing due for {reportedDue:0.###} s: {what}");
            }

            frames++;
            Sleeps++;
            SleptSeconds += wait;
            if (wait >= horizon)
            {
                // The span ended during the sleep; whatever comes next (the test's input) wakes the loop.
                return frames;
            }
        }

        dt = stage.Step();
        frames++;
        Look();
        return frames;
    }

    /// <summary>After a frame: whether it drew anything new, as the desktop's redraw gate sees it, and so how long the loop may sleep.</summary>
    private void Look()
    {
        InputSystem input = stage.GetService<InputSystem>()!;
        bool drew = stage.ChangeVersion != version || input.DeliveredCount != delivered || stage.ScreenSize != size;
        version = stage.ChangeVersion;
        delivered = input.DeliveredCount;
        size = stage.ScreenSize;
        sleepDue = !drew ? IdleLoop.SleepAfterFrame(stage, FrameSeconds) : 0;
        reportedDue = stage.SecondsUntilWake;
    }
}
