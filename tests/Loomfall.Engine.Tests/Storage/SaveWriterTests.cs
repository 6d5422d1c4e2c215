/*
 * Drives SaveWriter, which queues named groups of file contents and writes them on a thread of its
 * own. Tests submit changes under a name, then either call Flush to force the write and learn
 * whether it succeeded, or poll LatestOutcome to see the writer act unprompted. Most pass in their
 * own write function, which records, refuses or cuts off replacements to imitate a failing disk.
 * The same function receives the target files and their .bak copies, so its calls show the order
 * of both.
 */
using System.Text;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

/// <summary>
/// The background writer: changes close together are one write, files go in before any previous copy is refreshed,
/// and a change the disk refuses is kept, merged under newer ones, and written once the disk takes it again.
/// </summary>
public sealed class SaveWriterTests : IDisposable
{
    /// <summary>
    /// An upper bound for a stuck writer, not an expected duration; the waits return as soon as
    /// their condition holds.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    private readonly TempFolder dir = new();
    private readonly MemoryLogSink log = new();
    private readonly List<string> replaced = [];
    /// <summary>
    /// Set by the test and read on the writer's thread, hence volatile.
    /// </summary>
    private volatile bool refuse;

    public SaveWriterTests() => Log.Sink = log;

    public void Dispose() => dir.Dispose();

    [Fact]
    public void ChangesCloseTogetherAreWrittenOnceWithTheNewestContentAndThePreviousCopiesLast()
    {
        using SaveWriter writer = Recording();
        // The three submits fall within the 0.3 s delay and merge file by file: board goes from b1
        // to b3 and prefs from p1 to p2, so one write carries the newest content of each even
        // though no later submit names both.
        writer.Submit("game", [Text("board", "b1"), Text("prefs", "p1")], TimeSpan.FromSeconds(0.3));
        writer.Submit("game", [Text("prefs", "p2")], TimeSpan.FromSeconds(0.3));
        writer.Submit("game", [Text("board", "b3")], TimeSpan.FromSeconds(0.3));
        Assert.True(writer.Flush(Wait));

        Assert.Equal(["board", "prefs", "board.bak", "prefs.bak"], replaced);
        Assert.Equal(("b3", "p2"), (File.ReadAllText(dir.File("board")), File.ReadAllText(dir.File("prefs"))));
        Assert.Equal(("b3", "p2"), (File.ReadAllText(dir.File("board.bak")), File.ReadAllText(dir.File("prefs.bak"))));
        Assert.Equal(1, writer.Written);
        Assert.True(writer.LatestOutcome("game")!.Value.Succeeded);
    }

    [Fact]
    public void AChangeIsWrittenAfterItsDelayWithNoFlushAndOnItsOwnThread()
    {
        int frameThread = Environment.CurrentManagedThreadId;
        int? writerThread = null;
        using var writer = new SaveWriter((path, bytes, validate) =>
        {
            writerThread = Environment.CurrentManagedThreadId;
            AtomicFileWriter.WriteAllBytes(path, bytes, validate, refreshBackup: false);
        });
        writer.Submit("reminders", [new FileContent(dir.File("r.json"), () => Encoding.UTF8.GetBytes("made on the writer's thread"))], TimeSpan.FromSeconds(0.05));
        // There is no Flush here, so only the delay running out can start the write.
        Assert.True(SpinWait.SpinUntil(() => writer.LatestOutcome("reminders") != null, Wait));

        Assert.Equal("made on the writer's thread", File.ReadAllText(dir.File("r.json")));
        Assert.NotEqual(frameThread, writerThread);
    }

    [Fact]
    public void ARefusedChangeStaysQueuedUnderNewerOnesAndIsWrittenWhenTheDiskTakesItAgain()
    {
        using SaveWriter writer = Recording();
        refuse = true;
        writer.Submit("game", [Text("board", "b1"), Text("prefs", "p1")]);
        Assert.False(writer.Flush(Wait));
        Assert.False(writer.LatestOutcome("game")!.Value.Succeeded);

        // A later change names only the preferences; the board it goes with must not be dropped.
        writer.Submit("game", [Text("prefs", "p2")]);
        Assert.False(writer.Flush(Wait));
        Assert.False(File.Exists(dir.File("board")));
        // Two flushes have failed by now but only one error is logged, so a disk that stays full
        // does not fill the log.
        Assert.Single(log.Errors, e => e.Contains("could not write game", StringComparison.Ordinal));

        refuse = false;
        Assert.True(writer.Flush(Wait));
        Assert.Equal(("b1", "p2"), (File.ReadAllText(dir.File("board")), File.ReadAllText(dir.File("prefs"))));
        Assert.True(writer.LatestOutcome("game")!.Value.Succeeded);
        Assert.Contains(log.Infos, i => i.Contains("written again", StringComparison.Ordinal));
        Assert.False(writer.HasPending("game"));
    }

    [Fact]
    public void AFailedChangeIsTriedAgainByItselfAfterAPause()
    {
        using SaveWriter writer = Recording();
        refuse = true;
        writer.Submit("game", [Text("prefs", "p1")]);
        // The first failure must be on record before the disk recovers; otherwise the first
        // attempt could succeed and no retry would be tested.
        Assert.True(SpinWait.SpinUntil(() => writer.LatestOutcome("game") is { Succeeded: false }, Wait));
        refuse = false;

        // Nothing is submitted or flushed after the failure, so success can come only from the
        // writer's own retry, which gets three times its first delay to happen.
        Assert.True(SpinWait.SpinUntil(() => writer.LatestOutcome("game") is { Succeeded: true }, SaveWriter.FirstRetryDelay * 3), "no retry");
        Assert.Equal("p1", File.ReadAllText(dir.File("prefs")));
    }

    [Fact]
    public void AKillBetweenTheFilesOfAChangeLeavesTheFileNotYetWrittenWithItsPreviousCopyFromTheChangeBefore()
    {
        // The disk stops taking writes after the n-th replacement of the second change.
        int limit = int.MaxValue;
        using var writer = new SaveWriter((path, bytes, validate) =>
        {
            // Each replacement uses up one unit, and the call that takes the count below zero
            // fails. With n = 1 the board is written (1 to 0) and the preferences are refused (0
            // to -1).
            if (Interlocked.Decrement(ref limit) < 0)
            {
                throw new IOException("the process was killed");
            }

            AtomicFileWriter.WriteAllBytes(path, bytes, validate, refreshBackup: false);
        });
        writer.Submit("game", [Text("board", "b1"), Text("prefs", "p1")]);
        Assert.True(writer.Flush(Wait));

        // A change takes four replacements: board, prefs, board.bak, prefs.bak. The values 0 to 4
        // therefore stop it before the first, after each one in turn, and not at all.
        for (int n = 0; n <= 4; n++)
        {
            Volatile.Write(ref limit, n);
            writer.Submit("game", [Text("board", "b2"), Text("prefs", "p2")]);
            writer.Flush(Wait);
            string board = File.ReadAllText(dir.File("board"));
            string prefs = File.ReadAllText(dir.File("prefs"));

            // Preferences of the first change with a board of the second: the board's previous copy is the first one's.
            if (prefs == "p1")
            {
                // Copies are refreshed only after both files are in, so while the preferences are
                // still p1, the board's copy is also from the first change and the two form a
                // matching pair.
                Assert.Equal("b1", File.ReadAllText(dir.File("board.bak")));
            }

            Assert.Equal(n >= 2 ? "p2" : "p1", prefs);
            Assert.Equal(n >= 1 ? "b2" : "b1", board);

            // Lets writes through again and puts b1 and p1 back into files and copies, replacing
            // the change still queued, so that each round starts from the same state.
            Volatile.Write(ref limit, int.MaxValue);
            writer.Submit("game", [Text("board", "b1"), Text("prefs", "p1")]);
            Assert.True(writer.Flush(Wait));
        }
    }

    [Fact]
    public void AFolderThatCannotBeWrittenIsAFailedChangeNotAnException()
    {
        File.WriteAllText(dir.File("blocker"), "a file where the folder should be");
        // Uses the writer's built-in write function, so the failure comes from the real file
        // system: the parent of the target path is a plain file.
        using var writer = new SaveWriter();
        writer.Submit("game", [new FileContent(Path.Combine(dir.File("blocker"), "prefs"), Encoding.UTF8.GetBytes("p"))]);
        Assert.False(writer.Flush(Wait));
        Assert.False(writer.LatestOutcome("game")!.Value.Succeeded);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Refusal is checked before anything is written, and the name is added only after the write
    /// has succeeded, so the list holds completed replacements in order.
    /// </summary>
    private SaveWriter Recording() => new((path, bytes, validate) =>
    {
        if (refuse)
        {
            throw new IOException("No space left on device");
        }

        // The write function leaves the .bak file alone because SaveWriter sends the copies
        // through it as separate writes; refreshing here as well would spoil their order.
        AtomicFileWriter.WriteAllBytes(path, bytes, validate, refreshBackup: false);
        // This runs on the writer's thread while the list belongs to the test.
        lock (replaced)
        {
            replaced.Add(Path.GetFileName(path));
        }
    });

    private FileContent Text(string name, string text) => new(dir.File(name), Encoding.UTF8.GetBytes(text));
}
