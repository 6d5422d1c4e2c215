using System.Numerics;
using System.Text;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Ui;
using SolverBoard = Loomfall.Solver.Board;

namespace Loomfall.Tests.Scenario;

/// <summary>
/// The preferences and their previous copy both damaged (cut short, garbled, edited past their digest, or replaced by
/// something that is no file at all) after a game was left in progress: the next start is no first launch, the game in
/// progress resumes from its own file, what may be kept comes back, the damaged copies stay aside as they were, and the
/// player is told in words what was lost and what was kept. The other way round too: the saved game lost or missing
/// with the preferences sound keeps coins and settings, and says so.
/// </summary>
public sealed class DamagedPreferencesScenarioTests : IDisposable
{
    private static readonly Vector2 Screen = new(1080, 1920);

    private readonly TempFolder temp = new("damaged-prefs");
    private readonly MemoryLogSink log = new();

    public DamagedPreferencesScenarioTests() => Log.Sink = log;

    public void Dispose() => temp.Dispose();

    private string PrefsPath => Path.Combine(temp.Path, AppFolders.PreferencesFileName);

    public static TheoryData<string> Damages => ["cut at 700 bytes", "garbled", "digest no longer matches", "folder", "named pipe", "link to /dev/zero", "oversized"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void BothCopiesOfThePreferencesDamagedResumeTheSavedGameKeepTheSettingsAndTellThePlayer(string damage)
    {
        int[] saved = PlayAndLeave(prefs =>
        {
            prefs.SettingTapMove = false;
            prefs.SettingAutoHint = false;
            prefs.SettingBackground = 4;
            prefs.Store.SetInt(PreferenceKeys.CoinCount, 480);
        });
        byte[] good = File.ReadAllBytes(PrefsPath);
        byte[]? damaged = Damage(PrefsPath, good, damage);
        Damage(AtomicFileWriter.BackupPath(PrefsPath), good, damage);
        log.Clear();

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing), "never reached play: " + string.Join(" | ", log.Errors));
        second.Advance(1.0);

        // No first launch: no guide, no first deal; the game in progress is back.
        Assert.DoesNotContain(GameState.FirstDeal, second.Controller.History);
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.Equal(saved, second.Game.SlotIds());
        Assert.True(second.Data.LaunchCount >= 2);

        // What costs nothing comes back when it can still be read whole; what is worth something never does.
        PreferencesStore readable = PreferencesStore.Salvage(damaged ?? []);
        Assert.Equal(!readable.HasKey(PreferenceKeys.SettingTapMove), second.Data.SettingTapMove);
        Assert.Equal(!readable.HasKey(PreferenceKeys.SettingAutoHints), second.Data.SettingAutoHint);
        Assert.Equal(readable.HasKey(PreferenceKeys.SettingBackground) ? 4 : 0, second.Data.SettingBackground);
        if (damage == "digest no longer matches")
        {
            Assert.True(readable.HasKey(PreferenceKeys.SettingBackground) && readable.HasKey(PreferenceKeys.SettingTapMove));
        }
        Assert.True(readable.GetInt(PreferenceKeys.CoinCount) is 0 or 480 or 99480);
        Assert.Equal(0, second.Data.CoinCount);

        // Told in words: what was lost, what came back, what was kept, and that nothing was written over.
        string toast = Assert.IsType<string>(Toast(second));
        Assert.StartsWith("Your settings and progress file was damaged beyond repair: coins, magic wands, statistics, records and unlocked themes are lost.", toast);
        Assert.Contains(readable.Keys.Any(k => k.StartsWith("SETTING_", StringComparison.Ordinal)) ? "Your settings were recovered." : "Settings are back to their defaults.", toast);
        Assert.Contains("Your game in progress was kept.", toast);
        Assert.Contains("The damaged files were kept aside in the data folder.", toast);

        // Both damaged copies lie aside as they were; the store writes fresh files beside them.
        string[] aside = Directory.GetFileSystemEntries(temp.Path, AppFolders.PreferencesFileName + "*" + AtomicFileWriter.DamagedMarker + "*");
        Assert.Equal(2, aside.Length);
        if (damaged != null)
        {
            Assert.All(aside, a => Assert.Equal(damaged, File.ReadAllBytes(a)));
        }

        second.Controller.OnApplicationPause(true);
        Assert.True(second.Saver.Flush(TimeSpan.FromSeconds(10)));
        Assert.Equal(StoredFileSource.Target, PreferencesStore.Open(PrefsPath).LoadedFrom);
        Assert.Equal(2, Directory.GetFileSystemEntries(temp.Path, AppFolders.PreferencesFileName + "*" + AtomicFileWriter.DamagedMarker + "*").Length);
    }

    [Fact]
    public void BothCopiesOfThePreferencesDamagedWithNoGameInProgressDealANewGameWithoutTheGuide()
    {
        AfterAFirstLaunch();
        using (GameHost first = Start())
        {
            Assert.True(first.StepUntilState(GameState.Playing));
            first.Data.SettingLeftHandMode = true;
            first.Controller.OnApplicationQuit();
        }

        File.Delete(Path.Combine(temp.Path, SavedGameFile.FileName));
        File.Delete(AtomicFileWriter.BackupPath(Path.Combine(temp.Path, SavedGameFile.FileName)));
        byte[] good = File.ReadAllBytes(PrefsPath);
        File.WriteAllBytes(PrefsPath, good[..(good.Length - 3)]);
        File.WriteAllBytes(AtomicFileWriter.BackupPath(PrefsPath), good[..(good.Length - 3)]);

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing));
        second.Advance(1.0);

        Assert.DoesNotContain(GameState.FirstDeal, second.Controller.History);
        Assert.NotEqual(PanelId.Tutorial, second.UI.GetTop());
        Assert.True(second.Data.SettingLeftHandMode, "a setting read whole before the cut comes back");
        Assert.DoesNotContain("Your game in progress was kept.", Toast(second));
        Assert.StartsWith("Your settings and progress file was damaged beyond repair", Toast(second));
    }

    [Theory]
    [InlineData("missing", "The game in progress could not be found. New game started.")]
    [InlineData("named pipe", "Saved game damaged beyond repair. New game started.")]
    [InlineData("link to /dev/zero", "Saved game damaged beyond repair. New game started.")]
    [InlineData("folder", "Saved game damaged beyond repair. New game started.")]
    public void TheSavedGameGoneWhileThePreferencesAreSoundKeepsCoinsAndSettingsAndSaysSo(string damage, string lost)
    {
        PlayAndLeave(prefs =>
        {
            prefs.SettingTapMove = false;
            prefs.Store.SetInt(PreferenceKeys.CoinCount, 480);
        });
        string file = Path.Combine(temp.Path, SavedGameFile.FileName);
        foreach (string copy in new[] { file, AtomicFileWriter.BackupPath(file) })
        {
            FileShapes.Make(copy, damage switch
            {
                "missing" => FileShape.Missing,
                "named pipe" => FileShape.Fifo,
                "link to /dev/zero" => FileShape.EndlessLink,
                _ => FileShape.Folder,
            });
        }

        using GameHost second = Start();
        Assert.True(second.StepUntilState(GameState.Playing), "never reached play: " + string.Join(" | ", log.Errors));
        second.Advance(1.0);

        Assert.DoesNotContain(GameState.Restore, second.Controller.History);
        Assert.DoesNotContain(GameState.FirstDeal, second.Controller.History);
        Assert.Equal(480, second.Data.CoinCount);
        Assert.False(second.Data.SettingTapMove);
        string toast = Assert.IsType<string>(Toast(second));
        Assert.StartsWith(lost + " Your coins, settings and statistics are kept.", toast);
    }

    /// <summary>A second launch that plays three moves and is left (the pause saves). Returns the board saved.</summary>
    private int[] PlayAndLeave(Action<DataManager> settings)
    {
        AfterAFirstLaunch();
        using GameHost first = Start();
        Assert.True(first.StepUntilState(GameState.Playing));
        first.Advance(GameTimings.Default.CardMoveTime + 0.5);
        for (int i = 0; i < 3; i++)
        {
            var board = SolverBoard.FromSlots(first.Game.SlotIds());
            if (board.LegalMoves() is not [Loomfall.Solver.Move m, ..])
            {
                break;
            }

            Vector3 target = first.Game.SlotPosition(m.To / 7, m.To % 7);
            first.Input.Drag(first.Input.WindowPositionOf(first.Game.AllCards[m.CardId].Node), first.Input.CanvasToWindow(new Vector2(target.X, target.Y)), 12);
            first.Step();
            first.StepUntil(() => first.Controller.CurrentState == GameState.Playing, 600);
            first.Advance(3.0);
        }

        settings(first.Data);
        first.Controller.OnApplicationPause(true);
        return first.Game.SlotIds();
    }

    private void AfterAFirstLaunch()
    {
        PreferencesStore store = PreferencesStore.Open(PrefsPath);
        var data = new DataManager(store) { LaunchCount = 1, LaunchCountV113 = 1 };
        data.FirstLaunchTime = Utility.DateToText(DateTime.Now);
        data.FirstLaunchTimeV113 = data.FirstLaunchTime;
        Assert.True(store.Save());
    }

    /// <summary>Puts the damage in place; returns the bytes now there when it is a file.</summary>
    private static byte[]? Damage(string path, byte[] good, string damage)
    {
        byte[]? bytes = damage switch
        {
            "cut at 700 bytes" => good[..700],
            "garbled" => [.. good.Select((b, i) => i % 7 == 3 ? (byte)(b ^ 0x21) : b)],
            "digest no longer matches" => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("\"COIN_COUNT\": 480", "\"COIN_COUNT\": 99480", StringComparison.Ordinal)),
            _ => null,
        };
        if (bytes != null)
        {
            File.WriteAllBytes(path, bytes);
            return bytes;
        }

        FileShapes.Make(path, damage switch
        {
            "folder" => FileShape.Folder,
            "named pipe" => FileShape.Fifo,
            "link to /dev/zero" => FileShape.EndlessLink,
            _ => FileShape.Oversized,
        });
        return null;
    }

    private static string? Toast(GameHost host) => host.UI.CurrentMessage;

    private GameHost Start() => TestHosts.Start(temp.Path, Screen, new GameHostOptions { Random = new Random(5) });
}
