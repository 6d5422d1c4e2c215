/*
 * Exercises atomic saving and fallback reading against real files in a temporary folder. A write
 * goes to a temp file, may be read back and checked, and then replaces the target and refreshes a
 * ".bak" copy. The tests interrupt or spoil one of those steps, then compare file contents, folder
 * listings and the source a read reports. Each test gets its own folder and log sink, because
 * xUnit builds a new instance per test.
 */
using System.Text;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Storage;

public sealed class AtomicFileWriterTests : IDisposable
{
    private readonly TempFolder dir = new();
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// Log.Sink is reached statically, so it must point at this test's sink before any write, or
    /// the check for no errors would look at an unused list.
    /// </summary>
    public AtomicFileWriterTests() => Log.Sink = log;

    public void Dispose() => dir.Dispose();

    [Fact]
    public void FirstWriteCreatesFileAndPreviousCopyAndNoTemp()
    {
        string path = dir.File("a.json");
        AtomicFileWriter.WriteAllText(path, "one");

        Assert.Equal("one", File.ReadAllText(path));
        Assert.Equal("one", File.ReadAllText(path + ".bak"));
        Assert.Equal(new[] { "a.json", "a.json.bak" }, dir.Names());
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void WriteCreatesMissingFolders()
    {
        string path = Path.Combine(dir.Path, "x", "y", "a.txt");
        AtomicFileWriter.WriteAllText(path, "deep");
        Assert.Equal("deep", File.ReadAllText(path));
    }

    /// <summary>
    /// The writer fails before any byte, after a few, and after far more than the 11 bytes of the
    /// old content, so neither an empty nor a longer partial file may reach the target.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(5000)]
    public void WriterThrowingMidwayLeavesOldFileAndCopyUntouched(int bytesBeforeFailure)
    {
        string path = dir.File("prefs.json");
        AtomicFileWriter.WriteAllText(path, "old content");

        Assert.Throws<IOException>(() => AtomicFileWriter.Write(path, s =>
        {
            s.Write(new byte[bytesBeforeFailure]);
            throw new IOException("disk pulled");
        }));

        Assert.Equal("old content", File.ReadAllText(path));
        Assert.Equal("old content", File.ReadAllText(path + ".bak"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.bak" }, dir.Names());
        Assert.Equal(StoredFileSource.Target, AtomicFileWriter.Read(path).Source);
    }

    [Fact]
    public void RefusedReadBackKeepsOldFile()
    {
        string path = dir.File("p.txt");
        AtomicFileWriter.WriteAllText(path, "good");

        // The predicate receives the text read back and accepts just "good", so "bad" is refused
        // before it can replace the target or its copy.
        Assert.Throws<InvalidDataException>(() => AtomicFileWriter.WriteAllText(path, "bad", t => t == "good"));

        Assert.Equal("good", File.ReadAllText(path));
        Assert.Equal(new[] { "p.txt", "p.txt.bak" }, dir.Names());
    }

    [Fact]
    public void CrashBeforeRenameLeavesStaleTempThatReadersIgnoreAndNextWriteRemoves()
    {
        string path = dir.File("save.json");
        AtomicFileWriter.WriteAllText(path, "v1");

        // What a process killed between writing its temp file and renaming it leaves behind.
        File.WriteAllText(path + ".0a1b2c3d.tmp", "v2 half-writ");
        // Temp files exist for the copy as well as the target, and the next write must remove both
        // kinds. The two files below look similar but must survive: "notes" is not eight hex
        // digits, and the other belongs to another target.
        File.WriteAllText(path + ".bak.deadbeef.tmp", "v");
        File.WriteAllText(dir.File("save.json.notes.tmp"), "someone else's");
        File.WriteAllText(dir.File("other.json.0a1b2c3d.tmp"), "another file's");

        (string? text, StoredFileSource source, _) = AtomicFileWriter.ReadAllText(path);
        Assert.Equal("v1", text);
        Assert.Equal(StoredFileSource.Target, source);

        AtomicFileWriter.WriteAllText(path, "v2");

        Assert.Equal("v2", File.ReadAllText(path));
        Assert.Equal(
            new[] { "other.json.0a1b2c3d.tmp", "save.json", "save.json.bak", "save.json.notes.tmp" },
            dir.Names());
    }

    [Fact]
    public void EverySuccessfulSaveRefreshesThePreviousCopy()
    {
        string path = dir.File("f");
        AtomicFileWriter.WriteAllText(path, "1");
        AtomicFileWriter.WriteAllText(path, "2");
        Assert.Equal("2", File.ReadAllText(path + ".bak"));
    }

    public static TheoryData<string, Action<string>> Damages => new()
    {
        { "missing", p => File.Delete(p) },
        { "truncated", p => File.WriteAllText(p, "{\"ok\":") },
        { "garbage", p => File.WriteAllBytes(p, [0xff, 0xfe, 0x00, 0x13]) },
        { "empty", p => File.WriteAllBytes(p, []) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ReaderFallsBackToPreviousCopyWhenFileIsUnusable(string damage, Action<string> spoil)
    {
        string path = dir.File("doc.json");
        AtomicFileWriter.WriteAllText(path, "{\"ok\":true}");
        spoil(path);

        (string? text, StoredFileSource source, bool damaged) = AtomicFileWriter.ReadAllText(path, IsOkJson);

        Assert.Equal("{\"ok\":true}", text);
        Assert.Equal(StoredFileSource.Backup, source);
        // A missing target is not reported as damaged, though the copy is used all the same. An
        // empty file is: it exists, but its text "" fails IsOkJson, so the flag is true.
        Assert.Equal(damage != "missing", damaged);
    }

    [Fact]
    public void ReaderReportsNoneWhenBothCopiesAreUnusable()
    {
        string path = dir.File("doc.json");
        // Both files are written directly, since a save through the writer would leave a good copy
        // to fall back on.
        File.WriteAllText(path, "{");
        File.WriteAllText(path + ".bak", "{\"ok\"");

        StoredFile f = AtomicFileWriter.Read(path, b => IsOkJson(Encoding.UTF8.GetString(b)));

        Assert.Null(f.Data);
        Assert.Equal(StoredFileSource.None, f.Source);
        Assert.True(f.TargetWasDamaged);
        Assert.Equal(StoredFileSource.None, AtomicFileWriter.Read(dir.File("never-written")).Source);
    }

    [Fact]
    public void ValidatorThatThrowsCountsAsRefusal()
    {
        string path = dir.File("x");
        AtomicFileWriter.WriteAllText(path, "abc");
        // The third byte is now 'd', so the validator below throws on the target. The exception
        // must not escape: the reader moves on to the copy, still "abc", which passes.
        File.WriteAllText(path, "abd");

        StoredFile f = AtomicFileWriter.Read(path, b => b[2] == (byte)'c' ? true : throw new FormatException());

        Assert.Equal(StoredFileSource.Backup, f.Source);
    }

    /// <summary>
    /// A temp name is the file name, optionally ".bak", then a dot, eight hex digits and ".tmp".
    /// The refused names have no digits, seven digits, a non-hex 'x', and a longer file name that
    /// merely starts with "a".
    /// </summary>
    [Fact]
    public void TempNamesAreRecognisedOnlyForTheirOwnFile()
    {
        Assert.True(AtomicFileWriter.IsTempOf("a.json", "a.json.0123abcd.tmp"));
        Assert.True(AtomicFileWriter.IsTempOf("a.json", "a.json.bak.0123abcd.tmp"));
        Assert.False(AtomicFileWriter.IsTempOf("a.json", "a.json.tmp"));
        Assert.False(AtomicFileWriter.IsTempOf("a.json", "a.json.0123abc.tmp"));
        Assert.False(AtomicFileWriter.IsTempOf("a.json", "a.json.x123abcd.tmp"));
        Assert.False(AtomicFileWriter.IsTempOf("a", "ab.0123abcd.tmp"));
    }

    [Fact]
    public void FolderFlushWorksOnUnix()
    {
        bool flushed = AtomicFileWriter.FlushDirectory(dir.Path);
        Assert.Equal(!OperatingSystem.IsWindows(), flushed);
    }

    /// <summary>
    /// Exact comparison stands in for a parser: any lost or changed character makes the text
    /// unusable.
    /// </summary>
    private static bool IsOkJson(string text) => text == "{\"ok\":true}";
}
