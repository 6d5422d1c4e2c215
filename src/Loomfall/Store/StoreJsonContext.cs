using System.Text.Json.Serialization;

namespace Loomfall.Store;

/// <summary>
/// The stored game's JSON types, serialised by generated code (the published program is compiled ahead of
/// time, without reflection over types at run time). Public fields are the records' members, as in the files.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, WriteIndented = true)]
[JsonSerializable(typeof(StoreCard))]
[JsonSerializable(typeof(KeyValueEntry<int, string>))]
[JsonSerializable(typeof(KeyValueEntry<int, int>))]
[JsonSerializable(typeof(KeyValueEntry<string, string>))]
[JsonSerializable(typeof(KeyValueEntry<string, int>))]
internal sealed partial class StoreJsonContext : JsonSerializerContext
{
    /// <summary>The one-line form of the dictionary entries.</summary>
    public static StoreJsonContext Compact { get; } = new(new System.Text.Json.JsonSerializerOptions { IncludeFields = true });
}
