/*
 * Checks that a paused game survives a restart by running two hosts one after the other over saved
 * files. The constructor writes the preferences to disk before any host starts, and Start opens a
 * host over a folder. PlayToPause brings the first host to a known saved position with a reshuffle
 * in its undo history. The tests then either copy the files and compare UndoAll on both hosts, or
 * damage the files once the first host is disposed and look at what the second one resumes. The
 * log sink is shared by both hosts, so it is cleared between them where errors are expected.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Testing;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The play scene saved at a pause and started again as a fresh host over the same data folder: undoing to the
/// deal retraces the same boards as without the restart, reshuffle included; a damaged saved file is recovered from
/// its previous copy, and only with both damaged does a new level deal start, both copies staying aside.
/// </summary>
public sealed class RestartUndoScenarioTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Screen = new(1080, 1920);

    private readonly TempFolder temp = new("restart");
    private readonly MemoryLogSink log = new();

    public RestartUndoScenarioTests()
    {
        // Log.Sink is static, so it is set before anything here can log; the hosts started later
        // report into this same sink.
        Log.Sink = log;
        PreferencesStore store = PreferencesStore.Open(Path.Combine(temp.Path, AppFolders.PreferencesFileName));
        var data = new DataManager(store) { LaunchCount = 1, LaunchCountV113 = 1 };
        data.FirstLaunchTime = Utility.DateToText(DateTime.Now);
        data.FirstLaunchTimeV113 = data.FirstLaunchTime;
        // The hosts read their preferences from the folder, so the launch counts and times must be
        // on disk before the first Start.
        Assert.True(store.Save());
    }

    [Fact]
    public void UndoAfterARestartGivesTheSameBoardsScoresAndLabelAsWithoutIt()
    {
        // The game keeps what it does as it happens, so the restart starts from a copy of the folder as the pause
        // left it, while the first session goes on undoing.
        List<(int[] Board, int Score, string Label)> withoutRestart;
        // Declared before the second host, so it is disposed after it and the folder outlives the
        // host that uses it.
        using var atPause = new TempFolder("restart-at-pause");
        using (GameHost first = Start())
        {
            PlayToPause(first);
            // Waits for the pause's save to reach the disk; copying earlier could take files from
            // before it.
            Assert.True(first.Saver.Flush(TimeSpan.FromSeconds(10)));
            foreach (string file in Directory.GetFiles(temp.Path))
            {
                File.Copy(file, Path.Combine(atPause.Path, Path.GetFileName(file)));
            }

            // Runs only after the copy, so whatever these undos save goes to the first folder and
            // leaves the copy at the pause.
            withoutRestart = UndoAll(first);
        }

        using GameHost second = Start(atPause.Path);
        Assert.True(second.StepUntilState(GameState.Playing));
        second.Advance(GameTimings.Default.CardMoveTime + 0.5);
        Assert.Contains(GameState.Restore, second.Controller.History);
        // The free reshuffle was spent before the pause, and the restarted game must still know
        // it.
        Assert.Equal(ReshuffleButton.PaidLabel, second.Reshuffle.Label.Content);

        List<(int[] Board, int Score, string Label)> afterRestart = UndoAll(second);

        Assert.Equal(withoutRestart.Count, afterRestart.Count);
        Assert.Equal(withoutRestart.Select(s => s.Board), afterRestart.Select(s => s.Board));
        Assert.Equal(withoutRestart.Select(s => s.Score), afterRestart.Select(s => s.Score));
        Assert.Equal(withoutRestart.Select(s => s.Label), afterRestart.Select(s => s.Label));
        // Guards against two equal but pointless lists: the free label shows up only if undoing
        // went back past the reshuffle and gave it back.
        Assert.Contains(withoutRestart, s => s.Label == ReshuffleButton.FreeLabel);
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each string picks an arm of Damage; the last one has no arm of its own and falls to the
    /// default.
    /// </summary>
    public static TheoryData<string> Damages => ["truncated", "corrupted", "ids not on the board"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedSavedFileResumesTheGameFromItsPreviousCopy(string damage)
    {
        int[] saved;
        int undoDepth;
        using (GameHost first = Start())
        {
            saved = PlayToPause(first);
            undoDepth = first.Game.UndoEntries.Count;
        }

        // The first host is disposed by now, so it can't write over the damage.
        string path = Path.Combine(temp.Path, SavedGameFile.FileName);
        byte[] damaged = Damage(File.ReadAllText(path), damage);
        File.WriteAllBytes(path, damaged);
        log.Clear();

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing));

        Assert.Contains(GameState.Restore, second.Controller.History);
        // The board, undo depth and single reshuffle all match the pause, so the previous copy
        // must be as recent as the damaged file, not a move behind.
        Assert.Equal(saved, second.Game.SlotIds());
        Assert.Equal(undoDepth, second.Game.UndoEntries.Count);
        Assert.Single(second.Game.ReshuffleBoardsAfter);
        Assert.Contains(log.Errors, e => e.Contains("resumed the game from the previous copy", StringComparison.Ordinal));
        Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(Directory.GetFiles(temp.Path, SavedGameFile.FileName + SavedGameFile.DamagedMarker + "*"))));
        Assert.Null(Toast(second));
    }

    [Theory]
    [MemberData(nameof(Damages))]
    public void WithThePreviousCopyDamagedTooANewLevelDealStartsFromNothingAndThePlayerIsTold(string damage)
    {
        int[] saved;
        using (GameHost first = Start())
        {
            saved = PlayToPause(first);
        }

        string path = Path.Combine(temp.Path, SavedGameFile.FileName);
        string bak = AtomicFileWriter.BackupPath(path);
        byte[] damaged = Damage(File.ReadAllText(path), damage);
        // The previous copy is truncated whatever the theory's damage is, so the two files may be
        // broken in different ways.
        byte[] damagedBak = Damage(File.ReadAllText(bak), "truncated");
        File.WriteAllBytes(path, damaged);
        File.WriteAllBytes(bak, damagedBak);
        log.Clear();

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing));

        // The next line of the easy list, laid out as it is, rather than the saved board; none of the lost game's
        // counters in the status bar.
        second.Advance(0.5);
        Assert.DoesNotContain(GameState.Restore, second.Controller.History);
        // The counter has already moved past the dealt line, hence the minus one. The second
        // remainder keeps the index from going negative: a counter of 0 gives -1, then LevelLines
        // - 1, the last line.
        int line = ((second.Data.Store.GetInt(PreferenceKeys.EasyLevelCounter) - 1) % Game.LevelLines + Game.LevelLines) % Game.LevelLines;
        string[] easy = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Data", "Resources", "easy.txt"));
        Assert.Equal(Game.ParseIds(easy[line], Game.CardCount, oneBased: false), second.Game.SlotIds());
        Assert.NotEqual(saved, second.Game.SlotIds());
        Assert.True(BoardIds.IsFullBoard(second.Game.SlotIds()));
        Assert.Empty(second.Game.UndoEntries);
        Assert.Equal(0, second.Game.Moves);
        Assert.True(second.Game.ElapsedTime < 1f);
        Assert.Equal("Moves: 0", second.UI.TopBar!.MoveText!.Content);
        Assert.Equal("Time: 00:00", second.UI.TopBar.TimeText!.Content);
        Assert.Equal(ReshuffleButton.FreeLabel, second.Reshuffle.Label.Content);
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        // What was lost, what was kept, and that the damaged copies were not written over.
        Assert.Equal("Saved game damaged beyond repair. New game started. Your coins, settings and statistics are kept. The damaged files were kept aside in the data folder.", Toast(second));
        // The backup suffix stands between file name and marker in the other copy's name, so each
        // of the two patterns finds just its own file.
        string aside = Assert.Single(Directory.GetFiles(temp.Path, SavedGameFile.FileName + SavedGameFile.DamagedMarker + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        string bakAside = Assert.Single(Directory.GetFiles(temp.Path, SavedGameFile.FileName + AtomicFileWriter.BackupSuffix + SavedGameFile.DamagedMarker + "*"));
        Assert.Equal(damagedBak, File.ReadAllBytes(bakAside));

        // The next save is a good file again; the copies aside are left as they were.
        second.Controller.OnApplicationPause(true);
        second.Saver.Flush(TimeSpan.FromSeconds(10));
        // Read through a new SavedGameFile, so the board comes from the disk and not from the
        // running host.
        Assert.Equal(second.Game.SlotIds(), new SavedGameFile(temp.Path).ReadRecord()!.Board());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Equal(damagedBak, File.ReadAllBytes(bakAside));
    }

    /// <summary>
    /// Truncating keeps the first half of the text. The default arm puts 40 in front of the card
    /// ids, so "[3, 5" becomes "[40,3, 5": still well formed, but with one id too many. It relies
    /// on the exact spacing of "idCards": [ in the saved text; with another layout Replace would
    /// change nothing.
    /// </summary>
    private static byte[] Damage(string text, string damage) => damage switch
    {
        "truncated" => System.Text.Encoding.UTF8.GetBytes(text[..(text.Length / 2)]),
        "corrupted" => [0x7b, 0x00, 0xff, 0x13, 0x7d],
        _ => System.Text.Encoding.UTF8.GetBytes(text.Replace("\"idCards\": [", "\"idCards\": [40,", StringComparison.Ordinal)),
    };

    /// <summary>
    /// Inactive toasts are searched too; the result is the first message that is set, or null when
    /// none is.
    /// </summary>
    private static string? Toast(GameHost host) =>
        host.Stage.Root.GetComponentsInChildren<Loomfall.Ui.MessageToast>(includeInactive: true).Select(m => m.Current).FirstOrDefault(t => t != null);

    public void Dispose() => temp.Dispose();

    /// <summary>Three moves, the free reshuffle, three more moves; then the pause saves. Returns the board saved.</summary>
    private static int[] PlayToPause(GameHost host)
    {
        Assert.True(host.StepUntilState(GameState.Playing));
        host.Advance(GameTimings.Default.CardMoveTime + 0.5);
        PlayLegalMoves(host, 3);
        host.Input.Tap(host.Reshuffle.Node);
        // Lets the tap be taken first; otherwise the wait below could find no reshuffle running
        // and end at once.
        host.Step();
        Assert.True(host.StepUntil(() => !host.Reshuffle.IsReshuffling, 600));
        host.Advance(GameTimings.Default.CardMoveTime * 2);
        Assert.Single(host.Game.ReshuffleBoardsAfter);
        PlayLegalMoves(host, 3);
        // The marker makes the later undoing cross the reshuffle and not only card moves.
        Assert.Contains(host.Game.UndoEntries, r => UndoRecord.FromMap(r)?.IsReshuffleMarker == true);
        host.Controller.OnApplicationPause(true);
        return host.Game.SlotIds();
    }

    /// <summary>Drags the first legal move of each position, as long as there is one.</summary>
    private static void PlayLegalMoves(GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var board = SolverBoard.FromSlots(host.Game.SlotIds());
            // Takes the first legal move; a position without one ends the play early, so fewer
            // than count moves may be made.
            if (board.LegalMoves() is not [Loomfall.Solver.Move m, ..])
            {
                return;
            }

            Vector3 target = host.Game.SlotPosition(m.To / 7, m.To % 7);
            host.Input.Drag(host.Input.WindowPositionOf(host.Game.AllCards[m.CardId].Node), host.Input.CanvasToWindow(new Vector2(target.X, target.Y)), 12);
            host.Step();
            host.StepUntil(() => host.Controller.CurrentState == GameState.Playing, 600);
            host.Advance(3.0);
            // Also catches a refused drag or a wait that ran out, since neither result is checked
            // above.
            Assert.Equal(board.Apply(m).ToSlots(), host.Game.SlotIds());
        }
    }

    /// <summary>
    /// Undoes one entry at a time and notes the position after each, newest first, so the last item
    /// is the deal. An empty history gives an empty list.
    /// </summary>
    private static List<(int[] Board, int Score, string Label)> UndoAll(GameHost host)
    {
        var seen = new List<(int[] Board, int Score, string Label)>();
        while (host.Game.UndoEntries.Count > 0)
        {
            int depth = host.Game.UndoEntries.Count;
            host.Game.Undo();
            host.Step();
            host.StepUntil(() => host.Controller.CurrentState == GameState.Playing, 600);
            host.Advance(GameTimings.Default.CardMoveTime * 2);
            // Each undo must remove exactly one entry, which also guarantees that the loop ends.
            Assert.Equal(depth - 1, host.Game.UndoEntries.Count);
            seen.Add((host.Game.SlotIds(), host.Game.Score, host.Reshuffle.Label.Content));
        }

        return seen;
    }

    private GameHost Start(string? folder = null)
    {
        // The fixed seed gives each host the same random sequence, so runs are repeatable.
        return TestHosts.Start(folder ?? temp.Path, Screen, new GameHostOptions { Random = new Random(5) });
    }
}
