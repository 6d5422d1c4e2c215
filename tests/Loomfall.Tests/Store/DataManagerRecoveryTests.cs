/*
 * Saves a full set of preferences, damages the file's bytes and checks that a new manager gets all
 * of it back from the backup. A second test starts from a broken file with no backup and expects
 * defaults. The samples are written and compared through the helpers of DataManagerKeyTableTests.
 */
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

/// <summary>A damaged preferences file costs nothing that the last good save held.</summary>
public sealed class DataManagerRecoveryTests : StoreFixture
{
    [Theory]
    [InlineData("corrupted")]
    [InlineData("truncated")]
    public void DamagedFileIsRecoveredWithEveryValueOfTheLastGoodSave(string damage)
    {
        PreferencesStore store = PreferencesStore.Open(PrefsPath);
        var dm = new DataManager(store);
        dm.SaveGame(new FakeGame { Playing = true, Steps = 7, Moves = 6, SecondsPlayed = 41.75f, Score = 610, UndoCount = 1, HintCount = 2 });
        // Runs after SaveGame on purpose of order: the samples replace its UndoCount of 1 with 4,
        // which is why the counters compared further down leave out undo and hint.
        foreach ((string name, object sample) in DataManagerKeyTableTests.Samples())
        {
            DataManagerKeyTableTests.Write(dm, name, sample);
        }

        dm.SaveInitialDeal(Enumerable.Range(0, 28).ToArray());
        dm.StatisticsByDifficulty[1].GamesWon = 4;
        // Reading the flag uses it up, so the recovered copy must read false.
        _ = dm.IsFirstWinPanelOpen;
        Assert.True(dm.Save());

        byte[] good = File.ReadAllBytes(PrefsPath);
        // Truncation keeps the first two thirds, so 300 bytes become 200.
        byte[] spoiled = damage == "truncated" ? good[..(good.Length * 2 / 3)] : Corrupt(good);
        File.WriteAllBytes(PrefsPath, spoiled);

        var back = new DataManager(PreferencesStore.Open(PrefsPath));

        Assert.Equal(StoredFileSource.Backup, back.Store.LoadedFrom);
        Assert.Single(LogSink.Errors);
        foreach ((string name, object sample) in DataManagerKeyTableTests.Samples())
        {
            Assert.Equal(sample, DataManagerKeyTableTests.Read(back, name));
        }

        Assert.Equal(Enumerable.Range(0, 28).ToArray(), back.GetInitialDeal());
        Assert.True(back.HasSavedGame);
        Assert.Equal((7, 6, 41.75f, 610), (back.GameCurrentSteps, back.GameCurrentMoves, back.GameCurrentTime, back.GameCurrentScore));
        Assert.Equal(4, back.StatisticsByDifficulty[1].GamesWon);
        Assert.False(back.IsFirstWinPanelOpen);
        Assert.Equal(store.Count, back.Store.Count);
    }

    [Fact]
    public void WithNoUsableCopyTheGameStartsOnDefaults()
    {
        // The text stops inside the object, so its 12 coins must not be read and CoinCount is 0.
        File.WriteAllText(PrefsPath, "{\"format\":1,\"ints\":{\"COIN_COUNT\":12");
        var dm = new DataManager(PreferencesStore.Open(PrefsPath));

        Assert.Single(LogSink.Errors);
        Assert.Equal(5, dm.MagicCount);
        Assert.True(dm.SettingSoundControl);
        Assert.Equal(0, dm.CoinCount);
    }

    private static byte[] Corrupt(byte[] good)
    {
        byte[] bad = (byte[])good.Clone();
        // Overwrites 16 bytes from one third on and keeps the length: of 300 bytes, 100 to 115
        // change.
        for (int i = bad.Length / 3; i < bad.Length / 3 + 16; i++)
        {
            bad[i] = (byte)'#';
        }

        return bad;
    }
}
