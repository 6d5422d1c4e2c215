/*
 * Runs the history in a child process and checks what survives when that process is killed or its
 * disk refuses writes. The child takes one command a line on standard input, answers on standard
 * output and logs on standard error; the nested Child class wraps it and gathers both streams. The
 * kill test sends an endless append, kills the child and opens the file in this process, round
 * after round on the same folder. The disk tests go through Ask, which waits for each answer, and
 * leave all work on the small disk to the child, because the mount is visible only there.
 */
using System.Diagnostics;
using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.History;
using Loomfall.Testing;
using Xunit.Abstractions;

namespace Loomfall.Tests.History;

/// <summary>
/// The history in a program of its own (Loomfall.HistoryChild): killed with SIGKILL at random moments while it appends,
/// the file opens whole and holds every game written before the kill, with at most the one being written lost; on a
/// small disk of its own (a tmpfs in a private mount namespace) that fills or is read-only, the program goes on, says so
/// once, and writes again when there is room.
/// </summary>
public sealed class HistoryChildRunTests(ITestOutputHelper output) : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private static readonly string ChildDll = Path.Combine(AppContext.BaseDirectory, "Loomfall.HistoryChild.dll");

    private readonly TempFolder temp = new("history-child");
    /// <summary>
    /// Catches the log of the histories opened in this process. What the child logs comes through
    /// its standard error instead.
    /// </summary>
    private readonly MemoryLogSink log = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void KillsAtRandomMomentsLeaveAWholeFileWithEveryWrittenGameAndAtMostTheOneBeingWrittenLost()
    {
        Log.Sink = log;
        string folder = temp.Combine("data");
        // The fixed seed repeats the delays from run to run, though not the exact point the child
        // has reached when it is killed.
        var random = new Random(3301);
        // Number of games in the file after the last round, and so also the index of the next game
        // to append.
        int kept = 0;
        int lostInFlight = 0;
        int inStartUp = 0;
        int kills = (int)PropertyRuns.Cases(16);
        for (int k = 0; k < kills; k++)
        {
            // -1 stands for no such line seen, so a child killed before its first write asks for
            // no game at all: lastWritten + 1 is 0.
            int lastAppended = -1;
            int lastWritten = -1;
            using (var child = Child.Start("dotnet", [ChildDll, folder]))
            {
                // Each round goes on at index kept, so the numbering has no gaps across kills. The
                // command is sent without waiting, and its count is far more than the child gets
                // through before the kill.
                child.Send($"append {kept} 1000000");

                // Any moment: during the start and the file's opening, or among the appends.
                Thread.Sleep(random.Next(2) == 0 ? random.Next(0, 150) : random.Next(0, 900));
                // Kill also waits for the exit, so the output below is complete and the file is no
                // longer in use.
                child.Kill();
                foreach (string line in child.Lines())
                {
                    string[] w = line.Split(' ');
                    if (w[0] == "appended")
                    {
                        // Lines read like "appended 41" and "written 41". Later ones overwrite
                        // earlier ones, leaving the highest index reached.
                        lastAppended = int.Parse(w[1], CultureInfo.InvariantCulture);
                    }
                    else if (w[0] == "written")
                    {
                        lastWritten = int.Parse(w[1], CultureInfo.InvariantCulture);
                    }
                }
            }

            // Opened on what the kill left behind, and disposed at the end of each round, before
            // the next child starts on the same folder.
            using var history = new SqliteGameHistory(folder);
            IReadOnlyList<GameRecord> games = ReadAll(history);
            int count = games.Count;
            string where = $"kill {k}: {count} games in the file, the last appended {lastAppended}, the last written {lastWritten}";
            // Checked first, because a file taken for damaged is set aside and replaced by an
            // empty one. The log gathers over all rounds, so an error in any of them ends the
            // test.
            Assert.True(history.DamageCount == 0 && !log.Errors.Any(), where + ": " + string.Join(" | ", log.Errors));

            // Games 0 … count-1, each whole, none twice, none missing among them.
            Assert.Equal(Enumerable.Range(0, count).Select(i => SqliteGameHistoryTests.Game(i)), games.OrderBy(g => g.Moves));

            // Everything whose write was done is there; of what was appended, at most the game in flight is not.
            Assert.True(count >= lastWritten + 1, where);
            // With "appended 41" as the last line, games 0 to 40 must be there, a count of at
            // least 41; only game 41 may be missing.
            Assert.True(count >= lastAppended, where);
            // The child can have stored one more game without its line getting out: after
            // "appended 41" the file may hold games 0 to 42, a count of 43. If no append was
            // reported in this round, kept - 1 takes the place of the last index.
            Assert.True(count <= Math.Max(lastAppended, kept - 1) + 2, where);
            lostInFlight += count == lastAppended ? 1 : 0;
            // A last index below kept means that this round's child reported no append before it
            // was killed.
            inStartUp += lastAppended < kept ? 1 : 0;
            kept = count;
        }

        output.WriteLine($"kills={kills} (before the first append {inStartUp}, with the appended game not yet in the file {lostInFlight}), games kept={kept}");
    }

    /// <summary>Runs the program on a 512 KiB disk of its own, mounted on <paramref name="folder"/> in a private mount namespace.</summary>
    private static Child OnSmallDisk(string folder)
    {
        Directory.CreateDirectory(folder);
        // Tries the mount in a throwaway namespace, which vanishes with its shell, and skips the
        // test where that is not permitted. The first argument after the script becomes $0, so the
        // folder needs no quoting of its own.
        Skip.IfNot(OperatingSystem.IsLinux() && Run("unshare", "-m", "sh", "-c", "mount -t tmpfs -o size=512k none \"$0\"", folder) == 0, "no private mount namespace with a tmpfs here");
        // Here $0 is the folder and "$@" the command after it. With exec the program replaces the
        // shell, so the streams and the exit code seen by Child are the program's own.
        return Child.Start("unshare", ["-m", "sh", "-c", "mount -t tmpfs -o size=512k none \"$0\" && exec \"$@\"", folder, "dotnet", ChildDll, folder]);
    }

    [SkippableFact]
    public void ADiskThatFillsStopsTheWritingWithOneLineKeepsTheGamesAndWritesThemWhenThereIsRoomAgain()
    {
        string folder = temp.Combine("small");
        using Child child = OnSmallDisk(folder);
        // Appends three games from index 0, so the last answer names game 2.
        child.Ask("append 0 3", "written 2");
        // Runs inside the child, where the small disk is mounted. dd is meant to stop on the full
        // disk; its message is discarded and the closing true makes the command report 0.
        Assert.Equal("ran 0", child.Ask($"run dd if=/dev/zero of={folder}/filler bs=4k 2>/dev/null; sync; true", "ran "));
        child.Ask("append 3 3", "written 5");
        // The Ask above matches by prefix and is content with "written 5" alone, so the refusal is
        // checked here as a whole line.
        Assert.Contains("written 5 refused", child.Lines());
        // Three games on the disk and three refused ones held back make six.
        Assert.Equal("count 6", child.Ask("count", "count "));
        child.Ask($"run rm {folder}/filler", "ran ");
        child.Ask("append 6 1", "written 6");
        Assert.DoesNotContain("written 6 refused", child.Lines());
        child.Ask("close", "closed");
        child.Ask("open", "opened");
        // Counted after a close and a reopen: seven means that the refused games 3 to 5 reached
        // the file along with game 6.
        Assert.Equal("count 7", child.Ask("count", "count "));
        child.Ask("quit", "closed");
        Assert.True(child.WaitForExit() == 0, string.Join('\n', child.Errors()));
        // Three games were refused, yet the log may name the refusal only once, and the return to
        // writing only once.
        Assert.Single(child.Errors(), e => e.Contains("refuses writes", StringComparison.Ordinal));
        Assert.Single(child.Errors(), e => e.Contains("writing again", StringComparison.Ordinal));
    }

    [SkippableFact]
    public void ADiskThatIsReadOnlyShowsTheGamesOnItKeepsThisRunsInMemoryAndSaysSoOnce()
    {
        string folder = temp.Combine("read-only");
        using Child child = OnSmallDisk(folder);
        child.Ask("append 0 3", "written 2");
        child.Ask("close", "closed");
        // The history is closed before this, since Linux will not remount a file system read-only
        // while a file on it is open for writing.
        Assert.Equal("ran 0", child.Ask($"run mount -o remount,ro {folder}", "ran "));
        child.Ask("open", "opened");
        child.Ask("append 3 2", "written 4");

        // The three games on the disk are read; this run's two are kept beside them.
        Assert.Equal("count 5", child.Ask("count", "count "));
        child.Ask("quit", "closed");
        Assert.True(child.WaitForExit() == 0, string.Join('\n', child.Errors()));
        Assert.Single(child.Errors(), e => e.Contains("game history:", StringComparison.Ordinal));
        output.WriteLine(string.Join('\n', child.Errors()));
    }

    private static IReadOnlyList<GameRecord> ReadAll(SqliteGameHistory history)
    {
        Task<IReadOnlyList<GameRecord>> read = history.LastGamesAsync(null, int.MaxValue);
        Assert.True(read.Wait(Patience), "the history did not answer");
        return read.Result;
    }

    private static int Run(string file, params string[] args)
    {
        using Process p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
        p.WaitForExit();
        return p.ExitCode;
    }

    /// <summary>The child program, its output lines and its log lines as they come.</summary>
    private sealed class Child : IDisposable
    {
        private readonly Process process;
        /// <summary>
        /// Also the lock for both lists: the stream handlers add on other threads while the test
        /// reads.
        /// </summary>
        private readonly List<string> lines = [];
        private readonly List<string> errors = [];

        private Child(Process process) => this.process = process;

        public static Child Start(string file, string[] args)
        {
            var psi = new ProcessStartInfo(file, args)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            var child = new Child(new Process { StartInfo = psi });
            // The handlers are attached before the start, and reading begins after it, as it needs
            // a running process.
            child.process.OutputDataReceived += (_, e) => child.Add(child.lines, e.Data);
            child.process.ErrorDataReceived += (_, e) => child.Add(child.errors, e.Data);
            child.process.Start();
            child.process.BeginOutputReadLine();
            child.process.BeginErrorReadLine();
            return child;
        }

        public void Send(string command)
        {
            process.StandardInput.WriteLine(command);
            process.StandardInput.Flush();
        }

        /// <summary>Sends the command and waits for an answer line that starts with <paramref name="answer"/>.</summary>
        public string Ask(string command, string answer)
        {
            // Remembers how many lines came earlier, so that an old answer, such as the first
            // "count 6", cannot be taken for the answer to a repeated command.
            int seen = Lines().Count;
            Send(command);
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed < Patience)
            {
                if (Lines().Skip(seen).FirstOrDefault(l => l.StartsWith(answer, StringComparison.Ordinal)) is string line)
                {
                    return line;
                }

                Thread.Sleep(5);
            }

            throw new TimeoutException($"no \"{answer}\" after \"{command}\": {string.Join(" | ", Lines().TakeLast(5))} | {string.Join(" | ", Errors())}");
        }

        public void Kill()
        {
            // On Unix this is SIGKILL, so the child gets no chance to close its file. The wait
            // after it also lets the last output lines arrive.
            process.Kill();
            process.WaitForExit();
        }

        public int WaitForExit()
        {
            Assert.True(process.WaitForExit(Patience));
            // The wait with a time limit can return before the redirected output has been handled
            // in full. The one without a limit waits for that too, so Errors is complete
            // afterwards.
            process.WaitForExit();
            return process.ExitCode;
        }

        public IReadOnlyList<string> Lines()
        {
            lock (lines)
            {
                // A copy taken under the lock, so the caller can walk through it while more lines
                // come in.
                return [.. lines];
            }
        }

        public IReadOnlyList<string> Errors()
        {
            // Locks on lines, not on errors, because Add guards both lists with that one object.
            lock (lines)
            {
                return [.. errors];
            }
        }

        public void Dispose()
        {
            // Reached with a live child when an assertion failed midway; the process must not
            // outlive the test.
            if (!process.HasExited)
            {
                process.Kill();
                process.WaitForExit();
            }

            process.Dispose();
        }

        private void Add(List<string> to, string? line)
        {
            // A null line marks the end of the stream and is not output.
            if (line != null)
            {
                lock (lines)
                {
                    to.Add(line);
                }
            }
        }
    }
}
