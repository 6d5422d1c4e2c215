namespace Loomfall.Engine.Platform;

/// <summary>Analytics events; on the desktop they are only appended to a local log. Nothing leaves the machine.</summary>
public interface IAnalytics
{
    /// <summary>Records one event with its parameters in the order given.</summary>
    void LogEvent(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}
