namespace Loomfall.Engine.Platform;

/// <summary>One recorded analytics event.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyList<KeyValuePair<string, string>> Parameters)
{
    /// <summary>The value of a parameter, or null when the event has none by that key.</summary>
    public string? this[string key] => Parameters.FirstOrDefault(p => p.Key == key).Value;
}
