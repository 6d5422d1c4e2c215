/*
 * Exercises JsonUtily against real files in the fixture's folder: saving, reading back, refusing a
 * bad record and recovering from damage. Most tests save a sample card, alter the bytes on disk,
 * then check what ReadJson returns, what was logged and which files lie in the folder afterwards.
 * Two copies matter throughout: the file itself and the previous copy that a second save leaves
 * beside it. Damaged copies are renamed with a time stamp, so the constructor fixes the clock.
 * Damaged builds the broken contents for the theory, and FixedGame stands in for a running game.
 */
using System.Text.Json;
using Loomfall.Board;
using Loomfall.Engine.Storage;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class JsonUtilyTests : StoreFixture
{
    private readonly JsonUtily file;

    public JsonUtilyTests()
    {
        // The fixed clock makes the names of copies set aside predictable: 13:05:01 on 23 December
        // 2026 becomes the ending 20261223T130501Z.
        file = new JsonUtily(Folder) { UtcNow = () => new DateTime(2026, 12, 23, 13, 5, 1, DateTimeKind.Utc) };
    }

    private string DamagedPrefix => file.JsonPath() + JsonUtily.DamagedMarker;

    /// <summary>
    /// Finds copies of the file itself. A previous copy set aside carries its own suffix between
    /// the file name and the marker, so it does not start with this prefix.
    /// </summary>
    private string[] DamagedCopies => [.. Directory.GetFiles(Folder).Where(f => f.StartsWith(DamagedPrefix, StringComparison.Ordinal))];

    [Fact]
    public void SaveThenReadGivesBackTheBoardUndoStackReshuffleHistoryAndScores()
    {
        var (board, undo, reshuffles, scores) = SavedGameSamples.Played();
        Assert.True(file.SaveJson(StoreCard.From(board, undo, reshuffles, scores)));

        Assert.Equal(Path.Combine(Folder, "JsonTest.json"), file.JsonPath());
        Assert.True(file.checkFile());
        // A second JsonUtily does the reading, so the card can come from the disk alone and not
        // from anything the saving object still holds.
        StoreCard? back = new JsonUtily(Folder).ReadJson();

        Assert.NotNull(back);
        Assert.Equal(board, back.Board());
        var undo2 = new UndoHistory();
        var reshuffles2 = new ReshuffleHistory();
        var scores2 = new List<int>();
        back.RestoreInto(undo2, reshuffles2, scores2);
        Assert.Equal(undo.Records, undo2.Records);
        // Records lists the newest step first, so this is the step that Pop hands out next.
        Assert.True(undo2.Records.First().IsReshuffleMarker);

        // Taking the restored marker back lays out the snapshot from before that reshuffle.
        UndoStep? step = undo2.Pop();
        Assert.NotNull(step);
        Assert.True(step.IsReshuffle);
        Assert.Equal(1, step.SnapshotKey);
        Assert.Equal(SavedGameSamples.Board(11), step.Snapshot);
        Assert.Equal(reshuffles.RandomReshuffle, reshuffles2.RandomReshuffle);
        Assert.Equal(reshuffles.NormalCompanyRandom, reshuffles2.NormalCompanyRandom);
        Assert.Equal(scores, scores2);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void FileIsOneIndentedObjectWithTheMembersInOrderAndPositionsAsXY()
    {
        file.SaveJson(SavedGameSamples.PlayedCard());

        string text = File.ReadAllText(file.JsonPath());
        using JsonDocument doc = JsonDocument.Parse(text);
        // A line break followed by two spaces shows up only in indented output; compact JSON would
        // have neither.
        Assert.Contains("\n  ", text);
        Assert.Equal(
            ["reback", "randid", "randCards", "idCards", "randomReshuffle", "normalCompanyRandom", "scorelist"],
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        JsonElement first = doc.RootElement.GetProperty("reback")[0];
        Assert.Equal(["x", "y"], first.EnumerateObject().Select(p => p.Name));
        Assert.Equal(-1, first.GetProperty("x").GetSingle());
    }

    [Fact]
    public void InitSavesTheRegisteredGameAndReportsWhenThereIsNone()
    {
        // JsonUtily is never registered here: the stage builds it on first request, for which the
        // folders must already be set, and then returns the same instance.
        Stage.SetService(new AppFolders(Folder, Folder));
        JsonUtily utily = Stage.GetService<JsonUtily>()!;
        Assert.Same(utily, Stage.GetService<JsonUtily>()!);

        // With no IStoreCardSource registered there is nothing to save, so init reports false and
        // leaves no file behind.
        Assert.False(utily.init());
        Assert.False(utily.checkFile());

        Stage.SetService<IStoreCardSource>(new FixedGame(SavedGameSamples.PlayedCard()));
        Assert.True(utily.init());
        Assert.Equal(SavedGameSamples.PlayedCard().idCards, utily.ReadJson()!.idCards);
    }

    [Fact]
    public void MissingFileReadsAsNullWithAnError()
    {
        Assert.False(file.checkFile());
        Assert.Null(file.ReadJson());
        // A missing file gives one logged error as well as null, so a caller that expects a save
        // should ask checkFile first.
        Assert.Single(LogSink.Errors);
    }

    [Fact]
    public void ARecordThatBreaksTheRulesIsNotWrittenAndTheOldFileStays()
    {
        file.SaveJson(SavedGameSamples.PlayedCard());
        byte[] before = File.ReadAllBytes(file.JsonPath());
        StoreCard bad = SavedGameSamples.PlayedCard();
        // Dropping one id leaves the card list short of the full board, which SaveJson must notice
        // before it opens the file; otherwise the good bytes compared below would be gone.
        bad.idCards.RemoveAt(0);

        Assert.False(file.SaveJson(bad));

        Assert.Equal(before, File.ReadAllBytes(file.JsonPath()));
        Assert.Single(LogSink.Errors);
    }

    /// <summary>
    /// Names of the cases that Damaged turns into bytes. Those starting with "invariant: " are
    /// well-formed JSON whose content breaks a rule; the rest of the name goes to
    /// StoreCardTests.Break.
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
        File.WriteAllBytes(file.JsonPath(), Damaged(damage));
        byte[] damaged = File.ReadAllBytes(file.JsonPath());

        Assert.Null(file.ReadJson());

        Assert.Contains(LogSink.Errors, e => e.Contains("damaged", StringComparison.Ordinal));
        // The damaged file was moved, not copied, so no saved game is left at the usual path.
        Assert.False(file.checkFile());
        string aside = Assert.Single(DamagedCopies);
        Assert.Equal(file.LastDamagedCopy, aside);
        Assert.EndsWith(".damaged-20261223T130501Z", aside);
        Assert.Equal(damaged, File.ReadAllBytes(aside));

        // A second look at start-up agrees: there is no saved game.
        Assert.Null(file.ReadJson());

        var fresh = StoreCard.From(SavedGameSamples.Board(15), new UndoHistory(), new ReshuffleHistory(), []);
        Assert.True(file.SaveJson(fresh));
        Assert.Equal(fresh.idCards, file.ReadJson()!.idCards);
        // The later save and read must not touch the copy set aside, which still holds the damaged
        // bytes exactly.
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Theory]
    [InlineData("truncated")]
    [InlineData("missing")]
    public void ADamagedOrMissingFileIsRecoveredFromItsPreviousCopyAndPutBack(string damage)
    {
        // Two good saves leave the writer's previous copy beside the file; then the file is cut short or lost.
        StoreCard played = SavedGameSamples.PlayedCard();
        file.SaveJson(played);
        // The first save has nothing to keep as a previous copy; the second one does. As both
        // write the same card, file and backup end up byte for byte equal.
        file.SaveJson(played);
        string backup = file.BackupPath();
        byte[] good = File.ReadAllBytes(file.JsonPath());
        Assert.Equal(good, File.ReadAllBytes(backup));
        // Half of an indented JSON object has lost its closing brace, so it cannot parse.
        byte[] damaged = good[..(good.Length / 2)];
        if (damage == "missing")
        {
            File.Delete(file.JsonPath());
        }
        else
        {
            File.WriteAllBytes(file.JsonPath(), damaged);
        }

        // The previous copy alone is enough for checkFile: this holds in the "missing" case too,
        // where the file itself is gone.
        Assert.True(file.checkFile());
        StoreCard? back = file.ReadJson();

        Assert.NotNull(back);
        Assert.Equal(played.idCards, back.idCards);
        Assert.Equal(played.reback.Select(p => p.ToVector()), back.reback.Select(p => p.ToVector()));
        // The flag is for a game that could not be recovered; one resumed from the previous copy
        // does not count as lost.
        Assert.False(file.SavedGameLost);
        Assert.Contains(LogSink.Errors, e => e.Contains("resumed the game from the previous copy", StringComparison.Ordinal));

        // The good copy is the file again and the previous copy is untouched; the damaged file waits aside.
        Assert.Equal(good, File.ReadAllBytes(file.JsonPath()));
        Assert.Equal(good, File.ReadAllBytes(backup));
        if (damage == "missing")
        {
            // A missing file leaves nothing to set aside, while a truncated one must be kept with
            // its bytes unchanged.
            Assert.Empty(DamagedCopies);
        }
        else
        {
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(DamagedCopies)));
        }

        // Emptying the log first shows that the next read finds a good file in place and has no
        // recovery left to report.
        LogSink.Clear();
        Assert.Equal(played.idCards, file.ReadJson()!.idCards);
        Assert.Empty(LogSink.Errors);
    }

    [Fact]
    public void WithBothCopiesDamagedEachIsKeptAsideAndTheGameCountsAsLost()
    {
        file.SaveJson(SavedGameSamples.PlayedCard());
        // Saved twice so that the previous copy exists before both are overwritten.
        file.SaveJson(SavedGameSamples.PlayedCard());
        File.WriteAllText(file.JsonPath(), "{\"reback\": [");
        // Valid JSON, but an array where a record object is expected, so the backup is refused for
        // its shape and not for its syntax.
        File.WriteAllText(file.BackupPath(), "[]");

        Assert.Null(file.ReadJson());

        Assert.True(file.SavedGameLost);
        Assert.False(file.checkFile());
        Assert.Equal("{\"reback\": [", File.ReadAllText(Assert.Single(DamagedCopies, c => !c.Contains(".bak", StringComparison.Ordinal))));
        // The backup set aside keeps its own suffix before the marker, which tells it apart from
        // the damaged main file.
        string bakAside = Assert.Single(Directory.GetFiles(Folder, JsonUtily.FileName + AtomicFileWriter.BackupSuffix + JsonUtily.DamagedMarker + "*"));
        Assert.Equal("[]", File.ReadAllText(bakAside));

        // A new deal's save starts both afresh and leaves the copies aside alone.
        var fresh = StoreCard.From(SavedGameSamples.Board(15), new UndoHistory(), new ReshuffleHistory(), []);
        Assert.True(file.SaveJson(fresh));
        Assert.Equal(fresh.idCards, file.ReadJson()!.idCards);
        Assert.Equal("[]", File.ReadAllText(bakAside));
    }

    /// <summary>
    /// The clock stands still, so both copies get the same time stamp and the second needs a
    /// different name. Sorting by name must still give them in the order they were set aside.
    /// </summary>
    [Fact]
    public void DamagedCopiesOfTheSameSecondDoNotOverwriteEachOther()
    {
        File.WriteAllText(file.JsonPath(), "{");
        file.ReadJson();
        File.WriteAllText(file.JsonPath(), "[");
        file.ReadJson();

        Assert.Equal(["{", "["], DamagedCopies.Order(StringComparer.Ordinal).Select(File.ReadAllText));
    }

    /// <summary>
    /// Builds the file contents for one named case. An unknown name throws, so a misspelt case
    /// fails instead of passing without testing anything.
    /// </summary>
    private static byte[] Damaged(string damage)
    {
        StoreCard card = SavedGameSamples.PlayedCard();
        // IncludeFields is needed because System.Text.Json skips public fields by default. The
        // indented layout matters as well: the "wrong type" case searches for "idCards": [ with a
        // space after the colon, which compact output lacks.
        string good = JsonSerializer.Serialize(card, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });
        if (damage.StartsWith("invariant: ", StringComparison.Ordinal))
        {
            StoreCardTests.Break(card, damage["invariant: ".Length..]);
            // Serialized directly because SaveJson would refuse a card that breaks the rules and
            // write nothing.
            return JsonSerializer.SerializeToUtf8Bytes(card, new JsonSerializerOptions { IncludeFields = true, WriteIndented = true });
        }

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

    private sealed class FixedGame(StoreCard card) : IStoreCardSource
    {
        public StoreCard ToStoreCard() => card;
    }
}
