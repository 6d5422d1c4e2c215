/*
 * Runs whole play sessions over one temp folder and one preferences store, and checks what a
 * second session makes of the first one's save. A session is started through Start, stepped until
 * it is playing, given some history and paused, which saves it. Disposing that host and calling
 * Start again gives a new host over the same data, whose board and histories are then compared.
 * The last test needs no second session: it builds the record straight from a game caught halfway
 * through a reshuffle.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Store;

/// <summary>The play scene saved at a pause and started again over the same data folder and store.</summary>
public sealed class SavedGameResumeTests : IDisposable
{
    private const float Frame = 1f / 60f;

    private readonly TempFolder temp = new("resume");
    /// <summary>
    /// Handed to each host that Start makes, so what the first session leaves here, such as the
    /// saved-game flag, is still there for the second.
    /// </summary>
    private readonly PreferencesStore store = new();
    private readonly MemoryLogSink log = new();

    public SavedGameResumeTests()
    {
        // The sink is static, so it is set before any host runs; errors from both sessions of a
        // test then land in this one log.
        Log.Sink = log;
        var data = new DataManager(store) { LaunchCount = 1, LaunchCountV113 = 1 };
        data.FirstLaunchTime = Utility.DateToText(DateTime.Now);
        data.FirstLaunchTimeV113 = data.FirstLaunchTime;
    }

    [Fact]
    public void AGamePausedAndStartedAgainResumesItsBoardUndoStackHistoriesAndScores()
    {
        int[] board;
        Dictionary<Vector2, Vector2>[] undo;
        List<int> scores;
        using (GameHost first = Start())
        {
            Assert.True(first.StepUntilState(GameState.Playing));
            // Runs a little past one card move, so that dealt cards have had time to land before
            // the rows are read.
            first.Advance(GameTimings.Default.CardMoveTime + 0.1);
            Game g = first.Game;
            g.UndoEntries.Push(new Dictionary<Vector2, Vector2> { [new Vector2(3, 1)] = new Vector2(2, 1) });
            // A reshuffle on the undo stack is one entry that maps the marker position to itself.
            // It needs a snapshot to go with it, here key 0, because a record whose markers and
            // snapshots don't match is refused.
            g.UndoEntries.Push(new Dictionary<Vector2, Vector2> { [UndoRecord.MarkerPosition] = UndoRecord.MarkerPosition });
            g.ReshuffleSnapshots[0] = [.. g.SlotIds().Select(id => g.AllCards[id])];
            g.ReshuffleBoardsAfter.Add([.. g.SlotIds()]);
            // Reversing still gives each id once, so this is a valid board, and the before and
            // after lists stay equal in length as the record requires.
            g.ReshuffleBoardsBefore.Add([.. g.SlotIds().Reverse()]);
            g.MoveScores.AddRange([100, 0]);
            first.Controller.OnApplicationPause(true);
            board = g.SlotIds();
            undo = [.. g.UndoEntries];
            scores = [.. g.MoveScores];
        }

        // Looked for only once the first host is disposed; while a host is still alive, the
        // damaged-save test calls Flush before it reads the file.
        Assert.True(File.Exists(Path.Combine(temp.Path, SavedGameFile.FileName)));
        Assert.True(new DataManager(store).HasSavedGame);

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing));
        Game r = second.Game;
        // Shows that the board came through the restore state and not from a fresh deal.
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.Equal(board, r.SlotIds());
        Assert.Equal(undo.Select(d => d.Single()), r.UndoEntries.Select(d => d.Single()));
        Assert.Equal(board, r.ReshuffleSnapshots[0].Select(c => c.Id));
        // Snapshots must point at the second game's own card objects; copies with equal ids would
        // pass the line above but fail here.
        Assert.Same(r.AllCards[board[0]], r.ReshuffleSnapshots[0][0]);
        Assert.Equal(scores, r.MoveScores);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ADamagedSavedGameWithADamagedPreviousCopyStartsANewLevelDealAndBothAreKeptAside()
    {
        int[] saved;
        using (GameHost first = Start())
        {
            Assert.True(first.StepUntilState(GameState.Playing));
            first.Controller.OnApplicationPause(true);
            saved = first.Game.SlotIds();
        }

        string path = Path.Combine(temp.Path, SavedGameFile.FileName);
        File.WriteAllText(path, "{\"reback\": [");
        // A second kind of damage: the main file is JSON cut short, while this is valid JSON that
        // holds no record. With both bad there is nothing to recover, so a new deal is the only
        // way on.
        File.WriteAllText(AtomicFileWriter.BackupPath(path), "null");
        // Drops what the first session logged, so the error found below can only come from reading
        // the damaged files.
        log.Clear();

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing));

        Assert.True(BoardIds.IsFullBoard(second.Game.SlotIds()));
        Assert.NotEqual(saved, second.Game.SlotIds());
        Assert.True(second.Game.Playing);
        Assert.Empty(second.Game.UndoEntries);
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal("{\"reback\": [", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, SavedGameFile.FileName + SavedGameFile.DamagedMarker + "*"))));
        // Single demands exactly one kept copy of each file. The two patterns don't overlap,
        // because the backup's name has .bak before the marker.
        Assert.Equal("null", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, SavedGameFile.FileName + ".bak" + SavedGameFile.DamagedMarker + "*"))));

        // The next pause writes a good file again.
        second.Controller.OnApplicationPause(true);
        // This host is still running, so the test waits up to ten seconds for the save to reach
        // the disk before reading it back.
        second.Saver.Flush(TimeSpan.FromSeconds(10));
        Assert.Equal(second.Game.SlotIds(), new SavedGameFile(temp.Path).ReadRecord()!.Board());
    }

    [Fact]
    public void SavedInTheMiddleOfAReshuffleTheGameKeepsTheBoardFromBeforeIt()
    {
        using GameHost host = Start();
        Assert.True(host.StepUntilState(GameState.Playing));
        host.Advance(GameTimings.Default.CardMoveTime + 0.1);
        Game g = host.Game;
        int[] before = g.SlotIds();
        g.UndoEntries.Push(new Dictionary<Vector2, Vector2> { [new Vector2(1, 0)] = new Vector2(0, 0) });
        g.UndoEntries.Push(new Dictionary<Vector2, Vector2> { [UndoRecord.MarkerPosition] = UndoRecord.MarkerPosition });
        g.ReshuffleSnapshots[0] = [.. before.Select(id => g.AllCards[id])];

        // The dealt cards are off the rows while they fly back in.
        foreach (BoardRow row in g.Rows)
        {
            // Takes cards off the rows, so the full board can now be had only from the snapshot
            // stored under key 0.
            row.KeepLockedPrefix();
        }

        StoreCard card = SavedGameFile.FromGame(g);

        Assert.Null(card.FindProblem());
        Assert.Equal(before, card.BoardCards);
        Assert.Empty(card.SnapshotKeys);
        // Only the move from (1, 0) to (0, 0) is left. The marker on top has gone together with
        // its snapshot, as if the unfinished reshuffle had not begun.
        Assert.Equal([1f, 0f, 0f, 0f], card.UndoPositions.SelectMany(p => new[] { p.X, p.Y }));
    }

    public void Dispose() => temp.Dispose();

    private GameHost Start()
    {
        return TestHosts.Start(temp.Path, new Vector2(1080, 1920), new GameHostOptions { Preferences = store, Random = new Random(3) });
    }
}
