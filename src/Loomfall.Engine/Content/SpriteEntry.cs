using System.Text.Json.Serialization;

namespace Loomfall.Engine.Content;

/// <summary>
/// One sprite of a sheet's index: its rectangle in the atlas in pixels (x, y = top-left corner) and its
/// pivot, normalised, (0, 0) the bottom-left corner and (1, 1) the top-right, like a node's pivot.
/// <see cref="Border"/>, when present, is a frame's fixed edges in pixels: left, top, right, bottom.
/// </summary>
public sealed record SpriteEntry(
    [property: JsonPropertyName("name")] string Name,
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("w")] int W,
    [property: JsonPropertyName("h")] int H,
    [property: JsonPropertyName("pivotX")] float PivotX = 0.5f,
    [property: JsonPropertyName("pivotY")] float PivotY = 0.5f,
    [property: JsonPropertyName("border")]
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    int[]? Border = null);
