/*
 * Turns template JSON into a tree of TemplateNode objects and writes such a tree back as JSON.
 * Parse opens the document and hands it to ParseTop, which checks the version and calls ParseNode;
 * ParseNode calls itself for each child and passes rectangles, components and adaptive blocks to
 * their own parsers. ToJson mirrors this through WriteNode and WriteAdaptive, then lets
 * TemplateJson lay out the text. Failures in the JSON content surface as TemplateException, with
 * the node's path added on the way up. A new key therefore needs three matching changes: its key
 * set, its parser and its writer.
 */
using System.Numerics;
using System.Text.Json;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>
/// A parsed template: a tree of node descriptions, independent of any scene, instantiated as often as needed
/// with <see cref="Template.Instantiate(TemplateDescription, Node, ComponentFactory)"/>. The JSON form is
/// documented in docs/templates.md; it is strict, so a misspelt key fails with its name instead of being ignored.
/// </summary>
public sealed class TemplateDescription
{
    /// <summary>
    /// ToJson writes this number, and ParseTop accepts no other when the key is present.
    /// </summary>
    public const int CurrentVersion = 1;

    /// <summary>
    /// Key sets hold the exact, case-sensitive spellings that CheckKeys accepts. Component objects
    /// have no set here, because ParseComponent keeps whatever keys it finds beside "type".
    /// </summary>
    private static readonly HashSet<string> TopKeys = ["version", "name", "root"];
    private static readonly HashSet<string> NodeKeys = ["name", "tag", "active", "rect", "components", "adaptive", "children"];
    private static readonly HashSet<string> RectKeys = ["position", "size", "pivot", "anchorMin", "anchorMax", "offsetMin", "offsetMax", "rotation", "scale"];
    private static readonly HashSet<string> AdaptiveKeys = ["changeType", "priority", "changeParent", "layouts"];
    /// <summary>
    /// Layout entries take a single "anchor" point, unlike a rect, which has "anchorMin" and
    /// "anchorMax".
    /// </summary>
    private static readonly HashSet<string> RecordKeys = ["name", "ids", "position", "size", "pivot", "anchor", "scale", "rotation", "parent", "active"];

    /// <summary>
    /// Keeps the given node itself rather than a copy, so later changes to that tree show up in
    /// ToJson.
    /// </summary>
    public TemplateDescription(TemplateNode root, string? name = null)
    {
        Root = root ?? throw new ArgumentNullException(nameof(root));
        Name = name;
    }

    public string? Name { get; }

    public TemplateNode Root { get; }

    public static TemplateDescription Parse(string json)
    {
        ArgumentNullException.ThrowIfNull(json);
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted on input but are not kept, so a parse
            // followed by ToJson drops them. The default nesting limit of JsonDocument also bounds
            // the recursion in ParseNode, where each level of children uses two levels of JSON:
            // the array and the object.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new TemplateException($"template is not valid JSON: {ex.Message}", ex);
        }

        // The document is disposed on leaving this block, so nothing in the returned tree may
        // still point into it; ParseComponent clones its values for that reason.
        using (doc)
        {
            // A TemplateException from the parsers does not match the filter below and reaches the
            // caller with its message unchanged.
            try
            {
                return ParseTop(doc.RootElement);
            }
            catch (Exception ex) when (ex is InvalidOperationException or FormatException)
            {
                // Well-formed JSON can still hold what no reader takes: an escape that makes no text ("\ud800"),
                // a number beyond every type (1e309).
                throw new TemplateException($"template holds a value that cannot be read: {ex.Message}", ex);
            }
        }
    }

    private static TemplateDescription ParseTop(JsonElement top)
    {
        // This check has to come first, since TryGetProperty and EnumerateObject throw
        // InvalidOperationException on anything but an object.
        RequireObject(top, "template");
        CheckKeys(top, TopKeys, "template");
        // A missing version is accepted as the current one. When present it must be the JSON
        // number 1: both 2 and the string "1" are refused.
        if (top.TryGetProperty("version", out JsonElement v) && (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int version) || version != CurrentVersion))
        {
            throw new TemplateException($"template version {v} is not supported (expected {CurrentVersion})");
        }

        string? name = top.TryGetProperty("name", out JsonElement n) ? StringOf(n, "name", "template") : null;
        if (!top.TryGetProperty("root", out JsonElement root))
        {
            throw new TemplateException("template has no \"root\" node");
        }

        // The empty parent path marks the top node, so its own path is just its name.
        return new TemplateDescription(ParseNode(root, string.Empty), name);
    }

    /// <summary>The template as indented JSON, writing only what differs from the defaults.</summary>
    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", CurrentVersion);
            if (Name != null)
            {
                w.WriteString("name", Name);
            }

            w.WritePropertyName("root");
            WriteNode(w, Root);
            w.WriteEndObject();
        }

        using JsonDocument doc = JsonDocument.Parse(stream.ToArray());
        // The compact output is parsed again because Pretty works on a JsonElement, not on the
        // node tree.
        return TemplateJson.Pretty(doc.RootElement);
    }

    /// <summary>
    /// Builds one node and, through recursion, its whole subtree. The path grows by one name per
    /// level, for example "Panel", then "Panel/Body", and serves only error messages.
    /// </summary>
    private static TemplateNode ParseNode(JsonElement e, string parentPath)
    {
        RequireObject(e, parentPath.Length == 0 ? "root" : parentPath);
        // The name is read before the other keys because every later message needs the path made
        // from it. A node without a name can only be reported by its parent.
        string name = e.TryGetProperty("name", out JsonElement n) ? StringOf(n, "name", parentPath) : throw new TemplateException($"a node under \"{Display(parentPath)}\" has no \"name\"");
        string path = parentPath.Length == 0 ? name : parentPath + "/" + name;
        // Stands outside the try block since its message already begins with the path.
        CheckKeys(e, NodeKeys, path);
        var node = new TemplateNode { Name = name };
        // Inner parsers may throw short messages such as "a component has no "type""; the catch
        // below puts the node's path in front of them.
        try
        {
            if (e.TryGetProperty("tag", out JsonElement tag))
            {
                node.Tag = StringOf(tag, "tag", path);
            }

            if (e.TryGetProperty("active", out JsonElement active))
            {
                node.Active = BoolOf(active, "active", path);
            }

            if (e.TryGetProperty("rect", out JsonElement rect))
            {
                ParseRect(rect, node, path);
            }

            if (e.TryGetProperty("components", out JsonElement comps))
            {
                RequireArray(comps, "components", path);
                foreach (JsonElement c in comps.EnumerateArray())
                {
                    node.Components.Add(ParseComponent(c, path));
                }
            }

            if (e.TryGetProperty("adaptive", out JsonElement adaptive))
            {
                node.Adaptive = ParseAdaptive(adaptive, path);
            }
        }
        catch (TemplateException ex) when (!ex.Message.StartsWith("node \"", StringComparison.Ordinal))
        {
            // Messages that already start with node " are let through by the filter, so the prefix
            // is not added twice. The first exception stays available as the inner one.
            throw new TemplateException($"node \"{path}\": {ex.Message}", ex);
        }

        // Children are parsed outside the try block on purpose. A child's unknown-key message
        // starts with its own path rather than with node ", so inside the block this node would
        // wrap it and put the parent's name on the child's error.
        if (e.TryGetProperty("children", out JsonElement children))
        {
            RequireArray(children, "children", path);
            foreach (JsonElement c in children.EnumerateArray())
            {
                node.Children.Add(ParseNode(c, path));
            }
        }

        return node;
    }

    /// <summary>
    /// Overwrites only the properties whose keys are present; the others keep the defaults of
    /// TemplateNode.
    /// </summary>
    private static void ParseRect(JsonElement rect, TemplateNode node, string path)
    {
        RequireObject(rect, path + " rect");
        // Must run before the loop, because the switch has no default case and would pass over an
        // unknown key silently.
        CheckKeys(rect, RectKeys, path + " rect");
        foreach (JsonProperty p in rect.EnumerateObject())
        {
            // Reads every value as a float array first; the converter chosen below then checks the
            // count. "size": [200, 80] passes, while "size": 200 becomes one element and fails in
            // ToVector2.
            float[] v = TemplateJson.Floats(p.Name, p.Value);
            switch (p.Name)
            {
                case "position": node.Position = TemplateJson.ToVector3(p.Name, v); break;
                case "size": node.Size = TemplateJson.ToVector2(p.Name, v); break;
                case "pivot": node.Pivot = TemplateJson.ToVector2(p.Name, v); break;
                case "anchorMin": node.AnchorMin = TemplateJson.ToVector2(p.Name, v); break;
                case "anchorMax": node.AnchorMax = TemplateJson.ToVector2(p.Name, v); break;
                case "offsetMin": node.OffsetMin = TemplateJson.ToVector2(p.Name, v); break;
                case "offsetMax": node.OffsetMax = TemplateJson.ToVector2(p.Name, v); break;
                // A single number turns about z, so 90 gives (0, 0, 90).
                case "rotation": node.Rotation = TemplateJson.ToEuler(p.Name, v); break;
                // A single number scales uniformly, so 2 gives (2, 2, 2), while [2, 3] gives (2,
                // 3, 1).
                case "scale": node.Scale = TemplateJson.ToScale(p.Name, v); break;
            }
        }
    }

    /// <summary>
    /// Checks only that "type" is a non-empty string; the remaining properties are kept as raw
    /// JSON, without checking their names or values.
    /// </summary>
    private static ComponentData ParseComponent(JsonElement c, string path)
    {
        RequireObject(c, path + " component");
        if (!c.TryGetProperty("type", out JsonElement type) || type.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(type.GetString()))
        {
            throw new TemplateException("a component has no \"type\"");
        }

        var props = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        foreach (JsonProperty p in c.EnumerateObject())
        {
            // "type" is left out of the properties because WriteNode writes it separately, and it
            // would otherwise appear twice.
            if (p.Name != "type")
            {
                // The clone owns its data and outlives the JsonDocument that Parse disposes. If a
                // key is repeated, the last value wins.
                props[p.Name] = p.Value.Clone();
            }
        }

        return new ComponentData(type.GetString()!, props);
    }

    private static TemplateAdaptiveData ParseAdaptive(JsonElement a, string path)
    {
        RequireObject(a, path + " adaptive");
        CheckKeys(a, AdaptiveKeys, path + " adaptive");
        // Applies when the key is absent; TryParse replaces it otherwise.
        AdaptiveChangeType changeType = AdaptiveChangeType.NotScale;
        if (a.TryGetProperty("changeType", out JsonElement ct))
        {
            string s = StringOf(ct, "changeType", path);
            // Enum.TryParse also takes numbers in text, so "1" is turned away by the digit test
            // even if a member has that value. An empty string fails in TryParse, which keeps s[0]
            // from being reached.
            if (!Enum.TryParse(s, ignoreCase: false, out changeType) || !Enum.IsDefined(changeType) || char.IsDigit(s[0]))
            {
                throw new TemplateException($"adaptive changeType \"{s}\" is not NotScale, ForScale or ForSize");
            }
        }

        // The fallback equals the default of TemplateAdaptiveData.Priority, so the two need to
        // change together.
        int priority = a.TryGetProperty("priority", out JsonElement pr) ? IntOf(pr, "priority") : 100;
        bool changeParent = a.TryGetProperty("changeParent", out JsonElement cp) && BoolOf(cp, "changeParent", path);
        var records = new List<AdaptiveData>();
        // Collects ids across all entries. Since no id may occur in two of them, the first match
        // in TemplateAdaptive.RecordFor is also the only one.
        var seen = new HashSet<int>();
        if (a.TryGetProperty("layouts", out JsonElement layouts))
        {
            RequireArray(layouts, "layouts", path);
            // Four is the number of valid ids, 0 to 3, and each entry needs at least one id of its
            // own.
            if (layouts.GetArrayLength() > 4)
            {
                throw new TemplateException("adaptive holds more than four layout entries");
            }

            foreach (JsonElement r in layouts.EnumerateArray())
            {
                AdaptiveData rec = ParseRecord(r, path);
                foreach (int id in rec.HashSet)
                {
                    if (!seen.Add(id))
                    {
                        throw new TemplateException($"adaptive layout {id} appears in more than one entry");
                    }
                }

                records.Add(rec);
            }
        }

        return new TemplateAdaptiveData { ChangeType = changeType, Priority = priority, ChangeParent = changeParent, Records = records };
    }

    private static AdaptiveData ParseRecord(JsonElement r, string path)
    {
        RequireObject(r, path + " adaptive entry");
        CheckKeys(r, RecordKeys, path + " adaptive entry");
        if (!r.TryGetProperty("ids", out JsonElement idsElement))
        {
            throw new TemplateException("an adaptive entry has no \"ids\"");
        }

        // Floats also accepts a bare number, so "ids": 2 means the same as "ids": [2].
        int[] ids = TemplateJson.Floats("ids", idsElement).Select(f => (int)f).ToArray();
        // An empty list is refused because such an entry could never match a layout.
        if (ids.Length == 0 || ids.Any(i => i < 0 || i > 3))
        {
            throw new TemplateException("adaptive \"ids\" must list layout ids 0 to 3");
        }

        // Returns null for an absent key, which keeps "not given" distinct from a written zero all
        // the way into the record.
        float[]? F(string key) => r.TryGetProperty(key, out JsonElement e) ? TemplateJson.Floats(key, e) : null;
        float[]? pos = F("position"), size = F("size"), pivot = F("pivot"), anchor = F("anchor"), scale = F("scale"), rot = F("rotation");
        return new AdaptiveData
        {
            Name = r.TryGetProperty("name", out JsonElement n) ? StringOf(n, "name", path) : null,
            HashSet = ids,
            LocalPosition = pos == null ? null : TemplateJson.ToVector3("position", pos),
            SizeDelta = size == null ? null : TemplateJson.ToVector2("size", size),
            Pivot = pivot == null ? null : TemplateJson.ToVector2("pivot", pivot),
            Ancors = anchor == null ? null : TemplateJson.ToVector2("anchor", anchor),
            LocalScale = scale == null ? null : TemplateJson.ToScale("scale", scale),
            Rotation = rot == null ? null : TemplateJson.ToEuler("rotation", rot),
            ParentPath = r.TryGetProperty("parent", out JsonElement p) ? StringOf(p, "parent", path) : null,
            Active = r.TryGetProperty("active", out JsonElement act) ? BoolOf(act, "active", path) : null,
        };
    }

    /// <summary>
    /// Leaves out most values that equal the TemplateNode defaults, because parsing restores them.
    /// A default changed there must be changed in these tests too, or saved templates will read
    /// back differently.
    /// </summary>
    private static void WriteNode(Utf8JsonWriter w, TemplateNode n)
    {
        w.WriteStartObject();
        w.WriteString("name", n.Name);
        if (n.Tag != null)
        {
            w.WriteString("tag", n.Tag);
        }

        if (!n.Active)
        {
            w.WriteBoolean("active", false);
        }

        w.WritePropertyName("rect");
        w.WriteStartObject();
        if (n.Position != Vector3.Zero)
        {
            // Two numbers are enough when z is 0, since ToVector3 fills in 0 on reading.
            WriteVector(w, "position", n.Position.Z == 0 ? [n.Position.X, n.Position.Y] : [n.Position.X, n.Position.Y, n.Position.Z]);
        }

        // Written even when zero, so "rect" is never empty.
        WriteVector(w, "size", [n.Size.X, n.Size.Y]);
        if (n.Pivot != new Vector2(0.5f, 0.5f))
        {
            WriteVector(w, "pivot", [n.Pivot.X, n.Pivot.Y]);
        }

        if (n.AnchorMin is Vector2 amin)
        {
            WriteVector(w, "anchorMin", [amin.X, amin.Y]);
        }

        if (n.AnchorMax is Vector2 amax)
        {
            WriteVector(w, "anchorMax", [amax.X, amax.Y]);
        }

        // True when either anchor is set. Both offsets are then written, zero or not; without
        // anchors they are left out.
        if (n.IsAnchored)
        {
            WriteVector(w, "offsetMin", [n.OffsetMin.X, n.OffsetMin.Y]);
            WriteVector(w, "offsetMax", [n.OffsetMax.X, n.OffsetMax.Y]);
        }

        if (n.Rotation != Vector3.Zero)
        {
            WriteVector(w, "rotation", [n.Rotation.X, n.Rotation.Y, n.Rotation.Z]);
        }

        if (n.Scale != Vector3.One)
        {
            WriteVector(w, "scale", [n.Scale.X, n.Scale.Y, n.Scale.Z]);
        }

        w.WriteEndObject();

        if (n.Components.Count > 0)
        {
            w.WritePropertyName("components");
            w.WriteStartArray();
            foreach (ComponentData c in n.Components)
            {
                w.WriteStartObject();
                w.WriteString("type", c.Type);
                foreach ((string key, JsonElement value) in c.Properties)
                {
                    // The stored JSON goes out as it came in, so component properties survive
                    // without this class knowing their meaning.
                    w.WritePropertyName(key);
                    value.WriteTo(w);
                }

                w.WriteEndObject();
            }

            w.WriteEndArray();
        }

        if (n.Adaptive is TemplateAdaptiveData a)
        {
            WriteAdaptive(w, a);
        }

        if (n.Children.Count > 0)
        {
            w.WritePropertyName("children");
            w.WriteStartArray();
            foreach (TemplateNode c in n.Children)
            {
                WriteNode(w, c);
            }

            w.WriteEndArray();
        }

        w.WriteEndObject();
    }

    /// <summary>
    /// Change type, priority and the layouts array are written even at their defaults.
    /// </summary>
    private static void WriteAdaptive(Utf8JsonWriter w, TemplateAdaptiveData a)
    {
        w.WritePropertyName("adaptive");
        w.WriteStartObject();
        w.WriteString("changeType", a.ChangeType.ToString());
        w.WriteNumber("priority", a.Priority);
        if (a.ChangeParent)
        {
            w.WriteBoolean("changeParent", true);
        }

        w.WritePropertyName("layouts");
        w.WriteStartArray();
        foreach (AdaptiveData r in a.Records)
        {
            w.WriteStartObject();
            if (r.Name != null)
            {
                w.WriteString("name", r.Name);
            }

            w.WritePropertyName("ids");
            w.WriteStartArray();
            foreach (int id in r.HashSet)
            {
                w.WriteNumberValue(id);
            }

            w.WriteEndArray();
            // Each pattern here is also the null test, so values the entry does not set are
            // omitted and read back as null.
            if (r.LocalPosition is Vector3 p)
            {
                WriteVector(w, "position", [p.X, p.Y, p.Z]);
            }

            if (r.SizeDelta is Vector2 s)
            {
                WriteVector(w, "size", [s.X, s.Y]);
            }

            if (r.Pivot is Vector2 pv)
            {
                WriteVector(w, "pivot", [pv.X, pv.Y]);
            }

            if (r.Ancors is Vector2 an)
            {
                WriteVector(w, "anchor", [an.X, an.Y]);
            }

            if (r.LocalScale is Vector3 sc)
            {
                WriteVector(w, "scale", [sc.X, sc.Y, sc.Z]);
            }

            if (r.Rotation is Vector3 ro)
            {
                WriteVector(w, "rotation", [ro.X, ro.Y, ro.Z]);
            }

            if (r.ParentPath != null)
            {
                w.WriteString("parent", r.ParentPath);
            }

            // False is written as well, because an absent key means null, not false.
            if (r.Active is bool act)
            {
                w.WriteBoolean("active", act);
            }

            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Produces a flat array of numbers, which Pretty keeps on one line.
    /// </summary>
    private static void WriteVector(Utf8JsonWriter w, string key, float[] v)
    {
        w.WritePropertyName(key);
        w.WriteStartArray();
        foreach (float f in v)
        {
            w.WriteNumberValue(f);
        }

        w.WriteEndArray();
    }

    private static string Display(string path) => path.Length == 0 ? "(top)" : path;

    private static void RequireObject(JsonElement e, string where)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            throw new TemplateException($"{where} must be a JSON object");
        }
    }

    /// <summary>
    /// Starts its message with node ", so the catch in ParseNode does not prefix it again.
    /// </summary>
    private static void RequireArray(JsonElement e, string key, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException($"node \"{path}\": \"{key}\" must be an array");
        }
    }

    private static void CheckKeys(JsonElement e, HashSet<string> allowed, string where)
    {
        foreach (JsonProperty p in e.EnumerateObject())
        {
            if (!allowed.Contains(p.Name))
            {
                throw new TemplateException($"{where}: unknown key \"{p.Name}\" (expected one of {string.Join(", ", allowed)})");
            }
        }
    }

    /// <summary>
    /// JSON null is refused like any other non-string, so an optional text is left out rather than
    /// set to null.
    /// </summary>
    private static string StringOf(JsonElement e, string key, string path) =>
        e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new TemplateException($"node \"{Display(path)}\": \"{key}\" must be a string");

    private static bool BoolOf(JsonElement e, string key, string path) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new TemplateException($"node \"{Display(path)}\": \"{key}\" must be true or false"),
    };

    /// <summary>
    /// Fractions such as 1.5 and numbers outside the int range are refused. The message carries no
    /// path because ParseNode adds it.
    /// </summary>
    private static int IntOf(JsonElement e, string key) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new TemplateException($"\"{key}\" must be a whole number");
}
