using System.Globalization;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;

namespace Loomfall.Platform;

/// <summary>
/// Win-count milestones for the attribution tracker. On the desktop the tracker is the local analytics log:
/// each milestone is recorded once, under its own event token (a build setting; the defaults are placeholders).
/// </summary>
public sealed class AttributionTracker(IAnalytics client, PreferencesStore store)
{
    public const string EventName = "attribution";

    /// <summary>The milestones already recorded, so a milestone reached again (a reset store, a replayed count) is not reported twice.</summary>
    public const string ReportedKey = "ATTRIBUTION_REPORTED";

    /// <summary>The win counts that are milestones, each with its six-character event token.</summary>
    public static readonly IReadOnlyDictionary<int, string> DefaultTokens = new Dictionary<int, string>
    {
        [10] = "lfw010",
        [20] = "lfw020",
        [50] = "lfw050",
        [120] = "lfw120",
        [250] = "lfw250",
        [500] = "lfw500",
    };

    public IReadOnlyDictionary<int, string> Tokens { get; init; } = DefaultTokens;

    /// <summary>Records the milestone of <paramref name="realWinCount"/> wins; other counts and repeats do nothing.</summary>
    public bool Milestone(int realWinCount)
    {
        if (!Tokens.TryGetValue(realWinCount, out string? token))
        {
            return false;
        }

        string count = realWinCount.ToString(CultureInfo.InvariantCulture);
        string[] reported = store.GetString(ReportedKey).Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (reported.Contains(count))
        {
            return false;
        }

        client.LogEvent(EventName, [new("token", token), new("wins", count)]);
        store.SetString(ReportedKey, string.Join(',', reported.Append(count)));
        Log.Info("attribution milestone " + count + " wins");
        return true;
    }
}
