using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Engine.Storage;

/// <summary>
/// The key-value store for settings and progress: integer, float and string values under string keys,
/// held in memory and written to one JSON file by <see cref="Save"/> through <see cref="AtomicFileWriter"/>.
/// Each value keeps its type; reading a key with the wrong getter yields the default, as does a
/// missing key. The file carries a digest of its values, so damage that still parses as JSON is
/// noticed too. Opening never fails: a damaged file is replaced by its previous copy, or by an empty
/// store when that is unusable too, with one error logged.
/// </summary>
public sealed class PreferencesStore
{
    private const int FormatVersion = 1;

    /// <summary>The largest preferences file read: a thousand times what the game's keys take.</summary>
    public const long MaxFileBytes = 4L << 20;

    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool dirty;

    /// <summary>A store that lives in memory only; <see cref="Save"/> has nothing to write to.</summary>
    public PreferencesStore()
    {
    }

    private PreferencesStore(string filePath) => FilePath = Path.GetFullPath(filePath);

    /// <summary>The file <see cref="Save"/> writes, or null for a memory-only store.</summary>
    public string? FilePath { get; }

    /// <summary>Which copy the values were loaded from when the store was opened.</summary>
    public StoredFileSource LoadedFrom { get; private set; }

    public int Count => entries.Count;

    /// <summary>
    /// Set when the file and its previous copy were both unusable: where the damaged copies were moved, and what could
    /// still be read from them (unconfirmed, so not taken into the store). Null when the store opened from a good copy,
    /// or there was none yet.
    /// </summary>
    public PreferencesLoss? Loss { get; private set; }

    /// <summary>
    /// Counts the changes made to the values since the store was opened (a write of the value a key already holds
    /// is none), so a saver can tell from one number whether there is anything new to keep.
    /// </summary>
    public long Version { get; private set; }

    public IEnumerable<string> Keys => entries.Keys;

    /// <summary>Loads the store kept in <paramref name="filePath"/> (missing: an empty store).</summary>
    public static PreferencesStore Open(string filePath)
    {
        var store = new PreferencesStore(filePath);
        store.Load();
        return store;
    }

    public bool HasKey(string key) => entries.ContainsKey(Check(key));

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(Check(key), out Entry e) && e.Kind == ValueKind.Int ? e.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(Check(key), out Entry e) && e.Kind == ValueKind.Float ? e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(Check(key), out Entry e) && e.Kind == ValueKind.String ? e.String! : defaultValue;

    public void SetInt(string key, int value) => Put(key, new Entry(ValueKind.Int, value, 0f, null));

    public void SetFloat(string key, float value) => Put(key, new Entry(ValueKind.Float, 0, value, null));

    public void SetString(string key, string value) => Put(key, new Entry(ValueKind.String, 0, 0f, Sanitize(value ?? string.Empty)));

    public void DeleteKey(string key)
    {
        if (entries.Remove(Check(key)))
        {
            Changed();
        }
    }

    public void DeleteAll()
    {
        if (entries.Count > 0)
        {
            entries.Clear();
            Changed();
        }
    }

    /// <summary>
    /// Writes the values to disk now (nothing happens when nothing changed since the last save).
    /// A failed write is logged and leaves the previous file in place; returns whether the file holds
    /// the current values.
    /// </summary>
    public bool Save()
    {
        if (FilePath == null || !dirty)
        {
            return true;
        }

        try
        {
            AtomicFileWriter.WriteAllBytes(FilePath, Serialize(), bytes => TryParse(bytes, out _));
            dirty = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"preferences: could not save {FilePath}: {e.Message}");
            return false;
        }
    }

    /// <summary>Whether <paramref name="bytes"/> are a store file this class reads back whole (its format and digest hold).</summary>
    public static bool IsReadable(byte[] bytes) => bytes != null && TryParse(bytes, out _);

    /// <summary>The JSON form of the current values, as <see cref="Save"/> writes it.</summary>
    public byte[] Serialize() => Serialize(entries);

    /// <summary>
    /// The values as they are now, to be encoded later (by a writer on another thread): a copy is taken here, so
    /// changes made meanwhile are not part of it.
    /// </summary>
    public Func<byte[]> Snapshot()
    {
        var copy = new Dictionary<string, Entry>(entries, StringComparer.Ordinal);
        return () => Serialize(copy);
    }

    private static byte[] Serialize(Dictionary<string, Entry> entries)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("format", FormatVersion);
            w.WriteString("check", Digest(entries));
            WriteSection(w, entries, "ints", ValueKind.Int, (e, name) => w.WriteNumber(name, e.Int));
            WriteSection(w, entries, "floats", ValueKind.Float, (e, name) =>
            {
                if (float.IsFinite(e.Float))
                {
                    w.WriteNumber(name, e.Float);
                }
                else
                {
                    // JSON has no literal for these; keep them as text rather than lose them.
                    w.WriteString(name, e.Float.ToString(CultureInfo.InvariantCulture));
                }
            });
            WriteSection(w, entries, "strings", ValueKind.String, (e, name) => w.WriteString(name, e.String));
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    private static string Check(string key) => Sanitize(key ?? throw new ArgumentNullException(nameof(key)));

    /// <summary>
    /// Text is kept as it will read back from the file: a lone surrogate (not encodable in UTF-8)
    /// becomes U+FFFD here, or the saved file could never match the values in memory.
    /// </summary>
    private static string Sanitize(string text)
    {
        foreach (char c in text)
        {
            if (char.IsSurrogate(c))
            {
                return Encoding.UTF8.GetString(Encoding.UTF8.GetBytes(text));
            }
        }

        return text;
    }

    private static bool TryParse(byte[] bytes, out Dictionary<string, Entry> parsed)
    {
        parsed = new Dictionary<string, Entry>(StringComparer.Ordinal);
        try
        {
            using JsonDocument doc = JsonDocument.Parse(bytes);
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out JsonElement format)
                || format.ValueKind != JsonValueKind.Number
                || format.GetInt32() != FormatVersion)
            {
                return false;
            }

            bool read = ReadSection(root, "ints", parsed, v => v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int i)
                    ? new Entry(ValueKind.Int, i, 0f, null) : null)
                && ReadSection(root, "floats", parsed, ReadFloat)
                && ReadSection(root, "strings", parsed, v => v.ValueKind == JsonValueKind.String
                    ? new Entry(ValueKind.String, 0, 0f, v.GetString()) : null);

            // Damage inside a key or a text still parses; the digest of the values catches it.
            return read
                && root.TryGetProperty("check", out JsonElement check)
                && check.ValueKind == JsonValueKind.String
                && check.GetString() == Digest(parsed);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    private static string Digest(Dictionary<string, Entry> values)
    {
        var text = new StringBuilder();
        foreach (KeyValuePair<string, Entry> kv in values.OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            Entry e = kv.Value;
            text.Append((int)e.Kind).Append(kv.Key.Length).Append(':').Append(kv.Key).Append('=');
            switch (e.Kind)
            {
                case ValueKind.Int:
                    text.Append(e.Int.ToString(CultureInfo.InvariantCulture));
                    break;
                case ValueKind.Float:
                    text.Append(BitConverter.SingleToInt32Bits(e.Float).ToString("x8", CultureInfo.InvariantCulture));
                    break;
                default:
                    text.Append(e.String!.Length).Append(':').Append(e.String);
                    break;
            }

            text.Append('\n');
        }

        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }

    private static Entry? ReadFloat(JsonElement v)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f))
        {
            return new Entry(ValueKind.Float, 0, f, null);
        }

        if (v.ValueKind == JsonValueKind.String
            && float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out f)
            && !float.IsFinite(f))
        {
            return new Entry(ValueKind.Float, 0, f, null);
        }

        return null;
    }

    private static bool ReadSection(JsonElement root, string name, Dictionary<string, Entry> into, Func<JsonElement, Entry?> read)
    {
        if (!root.TryGetProperty(name, out JsonElement section))
        {
            return true;
        }

        if (section.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        foreach (JsonProperty p in section.EnumerateObject())
        {
            Entry? e = read(p.Value);
            if (e == null)
            {
                return false;
            }

            into[p.Name] = e.Value;
        }

        return true;
    }

    private void Load()
    {
        string path = FilePath!;
        AtomicFileWriter.DeleteStaleTemps(path);
        StoredFile file = AtomicFileWriter.Read(path, bytes => TryParse(bytes, out _), MaxFileBytes);
        LoadedFrom = file.Source;
        if (file.Data != null && TryParse(file.Data, out Dictionary<string, Entry> parsed))
        {
            foreach (KeyValuePair<string, Entry> kv in parsed)
            {
                entries[kv.Key] = kv.Value;
            }
        }

        if (file.Source == StoredFileSource.Backup)
        {
            // Rewrite the damaged or missing file at the next save; a damaged one is moved aside first, never written over.
            dirty = true;
            IReadOnlyList<string> aside = AtomicFileWriter.SetAsideDamaged(path, file, DateTime.UtcNow);
            Log.Error(file.TargetWasDamaged
                ? $"preferences: {path} was damaged ({file.TargetProblem}); restored the previous copy" + (aside.Count > 0 ? "; the damaged one is kept as " + aside[0] : string.Empty)
                : $"preferences: {path} was missing; restored the previous copy");
        }
        else if (file.Lost)
        {
            dirty = true;
            Loss = SetAsideBoth(path, file);
            Log.Error($"preferences: {path} and its previous copy are both unusable ({file.TargetProblem ?? "missing"}; {file.BackupProblem ?? "missing"}); "
                + $"starting from defaults, {Loss.Salvaged.Count} values still readable in them, the damaged copies kept as "
                + (Loss.SetAside.Count > 0 ? string.Join(", ", Loss.SetAside) : "they were (could not be moved)"));
        }
    }

    /// <summary>
    /// Reads what can still be read from the damaged copies (the file first, then its previous copy for keys the file
    /// no longer has) and moves both aside, so that the next save never writes over them.
    /// </summary>
    private static PreferencesLoss SetAsideBoth(string path, StoredFile file)
    {
        var salvaged = new PreferencesStore();
        foreach (string copy in new[] { path, AtomicFileWriter.BackupPath(path) })
        {
            if (RegularFile.Read(copy, MaxFileBytes).Data is byte[] bytes)
            {
                foreach (KeyValuePair<string, Entry> kv in SalvageEntries(bytes))
                {
                    salvaged.entries.TryAdd(kv.Key, kv.Value);
                }
            }
        }

        IReadOnlyList<string> aside = AtomicFileWriter.SetAsideDamaged(path, file, DateTime.UtcNow);
        return new PreferencesLoss(aside, salvaged);
    }

    /// <summary>
    /// The entries of a damaged file that can still be read whole, in the order the file has them: reading stops at the
    /// first break, and an entry counts only once what follows it shows that its value was not cut short. A digest that
    /// does not match is no reason to stop here: whoever asks decides what an unconfirmed value may be used for.
    /// </summary>
    public static PreferencesStore Salvage(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        var store = new PreferencesStore();
        foreach (KeyValuePair<string, Entry> kv in SalvageEntries(bytes))
        {
            store.entries[kv.Key] = kv.Value;
        }

        return store;
    }

    private static Dictionary<string, Entry> SalvageEntries(byte[] bytes)
    {
        var found = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 8 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                return found;
            }

            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                ValueKind? kind = NameIs(ref reader, "ints"u8) ? ValueKind.Int
                    : NameIs(ref reader, "floats"u8) ? ValueKind.Float
                    : NameIs(ref reader, "strings"u8) ? ValueKind.String
                    : null;
                if (!reader.Read())
                {
                    break;
                }

                if (kind == null || reader.TokenType != JsonTokenType.StartObject)
                {
                    reader.Skip();
                    continue;
                }

                SalvageSection(ref reader, kind.Value, found);
            }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            // Cut short or broken here: what was read whole before the break is kept.
        }

        return found;
    }

    private static void SalvageSection(ref Utf8JsonReader reader, ValueKind kind, Dictionary<string, Entry> found)
    {
        string? key = null;
        Entry? value = null;
        while (reader.Read())
        {
            if (reader.TokenType is JsonTokenType.PropertyName or JsonTokenType.EndObject && key != null && value != null)
            {
                // The token after the value has been read: the value was whole.
                found.TryAdd(key, value.Value);
            }

            key = null;
            value = null;
            if (reader.TokenType == JsonTokenType.EndObject)
            {
                return;
            }

            if (reader.TokenType != JsonTokenType.PropertyName)
            {
                return;
            }

            key = TryString(ref reader);
            if (!reader.Read())
            {
                return;
            }

            value = kind switch
            {
                ValueKind.Int when reader.TokenType == JsonTokenType.Number && reader.TryGetInt32(out int i) => new Entry(ValueKind.Int, i, 0f, null),
                ValueKind.Float when reader.TokenType == JsonTokenType.Number && reader.TryGetSingle(out float f) && float.IsFinite(f) => new Entry(ValueKind.Float, 0, f, null),
                ValueKind.String when reader.TokenType == JsonTokenType.String && TryString(ref reader) is string t => new Entry(ValueKind.String, 0, 0f, t),
                _ => null,
            };
            if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray)
            {
                reader.Skip();
            }
        }
    }

    /// <summary>A name that makes no text ("\ud800" alone) is no section's name.</summary>
    private static bool NameIs(ref Utf8JsonReader reader, ReadOnlySpan<byte> name)
    {
        try
        {
            return reader.ValueTextEquals(name);
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    private static string? TryString(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString();
        }
        catch (InvalidOperationException)
        {
            // An escape that makes no text, or bytes that are not UTF-8: that entry is lost, the rest still counts.
            return null;
        }
    }

    private void Put(string key, Entry value)
    {
        key = Check(key);
        if (!entries.TryGetValue(key, out Entry old) || !old.Equals(value))
        {
            entries[key] = value;
            Changed();
        }
    }

    private void Changed()
    {
        dirty = true;
        Version++;
    }

    private static void WriteSection(Utf8JsonWriter w, Dictionary<string, Entry> entries, string name, ValueKind kind, Action<Entry, string> write)
    {
        w.WriteStartObject(name);
        foreach (KeyValuePair<string, Entry> kv in entries.Where(kv => kv.Value.Kind == kind).OrderBy(kv => kv.Key, StringComparer.Ordinal))
        {
            write(kv.Value, kv.Key);
        }

        w.WriteEndObject();
    }

    private enum ValueKind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Entry(ValueKind Kind, int Int, float Float, string? String);
}
