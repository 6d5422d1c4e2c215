using System.Text.Json.Serialization;

namespace Loomfall.Engine.Content;

/// <summary>
/// The engine's JSON types, serialised by generated code: the published program is compiled ahead of time,
/// where reflection over types at run time is not available.
/// </summary>
[JsonSerializable(typeof(SpriteSheetIndex))]
[JsonSerializable(typeof(string))]
[JsonSerializable(typeof(double))]
[JsonSerializable(typeof(bool))]
internal sealed partial class EngineJsonContext : JsonSerializerContext
{
    /// <summary>Non-ASCII text (names, labels) is written as it stands, not as \u escapes.</summary>
    public static EngineJsonContext Relaxed { get; } = new(new System.Text.Json.JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });

    /// <summary>As <see cref="Relaxed"/>, indented.</summary>
    public static EngineJsonContext RelaxedIndented { get; } = new(new System.Text.Json.JsonSerializerOptions
    {
        WriteIndented = true,
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    });
}
