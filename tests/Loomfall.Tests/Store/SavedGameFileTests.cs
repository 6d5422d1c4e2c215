/*
 * Covers the saved game file from a plain round trip to its recovery from damage. SaveRecord
 * writes a StoreCard and ReadRecord gives it back; when the main file cannot be read, it is moved
 * aside under a dated name and the previous copy is tried. If that fails too, the result is null
 * and the game counts as lost. The tests damage the files on disk between those calls and compare
 * bytes, so that they also show which files must stay untouched.
 */
using System.Text.Json;
using Loomfall.Board;
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class SavedGameFileTests : StoreFixture
{
    private readonly SavedGameFile file;

    public SavedGameFileTests()
    {
        // The clock is fixed so that the name of a damaged copy is known: this time gives the
        // ending 20261223T130501Z.
        file = new SavedGameFile(Folder) { UtcNow = () => new DateTime(2026, 12, 23, 13, 5, 1, DateTimeKind.Utc) };
    }

    private string DamagedPrefix => file.FilePath() + SavedGameFile.DamagedMarker;

    /// <summary>
    /// Matches copies of the main file only. A previous copy set aside has the backup suffix before
    /// the marker, so its name does not begin with this prefix.
    /// </summary>
    private string[] DamagedCopies => [.. Directory.GetFiles(Folder).Where(f => f.StartsWith(DamagedPrefix, StringComparison.Ordinal))];

    [Fact]
    public void SaveThenReadGivesBackTheBoardUndoStackReshuffleHistoryAndScores()
    {
        var (board, undo, reshuffles, scores) = SavedGameSamples.Played();
        Assert.True(file.SaveRecord(StoreCard.From(board, undo, reshuffles, scores)));

        Assert.Equal(Path.Combine(Folder, "JsonTest.json"), file.FilePath());
        Assert.True(file.FileExists());
        // A new object is used for reading, so the record must come from the disk.
        StoreCard? back = new SavedGameFile(Folder).ReadRecord();

        Assert.NotNull(back);
        Assert.Equal(board, back.Board());
        var undo2 = new UndoHistory();
        var reshuffles2 = new ReshuffleHistory();
        var scores2 = new List<int>();
        back.RestoreInto(undo2, reshuffles2, scores2);
        Assert.Equal(undo.Records, undo2.Records);
        // The newest record comes first: this marker is also the one that Pop takes next.
        Assert.True(undo2.Records.First().IsReshuffleMarker);

        // Taking the restored marker back lays out the snapshot from before that reshuffle.
        UndoStep? step = undo2.Pop();
        Assert.NotNull(step);
        Assert.True(step.IsReshuffle);
        Assert.Equal(1, step.SnapshotKey);
        Assert.Equal(SavedGameSamples.Board(11), step.Snapshot);
        Assert.Equal(reshuffles.BoardsAfter, reshuffles2.BoardsAfter);
        Assert.Equal(reshuffles.BoardsBefore, reshuffles2.BoardsBefore);
        Assert.Equal(scores, scores2);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void FileIsOneIndentedObjectWithTheMembersInOrderAndPositionsAsXY()
    {
        file.SaveRecord(SavedGameSamples.PlayedCard());

        string text = File.ReadAllText(file.FilePath());
        using JsonDocument doc = JsonDocument.Parse(text);
        // A line break followed by two spaces shows that the text is indented.
        Assert.Contains("\n  ", text);
        // Compares names in the order they stand in the file, so a reordered member fails as
        // surely as a missing one.
        Assert.Equal(
            ["reback", "randid", "randCards", "idCards", "randomReshuffle", "normalCompanyRandom", "scorelist"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        JsonElement first = doc.RootElement.GetProperty("reback")[0];
        Assert.Equal(["x", "y"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(-1, first.GetProperty("x").GetSingle());
    }

    [Fact]
    public void MissingFileReadsAsNullWithAnError()
    {
        Assert.False(file.FileExists());
        Assert.Null(file.ReadRecord());
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void ARecordThatBreaksTheRulesIsNotWrittenAndTheOldFileStays()
    {
        file.SaveRecord(SavedGameSamples.PlayedCard());
        byte[] before = File.ReadAllBytes(file.FilePath());
        StoreCard bad = SavedGameSamples.PlayedCard();
        // One card short, the record breaks the rules and has to be refused before anything on
        // disk is touched.
        bad.BoardCards.RemoveAt(0);

        Assert.False(file.SaveRecord(bad));

        Assert.Equal(before, File.ReadAllBytes(file.FilePath()));
        Assert.Single(LogSink.Errors);
    }

    /// <summary>
    /// Names the kinds of damage that Damaged can build. What follows "invariant: " is passed on to
    /// StoreCardTests.Break and must be a name known there.
    /// </summary>
    public static TheoryData<string> Damages => new()
    {
        "truncated",
        "garbage",
        "not utf-8",
        "empty",
        "null",
        "wrong type",
        "invariant: " + "reback odd",
        "invariant: " + "idCards names a card not on the board",
        "invariant: " + "randomReshuffle not a multiple of 28",
        "invariant: " + "marker without snapshot",
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedFileIsIgnoredLoggedKeptAsideAndTheNextSaveWorks(string damage)
    {
        File.WriteAllBytes(file.FilePath(), Damaged(damage));
        byte[] damaged = File.ReadAllBytes(file.FilePath());

        Assert.Null(file.ReadRecord());

        Assert.Contains(LogSink.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        // The damaged file is moved and not copied, so no saved game is left under the usual name.
        Assert.False(file.FileExists());
        string aside = Assert.Single(DamagedCopies);
        Assert.Equal(file.LastDamagedCopy, aside);
        Assert.EndsWith(".damaged-20261223T130501Z", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // A second look at start-up agrees: there is no saved game.
        Assert.Null(file.ReadRecord());

        var fresh = StoreCard.From(SavedGameSamples.Board(15), new UndoHistory(), new ReshuffleHistory(), []);
        Assert.True(file.SaveRecord(fresh));
        Assert.Equal(fresh.BoardCards, file.ReadRecord()!.BoardCards);
        // The new save must not reuse or overwrite the copy kept aside.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("missing")]
    public void ADamagedOrMissingFileIsRecoveredFromItsPreviousCopyAndPutBack(string damage)
    {
        // Two good saves leave the writer's previous copy beside the file; then the file is cut short or lost.
        StoreCard played = SavedGameSamples.PlayedCard();
        file.SaveRecord(played);
        // The second save turns the first into the previous copy. Both hold the same card, so
        // their bytes are equal and either can serve as the expected content.
        file.SaveRecord(played);
        string backup = file.BackupPath();
        byte[] good = File.ReadAllBytes(file.FilePath());
        Assert.Equal(good, File.ReadAllBytes(backup));
        // The first half of the text, which ends before the object is closed.
        byte[] damaged = good[..(good.Length / 2)];
        if (damage == "missing")
        {
            File.Delete(file.FilePath());
        }
        else
        {
            File.WriteAllBytes(file.FilePath(), damaged);
        }

        // True even with the main file deleted, because the previous copy alone counts as a saved
        // game.
        Assert.True(file.FileExists());
        StoreCard? back = file.ReadRecord();

        Assert.NotNull(back);
        Assert.Equal(played.BoardCards, back.BoardCards);
        Assert.Equal(played.UndoPositions.Select(p => p.ToVector()), back.UndoPositions.Select(p => p.ToVector()));
        Assert.False(file.SavedGameLost);
        Assert.Contains(LogSink.Errors, e => e.Contains("resumed the game from the previous copy", StringComparison.Ordinal));

        // The good copy is the file again and the previous copy is untouched; the damaged file waits aside.
        Assert.Equal(good, File.ReadAllBytes(file.FilePath()));
        Assert.Equal(good, File.ReadAllBytes(backup));
        if (damage == "missing")
        {
            Assert.Empty(DamagedCopies);
        }
        else
        {
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(DamagedCopies)));
        }

        // The log is emptied so that the second read can prove the repair lasted: it must succeed
        // without a single new error.
        LogSink.Clear();
        Assert.Equal(played.BoardCards, file.ReadRecord()!.BoardCards);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void WithBothCopiesDamagedEachIsKeptAsideAndTheGameCountsAsLost()
    {
        file.SaveRecord(SavedGameSamples.PlayedCard());
        file.SaveRecord(SavedGameSamples.PlayedCard());
        // The two copies get different damaged texts, so the checks below can tell which of them
        // was set aside under which name.
        File.WriteAllText(file.FilePath(), "{\"reback\": [");
        File.WriteAllText(file.BackupPath(), "[]");

        Assert.Null(file.ReadRecord());

        // Lost is reported only now that the previous copy has failed as well; a recovery from it
        // leaves this false.
        Assert.True(file.SavedGameLost);
        Assert.False(file.FileExists());
        Assert.Equal("{\"reback\": [", File.ReadAllText(Assert.Single(DamagedCopies, c => !c.Contains(".bak", StringComparison.Ordinal))));
        string bakAside = Assert.Single(Directory.GetFiles(Folder, SavedGameFile.FileName + AtomicFileWriter.BackupSuffix + SavedGameFile.DamagedMarker + "*"));
        Assert.Equal("[]", File.ReadAllText(bakAside));

        // A new deal's save starts both afresh and leaves the copies aside alone.
        var fresh = StoreCard.From(SavedGameSamples.Board(15), new UndoHistory(), new ReshuffleHistory(), []);
        Assert.True(file.SaveRecord(fresh));
        Assert.Equal(fresh.BoardCards, file.ReadRecord()!.BoardCards);
        Assert.Equal("[]", File.ReadAllText(bakAside));
    }

    [Fact]
    public void DamagedCopiesOfTheSameSecondDoNotOverwriteEachOther()
    {
        File.WriteAllText(file.FilePath(), "{");
        file.ReadRecord();
        // With the clock fixed, both copies would get the same dated name, so the second needs a
        // name of its own.
        File.WriteAllText(file.FilePath(), "[");
        file.ReadRecord();

        // Sorting by name also gives the order of saving, so the copy made second must have the
        // name that sorts later.
        Assert.Equal(["{", "["], DamagedCopies.Order(StringComparer.Ordinal).Select(File.ReadAllText));
    }

    private static byte[] Damaged(string damage)
    {
        StoreCard card = SavedGameSamples.PlayedCard();
        // Serialized directly and not through SaveRecord, which would refuse the broken cards made
        // below and write nothing.
        string good = JsonSerializer.Serialize(card, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });
        if (damage.StartsWith("invariant: ", StringComparison.Ordinal))
        {
            // Breaks a rule of the record while the JSON stays well formed, so only the check of
            // the record itself can find the damage.
            StoreCardTests.Break(card, damage["invariant: ".Length..]);
            return JsonSerializer.SerializeToUtf8Bytes(card, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });
        }

        // The wrong type case slips a text in front of the numbers of idCards. It depends on the
        // exact spacing of the indented output: if the searched text were not found, Replace would
        // return an undamaged file.
        return damage switch
        {
            "truncated" => System.Text.Encoding.UTF8.GetBytes(good[..(good.Length * 2 / 3)]),
            "garbage" => [0x7b, 0x22, 0x72, 0x65, 0x62, 0x61, 0x63, 0x6b, 0x22, 0x3a, 0x5b, 0x7b, 0x7d, 0x2c, 0x31],
            "not utf-8" => [0x7b, 0xff, 0xfe, 0x7d],
            "empty" => [],
            "null" => "null"u8.ToArray(),
            "wrong type" => System.Text.Encoding.UTF8.GetBytes(good.Replace("\"idCards\": [", "\"idCards\": [\"a\",", StringComparison.Ordinal)),
            _ => throw new ArgumentException(damage),
        };
    }
}
