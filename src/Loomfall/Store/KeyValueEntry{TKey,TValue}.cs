using System.Text.Json.Serialization;


namespace Loomfall.Store;

/// <summary>One entry of a dictionary in its line-per-entry form (see <see cref="JsonDictionary"/>).</summary>
public sealed class KeyValueEntry<TKey, TValue>
{
    [JsonRequired]
    [JsonPropertyName("key")]
    public TKey Key { get; set; } = default!;

    [JsonRequired]
    [JsonPropertyName("value")]
    public TValue Value { get; set; } = default!;
}
