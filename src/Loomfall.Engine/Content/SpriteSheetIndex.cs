/*
 * Converts a sheet's index to and from JSON with the same type metadata; Parse checks names, while
 * ResourcePackage checks rectangles against the atlas.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Loomfall.Engine.Content;

/// <summary>The JSON index beside a sheet's atlas: <c>{"sprites":[{"name":…,"x":…,"y":…,"w":…,"h":…,"pivotX":…,"pivotY":…}]}</c>.</summary>
public sealed record SpriteSheetIndex([property: JsonPropertyName("sprites")] IReadOnlyList<SpriteEntry> Sprites)
{
    /// <exception cref="JsonException">the text is not such an index.</exception>
    public static SpriteSheetIndex Parse(string json)
    {
        SpriteSheetIndex? index = JsonSerializer.Deserialize(json, EngineJsonContext.RelaxedIndented.SpriteSheetIndex);
        // The JSON text null deserializes to null without throwing, hence the ?. test; an empty
        // list passes.
        if (index?.Sprites == null || index.Sprites.Any(s => s == null || string.IsNullOrEmpty(s.Name)))
        {
            // Same exception type as malformed JSON, so ResourcePackage's single catch wraps both
            // as ContentException.
            throw new JsonException("a sprite index needs a \"sprites\" list of named entries");
        }

        return index;
    }

    public string ToJson() => JsonSerializer.Serialize(this, EngineJsonContext.RelaxedIndented.SpriteSheetIndex);
}
