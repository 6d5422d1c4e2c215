/*
 * Feeds damaged input to each JSON reader and accepts only a normal return or one of two exception
 * types. For each reader name, Good supplies a valid sample, CsCheck generators derive broken
 * bytes from it, and Read passes those bytes to the matching parser. The name is the only link
 * between Good and Read, so both switches must agree on it. Readers that need a file share one
 * temporary folder, removed after the test.
 */
using System.Text;
using System.Text.Json;
using CsCheck;
using Loomfall.Daily;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene.Templates;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Testing;

namespace Loomfall.Tests.Store;

/// <summary>
/// Every JSON reader of the game, of its own files and of packaged ones, fed its good input damaged, and with lone
/// surrogates in its names and values: it reads, or refuses in its own way, and never lets another exception out.
/// </summary>
public sealed class JsonReadersHostileTests : IDisposable
{
    private readonly TempFolder dir = new("json-readers");
    /// <summary>
    /// Samples may run on several threads at once, so the number is raised with Interlocked and
    /// each sample gets a file of its own, g1.json, g2.json and so on.
    /// </summary>
    private int run;

    public JsonReadersHostileTests() => Log.Sink = new MemoryLogSink();

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// A new name needs an arm in both Good and Read: "daily record" has none and takes the
    /// default, as would any unmatched name.
    /// </summary>
    public static TheoryData<string> Readers => ["game services", "app settings", "language settings", "language file", "template", "sprite index", "saved game", "daily record"];

    [Theory]
    [MemberData(nameof(Readers))]
    public void AReaderMeetingDamageOrLoneSurrogatesReadsOrRefusesNeverThrowsOtherwise(string reader)
    {
        byte[] good = Good(reader);
        // The weights 2 and 1 make about two thirds of the samples damaged bytes and one third
        // lone surrogates.
        Gen.Frequency((2, HostileInput.Of(good)), (1, HostileInput.LoneSurrogates(good))).Sample(bytes =>
        {
            Exception? e = Record.Exception(() => Read(reader, bytes));
            // Returning false fails the sample. Both exception types are accepted from every
            // reader, whichever one it uses to refuse.
            return e is null or TemplateException or JsonException;
        }, iter: PropertyRuns.Cases(150));
    }

    /// <summary>
    /// The saved game and daily record are written by the game's own serializers, so these samples
    /// follow a change of format.
    /// </summary>
    private static byte[] Good(string reader) => reader switch
    {
        "game services" => "{\"achievements\": {\"crown\": {\"progress\": 40, \"steps\": 3}}, \"leaderboards\": {\"daily\": 1200}}"u8.ToArray(),
        "app settings" => File.ReadAllBytes(Path.Combine(TestHosts.PackagedData, AppSettings.FileName)),
        "language settings" => File.ReadAllBytes(Path.Combine(TestHosts.PackagedData, LanguageSettings.FileName)),
        "language file" => File.ReadAllBytes(Path.Combine(TestHosts.PackagedData, LanguageFile.PathOf(InterfaceLanguage.English))),
        "template" => File.ReadAllBytes(Path.Combine(RepositoryRoot(), "assets", "templates", "confirm.json")),
        "sprite index" => "{\"sprites\": [{\"name\": \"card\", \"x\": 0, \"y\": 0, \"w\": 4, \"h\": 6, \"pivotX\": 0.5, \"pivotY\": 0.5}]}"u8.ToArray(),
        "saved game" => Encoding.UTF8.GetBytes(JsonSerializer.Serialize(SavedGameSamples.PlayedCard(), StoreJsonContext.Default.StoreCard)),
        _ => Encoding.UTF8.GetBytes(JsonDictionary.ToJson(new Dictionary<int, string> { [712] = "{\"id\":712,\"isSameDay\":true}", [713] = "{\"id\":713,\"isSameDay\":false}" })),
    };

    private static string RepositoryRoot()
    {
        // Climbs from the test output folder to the one holding the solution file; Parent is null
        // at the drive's root, which ends the loop.
        for (DirectoryInfo? d = new(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Loomfall.slnx")))
            {
                return d.FullName;
            }
        }

        throw new InvalidOperationException("the repository is not above the test assembly");
    }

    private object? Read(string reader, byte[] bytes)
    {
        // Decoding turns invalid UTF-8 into replacement characters, so only the game services and
        // language file readers meet the raw bytes.
        string text = Encoding.UTF8.GetString(bytes);
        switch (reader)
        {
            case "game services":
            {
                string file = Path.Combine(dir.Path, "g" + Interlocked.Increment(ref run) + ".json");
                File.WriteAllBytes(file, bytes);
                return new LocalGameServices(file);
            }

            case "app settings":
                return AppSettings.Parse(text);
            case "language settings":
                return LanguageSettings.Parse(text);
            case "language file":
                return LanguageFile.Parse(bytes, "English.json");
            case "template":
                return TemplateDescription.Parse(text);
            case "sprite index":
                return SpriteSheetIndex.Parse(text);
            case "saved game":
                return SavedGameFile.Parse(text, out _);
            default:
            {
                // The text must be in the DataManager before Load is called.
                var daily = new DailyData(new DataManager(new Engine.Storage.PreferencesStore()) { DailyRecordText = text });
                daily.Load();
                return daily;
            }
        }
    }
}
