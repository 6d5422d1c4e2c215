using System.Diagnostics;
using Loomfall.Solver;
using DealSolver = Loomfall.Solver.Solver;

namespace Loomfall.Forge.Deals;

/// <summary>
/// Finds the first <c>count</c> accepted candidates of a stream, in candidate order. Candidate i draws from its own
/// generator (seed, stream, i), batches are evaluated in parallel and then taken in index order, so the result is
/// the same whatever the number of threads.
/// </summary>
public sealed class CandidatePool(ulong seed, int threads)
{
    /// <summary>Per-thread tools, since solvers keep buffers between searches.</summary>
    public sealed class Worker
    {
        public DealSolver Solver { get; } = new();

        public Grader Grader { get; }

        public Worker() => Grader = new Grader(Solver);
    }

    /// <summary>The seed of one stream of candidates (easy, hard, ...) of a run.</summary>
    public static ulong StreamSeed(ulong seed, ulong stream) => new DealRandom(unchecked(seed ^ (stream * 0xD1B54A32D192ED03UL))).NextUInt64();

    public List<Candidate> Collect(string label, ulong stream, int count, Func<Worker, DealRandom, long, Candidate?> evaluate)
    {
        ulong streamSeed = StreamSeed(seed, stream);
        var accepted = new List<Candidate>(count);
        var clock = Stopwatch.StartNew();
        long next = 0;
        int batch = Math.Max(256, threads * 64);
        var options = new ParallelOptions { MaxDegreeOfParallelism = threads };
        while (accepted.Count < count)
        {
            var results = new Candidate?[batch];
            long start = next;
            Parallel.For(
                0,
                batch,
                options,
                () => new Worker(),
                (i, _, worker) =>
                {
                    long index = start + i;
                    results[i] = evaluate(worker, DealRandom.ForItem(streamSeed, (ulong)index), index);
                    return worker;
                },
                _ => { });
            next += batch;
            foreach (Candidate? c in results)
            {
                if (c != null && accepted.Count < count)
                {
                    accepted.Add(c);
                }
            }

            Console.Error.WriteLine($"deals: {label} {accepted.Count}/{count} accepted of {next} candidates ({clock.Elapsed.TotalSeconds:F1} s)");
        }

        return accepted;
    }
}
