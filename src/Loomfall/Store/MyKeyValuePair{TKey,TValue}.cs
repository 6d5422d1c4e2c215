using System.Text.Json.Serialization;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>One entry of a dictionary in its line-per-entry form (see <see cref="JsonDictionary"/>).</summary>
public sealed class MyKeyValuePair<TKey, TValue>
{
    [JsonRequired]
    [JsonPropertyName("key")]
    public TKey key = default!;

    [JsonRequired]
    [JsonPropertyName("value")]
    public TValue value = default!;
}
