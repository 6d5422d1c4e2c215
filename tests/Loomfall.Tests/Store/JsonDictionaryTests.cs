/*
 * Checks the text form of JsonDictionary: one JSON object per line, in both directions. Each test
 * builds a dictionary or a text, converts it and compares the result, while a memory log catches
 * what the parser reports.
 */
using Loomfall.Engine.Diagnostics;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class JsonDictionaryTests
{
    private readonly MemoryLogSink log = new();

    /// <summary>
    /// Log.Sink is static, so each test puts in its own sink and counts only its own errors.
    /// </summary>
    public JsonDictionaryTests() => Log.Sink = log;

    [Fact]
    public void EmptyDictionaryIsTheEmptyStringAndBack()
    {
        Assert.Equal("", JsonDictionary.ToJson(new Dictionary<int, string>()));
        Assert.Empty(JsonDictionary.ToDictionary<int, string>(""));
    }

    [Fact]
    public void OneEntryIsOneCompactLine()
    {
        string text = JsonDictionary.ToJson(new Dictionary<int, string> { [3] = "a" });

        Assert.Equal("{\"key\":3,\"value\":\"a\"}\n", text);
        Assert.Equal(new Dictionary<int, string> { [3] = "a" }, JsonDictionary.ToDictionary<int, string>(text));
    }

    [Fact]
    public void EntriesKeepTheirOrderAndValuesThatHoldJsonAndLineBreaks()
    {
        var d = new Dictionary<int, string>
        {
            [712] = "{\"id\":712,\"isSameDay\":true}",
            [5] = "two\nlines",
            [-1] = "",
        };

        string text = JsonDictionary.ToJson(d);
        Dictionary<int, string> back = JsonDictionary.ToDictionary<int, string>(text);

        // Three entries give three line ends; the break inside "two\nlines" must stay escaped, or
        // the count would be 4.
        Assert.Equal(3, text.Count(c => c == '\n'));
        Assert.Equal(d.ToList(), back.ToList());
    }

    [Fact]
    public void ADamagedLineIsLoggedAndSkippedAndTheOthersAreKept()
    {
        // Of four lines, the cut-off second and the keyless {} are lost, hence two errors.
        string text = "{\"key\":1,\"value\":\"a\"}\r\n{\"key\":2,\"val\n{}\n{\"key\":3,\"value\":\"c\"}";

        Dictionary<int, string> back = JsonDictionary.ToDictionary<int, string>(text);

        Assert.Equal(new Dictionary<int, string> { [1] = "a", [3] = "c" }, back);
        Assert.Equal(2, log.Errors.Count());
    }
}
