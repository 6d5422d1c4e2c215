/*
 * Holds one component's raw JSON properties and converts them on demand, remembering each key that
 * was asked for. Component creators call the typed getters, which go through TryGet, so a missing
 * key and a JSON null both give the fallback while a value of the wrong kind throws a
 * TemplateException. When the build is done, Template.Instantiate looks at Unread and rejects the
 * template if a property was never asked for. Getters therefore change the object, and a new one
 * must go through TryGet or mark its key itself.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Loomfall.Engine.Content;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>
/// One component of a template node: its type name and its properties as JSON values. Creators read the
/// properties they know through the typed getters; a property nobody read is reported as an authoring error.
/// </summary>
public sealed class ComponentData
{
    private readonly Dictionary<string, JsonElement> properties;
    /// <summary>
    /// Keys asked for so far, whether or not they were present. It only grows, for as long as the
    /// object lives.
    /// </summary>
    private readonly HashSet<string> read = [];

    public ComponentData(string type, IReadOnlyDictionary<string, JsonElement>? properties = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(type);
        Type = type;
        // Copies the dictionary but not the elements in it, so a JsonDocument they come from must
        // not be disposed while this object is in use.
        this.properties = properties == null ? [] : new Dictionary<string, JsonElement>(properties, StringComparer.Ordinal);
    }

    public string Type { get; }

    public IReadOnlyDictionary<string, JsonElement> Properties => properties;

    /// <summary>Adds or replaces a property (for code that writes templates); the value is stored as JSON.</summary>
    public ComponentData With(string key, JsonElement value)
    {
        // The clone does not depend on the JsonDocument of the value passed in, so the caller may
        // dispose that document.
        properties[key] = value.Clone();
        return this;
    }

    /// <summary>
    /// A null value is stored as JSON null, which the typed getters treat as absent.
    /// </summary>
    public ComponentData With(string key, string? value) =>
        With(key, JsonSerializer.SerializeToElement(value, EngineJsonContext.Relaxed.String));

    public ComponentData With(string key, double value) =>
        With(key, JsonSerializer.SerializeToElement(value, EngineJsonContext.Relaxed.Double));

    public ComponentData With(string key, bool value) =>
        With(key, JsonSerializer.SerializeToElement(value, EngineJsonContext.Relaxed.Boolean));

    /// <summary>
    /// Counts as reading the key. It is true for a property set to JSON null, where the typed
    /// getters would return their fallback.
    /// </summary>
    public bool Has(string key)
    {
        read.Add(key);
        return properties.ContainsKey(key);
    }

    public string? GetString(string key, string? fallback = null) =>
        TryGet(key, out JsonElement e) ? Expect(key, e, JsonValueKind.String, "a string").GetString() : fallback;

    public float GetFloat(string key, float fallback = 0f) =>
        TryGet(key, out JsonElement e) ? Expect(key, e, JsonValueKind.Number, "a number").GetSingle() : fallback;

    public int GetInt(string key, int fallback = 0)
    {
        if (!TryGet(key, out JsonElement e))
        {
            return fallback;
        }

        // Two checks: a string fails on its kind, while 2.5 or 3000000000 is a number but does not
        // fit an int and fails in TryGetInt32.
        if (!Expect(key, e, JsonValueKind.Number, "a whole number").TryGetInt32(out int v))
        {
            throw new TemplateException($"property \"{key}\" must be a whole number");
        }

        return v;
    }

    public bool GetBool(string key, bool fallback = false)
    {
        if (!TryGet(key, out JsonElement e))
        {
            return fallback;
        }

        return e.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw new TemplateException($"property \"{key}\" must be true or false"),
        };
    }

    /// <summary>A colour written "#RRGGBB" or "#RRGGBBAA".</summary>
    public Color4 GetColor(string key, Color4 fallback)
    {
        string? s = GetString(key);
        if (s == null)
        {
            return fallback;
        }

        try
        {
            return Color4.FromHex(s);
        }
        catch (FormatException ex)
        {
            // Rethrown as a TemplateException because that is the type Template.Build catches to
            // add the node and component to the message.
            throw new TemplateException($"property \"{key}\": {ex.Message}", ex);
        }
    }

    public Vector2 GetVector2(string key, Vector2 fallback)
    {
        float[]? v = GetFloats(key);
        return v == null ? fallback : TemplateJson.ToVector2(key, v);
    }

    public Vector3 GetVector3(string key, Vector3 fallback)
    {
        float[]? v = GetFloats(key);
        return v == null ? fallback : TemplateJson.ToVector3(key, v, fallback.Z);
    }

    /// <summary>An array of numbers, or null when absent.</summary>
    public float[]? GetFloats(string key)
    {
        if (!TryGet(key, out JsonElement e))
        {
            return null;
        }

        return TemplateJson.Floats(key, e);
    }

    /// <summary>An enumeration member by name (case-insensitive).</summary>
    public T GetEnum<T>(string key, T fallback)
        where T : struct, Enum
    {
        string? s = GetString(key);
        if (s == null)
        {
            return fallback;
        }

        // Enum.TryParse also accepts numbers, even ones with no member, so "2" would pass as a
        // value. The second test turns down such text and leaves names only.
        if (!Enum.TryParse(s, ignoreCase: true, out T v) || int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
        {
            throw new TemplateException($"property \"{key}\": \"{s}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");
        }

        return v;
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it is only useful after the creators and deferred
    /// actions have run. Keys are case-sensitive: "Sprite" stays unread when the creator asks for
    /// "sprite".
    /// </summary>
    internal IEnumerable<string> Unread => properties.Keys.Where(k => !read.Contains(k));

    private bool TryGet(string key, out JsonElement e)
    {
        // Marked before the lookup, so a property that is present but null still counts as known.
        read.Add(key);
        return properties.TryGetValue(key, out e) && e.ValueKind != JsonValueKind.Null;
    }

    /// <summary>
    /// Returns the element itself so that a getter can check and convert in one expression.
    /// </summary>
    private static JsonElement Expect(string key, JsonElement e, JsonValueKind kind, string what) =>
        e.ValueKind == kind ? e : throw new TemplateException($"property \"{key}\" must be {what}");
}
