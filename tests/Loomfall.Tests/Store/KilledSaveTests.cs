using Loomfall.Board;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Tests.PlayScreen;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall.Tests.Store;

/// <summary>
/// A session is played (a deal won by the solver, its reward collected, a new deal, moves, an undo, a reshuffle) with
/// every file replacement the writer makes noted in order. A kill can stop the disk after any of them; for each such
/// moment the files are rebuilt as they would stand and read back as a start reads them: they are readable, the board
/// and the counters come from one and the same moment of play, and that moment never goes back as the kill comes later.
/// </summary>
public sealed class KilledSaveTests : IDisposable
{
    private readonly TempFolder played = new("killed-play");
    private readonly TempFolder rebuilt = new("killed-rebuilt");
    private readonly List<(string Name, byte[] Bytes)> journal = [];
    private readonly List<Moment> moments = [];

    public void Dispose()
    {
        played.Dispose();
        rebuilt.Dispose();
    }

    [Fact]
    public void AKillAfterAnyWriteLeavesReadableFilesOfOneMomentThatNeverGoesBack()
    {
        Play();
        Assert.True(journal.Count > 40, $"only {journal.Count} files were written");

        int last = -1;
        var restartAt = new HashSet<int>(Sample(journal.Count + 1, (int)PropertyRuns.Cases(6)));
        for (int k = 0; k <= journal.Count; k++)
        {
            Rebuild(k);
            int at = MomentOnDisk(k, last);
            Assert.True(at >= last, $"after write {k} the files went back from moment {last} to {at}");
            last = at;
            if (restartAt.Contains(k))
            {
                Restart(k);
            }
        }

        Assert.Equal(moments.Count - 1, last);
    }

    private static IEnumerable<int> Sample(int count, int n)
    {
        var random = new Random(29);
        yield return 0;
        yield return count - 1;
        for (int i = 0; i < n; i++)
        {
            yield return random.Next(count);
        }
    }

    /// <summary>The session, its writes noted, and what the player had at every frame.</summary>
    private void Play()
    {
        var writer = new SaveWriter((path, bytes, validate) =>
        {
            AtomicFileWriter.WriteAllBytes(path, bytes, validate, refreshBackup: false);
            lock (journal)
            {
                journal.Add((Path.GetFileName(path), bytes));
            }
        });
        PreferencesStore store = PreferencesStore.Open(Path.Combine(played.Path, AppFolders.PreferencesFileName));
        using var f = new GameFixture(launches: 1, store: store, persistentPath: played.Path, configure: o => o with { Writer = writer });
        f.Host.Stage.AddHook(Loomfall.Engine.Scene.FramePhase.LateUpdate, _ =>
        {
            Note(f);

            // The manual clock runs play far faster than the writer's grouping: each save is written before the next
            // frame, as on a machine whose frames take their real time.
            if (writer.HasPending(ProgressSaver.Key))
            {
                writer.Flush(TimeSpan.FromSeconds(10));
            }
        });
        f.ToPlay();

        Autoplay play = Autoplay.Attach(f.Host.Stage);
        Assert.True(f.Host.StepUntil(() => play.Won, 30000), play.Reason);
        Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == PanelId.Win, 3000));
        f.Host.Advance(1.5);
        f.Host.Input.Tap(f.Host.Stage.Root.FindDeep(WinPanel.CloseButtonName)!);
        Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == PanelId.NewGame, 3000));
        f.Host.Advance(1);
        f.Host.Input.Tap(f.Host.Stage.Root.FindDeep("LiveGame")!);
        f.ToPlay();
        for (int i = 0; i < 4; i++)
        {
            Card? movable = f.Game.Rows.SelectMany(r => r.MovableCards).FirstOrDefault(c => f.Game.Rows.Any(r => r.Gaps.Any(g => Game.Fits(c, g))));
            if (movable != null)
            {
                f.Tap(movable.Id);
            }
        }

        f.Controller.Undo();
        f.Settle();
        ReshuffleButtonTests.Reshuffle(f);
        f.Controller.CoinsCount += 7;
        f.Host.Advance(1);
        Assert.True(writer.Flush(TimeSpan.FromSeconds(10)));
        Assert.Empty(f.LogSink.Errors);
        writer.Dispose();
    }

    private void Note(GameFixture f)
    {
        DataManager d = f.Data;
        var m = new Moment(
            f.Game.Playing,
            f.Game.Playing ? f.Slots() : [],
            f.Game.Playing ? f.Game.Moves : 0,
            f.Game.Playing ? f.Game.Score : 0,
            d.StatisticsByDifficulty.Sum(s => s.GamesWon),
            d.CoinCount + d.WinRewardOwed);
        if (moments.Count == 0 || !moments[^1].Equals(m))
        {
            moments.Add(m);
        }
    }

    /// <summary>The folder as the first <paramref name="k"/> replacements left it (each one is whole: the writer's rename).</summary>
    private void Rebuild(int k)
    {
        foreach (string file in Directory.GetFiles(rebuilt.Path))
        {
            File.Delete(file);
        }

        for (int i = 0; i < k; i++)
        {
            File.WriteAllBytes(Path.Combine(rebuilt.Path, journal[i].Name), journal[i].Bytes);
        }
    }

    /// <summary>
    /// Which moment of play the rebuilt files hold, read as a start reads them (the first one from <paramref name="from"/>
    /// on, as play may come back to a moment it passed; else the last before it); -1 before the first save.
    /// </summary>
    private int MomentOnDisk(int k, int from)
    {
        string prefs = Path.Combine(rebuilt.Path, AppFolders.PreferencesFileName);
        if (!File.Exists(prefs))
        {
            return -1;
        }

        PreferencesStore store = PreferencesStore.Open(prefs);
        Assert.True(store.LoadedFrom == StoredFileSource.Target, $"after write {k} the preferences were read from {store.LoadedFrom}");
        var data = new DataManager(store);
        var file = new SavedGameFile(rebuilt.Path) { ExpectedGeneration = () => data.SavedGameGeneration is int g and > 0 ? g : null };
        var m = new Moment(data.HasSavedGame, [], 0, 0, data.StatisticsByDifficulty.Sum(s => s.GamesWon), data.CoinCount + data.WinRewardOwed);
        if (data.HasSavedGame)
        {
            StoreCard? card = file.ReadPaired();
            Assert.True(card != null, $"after write {k} no saved game goes with the preferences");
            Assert.True(card.Generation == data.SavedGameGeneration, $"after write {k} board {card.Generation} was read for preferences {data.SavedGameGeneration}");
            m = m with { Slots = card.Board(), Moves = data.GameCurrentMoves, Score = data.GameCurrentScore };
        }

        int at = moments.FindIndex(Math.Max(0, from), x => x.Equals(m));
        if (at < 0)
        {
            at = moments.FindLastIndex(x => x.Equals(m));
        }

        Assert.True(at >= 0, $"after write {k} the files hold no moment of play: {m}");
        return at;
    }

    /// <summary>A start on the rebuilt files resumes the game they hold, with no complaint about them.</summary>
    private void Restart(int k)
    {
        string prefs = Path.Combine(rebuilt.Path, AppFolders.PreferencesFileName);
        if (!File.Exists(prefs))
        {
            return;
        }

        PreferencesStore store = PreferencesStore.Open(prefs);
        var data = new DataManager(store);
        bool resumes = data.HasSavedGame;
        int moves = data.GameCurrentMoves;
        using var again = new GameFixture(launches: data.LaunchCount, store: store, persistentPath: rebuilt.Path);
        again.ToPlay();
        // A save cut short between the two files is told (and its previous copy taken); nothing may be damaged or lost.
        Assert.DoesNotContain(again.LogSink.Errors, e => e.Contains("damaged", StringComparison.Ordinal) || e.Contains("no saved game", StringComparison.Ordinal)
            || e.Contains("could not", StringComparison.Ordinal));
        Assert.Equal(resumes, again.Controller.History.Contains(GameState.Restore));
        if (resumes)
        {
            Assert.True(moves == again.Game.Moves, $"after write {k}: {moves} moves saved, {again.Game.Moves} resumed");
        }
    }

    private sealed record Moment(bool Playing, int[] Slots, int Moves, int Score, int Wins, int Coins)
    {
        public bool Equals(Moment? other) => other != null && Playing == other.Playing && Slots.AsSpan().SequenceEqual(other.Slots)
            && (Moves, Score, Wins, Coins) == (other.Moves, other.Score, other.Wins, other.Coins);

        public override int GetHashCode() => HashCode.Combine(Playing, Moves, Score, Wins, Coins);

        public override string ToString() => $"playing={Playing} moves={Moves} score={Score} wins={Wins} coins={Coins} board=[{string.Join(',', Slots)}]";
    }
}
