/*
 * Pins the language file format: one JSON object with a key and a value per line, in UTF-8, with
 * an optional byte order mark when reading. Parse takes the bytes and a name that it uses in its
 * error messages, and a bad line is logged and left out while the rest is read. Write produces the
 * same format, so the last test sends entries through both.
 */
using System.Text;
using Loomfall.Engine.Diagnostics;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

public class LanguageFileTests
{
    private readonly MemoryLogSink log = new();

    public LanguageFileTests() => Log.Sink = log;

    private static byte[] Bytes(string text, bool bom = true) =>
        bom ? [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(text)] : Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// The cases are a closing line feed, none, Windows line ends, and a blank line in a file
    /// without the mark.
    /// </summary>
    [Theory]
    [InlineData("{\"key\":\"a\",\"value\":\"A\"}\n{\"key\":\"b\",\"value\":\"B\"}\n", true)]
    [InlineData("{\"key\":\"a\",\"value\":\"A\"}\n{\"key\":\"b\",\"value\":\"B\"}", true)]
    [InlineData("{\"key\":\"a\",\"value\":\"A\"}\r\n{\"key\":\"b\",\"value\":\"B\"}\r\n", true)]
    [InlineData("{\"key\":\"a\",\"value\":\"A\"}\n\n{\"key\":\"b\",\"value\":\"B\"}\n", false)]
    public void EveryEntryIsReadWithOrWithoutFinalLineFeedAndMark(string text, bool bom)
    {
        Dictionary<string, string> map = LanguageFile.Parse(Bytes(text, bom), "t.json");

        Assert.Equal(new Dictionary<string, string> { ["a"] = "A", ["b"] = "B" }, map);
        Assert.Empty(log.Errors);
    }

    [Fact]
    public void ABrokenLineCostsOnlyThatLineAndARepeatedKeyKeepsItsFirstText()
    {
        string text = "{\"key\":\"a\",\"value\":\"A\"}\n{\"key\":\"b\",\"value\n{\"key\":\"c\"}\n"
            + "{\"key\":\"a\",\"value\":\"again\"}\n{\"key\":\"d\",\"value\":\"D\"}\n";

        Dictionary<string, string> map = LanguageFile.Parse(Bytes(text), "t.json");

        Assert.Equal(new Dictionary<string, string> { ["a"] = "A", ["d"] = "D" }, map);
        Assert.Equal(
            ["LanguaeManager:bad entry in t.json line 2", "LanguaeManager:bad entry in t.json line 3", "LanguaeManager:repeated key in t.json line 4: a"],
            log.Errors);
    }

    [Theory]
    [InlineData("{\"key\":\"b\",\"value\":\"\\ud800\"}")] // a lone high surrogate
    [InlineData("{\"key\":\"\\udfff\",\"value\":\"B\"}")] // a lone low surrogate as the key
    [InlineData("{\"key\":\"b\",\"value\":\"\\udc00\\ud800\"}")] // a pair the wrong way round
    public void AnEscapeThatMakesNoTextCostsItsLineOnly(string bad)
    {
        // The escapes are well-formed JSON but decode to unpaired surrogates, so the line fails at
        // its text and not at its syntax.
        byte[] bytes = Bytes("{\"key\":\"a\",\"value\":\"A\"}\n" + bad + "\n{\"key\":\"c\",\"value\":\"C\"}\n");

        Dictionary<string, string> map = LanguageFile.Parse(bytes, "t.json");

        Assert.Equal(new Dictionary<string, string> { ["a"] = "A", ["c"] = "C" }, map);
        Assert.Equal(["LanguaeManager:bad entry in t.json line 2"], log.Errors);
    }

    [Fact]
    public void WrittenFilesReadBackWithQuotesBreaksAndEveryScript()
    {
        var entries = new[]
        {
            KeyValuePair.Create("时间:", "Time: {0}:{1}"),
            KeyValuePair.Create("say \"hi\"", "line one\nline two\t\\ end"),
            KeyValuePair.Create("\u0368\u05AA1", "مرحبا ✓ 🂡"),
        };

        byte[] bytes = LanguageFile.Write(entries);

        Assert.Equal([0xEF, 0xBB, 0xBF], bytes[..3]);
        Assert.Equal((byte)'\n', bytes[^1]);
        // Three entries give three line feeds, the last one closing the file. The break inside
        // "line one\nline two" must therefore be written as an escape, or it would split its
        // entry.
        Assert.Equal(3, bytes.Count(b => b == (byte)'\n'));
        Assert.Equal(entries.ToDictionary(), LanguageFile.Parse(bytes, "t.json"));
    }
}
