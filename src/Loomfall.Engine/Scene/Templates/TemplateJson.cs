/*
 * Converts JSON numbers into vectors for the template parser and formats finished templates as
 * text. Reading takes two steps: Floats turns a value into an array of any length, then a To
 * method accepts or refuses that length for its key. Writing starts at Pretty, which walks the
 * element tree through the recursive Write. The class holds no state, and its errors name only the
 * key, leaving the node's path to the caller.
 */
using System.Numerics;
using System.Text;
using System.Text.Json;
using Loomfall.Engine.Content;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>Small readers shared by the template parser and the component data.</summary>
internal static class TemplateJson
{
    /// <summary>
    /// A bare number comes back as a one-element array, which is how ToScale and ToEuler recognise
    /// their short forms. An empty array passes here and is left for the caller to refuse.
    /// </summary>
    public static float[] Floats(string key, JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Number)
        {
            return [e.GetSingle()];
        }

        if (e.ValueKind != JsonValueKind.Array)
        {
            throw new TemplateException($"\"{key}\" must be a number or an array of numbers");
        }

        var list = new float[e.GetArrayLength()];
        int i = 0;
        foreach (JsonElement x in e.EnumerateArray())
        {
            if (x.ValueKind != JsonValueKind.Number)
            {
                throw new TemplateException($"\"{key}\" must hold numbers only");
            }

            list[i++] = x.GetSingle();
        }

        return list;
    }

    public static Vector2 ToVector2(string key, float[] v) => v.Length switch
    {
        2 => new Vector2(v[0], v[1]),
        _ => throw new TemplateException($"\"{key}\" must be [x, y]"),
    };

    /// <summary>
    /// The z argument counts only when two numbers are given: [10, 20] becomes (10, 20, 0) for a
    /// position, but (10, 20, 1) when ToScale passes 1.
    /// </summary>
    public static Vector3 ToVector3(string key, float[] v, float z = 0f) => v.Length switch
    {
        2 => new Vector3(v[0], v[1], z),
        3 => new Vector3(v[0], v[1], v[2]),
        _ => throw new TemplateException($"\"{key}\" must be [x, y] or [x, y, z]"),
    };

    /// <summary>A scale written as one number (uniform), [x, y] (z = 1) or [x, y, z].</summary>
    public static Vector3 ToScale(string key, float[] v) => v.Length == 1 ? new Vector3(v[0], v[0], v[0]) : ToVector3(key, v, 1f);

    /// <summary>A rotation written as one number (about z) or Euler [x, y, z] in degrees.</summary>
    public static Vector3 ToEuler(string key, float[] v) => v.Length == 1 ? new Vector3(0, 0, v[0]) : ToVector3(key, v);

    /// <summary>
    /// Indented JSON with short arrays of plain values kept on one line ("size": [200, 80]), so that
    /// templates stay readable and a changed number shows as one changed line in a diff.
    /// </summary>
    public static string Pretty(JsonElement e)
    {
        var sb = new StringBuilder();
        Write(sb, e, 0);
        sb.Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Expects the cursor to stand where the value begins, so it indents only the lines it opens
    /// itself. The depth is that of the line holding the value, and the closing bracket returns to
    /// it.
    /// </summary>
    private static void Write(StringBuilder sb, JsonElement e, int depth)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.Object:
                if (!e.EnumerateObject().Any())
                {
                    sb.Append("{}");
                    return;
                }

                sb.Append("{\n");
                bool first = true;
                foreach (JsonProperty p in e.EnumerateObject())
                {
                    // The comma goes before every item but the first, so none trails after the
                    // last.
                    if (!first)
                    {
                        sb.Append(",\n");
                    }

                    first = false;
                    Indent(sb, depth + 1);
                    // The name arrives unescaped and has to be serialized again, or a quote inside
                    // it would break the output.
                    sb.Append(JsonSerializer.Serialize(p.Name, EngineJsonContext.Relaxed.String)).Append(": ");
                    Write(sb, p.Value, depth + 1);
                }

                sb.Append('\n');
                Indent(sb, depth);
                sb.Append('}');
                return;
            case JsonValueKind.Array:
                // An empty array counts as plain and comes out as []. The length is not looked at,
                // so any array without nested objects or arrays stays on one line.
                bool plain = e.EnumerateArray().All(x => x.ValueKind is not (JsonValueKind.Object or JsonValueKind.Array));
                if (plain)
                {
                    // Raw text keeps numbers and string escapes exactly as they stood in the
                    // source.
                    sb.Append('[').AppendJoin(", ", e.EnumerateArray().Select(x => x.GetRawText())).Append(']');
                    return;
                }

                sb.Append("[\n");
                int i = 0;
                foreach (JsonElement x in e.EnumerateArray())
                {
                    if (i++ > 0)
                    {
                        sb.Append(",\n");
                    }

                    Indent(sb, depth + 1);
                    Write(sb, x, depth + 1);
                }

                sb.Append('\n');
                Indent(sb, depth);
                sb.Append(']');
                return;
            default:
                sb.Append(e.GetRawText());
                return;
        }
    }

    /// <summary>
    /// Two spaces per level; depth 0 adds nothing.
    /// </summary>
    private static void Indent(StringBuilder sb, int depth) => sb.Append(' ', depth * 2);
}
