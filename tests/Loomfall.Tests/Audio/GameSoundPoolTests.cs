/*
 * Checks GameSoundPool against the recording device: which files its pool loads, which id plays
 * which file, and when PlaySound stays silent. Adding the component loads the pool and makes it
 * reachable as a stage service; destroying its node undoes both. Pool sounds have no queue or
 * delay, so the tests read Plays straight after PlaySound, without stepping the stage.
 */
using Loomfall.Audio;
using Loomfall.Engine.Audio;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Audio;

/// <summary>The game sounds on the sound pool: loaded once in order, played only while the sound setting is on.</summary>
public sealed class GameSoundPoolTests : IDisposable
{
    private readonly AudioFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Looked up on each use, so it is null before the component is added and after its node is
    /// destroyed, and ?. then skips the call.
    /// </summary>
    private GameSoundPool? Sounds => f.Stage.GetService<GameSoundPool>();

    [Fact]
    public void EverySoundIsLoadedAtCreationInOrderAndEachIdPlaysItsFile()
    {
        GameSoundPool a = f.Add<GameSoundPool>();
        RecordingSoundPool pool = Assert.Single(f.Device.Pools);
        Assert.Equal(16, pool.MaxStreams);
        Assert.Equal(
            ["error.ogg", "flip_card.mp3", "finish_1.mp3", "finish_2.mp3", "finish_3.mp3", "finish_4.mp3", "move_1.mp3", "move_2.mp3",
             "move_3.mp3", "move_4.mp3", "move_right.mp3", "dead_game.mp3", "deal.mp3", "hint.mp3", "shuffle.mp3", "win.mp3"],
            a.SoundIds.Select(id => pool.Loaded[id]));

        int[] ids =
        [
            a.ErrorId, a.FlipCardId, a.Finish1Id, a.Finish2Id, a.Finish3Id,
            a.Finish4Id, a.Move1Id, a.Move2Id, a.Move3Id, a.Move4Id,
            a.MoveRightId, a.DeadGameId, a.DealId, a.HintId, a.ShuffleId,
            a.WinId,
        ];
        // The ids are listed by property in load order, so a property bound to the wrong file
        // shows up as a wrong name at its place. Sixteen plays just fill the sixteen streams, and
        // all stay active.
        foreach (int id in ids)
        {
            Sounds?.PlaySound(id);
        }

        Assert.Equal(a.SoundIds.Select(id => pool.Loaded[id]), f.Device.Plays.Select(p => p.Name));
        Assert.All(f.Device.Plays, p => Assert.True(p.FromPool && p.Volume == 1f));
        Assert.Equal(16, pool.ActiveStreams.Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void WithTheSoundSettingOffAMovePlaysNothingAndSwitchingItOnIsHeardAtTheNextMove()
    {
        GameSoundPool a = f.Add<GameSoundPool>();
        f.Stage.GetService<DataManager>()!.SettingSoundControl = false;
        // Unlike AudioManager, which plays at volume 0, the pool starts nothing while the setting
        // is off. The single play at the end also shows that this move is not made up for later.
        Sounds?.PlaySound(a.Move2Id);
        Assert.Empty(f.Device.Plays);

        f.Stage.GetService<DataManager>()!.SettingSoundControl = true;
        Sounds?.PlaySound(a.Move2Id);
        Assert.Equal("move_2.mp3", Assert.Single(f.Device.Plays).Name);
    }

    [Fact]
    public void MissingSoundFilesAreErrorsNamingThemAndTheirIdsPlayNothing()
    {
        // The TempFolder of this namespace takes precedence over the imported one from
        // Loomfall.Testing. Declared before g, it is deleted after g's platform is disposed.
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Sounds"));
        foreach (string name in new[] { "error.ogg", "move_1.mp3" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Sounds", name), Path.Combine(dir.Path, "Sounds", name));
        }

        using var g = new AudioFixture(dir.Path);
        g.Add<GameSoundPool>();
        // Sixteen sounds less the two copied leave 14 errors. A missing sound keeps id 0, which
        // PlaySound ignores, while the copied ones still play.
        Assert.Equal(14, g.Errors.Count());
        Assert.Contains(g.Errors, e => e.Contains("\"Sounds/move_2.mp3\" not found"));
        Assert.Equal(0, g.Stage.GetService<GameSoundPool>()!.Move2Id);
        g.Stage.GetService<GameSoundPool>()?.PlaySound(g.Stage.GetService<GameSoundPool>()!.Move2Id);
        g.Stage.GetService<GameSoundPool>()?.PlaySound(g.Stage.GetService<GameSoundPool>()!.Move1Id);
        Assert.Equal("move_1.mp3", Assert.Single(g.Device.Plays).Name);
    }

    [Fact]
    public void WithoutTheComponentOrAfterItIsGoneNothingPlays()
    {
        Assert.Equal(0, Sounds?.Move1Id ?? 0);
        Sounds?.PlaySound(1);
        GameSoundPool a = f.Add<GameSoundPool>();
        int move = a.Move1Id;
        RecordingSoundPool pool = f.Device.Pools[0];
        // Destroying the node disposes the pool and withdraws the service at once, without a step,
        // so the id had to be read beforehand.
        a.Node.Destroy();
        Assert.True(pool.IsDisposed);
        Assert.Null(Sounds);
        Sounds?.PlaySound(move);
        Assert.Empty(f.Device.Plays);
    }
}
