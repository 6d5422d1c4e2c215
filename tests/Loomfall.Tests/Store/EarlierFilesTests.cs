using System.Numerics;
using System.Text.Json;
using Loomfall.Flow;
using Loomfall.Testing;

namespace Loomfall.Tests.Store;

/// <summary>
/// Files written by version 1.0.0 of the program (a daily deal won, then a level deal five moves in, the program
/// quit): a newer build resumes that game and keeps every counter, setting and daily record, and writes them
/// back under the same keys and fields, so a player's data survives an update.
/// </summary>
public sealed class EarlierFilesTests : IDisposable
{
    private static readonly string Fixture = Path.Combine(AppContext.BaseDirectory, "Store", "EarlierFiles");

    // Counters a start or a frame of play changes by itself.
    private static readonly HashSet<string> Moving = ["LAUNCH_COUNT", "LAUNCH_COUNT_V1_1_3", "REAL_PLAY_COUNT", "CURRENT_TIME"];

    private readonly TempFolder temp = new("earlier");

    public EarlierFilesTests()
    {
        foreach (string file in Directory.GetFiles(Fixture))
        {
            File.Copy(file, Path.Combine(temp.Path, Path.GetFileName(file)));
        }
    }

    [Fact]
    public void TheGameInProgressResumesWithItsBoardUndoHistoryAndCounters()
    {
        using JsonDocument saved = JsonDocument.Parse(File.ReadAllText(Path.Combine(Fixture, "JsonTest.json")));
        int[] board = [.. saved.RootElement.GetProperty("idCards").EnumerateArray().Select(e => e.GetInt32())];
        int undoDepth = saved.RootElement.GetProperty("reback").GetArrayLength() / 2;

        using GameHost host = TestHosts.Start(temp.Path, new Vector2(1080, 1920));
        Assert.True(host.StepUntilState(GameState.Playing));

        Assert.Contains(GameState.Restore, host.Controller.History);
        Assert.Equal(board, host.Game.SlotIds());
        Assert.Equal(5, undoDepth);
        Assert.Equal(undoDepth, host.Game.UndoEntries.Count);
        Assert.Equal(10, host.Data.CoinCount);
        Assert.Equal(1, host.Data.StatisticsByDifficulty[0].GamesWon);
    }

    [Fact]
    public void ASaveWritesBackEveryKeyAndFieldItRead()
    {
        using (GameHost host = TestHosts.Start(temp.Path, new Vector2(1080, 1920)))
        {
            Assert.True(host.StepUntilState(GameState.Playing));
            host.Controller.OnPause();
        }

        AssertSameValues("preferences.json", ["ints", "floats", "strings"]);
        AssertSameValues("JsonTest.json", null);
    }

    private void AssertSameValues(string file, string[]? sections)
    {
        using JsonDocument before = JsonDocument.Parse(File.ReadAllText(Path.Combine(Fixture, file)));
        using JsonDocument after = JsonDocument.Parse(File.ReadAllText(Path.Combine(temp.Path, file)));
        string?[] parts = sections is null ? new string?[] { null } : [.. sections];
        foreach (string? section in parts)
        {
            JsonElement was = section == null ? before.RootElement : before.RootElement.GetProperty(section);
            JsonElement now = section == null ? after.RootElement : after.RootElement.GetProperty(section);
            foreach (JsonProperty p in was.EnumerateObject().Where(p => !Moving.Contains(p.Name)))
            {
                Assert.True(now.TryGetProperty(p.Name, out JsonElement value), $"{file}: {p.Name} is gone");
                Assert.True(p.Value.GetRawText() == value.GetRawText(), $"{file}: {p.Name} was {p.Value.GetRawText()}, now {value.GetRawText()}");
            }
        }
    }

    public void Dispose() => temp.Dispose();
}
