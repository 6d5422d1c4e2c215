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
    private readonly PreferencesStore store = new();
    private readonly MemoryLogSink log = new();

    public SavedGameResumeTests()
    {
        Log.Sink = log;
        var data = new DataManager(store) { LaunchCount = 1, LaunchCount_FB = 1 };
        data.FirstInTime = Utility.DateTime2Str(DateTime.Now);
        data.FirstInTime_FB = data.FirstInTime;
    }

    [Fact]
    public void AGamePausedAndStartedAgainResumesItsBoardUndoStackHistoriesAndScores()
    {
        int[] board;
        Dictionary<Vector2, Vector2>[] undo;
        List<int> scores;
        using (GameHost first = Start())
        {
            Assert.True(first.StepUntilState(GameState.Player));
            first.Advance(GameTimings.Default.CardMoveTime + 0.1);
            Game g = first.Game;
            g.undoStack.Push(new Dictionary<Vector2, Vector2> { [new Vector2(3, 1)] = new Vector2(2, 1) });
            g.undoStack.Push(new Dictionary<Vector2, Vector2> { [UndoRecord.MarkerPosition] = UndoRecord.MarkerPosition });
            g.undoRandom[0] = [.. g.SlotIds().Select(id => g.AllCards[id])];
            g.randomReshuffle.Add([.. g.SlotIds()]);
            g.normalCompanyRandom.Add([.. g.SlotIds().Reverse()]);
            g.scorelist.AddRange([100, 0]);
            first.Controller.OnApplicationPause(true);
            board = g.SlotIds();
            undo = [.. g.undoStack];
            scores = [.. g.scorelist];
        }

        Assert.True(File.Exists(Path.Combine(temp.Path, JsonUtily.FileName)));
        Assert.True(new DataManager(store).HaveData);

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Player));
        Game r = second.Game;
        Assert.Contains(GameState.DataSendCardState, second.Controller.History);
        Assert.Equal(board, r.SlotIds());
        Assert.Equal(undo.Select(d => d.Single()), r.undoStack.Select(d => d.Single()));
        Assert.Equal(board, r.undoRandom[0].Select(c => c.id));
        Assert.Same(r.AllCards[board[0]], r.undoRandom[0][0]);
        Assert.Equal(scores, r.scorelist);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ADamagedSavedGameWithADamagedPreviousCopyStartsANewLevelDealAndBothAreKeptAside()
    {
        int[] saved;
        using (GameHost first = Start())
        {
            Assert.True(first.StepUntilState(GameState.Player));
            first.Controller.OnApplicationPause(true);
            saved = first.Game.SlotIds();
        }

        string path = Path.Combine(temp.Path, JsonUtily.FileName);
        File.WriteAllText(path, "{\"reback\": [");
        File.WriteAllText(AtomicFileWriter.BackupPath(path), "null");
        log.Clear();

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Player));

        Assert.True(BoardIds.IsFullBoard(second.Game.SlotIds()));
        Assert.NotEqual(saved, second.Game.SlotIds());
        Assert.True(second.Game.Playing);
        Assert.Empty(second.Game.undoStack);
        Assert.Contains(log.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        Assert.Equal("{\"reback\": [", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, JsonUtily.FileName + JsonUtily.DamagedMarker + "*"))));
        Assert.Equal("null", File.ReadAllText(Assert.Single(Directory.GetFiles(temp.Path, JsonUtily.FileName + ".bak" + JsonUtily.DamagedMarker + "*"))));

        // The next pause writes a good file again.
        second.Controller.OnApplicationPause(true);
        Assert.Equal(second.Game.SlotIds(), new JsonUtily(temp.Path).ReadJson()!.Board());
    }

    [Fact]
    public void SavedInTheMiddleOfAReshuffleTheGameKeepsTheBoardFromBeforeIt()
    {
        using GameHost host = Start();
        Assert.True(host.StepUntilState(GameState.Player));
        host.Advance(GameTimings.Default.CardMoveTime + 0.1);
        Game g = host.Game;
        int[] before = g.SlotIds();
        g.undoStack.Push(new Dictionary<Vector2, Vector2> { [new Vector2(1, 0)] = new Vector2(0, 0) });
        g.undoStack.Push(new Dictionary<Vector2, Vector2> { [UndoRecord.MarkerPosition] = UndoRecord.MarkerPosition });
        g.undoRandom[0] = [.. before.Select(id => g.AllCards[id])];

        // The dealt cards are off the rows while they fly back in.
        foreach (GameHeap row in g.GHS)
        {
            row.refreshClear();
        }

        StoreCard card = JsonUtily.FromGame(g);

        Assert.Null(card.FindProblem());
        Assert.Equal(before, card.idCards);
        Assert.Empty(card.randid);
        Assert.Equal([1f, 0f, 0f, 0f], card.reback.SelectMany(p => new[] { p.x, p.y }));
    }

    public void Dispose() => temp.Dispose();

    private GameHost Start()
    {
        return TestHosts.Start(temp.Path, new Vector2(1080, 1920), new GameHostOptions { Preferences = store, Random = new Random(3) });
    }
}
