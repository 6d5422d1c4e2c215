using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Hosting;

/// <summary>
/// Paces frames by sleeping out the rest of each frame's time to the microsecond. MonoGame's own fixed-step wait
/// on Linux sleeps a millisecond at a time and then spins on the clock for the last two: at 60 frames a second
/// that spin alone cost a tenth of a core while anything animated. On Linux, where the stopwatch is the C
/// library's monotonic clock and can be slept against, the host turns the fixed step off and waits here instead;
/// elsewhere MonoGame waits.
/// </summary>
internal sealed partial class FramePacer
{
    private const int ClockMonotonic = 1;
    private const int AbsoluteTime = 1;
    private long due = Stopwatch.GetTimestamp();

    /// <summary>Whether the precise sleep is there: Linux only.</summary>
    public static bool Available { get; } = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000 && Probe();

    /// <summary>Frames waited for, and the seconds slept in them.</summary>
    public long Waits { get; private set; }

    public double SecondsSlept { get; private set; }

    /// <summary>Sleeps until one <paramref name="frameTime"/> after the previous frame fell due (a late frame starts the count afresh).</summary>
    public void EndFrame(TimeSpan frameTime)
    {
        long now = Stopwatch.GetTimestamp();
        long step = (long)(frameTime.TotalSeconds * Stopwatch.Frequency);
        due += step;
        if (due <= now)
        {
            // Behind (a long frame, a slept gap): the next frame starts now, with no burst to catch up.
            due = now;
            return;
        }

        if (due - now > step)
        {
            // The frame time shrank: never wait longer than one frame.
            due = now + step;
        }

        Waits++;
        SecondsSlept += (due - now) / (double)Stopwatch.Frequency;
        SleepUntil(due);
    }

    /// <summary>The next frame is due at once (after the idle wait, which was the pause).</summary>
    public void Restart() => due = Stopwatch.GetTimestamp();

    private static void SleepUntil(long timestamp)
    {
        // On Linux the stopwatch reads CLOCK_MONOTONIC in nanoseconds.
        long nanos = timestamp;
        var ts = new TimeSpec { Seconds = nanos / 1_000_000_000, Nanoseconds = nanos % 1_000_000_000 };
        while (ClockNanosleep(ClockMonotonic, AbsoluteTime, ref ts, 0) == 4)
        {
            // EINTR: a signal woke the sleep; the absolute deadline stays.
        }
    }

    private static bool Probe()
    {
        try
        {
            var ts = new TimeSpec { Seconds = 0, Nanoseconds = 0 };
            return ClockNanosleep(ClockMonotonic, AbsoluteTime, ref ts, 0) == 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, ref TimeSpec request, nint remain);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
