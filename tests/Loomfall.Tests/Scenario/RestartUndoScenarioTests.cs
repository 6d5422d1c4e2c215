using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Timing;
using Loomfall.Flow;
using Loomfall.Store;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The play scene saved at a pause and started again as a fresh host over the same data folder: undoing to the
/// deal retraces the same boards as without the restart, reshuffle included; a damaged saved file starts a new
/// level deal and stays aside.
/// </summary>
public sealed class RestartUndoScenarioTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private static readonly Vector2 Screen = new(1080, 1920);

    private readonly string persistent = Path.Combine(Path.GetTempPath(), "loomfall-restart-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink log = new();

    public RestartUndoScenarioTests()
    {
        Log.Sink = log;
        Directory.CreateDirectory(persistent);
        PreferencesStore store = PreferencesStore.Open(Path.Combine(persistent, AppFolders.PreferencesFileName));
        var data = new DataManager(store) { LaunchCount = 1, LaunchCount_FB = 1 };
        data.FirstInTime = Utility.DateTime2Str(DateTime.Now);
        data.FirstInTime_FB = data.FirstInTime;
        Assert.True(store.Save());
    }

    [Fact]
    public void Undo_after_a_restart_gives_the_same_boards_scores_and_label_as_without_it()
    {
        List<(int[] Board, int Score, string Label)> withoutRestart;
        using (GameHost first = Start())
        {
            PlayToPause(first);
            withoutRestart = UndoAll(first);
        }

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Player));
        second.Advance(Card.moveTime + 0.5);
        Assert.Contains(GameState.DataSendCardState, second.Controller.History);
        Assert.Equal(UIRandom.PaidLabel, second.Reshuffle.label.Content);

        List<(int[] Board, int Score, string Label)> afterRestart = UndoAll(second);

        Assert.Equal(withoutRestart.Count, afterRestart.Count);
        Assert.Equal(withoutRestart.Select(s => s.Board), afterRestart.Select(s => s.Board));
        Assert.Equal(withoutRestart.Select(s => s.Score), afterRestart.Select(s => s.Score));
        Assert.Equal(withoutRestart.Select(s => s.Label), afterRestart.Select(s => s.Label));
        Assert.Contains(withoutRestart, s => s.Label == UIRandom.FreeLabel);
        Assert.Empty(log.Errors);
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("corrupted")]
    [InlineData("ids not on the board")]
    public void A_damaged_saved_file_starts_a_new_level_deal_and_is_kept_aside(string damage)
    {
        int[] saved;
        using (GameHost first = Start())
        {
            saved = PlayToPause(first);
        }

        string path = Path.Combine(persistent, JsonUtily.FileName);
        string text = File.ReadAllText(path);
        byte[] damaged = damage switch
        {
            "truncated" => System.Text.Encoding.UTF8.GetBytes(text[..(text.Length / 2)]),
            "corrupted" => [0x7b, 0x00, 0xff, 0x13, 0x7d],
            _ => System.Text.Encoding.UTF8.GetBytes(text.Replace("\"idCards\": [", "\"idCards\": [40,", StringComparison.Ordinal)),
        };
        File.WriteAllBytes(path, damaged);
        log.Clear();

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Player));

        // The next line of the easy list, laid out as it is, rather than the saved board.
        second.Advance(0.5);
        int line = ((second.Data.Store.GetInt(MyString.EASYLEVEL) - 1) % Game.LevelLines + Game.LevelLines) % Game.LevelLines;
        string[] easy = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "Data", "Resources", "easy.txt"));
        Assert.Equal(Game.ParseIds(easy[line], Game.CardCount, oneBased: false), second.Game.SlotIds());
        Assert.NotEqual(saved, second.Game.SlotIds());
        Assert.True(BoardIds.IsFullBoard(second.Game.SlotIds()));
        Assert.Empty(second.Game.undoStack);
        Assert.Equal(UIRandom.FreeLabel, second.Reshuffle.label.Content);
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        string aside = Assert.Single(Directory.GetFiles(persistent, JsonUtily.FileName + JsonUtily.DamagedMarker + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // The next save is a good file again; the copy aside is left as it was.
        second.Controller.OnApplicationPause(true);
        Assert.Equal(second.Game.SlotIds(), new JsonUtily(persistent).ReadJson()!.Board());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(persistent, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Three moves, the free reshuffle, three more moves; then the pause saves. Returns the board saved.</summary>
    private static int[] PlayToPause(GameHost host)
    {
        Assert.True(host.StepUntilState(GameState.Player));
        host.Advance(Card.moveTime + 0.5);
        PlayLegalMoves(host, 3);
        host.Input.Tap(host.Reshuffle.Node);
        host.Step();
        Assert.True(host.StepUntil(() => !host.Reshuffle.isRandom, 600));
        host.Advance(Card.moveTime * 2);
        Assert.Single(host.Game.randomReshuffle);
        PlayLegalMoves(host, 3);
        Assert.Contains(host.Game.undoStack, r => UndoRecord.FromMap(r)?.IsReshuffleMarker == true);
        host.Controller.OnApplicationPause(true);
        return host.Game.SlotIds();
    }

    /// <summary>Drags the first legal move of each position, as long as there is one.</summary>
    private static void PlayLegalMoves(GameHost host, int count)
    {
        for (int i = 0; i < count; i++)
        {
            var board = SolverBoard.FromSlots(host.Game.SlotIds());
            if (board.LegalMoves() is not [Loomfall.Solver.Move m, ..])
            {
                return;
            }

            Vector3 target = host.Game.SlotPosition(m.To / 7, m.To % 7);
            host.Input.Drag(host.Input.WindowPositionOf(host.Game.AllCards[m.CardId].Node), host.Input.CanvasToWindow(new Vector2(target.X, target.Y)), 12);
            host.Step();
            host.StepUntil(() => host.Controller.CurrentState == GameState.Player, 600);
            host.Advance(3.0);
            Assert.Equal(board.Apply(m).ToSlots(), host.Game.SlotIds());
        }
    }

    private static List<(int[] Board, int Score, string Label)> UndoAll(GameHost host)
    {
        var seen = new List<(int[] Board, int Score, string Label)>();
        while (host.Game.undoStack.Count > 0)
        {
            int depth = host.Game.undoStack.Count;
            host.Game.Undo();
            host.Step();
            host.StepUntil(() => host.Controller.CurrentState == GameState.Player, 600);
            host.Advance(Card.moveTime * 2);
            Assert.Equal(depth - 1, host.Game.undoStack.Count);
            seen.Add((host.Game.SlotIds(), host.Game.Scores, host.Reshuffle.label.Content));
        }

        return seen;
    }

    private GameHost Start()
    {
        var platform = new HeadlessPlatform(Path.Combine(AppContext.BaseDirectory, "Data"), persistent) { Size = Screen };
        return new GameHost(platform, Screen, new ManualClock(Frame), new GameHostOptions { Random = new Random(5) });
    }
}
