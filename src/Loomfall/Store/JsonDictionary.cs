using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Loomfall.Engine.Diagnostics;

#pragma warning disable CA1711 // it is a dictionary: the saved records' key-value form

namespace Loomfall.Store;

/// <summary>
/// A dictionary kept as text, one entry per line: each line is the compact JSON object
/// {"key": …, "value": …} of one entry, in the dictionary's order, ended by a line feed.
/// </summary>
public static class JsonDictionary
{
    /// <summary>
    /// The generated contract of an entry type. The entry types in use are listed in
    /// <see cref="StoreJsonContext"/>; another one is refused plainly instead of failing in a published build.
    /// </summary>
    private static JsonTypeInfo<KeyValueEntry<TKey, TValue>> EntryContract<TKey, TValue>() =>
        StoreJsonContext.Compact.GetTypeInfo(typeof(KeyValueEntry<TKey, TValue>)) as JsonTypeInfo<KeyValueEntry<TKey, TValue>>
        ?? throw new NotSupportedException($"JsonDictionary: entries of {typeof(TKey).Name} to {typeof(TValue).Name} are not listed in StoreJsonContext");

    public static string ToJson<TKey, TValue>(Dictionary<TKey, TValue> d)
        where TKey : notnull
    {
        ArgumentNullException.ThrowIfNull(d);
        var sb = new StringBuilder();
        JsonTypeInfo<KeyValueEntry<TKey, TValue>> entry = EntryContract<TKey, TValue>();
        foreach (KeyValuePair<TKey, TValue> e in d)
        {
            sb.Append(JsonSerializer.Serialize(new KeyValueEntry<TKey, TValue> { Key = e.Key, Value = e.Value }, entry));
            sb.Append('\n');
        }

        return sb.ToString();
    }

    /// <summary>
    /// Reads the line form back. A line that is not an entry is logged and skipped and a repeated key keeps
    /// its last value, so one damaged line never costs the others; a last line without its line feed still
    /// counts, and a carriage return before a line feed is ignored.
    /// </summary>
    public static Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(string data)
        where TKey : notnull
    {
        var d = new Dictionary<TKey, TValue>();
        if (string.IsNullOrEmpty(data))
        {
            return d;
        }

        JsonTypeInfo<KeyValueEntry<TKey, TValue>> entry = EntryContract<TKey, TValue>();
        string[] lines = data.Split('\n');
        foreach (string raw in lines)
        {
            string line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length == 0)
            {
                continue;
            }

            KeyValueEntry<TKey, TValue>? pair = null;
            try
            {
                pair = JsonSerializer.Deserialize(line, entry);
            }
            catch (JsonException)
            {
            }

            if (pair == null || pair.Key == null)
            {
                Log.Error("JsonDictionary: unreadable entry skipped: \"" + line + "\"");
                continue;
            }

            d[pair.Key] = pair.Value;
        }

        return d;
    }
}
