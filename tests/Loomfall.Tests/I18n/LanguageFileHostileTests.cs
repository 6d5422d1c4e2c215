/*
 * Feeds generated damage to the two language parsers and checks properties that must hold for any
 * input. Each test starts from a packaged file, lets HostileInput or a cut line spoil it, and
 * parses the result with a fresh log sink; an exception from a parser fails the sample.
 */
using System.Text;
using CsCheck;
using Loomfall.Engine.Diagnostics;
using Loomfall.I18n;
using Loomfall.Testing;

namespace Loomfall.Tests.I18n;

/// <summary>Damaged and hostile language files: every line is read or refused with a logged reason, and nothing throws.</summary>
public sealed class LanguageFileHostileTests
{
    private static readonly byte[] English = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Data", LanguageFile.PathOf(InterfaceLanguage.English)));

    /// <summary>
    /// The rule is a balance: entries plus logged errors equal the non-blank lines. A line that
    /// repeats an earlier key adds nothing to the map, so it too must be logged for the sum to
    /// hold.
    /// </summary>
    [Fact]
    public void EveryLineOfADamagedFileIsAnEntryOrALoggedRefusal()
    {
        HostileInput.Of(English).Sample(bytes =>
        {
            // A new sink for each case keeps errors of an earlier case out of the sum.
            var log = new MemoryLogSink();
            Log.Sink = log;
            Dictionary<string, string> map = LanguageFile.Parse(bytes, "English.json");

            int lines = Lines(bytes).Count(l => !string.IsNullOrWhiteSpace(l));
            // The prefix is compared exactly as the parser writes it, odd spelling included.
            return map.Count + log.Errors.Count() == lines && log.Errors.All(e => e.StartsWith("LanguaeManager:", StringComparison.Ordinal));
        }, iter: PropertyRuns.Cases(400));
    }

    [Fact]
    public void LinesLeftWholeKeepTheirTexts()
    {
        // Damage confined to one line costs that line at most: every other key reads as it did.
        Dictionary<string, string> good = LanguageFile.Parse(English, "English.json");
        string[] goodLines = Encoding.UTF8.GetString(English).Split('\n');
        // The upper bound is inclusive, so the last element of the split is never damaged; in a
        // file that ends with a newline it is only the empty text after it.
        Gen.Select(Gen.Int[0, goodLines.Length - 2], HostileInput.Piece).Sample((line, piece) =>
        {
            Log.Sink = new MemoryLogSink();
            // The good lines are shared by all cases, so each case damages its own copy.
            string[] damaged = (string[])goodLines.Clone();
            damaged[line] = damaged[line][..(damaged[line].Length / 2)] + Encoding.UTF8.GetString(piece);
            Dictionary<string, string> map = LanguageFile.Parse(Encoding.UTF8.GetBytes(string.Join('\n', damaged)), "English.json");
            // Counts only original keys that vanished or changed; keys that the inserted piece
            // happens to add are not held against the parser.
            return good.Count(kv => !map.TryGetValue(kv.Key, out string? v) || v != kv.Value) <= 1;
        }, iter: PropertyRuns.Cases(200));
    }

    [Fact]
    public void TheLanguageListIsReadOrRefusedWithoutThrowing()
    {
        string good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "Data", LanguageFile.Folder, "languages.json"));
        // Shows that the undamaged list parses; otherwise a parser that refused everything would
        // satisfy the property below.
        Assert.NotNull(LanguageSettings.Parse(good));
        HostileInput.TextOf(good).Sample(text =>
        {
            Log.Sink = new MemoryLogSink();
            LanguageSettings? settings = LanguageSettings.Parse(text);
            // Null stands for a refusal. Settings that do come back must name at least one
            // language.
            return settings == null || settings.Languages.Count > 0;
        }, iter: PropertyRuns.Cases(300));
    }

    /// <summary>
    /// Splits the bytes independently of the parser to get the expected count. A leading byte order
    /// mark is skipped, as it would make an otherwise blank first line look filled, and the decoder
    /// replaces invalid bytes instead of throwing.
    /// </summary>
    private static string[] Lines(byte[] bytes)
    {
        int start = bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }) ? 3 : 0;
        return new UTF8Encoding(false, false).GetString(bytes, start, bytes.Length - start).Split('\n');
    }
}
