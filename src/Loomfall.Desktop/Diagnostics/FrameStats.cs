/*
 * Gathers frame timings and compares process-wide counters at the start and end of a run to build
 * a text report. Begin stores the baselines for collections, allocated bytes and CPU time; Add
 * records a frame; Report subtracts the baselines from current readings. Begin must come first, or
 * the figures cover the whole life of the process.
 */
using System.Globalization;

namespace Loomfall.Desktop.Diagnostics;

/// <summary>Collects per-frame work times and garbage collections for <c>--frames N --report</c>.</summary>
public sealed class FrameStats
{
    private readonly List<double> work = [];
    private readonly List<double> intervals = [];
    private readonly int[] gcStart = new int[3];
    private long allocatedStart;
    private TimeSpan cpuStart;

    public int Frames => work.Count;

    public void Begin()
    {
        for (int g = 0; g < 3; g++)
        {
            gcStart[g] = GC.CollectionCount(g);
        }

        allocatedStart = GC.GetTotalAllocatedBytes(false);
        cpuStart = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
    }

    /// <summary>Adds one frame: milliseconds of update and draw, and since the previous frame began.</summary>
    public void Add(double workMs, double intervalMs)
    {
        work.Add(workMs);
        intervals.Add(intervalMs);
    }

    public static double Percentile(IReadOnlyList<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        // Sorts a copy, so the recorded frame order is left alone.
        var sorted = values.OrderBy(v => v).ToArray();
        // Nearest rank, as a zero-based index: for 200 values p99 gives 198 - 1 = 197, and p50 of
        // 5 values gives 1.5, rounded up to 2, the middle one. The clamp below covers p = 0, which
        // gives -1.
        int i = (int)Math.Ceiling((p / 100.0 * sorted.Length) - 1);
        return sorted[Math.Clamp(i, 0, sorted.Length - 1)];
    }

    public string Report(int steps, long uploads = 0, long labels = 0)
    {
        var inv = CultureInfo.InvariantCulture;
        // Read before the percentiles are worked out, so the arrays they allocate are not counted.
        long allocated = GC.GetTotalAllocatedBytes(false) - allocatedStart;
        TimeSpan cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuStart;
        // The placeholders are not in argument order: {11} is steps, while {0} is the number of
        // frames added. CPU time per frame is divided by steps, with 0 guarded.
        return string.Format(
            inv,
            "frames: {11} (drawn {0})  frame time p50={1:0.00} ms  p99={2:0.00} ms  max={3:0.00} ms  (update+draw)\n"
            + "frame interval p50={4:0.00} ms  p99={5:0.00} ms  max={6:0.00} ms\n"
            + "gc: gen0={7} gen1={8} gen2={9}  allocated={10:0.0} KiB\n"
            + "textures uploaded={12}  labels rendered={13}\n"
            + "process CPU={14:0} ms  per frame={15:0.00} ms  (every thread: the driver's, the audio's, the collector's)",
            work.Count,
            Percentile(work, 50),
            Percentile(work, 99),
            work.Count == 0 ? 0 : work.Max(),
            Percentile(intervals, 50),
            Percentile(intervals, 99),
            intervals.Count == 0 ? 0 : intervals.Max(),
            GC.CollectionCount(0) - gcStart[0],
            GC.CollectionCount(1) - gcStart[1],
            GC.CollectionCount(2) - gcStart[2],
            allocated / 1024.0,
            steps,
            uploads,
            labels,
            cpu.TotalMilliseconds,
            steps == 0 ? 0 : cpu.TotalMilliseconds / steps);
    }
}
