/*
 * Feeds a JSON escape for half a surrogate pair to the readers of preferences, game services,
 * saved games, daily records, languages, app settings, templates and sprite sheets. The theory
 * takes a name from Readers and hands it to Read, which builds the smallest damaged input for that
 * reader and runs it inside Record.Exception. A separate fact covers recovery, where a damaged
 * game services record must give way to its previous copy. Inputs that need a file go into a
 * temporary folder, which xUnit's new instance per test case keeps separate, so cases can reuse a
 * file name.
 */
using System.Text;
using Loomfall.Daily;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Storage;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Store;

/// <summary>
/// An escape that makes no text ("\ud800" alone) is well-formed JSON, but asking for it as a string throws. Every JSON
/// reader of the game, of its own files and of packaged ones, meets it in a name and in a value, and treats it as
/// damage: it refuses the file (or the line) in its usual way and never lets the exception out.
/// </summary>
public sealed class LoneSurrogateTests : IDisposable
{
    /// <summary>
    /// The doubled backslash puts the six characters of the escape into the JSON text. The C#
    /// string itself therefore holds no surrogate, and the failure can only arise when a reader
    /// decodes the escape.
    /// </summary>
    private const string Lone = "\\ud800";
    private readonly TempFolder dir = new("surrogate");

    /// <summary>
    /// Readers may log the damage they find, so a sink in memory is put in place before any test
    /// body runs.
    /// </summary>
    public LoneSurrogateTests() => Log.Sink = new MemoryLogSink();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// Each name must match a case in Read. A name without one ends in ArgumentOutOfRangeException,
    /// which the theory's assertion does not accept, so a misspelt entry fails instead of passing
    /// unnoticed.
    /// </summary>
    public static TheoryData<string> Readers => new()
    {
        "preferences key", "preferences text", "game services achievement", "game services leaderboard", "saved game name",
        "daily record line", "daily record entry", "language settings", "language file", "app settings value",
        "app settings list", "template name", "sprite index name",
    };

    [Theory]
    [MemberData(nameof(Readers))]
    public void EveryJsonReaderTreatsALoneSurrogateAsDamage(string reader)
    {
        // Record.Exception returns null when the reader copes by itself, and otherwise the
        // exception, so both outcomes can be judged in one assertion.
        Exception? thrown = Record.Exception(() => Read(reader));

        // A reader's own refusal is allowed; any other exception is the crash this guards against.
        Assert.True(thrown is null or TemplateException or System.Text.Json.JsonException, $"{reader}: {thrown}");
    }

    [Fact]
    public void AGameServicesRecordWithALoneSurrogateFallsBackToItsGoodPreviousCopy()
    {
        string file = dir.File(LocalGameServices.FileName);
        // The previous copy is written directly under the name AtomicFileWriter gives it, with
        // values the main file lacks: progress 40 and score 1200 can only have come from here.
        File.WriteAllText(AtomicFileWriter.BackupPath(file), "{\"achievements\": {\"crown\": {\"progress\": 40, \"steps\": 3}}, \"leaderboards\": {\"daily\": 1200}}");
        File.WriteAllText(file, "{\"achievements\": {\"" + Lone + "\": {\"progress\": 1, \"steps\": 1}}, \"leaderboards\": {}}");

        var services = new LocalGameServices(file);

        Assert.Equal(40, services.AchievementProgress["crown"]);
        Assert.Equal(1200, services.BestScores["daily"]);
        // A record recovered from its previous copy does not count as lost, although the damaged
        // main file is still kept aside under the marker name.
        Assert.False(services.RecordLost);
        Assert.Single(Directory.GetFiles(dir.Path, LocalGameServices.FileName + AtomicFileWriter.DamagedMarker + "*"));
    }

    private object? Read(string reader)
    {
        switch (reader)
        {
            case "preferences key":
                File.WriteAllText(dir.File("p.json"), "{\"format\":1,\"check\":\"x\",\"ints\":{\"" + Lone + "\":1}}");
                return PreferencesStore.Open(dir.File("p.json"));
            case "preferences text":
                File.WriteAllText(dir.File("p.json"), "{\"format\":1,\"check\":\"x\",\"strings\":{\"a\":\"" + Lone + "\"}}");
                return PreferencesStore.Open(dir.File("p.json"));
            case "game services achievement":
                File.WriteAllText(dir.File("g.json"), "{\"achievements\": {\"" + Lone + "\": {\"progress\": 1, \"steps\": 1}}, \"leaderboards\": {}}");
                return new LocalGameServices(dir.File("g.json"));
            case "game services leaderboard":
                File.WriteAllText(dir.File("g.json"), "{\"achievements\": {}, \"leaderboards\": {\"" + Lone + "\": 5}}");
                return new LocalGameServices(dir.File("g.json"));
            case "saved game name":
                // The idCards list holds the numbers 0 to 27, leaving the unreadable member name
                // as the unusual part of this text.
                return SavedGameFile.Parse("{\"" + Lone + "\": [1], \"idCards\": [" + string.Join(',', Enumerable.Range(0, 28)) + "]}", out _);
            case "daily record line":
                return JsonDictionary.ToDictionary<int, string>("{\"key\":712,\"value\":\"" + Lone + "\"}\n");
            case "daily record entry":
            {
                // The record is JSON text held inside a JSON string, hence the second level of
                // escaped quotes. It is read only when DailyData loads, so constructing the object
                // would not be enough.
                var data = new DataManager(new PreferencesStore())
                {
                    DailyRecordText = "{\"key\":712,\"value\":\"{\\\"" + Lone + "\\\":1,\\\"id\\\":712,\\\"isSameDay\\\":true}\"}\n",
                };
                var daily = new DailyData(data);
                daily.Load();
                return daily;
            }

            case "language settings":
                return LanguageSettings.Parse("{\"defaultLanguage\": \"English\", \"languages\": [\"" + Lone + "\"], \"template\": [\"" + Lone + "\"]}");
            case "language file":
                // Two lines put the escape first in the key and then in the value, so both
                // positions are met in one call.
                return LanguageFile.Parse(Encoding.UTF8.GetBytes("{\"key\":\"" + Lone + "\",\"value\":\"x\"}\n{\"key\":\"k\",\"value\":\"" + Lone + "\"}\n"), "x.json");
            case "app settings value":
                return AppSettings.Parse("{\"storePage\": \"" + Lone + "\"}");
            case "app settings list":
                // The escape stands both inside a list and as the name of an unrelated member.
                return AppSettings.Parse("{\"promotedApps\": [\"" + Lone + "\"], \"" + Lone + "\": 1}");
            case "template name":
                return TemplateDescription.Parse("{\"version\": 1, \"root\": {\"name\": \"" + Lone + "\"}}");
            case "sprite index name":
                return SpriteSheetIndex.Parse("{\"sprites\": [{\"name\": \"" + Lone + "\", \"x\": 0, \"y\": 0, \"w\": 1, \"h\": 1}]}");
            default:
                // Reached only by a name in Readers that has no case here.
                throw new ArgumentOutOfRangeException(nameof(reader), reader, null);
        }
    }
}
