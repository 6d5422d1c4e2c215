/*
 * Exercises PreferencesStore as a typed key-value store in memory and as a file that must survive
 * damage, failed writes and interrupted saves. The disk tests follow one path: open, set values,
 * save, spoil something on disk, then open the same path again and check the values, LoadedFrom
 * and the captured log. A save leaves two files, the target and a .bak copy beside it, and
 * recovery depends on that pair. Each test gets its own temporary folder and log sink.
 */
using System.Text;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

public sealed class PreferencesStoreTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// Log.Sink is static, so it is pointed at this test's log before a store is opened; otherwise
    /// the error counts below would read an empty list.
    /// </summary>
    public PreferencesStoreTests() => Log.Sink = log;

    private string PrefsPath => dir.File("prefs.json");

    public void Dispose() => dir.Dispose();

    [Fact]
    public void TheChangeCountMovesOnlyWithAChangeAndASnapshotKeepsTheValuesOfItsMoment()
    {
        var s = new PreferencesStore();
        s.SetInt("coins", 10);
        long v = s.Version;
        // Setting the value already held and deleting an absent key both leave Version alone, so a
        // caller can compare versions to decide whether there is anything to save.
        s.SetInt("coins", 10);
        s.DeleteKey("never there");
        Assert.Equal(v, s.Version);

        // Snapshot returns a function that makes the bytes later. It is called only after coins
        // has become 3 and the store has been serialized again, yet the file made from it must
        // still open with 10.
        Func<byte[]> atTen = s.Snapshot();
        s.SetInt("coins", 3);
        Assert.Equal(v + 1, s.Version);

        byte[] later = s.Serialize();
        byte[] then = atTen();
        Assert.True(PreferencesStore.IsReadable(then) && PreferencesStore.IsReadable(later));
        File.WriteAllBytes(PrefsPath, then);
        Assert.Equal(10, PreferencesStore.Open(PrefsPath).GetInt("coins"));
        Assert.False(PreferencesStore.IsReadable([.. then.Take(then.Length - 2)]));
    }

    [Fact]
    public void ValuesKeepTheirTypeAndWrongGetterReadsDefault()
    {
        var s = new PreferencesStore();
        s.SetInt("i", 7);
        s.SetFloat("f", 2.5f);
        s.SetString("s", "text");

        Assert.Equal(7, s.GetInt("i"));
        Assert.Equal(2.5f, s.GetFloat("f"));
        Assert.Equal("text", s.GetString("s"));

        // A getter does not convert: a key held under another type reads as the caller's default,
        // so the int 7 under "i" gives 9 as a float and "d" as a string.
        Assert.Equal(-1, s.GetInt("f", -1));
        Assert.Equal(-1, s.GetInt("s", -1));
        Assert.Equal(9f, s.GetFloat("i", 9f));
        Assert.Equal("d", s.GetString("i", "d"));
        Assert.Equal(4, s.GetInt("missing", 4));
        Assert.True(s.HasKey("s"));

        // A key holds one value of one type. Storing text under "i" drops the int, so GetInt falls
        // back to 0.
        s.SetString("i", "now text");
        Assert.Equal(0, s.GetInt("i"));
        Assert.Equal("now text", s.GetString("i"));
    }

    [Fact]
    public void DeleteKeyAndDeleteAll()
    {
        var s = new PreferencesStore();
        s.SetInt("a", 1);
        s.SetInt("b", 2);
        s.DeleteKey("a");
        Assert.False(s.HasKey("a"));
        Assert.True(s.HasKey("b"));
        s.DeleteAll();
        Assert.Equal(0, s.Count);
    }

    [Fact]
    public void SaveAndReopenKeepsEveryValueExactly()
    {
        PreferencesStore s = PreferencesStore.Open(PrefsPath);
        Assert.Equal(StoredFileSource.None, s.LoadedFrom);
        s.SetInt("int.min", int.MinValue);
        s.SetInt("int.max", int.MaxValue);
        s.SetFloat("third", 1f / 3f);
        s.SetFloat("tiny", float.Epsilon);
        // JSON has no number for NaN or infinity, so these two show that the file format carries
        // such floats in a form of its own.
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetString("unicode", "héllo \"quoted\"\n日本語 \u0000");
        s.SetString("empty", "");
        Assert.True(s.Save());

        PreferencesStore r = PreferencesStore.Open(PrefsPath);

        Assert.Equal(StoredFileSource.Target, r.LoadedFrom);
        Assert.Equal(8, r.Count);
        Assert.Equal(int.MinValue, r.GetInt("int.min"));
        Assert.Equal(int.MaxValue, r.GetInt("int.max"));
        Assert.Equal(1f / 3f, r.GetFloat("third"));
        Assert.Equal(float.Epsilon, r.GetFloat("tiny"));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        Assert.Equal("héllo \"quoted\"\n日本語 \u0000", r.GetString("unicode"));
        Assert.True(r.HasKey("empty"));
        Assert.Equal(0, r.GetInt("third"));
        Assert.Empty(log.Errors);
    }

    /// <summary>
    /// Each row maps the saved bytes to spoiled ones. "altered value" turns 120 into 920 and leaves
    /// well-formed JSON of the right shape, so parsing alone cannot reject it; the store has to
    /// notice that the content no longer matches what was saved. The last two rows ignore their
    /// input and replace the whole file.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "truncated", good => good[..(good.Length / 2)] },
        { "garbage", good => good.Select(b => (byte)(b ^ 0x5a)).ToArray() },
        { "zeroed", good => new byte[good.Length] },
        { "altered key", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("coins", "coinz")) },
        { "altered value", good => Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(good).Replace("120", "920")) },
        { "wrong shape", _ => "{\"format\":1,\"ints\":{\"a\":\"x\"}}"u8.ToArray() },
        { "other format", _ => "{\"format\":99}"u8.ToArray() },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsRecoveredFromPreviousCopyWithNothingLostAndOneError(string damage, Func<byte[], byte[]> spoil)
    {
        PreferencesStore s = PreferencesStore.Open(PrefsPath);
        s.SetInt("coins", 120);
        s.SetFloat("time", 12.25f);
        s.SetString("deal", "1\n2\n3");
        // A single save must already leave a usable .bak, because the target is spoiled next and
        // all three values have to come from the copy.
        s.Save();
        File.WriteAllBytes(PrefsPath, spoil(File.ReadAllBytes(PrefsPath)));

        PreferencesStore r = PreferencesStore.Open(PrefsPath);

        Assert.Equal(StoredFileSource.Backup, r.LoadedFrom);
        Assert.Equal(120, r.GetInt("coins"));
        Assert.Equal(12.25f, r.GetFloat("time"));
        Assert.Equal("1\n2\n3", r.GetString("deal"));
        Assert.Equal(3, r.Count);
        Assert.Single(log.Errors);
        Assert.Contains("damaged", log.Errors.Single());

        // The next save mends the file itself.
        Assert.True(r.Save());
        Assert.Equal(StoredFileSource.Target, PreferencesStore.Open(PrefsPath).LoadedFrom);
    }

    [Fact]
    public void BothCopiesDamagedStartsFromDefaultsWithOneError()
    {
        // The file breaks off before the value of "a" and the copy is not JSON, so neither holds a
        // value to give back.
        File.WriteAllText(PrefsPath, "{\"format\":1,\"ints\":{\"a\":");
        File.WriteAllText(PrefsPath + ".bak", "not json");

        PreferencesStore r = PreferencesStore.Open(PrefsPath);

        Assert.Equal(StoredFileSource.None, r.LoadedFrom);
        Assert.Equal(0, r.Count);
        Assert.Equal(5, r.GetInt("a", 5));
        Assert.Single(log.Errors);

        r.SetInt("a", 1);
        Assert.True(r.Save());
        Assert.Equal(1, PreferencesStore.Open(PrefsPath).GetInt("a"));
    }

    [Fact]
    public void FreshInstallLogsNothing()
    {
        PreferencesStore r = PreferencesStore.Open(PrefsPath);
        Assert.Equal(0, r.Count);
        Assert.Empty(log.Entries);
        // Saving an untouched store reports success without creating a file.
        Assert.True(r.Save());
        Assert.False(File.Exists(PrefsPath));
    }

    [Fact]
    public void FailedSaveIsLoggedAndKeepsValuesForTheNextTry()
    {
        // A folder where the file should be makes every write fail.
        string blocked = dir.File("blocked");
        // Opened while the folder does not exist yet. The next line puts a plain file at the
        // folder's path, so the save cannot create the folder it needs.
        PreferencesStore s = PreferencesStore.Open(Path.Combine(blocked, "prefs.json"));
        File.WriteAllText(blocked, "a file, not a folder");
        s.SetInt("a", 3);

        Assert.False(s.Save());
        Assert.Single(log.Errors);

        File.Delete(blocked);
        // No value is set between the two saves, so this one writes only if the failed save left
        // the store marked as unsaved. Had the mark been cleared, nothing would be written and the
        // reopened store would not give 3.
        Assert.True(s.Save());
        Assert.Equal(3, PreferencesStore.Open(Path.Combine(blocked, "prefs.json")).GetInt("a"));
    }

    [Fact]
    public void OpeningCleansTempFilesOfInterruptedSaves()
    {
        PreferencesStore s = PreferencesStore.Open(PrefsPath);
        s.SetInt("a", 1);
        s.Save();
        // Imitates a save cut off midway: a temp name beside the target, holding a newer but
        // unfinished value. Opening must keep the saved 1 and delete this leftover.
        File.WriteAllText(PrefsPath + ".12345678.tmp", "{\"format\":1,\"ints\":{\"a\":2");

        PreferencesStore r = PreferencesStore.Open(PrefsPath);

        Assert.Equal(1, r.GetInt("a"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
    }
}
