/*
 * Runs the real program on scripted or automatic play, ends it by SIGKILL or after a set number of
 * frames, and checks what its data folder then holds. Read opens that folder with the game's own
 * storage classes and condenses it into a Saved, whose Problem is null when preferences and board
 * agree. In the random-kill test, several Chain calls run side by side, each with its own folder,
 * and every round starts from the state the round before left. Done and FirstNotKept replay the
 * program's timed output from that state to work out what should have been kept. Chain collects
 * the results in a Figures, and these are summed before the one verdict.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Store;
using Loomfall.Testing;
using Xunit.Abstractions;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// The real program killed with SIGKILL (no quit hook runs) or closed during start-up: the next start finds the
/// game as it was a moment before, with its board and its counters from the same moment.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed partial class SavingRunTests(DisplayServer display, ITestOutputHelper output)
{
    /// <summary>Rounds of play, more than any run lasts before it is killed: a deal played by the solver, its reward collected, the next deal.</summary>
    public static readonly string Rounds = string.Concat(Enumerable.Repeat(
        """
        autoplay
        wait-state GameWin 240
        wait-panel win 60
        wait 1
        tap closeButton
        wait-panel newgame 20
        wait 1
        tap LiveGame
        wait-state Player 30

        """,
        12)) + "quit\n";

    /// <summary>
    /// Replaces the "engine" scene that ProgramRun sets for its runs; the caller's entries are
    /// applied last, so this one wins.
    /// </summary>
    private static readonly Dictionary<string, string> Game = new() { ["LOOMFALL_TEST_SCENE"] = string.Empty };

    /// <summary>
    /// The count must end the line, while anything may stand before "autoplay", such as a log
    /// prefix. Group 1 is the total for the deal so far, not an increase.
    /// </summary>
    [GeneratedRegex(@"autoplay: moves (\d+)$")]
    private static partial Regex MovesLine();

    /// <summary>
    /// The kill falls between the win and the payment of its reward. The folder must then hold the
    /// win and a debt of 10 coins, and the next start must turn that debt into coins exactly once.
    /// </summary>
    [Fact]
    public void AKillTwoSecondsAfterAWinKeepsTheWinItsStatisticsAndItsReward()
    {
        using var dir = new TempFolder();
        string script = dir.File("win.txt");
        // The long last wait keeps the program alive well past the two seconds, so that the kill
        // ends it and not the end of the script.
        File.WriteAllText(script, "autoplay\nwait-state GameWin 240\nwait 120\n");
        using (ProgramRun.Running run = ProgramRun.Start(display.Display, ["--window", "540x960", "--data-dir", dir.Combine("data"), "--script", script], Game))
        {
            Assert.True(run.WaitForLine("autoplay: won", 240), run.Snapshot().ToString());
            Thread.Sleep(2000);
            run.KillHard();
        }

        // Reading is sound only now that KillHard has waited for the process to be gone; nothing
        // writes to the folder any more.
        Saved killed = Read(dir.Combine("data"));
        Assert.True(killed.Problem == null, killed.Problem);
        Assert.Equal(1, killed.Wins);
        Assert.False(killed.Playing);
        // No coin is paid yet and 10 are owed: the win is stored together with its debt, so a kill
        // before the reward is shown loses nothing.
        Assert.Equal((0, 10), (killed.Coins, killed.Owed));
        // Read does not return the time and the score, so the store is opened again here. The
        // block closes it, and gives the log its sink back, before the next run.
        using (var store = new StoreFile(dir.Combine("data")))
        {
            Assert.True(store.Data.StatisticsByDifficulty[0].ShortestWinTime > 0, "the win's time was not kept");
            Assert.True(store.Data.StatisticsByDifficulty[0].HighestScore > 0, "the win's score was not kept");
        }

        // The next start pays the reward the killed one never showed, and counts the win once.
        File.WriteAllText(script, "wait-state Player 60\nwait 1\nquit\n");
        ProgramRun.Result next = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Combine("data"), "--script", script], Game, timeoutSeconds: 120);
        Assert.True(next.ExitCode == 0, next.ToString());
        Saved after = Read(dir.Combine("data"));
        // Still one win, and the 10 coins have moved from owed to paid. A second count would show
        // as 2 wins, a lost debt as 0 coins.
        Assert.Equal((1, 10, 0), (after.Wins, after.Coins, after.Owed));
    }

    /// <summary>
    /// Makes one game of 5 moves, then starts the program on that same folder for 1 frame, 2
    /// frames, 3 frames and so on until a run reports its first playable frame. The folder is never
    /// reset between runs, so damage done by any early quit stays visible.
    /// </summary>
    [Fact]
    public void AQuitAtEveryFrameFromTheFirstToTheFirstPlayableKeepsTheGameInProgress()
    {
        using var dir = new TempFolder();
        string script = dir.File("play.txt");
        File.WriteAllText(script, "autoplay\nwait 4\nquit\n");
        ProgramRun.Result first = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Combine("data"), "--autoplay", "--max-moves", "5"], Game, timeoutSeconds: 120);
        Assert.True(first.ExitCode == 0, first.ToString());
        Saved game = Read(dir.Combine("data"));
        Assert.True(game.Playing && game.Moves == 5, $"no game of 5 moves in progress: {game}");
        // The bytes of the board before the quits. Later runs are compared with them only for the
        // table; a rewritten board is allowed as long as Read finds it sound and still at 5 moves.
        byte[] board = File.ReadAllBytes(dir.Combine("data", SavedGameFile.FileName));

        var table = new List<string> { "frames  game in progress after the quit  board file" };
        bool playable = false;
        for (int frames = 1; !playable; frames++)
        {
            // Bounds the search, since a start that never becomes playable would otherwise keep
            // the loop going for ever.
            Assert.True(frames <= 120, "no playable frame within 120 frames");
            ProgramRun.Result r = ProgramRun.Run(display.Display, ["--window", "540x960", "--data-dir", dir.Combine("data"), "--frames", frames.ToString(CultureInfo.InvariantCulture)], Game, timeoutSeconds: 60);
            Assert.True(r.ExitCode == 0, r.ToString());
            playable = r.Stderr.Contains("first playable frame", StringComparison.Ordinal);
            Saved after = Read(dir.Combine("data"));
            bool same = File.ReadAllBytes(dir.Combine("data", SavedGameFile.FileName)).AsSpan().SequenceEqual(board);
            table.Add(string.Create(CultureInfo.InvariantCulture, $"{frames,6}  {(after.Playing ? "yes" : "NO"),-5} moves={after.Moves,-3}{(playable ? " (first playable)" : string.Empty),-17}  {(same ? "unchanged" : "rewritten")}"));
            // The table goes into the message because the rows before the failing one show at
            // which frame count the state changed.
            Assert.True(after.Problem == null && after.Playing && after.Moves == 5, $"a quit after {frames} frames left {after}\n{string.Join('\n', table)}");
        }

        output.WriteLine(string.Join('\n', table));
    }

    [Fact]
    public void KillsAtRandomMomentsOfScriptedPlayLoseAtMostTheLastSecondAndNeverTearABoardFromItsCounters()
    {
        int chains = PropertyRuns.IsLongRun ? 4 : 2;
        int kills = (int)PropertyRuns.Cases(10);
        // Whole division drops a remainder: 10 kills over 4 chains give 2 each, 8 in all. The
        // total is therefore checked against chains * perChain and not against kills.
        int perChain = Math.Max(1, kills / chains);
        var figures = new List<Figures>();
        Parallel.For(0, chains, new ParallelOptions { MaxDegreeOfParallelism = chains }, c =>
        {
            Figures f = Chain(c, perChain);
            // Chains finish on different threads and List is not made for concurrent adds.
            lock (figures)
            {
                figures.Add(f);
            }
        });

        Figures all = figures.Aggregate(Figures.Sum);
        output.WriteLine(all.ToString());
        Assert.Equal(chains * perChain, all.Kills);
        // Failures are gathered rather than thrown at the first one, so a run reports how often
        // each kind occurs; the message shows at most 20.
        Assert.True(all.Failures.Count == 0, all + "\n" + string.Join('\n', all.Failures.Take(20)));
    }

    /// <summary>
    /// One data folder, killed again and again: every start resumes what the kill before left. Each kill is checked
    /// against what the program said it had done, with the second each line arrived.
    /// </summary>
    private Figures Chain(int chain, int kills)
    {
        using var dir = new TempFolder("kills");
        string script = dir.File("rounds.txt");
        File.WriteAllText(script, Rounds);
        string data = dir.Combine("data");
        // A fixed seed for each chain repeats the same planned delays in every test run, and
        // different seeds keep the chains from killing at the same moments.
        var random = new Random(2900 + chain);
        var f = new Figures();
        Saved before = Read(data);
        for (int i = 0; i < kills; i++)
        {
            // From 0.2 s up to just under 9.2 s after the start, so that kills can land both in
            // start-up and in play.
            double at = 0.2 + (random.NextDouble() * 9);
            IReadOnlyList<(double Seconds, string Line)> lines;
            double killedAt;
            using (ProgramRun.Running run = ProgramRun.Start(display.Display, ["--window", "540x960", "--data-dir", data, "--script", script], Game))
            {
                // Snapshot gives -1 while the process runs. Polling it ends the wait early if the
                // program stops by itself, which the assertion below then reports.
                while (run.Seconds < at && run.Snapshot().ExitCode == -1)
                {
                    Thread.Sleep(5);
                }

                Assert.True(run.Snapshot().ExitCode == -1, "the program ended before it was killed: " + run.Snapshot());
                killedAt = run.KillHard();
                // Taken after KillHard, whose wait without a time limit also lets the redirected
                // output drain, so the last lines the program printed are included.
                lines = run.TimedLines();
            }

            Saved after = Read(data);
            f.Kills++;
            string where = $"chain {chain} kill {i} at {killedAt:0.00} s";
            // Unsound files make the counts meaningless for comparison, so the round ends here.
            // What was read still becomes the next starting point, because the next start resumes
            // from those files.
            if (after.Problem != null)
            {
                f.Failures.Add($"{where}: {after.Problem}");
                before = after;
                continue;
            }

            (int wins, int moves, int lastMoves, int allWins, int maxMoves) = Done(before, lines, killedAt - 1.0);
            if (!lines.Any(l => l.Line.Contains("first playable frame", StringComparison.Ordinal)))
            {
                f.InStartUp++;
            }

            // Counts kills that came close enough to a move or win for its loss to be tolerated. A
            // high figure shows that the risky moments were really hit.
            if (lines.Any(l => l.Seconds > killedAt - 1.0 && (l.Line.Contains("autoplay: moves", StringComparison.Ordinal) || l.Line.Contains("autoplay: won", StringComparison.Ordinal))))
            {
                f.WithinASecondOfAMove++;
            }

            (int, int) kept = (after.Wins, after.Playing ? after.Moves : 0);
            // Pairs compare by wins first, then moves. Kept (1, 12) against (1, 14) done is a
            // loss, while (2, 0) against (1, 14) is not, because the later win outranks the moves
            // of the earlier deal.
            if (kept.CompareTo((wins, moves)) < 0)
            {
                f.Failures.Add($"{where}: kept {kept}, but ({wins}, {moves}) was done more than a second before");
            }

            // The opposite check: files must not hold more than the program reported. Moves are
            // compared only at equal wins, since otherwise the two counts belong to different
            // deals.
            if (after.Wins > allWins)
            {
                f.Failures.Add($"{where}: {after.Wins} wins kept, {allWins} won");
            }
            else if (after.Wins == allWins && after.Playing && after.Moves > maxMoves)
            {
                f.Failures.Add($"{where}: {after.Moves} moves kept, {maxMoves} made");
            }

            // Measures the age of the oldest missing step at the kill, for the report only; null
            // means nothing was missing and leaves the figure alone.
            if (FirstNotKept(before, lines, kept) is double notKept)
            {
                f.OldestLoss = Math.Max(f.OldestLoss, killedAt - notKept);
            }

            // With equal wins both move counts are of the same deal, so their difference is the
            // number of moves lost. A board ahead of the last reported count gives 0 instead of a
            // negative loss.
            if (after.Wins == allWins)
            {
                int lost = Math.Max(0, lastMoves - (after.Playing ? after.Moves : 0));
                f.MovesLost += lost;
                f.MostMovesLost = Math.Max(f.MostMovesLost, lost);
            }
            else
            {
                f.WinsNotYetKept++;
            }

            // The win counter in the folder carries on from kill to kill, so the highest value is
            // the chain's total; adding the rounds up would count wins repeatedly.
            f.WinsKept = Math.Max(f.WinsKept, after.Wins);
            before = after;
        }

        return f;
    }

    /// <summary>
    /// From what the program said: the wins and the moves of the deal in play by <paramref name="cutoff"/>, the moves
    /// at the kill, the wins by the kill, and the most moves of the last deal.
    /// </summary>
    private static (int Wins, int Moves, int LastMoves, int AllWins, int MaxMoves) Done(Saved start, IReadOnlyList<(double Seconds, string Line)> lines, double cutoff)
    {
        int wins = start.Wins;
        int moves = start.Playing ? start.Moves : 0;
        int allWins = wins;
        int last = moves;
        // Example: start at 1 win and 5 moves, then "moves 6" at 3.0 s, "moves 7" at 3.9 s and
        // "won" at 4.2 s, with a cutoff of 3.5 s. The result is 1 win and 6 moves by the cutoff, 0
        // moves at the kill, 2 wins in all, and a maximum of 6.
        foreach ((double seconds, string line) in lines)
        {
            int w = allWins;
            int m = last;
            if (line.EndsWith("autoplay: won", StringComparison.Ordinal))
            {
                w++;
                // A win ends the deal, so its moves go back to 0. Chain likewise counts 0 moves
                // for a folder with no game in progress.
                m = 0;
            }
            else if (MovesLine().Match(line) is { Success: true } match)
            {
                m = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            else
            {
                continue;
            }

            (allWins, last) = (w, m);
            if (seconds <= cutoff)
            {
                (wins, moves) = (w, m);
            }
        }

        // The larger of the two counts is the upper limit, so a count that falls during the last
        // second does not make a board saved before the fall look too far ahead.
        return (wins, moves, last, allWins, Math.Max(last, moves));
    }

    /// <summary>The second of the first thing the program said it did that the files do not hold, or null when they hold all.</summary>
    private static double? FirstNotKept(Saved start, IReadOnlyList<(double Seconds, string Line)> lines, (int Wins, int Moves) kept)
    {
        int w = start.Wins;
        int m = start.Playing ? start.Moves : 0;
        foreach ((double seconds, string line) in lines)
        {
            if (line.EndsWith("autoplay: won", StringComparison.Ordinal))
            {
                (w, m) = (w + 1, 0);
            }
            else if (MovesLine().Match(line) is { Success: true } match)
            {
                m = int.Parse(match.Groups[1].Value, CultureInfo.InvariantCulture);
            }
            else
            {
                continue;
            }

            // The same order as in Chain, wins before moves. With (1, 6) kept, "moves 6" is equal
            // and passes, and "moves 7" at 3.9 s is returned; a kill at 4.5 s then gives a loss
            // 0.6 s old.
            if ((w, m).CompareTo(kept) > 0)
            {
                return seconds;
            }
        }

        return null;
    }

    /// <summary>What the next start reads from <paramref name="dir"/>, read by the game's own readers; a problem when any of it is unsound.</summary>
    private static Saved Read(string dir)
    {
        string prefs = Path.Combine(dir, AppFolders.PreferencesFileName);
        // With neither the preferences nor their backup there has been no save yet, as after a
        // kill early in the first start: zeros and no problem. A backup alone does not count as a
        // fresh folder and goes on to be opened.
        if (!File.Exists(prefs) && !File.Exists(AtomicFileWriter.BackupPath(prefs)))
        {
            return new Saved(0, false, 0, 0, 0, null);
        }

        using var store = new StoreFile(dir);
        DataManager d = store.Data;
        int wins = d.StatisticsByDifficulty.Sum(s => s.GamesWon);
        string? problem = store.Problem;
        // The board is judged by the generation and move count in the preferences, so it is read
        // only when those are sound.
        if (d.HasSavedGame && problem == null)
        {
            // A generation of 0 or less is passed on as null, so no particular board is asked for;
            // the check of generations below skips that case too.
            var file = new SavedGameFile(dir) { ExpectedGeneration = () => d.SavedGameGeneration is int g and > 0 ? g : null };
            StoreCard? card = file.ReadPaired();
            // Each undo record that is not a reshuffle marker stands for one move, so their number
            // must equal the move counter.
            int recorded = card?.UndoRecordsOldestFirst().Count(r => !r.IsReshuffleMarker) ?? -1;
            // The first cause that applies is reported, and the missing card must come first
            // because the later cases read from it. A board with 6 records beside a counter of 5
            // ends in the last message.
            problem = card == null ? "a game in progress with no saved game that goes with it"
                : file.LastDamagedCopy != null ? "the saved game was damaged"
                : d.SavedGameGeneration > 0 && card.Generation != d.SavedGameGeneration ? $"board {card.Generation} read for preferences {d.SavedGameGeneration}"
                : recorded != d.GameCurrentMoves ? $"a board of {recorded} moves with counters of {d.GameCurrentMoves}"
                : null;
        }

        return new Saved(wins, d.HasSavedGame, d.GameCurrentMoves, d.CoinCount, d.WinRewardOwed, problem);
    }

    private sealed record Saved(int Wins, bool Playing, int Moves, int Coins, int Owed, string? Problem);

    /// <summary>The preferences as a start opens them, the log of opening them kept apart.</summary>
    private sealed class StoreFile : IDisposable
    {
        /// <summary>
        /// Field initialisers run before the constructor body, so this holds the sink that was in
        /// place before the constructor swaps it.
        /// </summary>
        private readonly ILogSink previous = Log.Sink;

        public StoreFile(string dir)
        {
            var log = new MemoryLogSink();
            // Must be set before the store is opened, since errors logged while opening are part
            // of the verdict.
            Log.Sink = log;
            PreferencesStore store = PreferencesStore.Open(Path.Combine(dir, AppFolders.PreferencesFileName));
            Data = new DataManager(store);
            // A store that opened is still a problem if it came from anywhere but its normal file
            // or logged an error on the way: a kill should not even make recovery necessary.
            Problem = store.LoadedFrom != StoredFileSource.Target || log.Errors.Any()
                ? $"the preferences were read from {store.LoadedFrom}: {string.Join(" | ", log.Errors)}"
                : null;
        }

        public DataManager Data { get; }

        public string? Problem { get; }

        public void Dispose() => Log.Sink = previous;
    }

    private sealed class Figures
    {
        public int Kills { get; set; }

        public int InStartUp { get; set; }

        public int WithinASecondOfAMove { get; set; }

        public int MovesLost { get; set; }

        public int MostMovesLost { get; set; }

        public int WinsNotYetKept { get; set; }

        public int WinsKept { get; set; }

        /// <summary>The longest time between a move or win the files do not hold and the kill, in seconds.</summary>
        public double OldestLoss { get; set; }

        public List<string> Failures { get; } = [];

        /// <summary>
        /// Counts add up across chains, while the worst cases, MostMovesLost and OldestLoss, take
        /// the larger value. WinsKept may be added because each chain has a folder of its own.
        /// </summary>
        public static Figures Sum(Figures a, Figures b)
        {
            var s = new Figures
            {
                Kills = a.Kills + b.Kills,
                InStartUp = a.InStartUp + b.InStartUp,
                WithinASecondOfAMove = a.WithinASecondOfAMove + b.WithinASecondOfAMove,
                MovesLost = a.MovesLost + b.MovesLost,
                MostMovesLost = Math.Max(a.MostMovesLost, b.MostMovesLost),
                WinsNotYetKept = a.WinsNotYetKept + b.WinsNotYetKept,
                WinsKept = a.WinsKept + b.WinsKept,
                OldestLoss = Math.Max(a.OldestLoss, b.OldestLoss),
            };
            s.Failures.AddRange(a.Failures);
            s.Failures.AddRange(b.Failures);
            return s;
        }

        /// <summary>
        /// Failures are grouped by Kind, which recognises them by phrases in the messages Chain
        /// writes. Rewording a message there can move it to "unsound files", the group for whatever
        /// matches no phrase.
        /// </summary>
        public override string ToString() => FormattableString.Invariant(
            $"kills={Kills} (in start-up {InStartUp}, within a second of a move or win {WithinASecondOfAMove})  moves lost={MovesLost} (most in one kill {MostMovesLost}, the oldest made {OldestLoss:0.00} s before its kill)  ")
            + FormattableString.Invariant($"wins not yet on disk at the kill={WinsNotYetKept}  wins kept={WinsKept}  failures={Failures.Count}")
            + (Failures.Count == 0 ? string.Empty : " (" + string.Join(", ", Failures.GroupBy(Kind).Select(g => FormattableString.Invariant($"{g.Key}: {g.Count()}"))) + ")");

        /// <summary>What a failure is about, for the count of each kind.</summary>
        private static string Kind(string failure) =>
            failure.Contains("was done more than a second before", StringComparison.Ordinal) ? "lost more than the last second"
            : failure.Contains(" won", StringComparison.Ordinal) || failure.Contains(" made", StringComparison.Ordinal) ? "more kept than was done"
            : "unsound files";
    }
}
