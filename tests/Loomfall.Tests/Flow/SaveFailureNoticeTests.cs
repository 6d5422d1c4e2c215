using Loomfall.Board;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Flow;

/// <summary>
/// Progress that cannot be kept (here: a data folder that is a file, which even a privileged user cannot write
/// into) is told to the player once, play goes on, and every later save tries again.
/// </summary>
public sealed class SaveFailureNoticeTests : IDisposable
{
    private const string Told = "Progress cannot be saved (disk full or read-only?). The game keeps trying.";

    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "loomfall-unsaved-" + Guid.NewGuid().ToString("N"));

    public SaveFailureNoticeTests() => Directory.CreateDirectory(dataDir);

    public void Dispose()
    {
        if (Directory.Exists(dataDir))
        {
            Directory.Delete(dataDir, recursive: true);
        }
        else
        {
            File.Delete(dataDir);
        }
    }

    [Fact]
    public void AFailingSaveIsToldOncePlayGoesOnAndTheNextSaveTriesAgain()
    {
        // The history kept in memory: its file would stand in the folder the test takes away.
        using var f = new GameFixture(launches: 1, store: PreferencesStore.Open(Path.Combine(dataDir, AppFolders.PreferencesFileName)), persistentPath: dataDir,
            configure: o => o with { History = new Loomfall.History.MemoryGameHistory() });
        Directory.Delete(dataDir);
        File.WriteAllText(dataDir, "not a folder");
        f.ToPlay();

        // The first save of the session, as play opens, already meets the fault (the writer reports it in a frame).
        Written(f);
        f.Host.Step();
        Assert.Equal(Told, Toast(f));
        Assert.Contains(f.LogSink.Errors, e => e.Contains("could not", StringComparison.Ordinal));
        Assert.True(f.Controller.SaveNotice.Told);

        Card moved = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => f.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g))));
        f.Tap(moved.Id);
        Assert.Equal(1, f.Game.Moves);
        f.Host.Advance(SaveFailureNotice.Seconds + 1);
        Assert.Null(Toast(f));

        // Failing again is not told again.
        Pause(f);
        Assert.Null(Toast(f));

        // The folder is usable again: the next save keeps everything.
        File.Delete(dataDir);
        Directory.CreateDirectory(dataDir);
        Pause(f);
        Assert.Null(Toast(f));
        Assert.False(f.Controller.SaveNotice.Told);
        Assert.Equal(f.Slots(), new SavedGameFile(dataDir).ReadRecord()!.Board());
        Assert.Equal(1, PreferencesStore.Open(Path.Combine(dataDir, AppFolders.PreferencesFileName)).GetInt(PreferenceKeys.CurrentMoves));

        // A new fault after a good save is a new streak: told again, when the player is back from the pause (met
        // by the pause's save; met in play by the saves as the game goes, it is told at once, as at the start).
        Directory.Delete(dataDir, recursive: true);
        File.WriteAllText(dataDir, "not a folder");
        f.Controller.OnApplicationPause(true);
        Written(f);
        Assert.Null(Toast(f));
        f.Controller.OnApplicationPause(false);
        f.Host.Step();
        Assert.Equal(Told, Toast(f));
        Assert.Equal(GameState.Playing, f.State);
    }

    private static void Pause(GameFixture f)
    {
        f.Controller.OnApplicationPause(true);
        Written(f);
        f.Controller.OnApplicationPause(false);
        f.Host.Step();
    }

    /// <summary>Waits for the writer's attempt at what was handed to it (a failure is one attempt too).</summary>
    private static void Written(GameFixture f) => f.Host.Saver.Flush(TimeSpan.FromSeconds(10));

    private static string? Toast(GameFixture f) =>
        f.Host.Stage.Root.GetComponentsInChildren<MessageToast>(includeInactive: true).Select(m => m.Current).FirstOrDefault(t => t != null);
}
