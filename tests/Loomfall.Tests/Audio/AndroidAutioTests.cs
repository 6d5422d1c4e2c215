/*
 * Checks the component that plays game sounds by id from a sound pool, using the fixture's
 * recording device to see what was loaded and what was played. Tests add the component to a fresh
 * stage, then play through the stage's service lookup rather than a kept reference. The cases
 * cover the load order, the sound setting, missing files and the component's absence.
 */
using Loomfall.Audio;
using Loomfall.Engine.Audio;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Audio;

/// <summary>The game sounds on the sound pool: loaded once in order, played only while the sound setting is on.</summary>
public sealed class AndroidAutioTests : IDisposable
{
    private readonly AudioFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Asks the stage again at each use, so it is null before the component is added and after its
    /// node is destroyed; the ?. calls then do nothing.
    /// </summary>
    private AndroidAutio? Sounds => f.Stage.GetService<AndroidAutio>();

    [Fact]
    public void EverySoundIsLoadedAtCreationInOrderAndEachIdPlaysItsFile()
    {
        AndroidAutio a = f.Add<AndroidAutio>();
        RecordingSoundPool pool = Assert.Single(f.Device.Pools);
        Assert.Equal(16, pool.MaxStreams);
        Assert.Equal(
            ["error.ogg", "flip_card.mp3", "finish_1.mp3", "finish_2.mp3", "finish_3.mp3", "finish_4.mp3", "move_1.mp3", "move_2.mp3",
             "move_3.mp3", "move_4.mp3", "move_right.mp3", "dead_game.mp3", "deal.mp3", "hint.mp3", "shuffle.mp3", "win.mp3"],
            a.SoundIds.Select(id => pool.Loaded[id]));

        // Written out in the order of the file names above, so a property holding another sound's
        // id shows up as a wrong name in the recorded plays.
        int[] ids =
        [
            a.ErrorID, a.Flip_cardID, a.Finsh_1ID, a.Finsh_2ID, a.Finsh_3ID,
            a.Finsh_4ID, a.Move_1ID, a.Move_2ID, a.Move_3ID, a.Move_4ID,
            a.Move_rightID, a.Dead_GameID, a.DealID, a.HintID, a.ShuffleID,
            a.WinID,
        ];
        foreach (int id in ids)
        {
            Sounds?.PlaySound(id);
        }

        Assert.Equal(a.SoundIds.Select(id => pool.Loaded[id]), f.Device.Plays.Select(p => p.Name));
        Assert.All(f.Device.Plays, p => Assert.True(p.FromPool && p.Volume == 1f));
        // No stream was finished, so the 16 plays fill the pool's 16 streams exactly and none is
        // dropped.
        Assert.Equal(16, pool.ActiveStreams.Count);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void WithTheSoundSettingOffAMovePlaysNothingAndSwitchingItOnIsHeardAtTheNextMove()
    {
        AndroidAutio a = f.Add<AndroidAutio>();
        f.Stage.GetService<DataManager>()!.SettingSoundControl = false;
        Sounds?.PlaySound(a.Move_2ID);
        Assert.Empty(f.Device.Plays);

        f.Stage.GetService<DataManager>()!.SettingSoundControl = true;
        Sounds?.PlaySound(a.Move_2ID);
        Assert.Equal("move_2.mp3", Assert.Single(f.Device.Plays).Name);
    }

    [Fact]
    public void MissingSoundFilesAreErrorsNamingThemAndTheirIdsPlayNothing()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(Path.Combine(dir.Path, "Sounds"));
        foreach (string name in new[] { "error.ogg", "move_1.mp3" })
        {
            File.Copy(Path.Combine(AppContext.BaseDirectory, "Data", "Sounds", name), Path.Combine(dir.Path, "Sounds", name));
        }

        using var g = new AudioFixture(dir.Path);
        g.Add<AndroidAutio>();
        // Of the 16 sounds two were copied, which leaves 14 errors, one for each missing file.
        Assert.Equal(14, g.Errors.Count());
        Assert.Contains(g.Errors, e => e.Contains("\"Sounds/move_2.mp3\" not found"));
        Assert.Equal(0, g.Stage.GetService<AndroidAutio>()!.Move_2ID);
        // A missing sound keeps id 0, and playing it records nothing, so the single play found
        // below is move_1.
        g.Stage.GetService<AndroidAutio>()?.PlaySound(g.Stage.GetService<AndroidAutio>()!.Move_2ID);
        g.Stage.GetService<AndroidAutio>()?.PlaySound(g.Stage.GetService<AndroidAutio>()!.Move_1ID);
        Assert.Equal("move_1.mp3", Assert.Single(g.Device.Plays).Name);
    }

    [Fact]
    public void WithoutTheComponentOrAfterItIsGoneNothingPlays()
    {
        Assert.Equal(0, Sounds?.Move_1ID ?? 0);
        Sounds?.PlaySound(1);
        AndroidAutio a = f.Add<AndroidAutio>();
        // The id is read while the component lives, so the last call passes one that did belong to
        // a loaded sound.
        int move = a.Move_1ID;
        RecordingSoundPool pool = f.Device.Pools[0];
        a.Node.Destroy();
        Assert.True(pool.IsDisposed);
        Assert.Null(Sounds);
        Sounds?.PlaySound(move);
        Assert.Empty(f.Device.Plays);
    }
}
