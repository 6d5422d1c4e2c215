using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Store;

/// <summary>
/// A dictionary kept as text, one entry per line: each line is the compact JSON object
/// {"key": …, "value": …} of one entry, in the dictionary's order, ended by a line feed.
/// </summary>
public static class JsonDictionary
{
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    public static string ToJson<TKey, TValue>(Dictionary<TKey, TValue> d)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(d);
        var sb = new StringBuilder();
        foreach (KeyValuePair<TKey, TValue> e in d)
        {
            sb.Append(JsonSerializer.Serialize(new MyKeyValuePair<TKey, TValue> { key = e.Key, value = e.Value }, Options));
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads the line form back. A line that is not an entry is logged and skipped and a repeated key keeps
    /// its last value, so one damaged line never costs the others; a last line without its line feed still
    /// counts, and a carriage return before a line feed is ignored.
    /// </summary>
    public static Dictionary<TKey, TValue> ToDictinary<TKey, TValue>(string data)
        where TKey : notnull
    {
        var d = new Dictionary<TKey, TValue>();
        if (string.IsNullOrEmpty(data))
        {
            return d;
        }

        string[] lines = data.Split('\n');
        foreach (string raw in lines)
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0)
            {
                continue;
            }

            MyKeyValuePair<TKey, TValue>? pair = null;
            try
            {
                pair = JsonSerializer.Deserialize<MyKeyValuePair<TKey, TValue>>(line, Options);
            }
            catch (JsonException)
            {
            }

            if (pair == null || pair.key == null)
            {
                Log.Error("JsonDictionary: unreadable entry skipped: \"" + line + "\"");
                continue;
            }

            d[pair.key] = pair.value;
        }

        return d;
    }
}
