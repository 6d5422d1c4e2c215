using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.I18n;

/// <summary>
/// The language-file format: UTF-8 after a byte-order mark, one JSON object {"key": ..., "value": ...}
/// per line. Line-per-entry keeps the files diffable and lets a translator's broken line cost that line only.
/// </summary>
public static class LanguageFile
{
    /// <summary>The folder of the language files under the packaged data folder.</summary>
    public const string Folder = "Language";

    private static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];

    /// <summary>The file of a language, relative to the packaged data folder ("Language/ChineseSimplified.json").</summary>
    public static string PathOf(InterfaceLanguage language) => Folder + "/" + language + ".json";

    /// <summary>
    /// Decodes a whole file into its key → text map. A line that is not an entry is logged and skipped;
    /// a repeated key keeps its first text. The last entry counts even without a line feed after it.
    /// </summary>
    public static Dictionary<string, string> Parse(byte[] bytes, string fileName)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        int start = bytes.AsSpan().StartsWith(Bom) ? Bom.Length : 0;
        string text = new UTF8Encoding(false, false).GetString(bytes, start, bytes.Length - start);
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (string.IsNullOrWhiteSpace(line))
            {
                continue;
            }

            if (!TryParseEntry(line, out string key, out string value))
            {
                Log.Error($"LanguaeManager:bad entry in {fileName} line {i + 1}");
                continue;
            }

            if (!map.TryAdd(key, value))
            {
                Log.Error($"LanguaeManager:repeated key in {fileName} line {i + 1}: {key}");
            }
        }

        return map;
    }

    /// <summary>Encodes entries in file order, each line ended by a line feed, behind the byte-order mark.</summary>
    public static byte[] Write(IEnumerable<KeyValuePair<string, string>> entries)
    {
        var sb = new StringBuilder();
        var options = new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        foreach (KeyValuePair<string, string> e in entries)
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream, options))
            {
                w.WriteStartObject();
                w.WriteString("key", e.Key);
                w.WriteString("value", e.Value);
                w.WriteEndObject();
            }

            sb.Append(Encoding.UTF8.GetString(stream.ToArray())).Append('\n');
        }

        return [.. Bom, .. Encoding.UTF8.GetBytes(sb.ToString())];
    }

    private static bool TryParseEntry(string line, out string key, out string value)
    {
        key = value = string.Empty;
        try
        {
            using JsonDocument doc = JsonDocument.Parse(line);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("key", out JsonElement k) || k.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("value", out JsonElement v) || v.ValueKind != JsonValueKind.String)
            {
                return false;
            }

            key = k.GetString()!;
            value = v.GetString()!;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // An escape that makes no text ("\ud800" alone) parses but cannot be read as a string.
            return false;
        }
    }
}
