/*
 * Turns a seed into text files of card deals, or with a survey count only measures random deals
 * and prints statistics. Run parses the options, then has one CandidatePool call the candidate
 * methods, which build a shuffled brand, test it with the worker's solver or grader and return
 * null to reject it. Accepted candidates are sorted or stripped of duplicates, cut to the wanted
 * number and written by Write. Win boards must be chosen before start boards, because the start
 * boards leave out deals already used there.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Loomfall.Solver;

namespace Loomfall.Forge.Deals;

/// <summary>
/// Builds the deal data: the level lists "easy" and "hard" (graded, easiest first), the 30 win-board files and the
/// start scene's board file. Every deal is proven winnable without a reshuffle under each placement the game can
/// lay it out with. Output depends only on the seed.
/// </summary>
public static class DealsCommand
{
    public const ulong DefaultSeed = 20261223;
    /// <summary>
    /// Must stay above 1, since Spread divides by the count less one.
    /// </summary>
    public const int LevelLines = 100;
    public const int LevelPool = 1000;
    public const int WinBoardFiles = 30;
    public const int WinBoardLines = 455;
    public const int StartBoardLines = 100;

    /// <summary>
    /// Each list passes its own stream number along with the seed. Changing a number changes which
    /// deals that list gets.
    /// </summary>
    private const ulong EasyStream = 1;
    private const ulong HardStream = 2;
    private const ulong WinBoardStream = 3;
    private const ulong StartBoardStream = 4;
    private const ulong SurveyStream = 5;

    /// <summary>
    /// Program.Main finds this method by its attribute and returns its result as the exit code: 0
    /// when done, 2 for a bad option.
    /// </summary>
    [ForgeCommand("deals", "level lists easy/hard and win boards, all proven winnable [--seed N] [--out DIR] [--threads N] [--survey N]")]
    public static int Run(string[] args)
    {
        ulong seed = DefaultSeed;
        string? outDir = null;
        int threads = Environment.ProcessorCount;
        int survey = 0;
        for (int i = 0; i < args.Length; i++)
        {
            // Null when the option is the last argument; every case below then fails, so a missing
            // value is reported as a bad option.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // NumberStyles.None accepts digits only, so signs, spaces and separators are refused.
            // A seed of 0 is valid, while threads and survey must be at least 1.
            bool ok = args[i] switch
            {
                "--seed" => ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out seed),
                "--out" => (outDir = value) != null,
                "--threads" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out threads) && threads > 0,
                "--survey" => int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out survey) && survey > 0,
                _ => false,
            };
            if (!ok)
            {
                Console.Error.WriteLine($"deals: bad option \"{args[i]}\"; usage: deals [--seed N] [--out DIR] [--threads N] [--survey N]");
                return 2;
            }

            // Steps over the value just read, as each option takes exactly one.
            i++;
        }

        // A survey ends here, before any pool is built or file written, so the output folder and
        // thread count have no effect on it.
        if (survey > 0)
        {
            Survey(seed, survey);
            return 0;
        }

        outDir ??= DefaultOutDir();
        var clock = Stopwatch.StartNew();
        var pool = new CandidatePool(seed, threads);

        List<Candidate> easy = Graded(pool.Collect("easy", EasyStream, LevelPool, EasyCandidate));
        List<Candidate> hard = Graded(pool.Collect("hard", HardStream, LevelPool, HardCandidate));
        // Asks for 30 * 455 + 64 = 13714 candidates, so up to 64 duplicates can drop out and still
        // leave the 13650 needed.
        List<Candidate> winBoards = Distinct(pool.Collect("win boards", WinBoardStream, WinBoardFiles * WinBoardLines + 64, WinBoardCandidate))
            .Take(WinBoardFiles * WinBoardLines).ToList();
        // Keyed by the level line, which depends on the brand alone; a win board's own line is
        // also formatted with the random generator, so it can't identify a deal.
        var used = new HashSet<string>(winBoards.Select(c => DealText.FormatLevelLine(c.Brand)));
        List<Candidate> startBoards = Distinct(pool.Collect("start boards", StartBoardStream, StartBoardLines + 64, WinBoardCandidate))
            .Where(c => !used.Contains(DealText.FormatLevelLine(c.Brand))).Take(StartBoardLines).ToList();

        // Easy climbs through the easier three quarters of its pool, hard through the harder three quarters of its own.
        List<Candidate> easyLines = Spread(easy[..(easy.Count * 3 / 4)], LevelLines);
        // From a full pool of 1000, easy keeps indexes 0..749 and hard 250..999. Spread then picks
        // from 750 deals at round(k * 749 / 99): 0, 8, 15 and so on up to 749.
        List<Candidate> hardLines = Spread(hard[(hard.Count / 4)..], LevelLines);
        Write(Path.Combine(outDir, "levels", "easy"), easyLines.Select(c => c.Line));
        Write(Path.Combine(outDir, "levels", "hard"), hardLines.Select(c => c.Line));
        for (int f = 0; f < WinBoardFiles; f++)
        {
            // File f takes 455 consecutive deals: win0 gets 0..454 and win29 gets 13195..13649.
            Write(Path.Combine(outDir, "Winboard", $"win{f}.board"), winBoards.Skip(f * WinBoardLines).Take(WinBoardLines).Select(c => c.Line));
        }

        Write(Path.Combine(outDir, "win.board"), startBoards.Select(c => c.Line));

        Console.WriteLine($"deals: seed {seed}, {threads} threads, wrote {outDir}");
        Report("easy", easyLines);
        Report("hard", hardLines);
        Console.WriteLine($"deals: {winBoards.Count} win boards in {WinBoardFiles} files, {startBoards.Count} start boards");
        Console.WriteLine($"deals: wall time {clock.Elapsed.TotalSeconds:F1} s");
        return 0;
    }

    /// <summary>Rank-0 cards already start the rows, so both placements lay it out the same way.</summary>
    private static Candidate? EasyCandidate(CandidatePool.Worker worker, DealRandom random, long index)
    {
        // Gaps are tested first, so they stay in whatever rank they report. What remains must fill
        // six slots in each row.
        int[] rest = Enumerable.Range(0, Deck.CardCount).Where(id => Deck.IsGap(id) || Deck.Rank(id) != 0).ToArray();
        random.Shuffle(rest);
        var brand = new int[Deck.CardCount];
        for (int r = 0; r < Deck.Rows; r++)
        {
            brand[Deck.Slot(r, 0)] = Deck.RankZeroCards[r];
            // Row r takes shuffled cards r * 6 to r * 6 + 5, so row 1 gets 6..11. The block copy
            // relies on a row's slots 1 to 6 being adjacent.
            rest.AsSpan(r * 6, 6).CopyTo(brand.AsSpan(Deck.Slot(r, 1)));
        }

        Grade? grade = worker.Grader.Grade(Deal.Place(brand, Placement.Direct));
        return grade == null ? null : new Candidate(index, brand, DealText.FormatLevelLine(brand), grade);
    }

    /// <summary>Laid out directly at the hard difficulty; a replay at a difficulty other than hard uses the rank-0
    /// placement, so the deal must win that way too.</summary>
    private static Candidate? HardCandidate(CandidatePool.Worker worker, DealRandom random, long index)
    {
        int[] brand = Shuffled(random);
        // Only the rank-0 placement is solved here; the direct one is covered by the grader, whose
        // null also rejects the deal. The difficulty therefore describes the direct layout alone.
        if (!worker.Solver.Run(Deal.Place(brand, Placement.RankZero)).IsWinnable)
        {
            return null;
        }

        Grade? grade = worker.Grader.Grade(Deal.Place(brand, Placement.Direct));
        return grade == null ? null : new Candidate(index, brand, DealText.FormatLevelLine(brand), grade);
    }

    /// <summary>Win boards are dealt with the rank-0 placement at easy and directly at hard.</summary>
    private static Candidate? WinBoardCandidate(CandidatePool.Worker worker, DealRandom random, long index)
    {
        int[] brand = Shuffled(random);
        bool both = worker.Solver.Run(Deal.Place(brand, Placement.Direct)).IsWinnable
            && worker.Solver.Run(Deal.Place(brand, Placement.RankZero)).IsWinnable;
        // The formatter draws from the same generator after the shuffle, so the order of these
        // draws affects the output. The grade stays null, so these candidates must not reach
        // Graded or Report.
        return both ? new Candidate(index, brand, DealText.FormatWinBoardLine(brand, random), null) : null;
    }

    private static int[] Shuffled(DealRandom random)
    {
        int[] brand = Enumerable.Range(0, Deck.CardCount).ToArray();
        random.Shuffle(brand);
        return brand;
    }

    /// <summary>
    /// Ties fall through to the candidate's index, which keeps the order repeatable for equally
    /// hard deals.
    /// </summary>
    private static List<Candidate> Graded(List<Candidate> pool) =>
        pool.OrderBy(c => c.Grade!.Difficulty).ThenBy(c => c.Grade!.ShortestLine).ThenBy(c => c.Index).ToList();

    /// <summary>
    /// Keeps the first of equal deals, lazily. The set is created once per call and filled during
    /// enumeration, so the result can be enumerated only once; a second pass would yield nothing.
    /// </summary>
    private static IEnumerable<Candidate> Distinct(IEnumerable<Candidate> candidates)
    {
        var seen = new HashSet<string>();
        return candidates.Where(c => seen.Add(DealText.FormatLevelLine(c.Brand)));
    }

    /// <summary>Evenly spaced picks across the sorted pool, so a list climbs from its easiest to its hardest deal.</summary>
    private static List<Candidate> Spread(List<Candidate> sorted, int count) =>
        Enumerable.Range(0, count).Select(k => sorted[(int)Math.Round(k * (sorted.Count - 1) / (double)(count - 1))]).ToList();

    /// <summary>
    /// Needs a non-empty, graded list in ascending difficulty, as first, middle and last are read
    /// by position. Shortest lines are only a tie-breaker in that order, so their range is found by
    /// scanning.
    /// </summary>
    private static void Report(string name, List<Candidate> lines)
    {
        Grade first = lines[0].Grade!, middle = lines[lines.Count / 2].Grade!, last = lines[^1].Grade!;
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"deals: {name}: difficulty {first.Difficulty:F1} .. {middle.Difficulty:F1} .. {last.Difficulty:F1}, " +
            $"playout wins {first.PlayoutWins}/{middle.PlayoutWins}/{last.PlayoutWins} of {first.Playouts}, " +
            $"locked at a playout's end {first.MeanLocked:F1}/{middle.MeanLocked:F1}/{last.MeanLocked:F1}, " +
            $"shortest lines {lines.Min(c => c.Grade!.ShortestLine)}..{lines.Max(c => c.Grade!.ShortestLine)}"));
    }

    private static void Write(string path, IEnumerable<string> lines)
    {
        // The full path gives a folder to create even when the path is a bare file name.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        // Written beside the target and then moved over it, so an interrupted write leaves the
        // previous file in place.
        string temp = path + ".tmp";
        File.WriteAllText(temp, DealText.JoinLines(lines), new UTF8Encoding(false));
        File.Move(temp, path, overwrite: true);
    }

    /// <summary>The repository's assets folder (beside Loomfall.slnx, searched upward from here), else ./assets.</summary>
    private static string DefaultOutDir()
    {
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Loomfall.slnx")))
            {
                return Path.Combine(dir.FullName, "assets");
            }
        }

        return Path.GetFullPath("assets");
    }

    /// <summary>Winnable rates and certification times of random deals on one thread.</summary>
    private static void Survey(ulong seed, int count)
    {
        // Written in full because plain Solver would resolve to the namespace Loomfall.Solver
        // here.
        var solver = new Loomfall.Solver.Solver();
        ulong streamSeed = CandidatePool.StreamSeed(seed, SurveyStream);
        var wins = new Dictionary<Placement, int> { [Placement.Direct] = 0, [Placement.RankZero] = 0 };
        var times = new Dictionary<Placement, List<double>> { [Placement.Direct] = [], [Placement.RankZero] = [] };
        int both = 0, unknown = 0;
        long maxNodes = 0;
        for (int i = 0; i < count; i++)
        {
            // The generator comes from the item's index, so deal i is the same whatever the
            // survey's count.
            int[] brand = Shuffled(DealRandom.ForItem(streamSeed, (ulong)i));
            bool all = true;
            foreach (Placement placement in new[] { Placement.Direct, Placement.RankZero })
            {
                Board board = Deal.Place(brand, placement);
                // Timing starts after the board is placed, so only the solver is measured.
                long start = Stopwatch.GetTimestamp();
                SolveResult result = solver.Run(board);
                times[placement].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                maxNodes = Math.Max(maxNodes, result.Nodes);
                // Counted per placement, so one deal can add two.
                unknown += result.Outcome == SolveOutcome.Unknown ? 1 : 0;
                wins[placement] += result.IsWinnable ? 1 : 0;
                all &= result.IsWinnable;
            }

            both += all ? 1 : 0;
        }

        foreach (Placement placement in new[] { Placement.Direct, Placement.RankZero })
        {
            List<double> t = times[placement];
            // The figures below are read by position and need ascending order. With 150 times, the
            // median is index 75, p99 index 148 and the maximum index 149; Run guarantees at least
            // one.
            t.Sort();
            Console.WriteLine(string.Create(
                CultureInfo.InvariantCulture,
                $"survey: {placement}: {wins[placement]}/{count} winnable ({100.0 * wins[placement] / count:F1} %), " +
                $"certify median {t[t.Count / 2]:F3} ms, p99 {t[(int)(t.Count * 0.99)]:F3} ms, max {t[^1]:F3} ms"));
        }

        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"survey: both placements {both}/{count} ({100.0 * both / count:F1} %), unknown {unknown}, most nodes {maxNodes}"));
    }
}
