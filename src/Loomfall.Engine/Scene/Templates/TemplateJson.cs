using System.Numerics;
using System.Text.Json;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>Small readers shared by the template parser and component specs.</summary>
internal static class TemplateJson
{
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
}
