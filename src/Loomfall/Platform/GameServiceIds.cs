namespace Loomfall.Platform;

/// <summary>
/// The identifiers the game services know the achievements and leaderboards by: settings of the deployment.
/// The defaults name the local service's own records.
/// </summary>
public sealed record GameServiceIds
{
    public static readonly GameServiceIds Default = new();

    /// <summary>Bronze, silver, gold, platinum, diamond and king, in tier order.</summary>
    public IReadOnlyList<string> Achievements { get; init; } =
        ["crowns_bronze", "crowns_silver", "crowns_gold", "crowns_platinum", "crowns_diamond", "crowns_king"];

    /// <summary>Daily scores for difficulties 0, 1 and 2, then total crowns.</summary>
    public IReadOnlyList<string> Leaderboards { get; init; } =
        ["daily_easy", "daily_hard", "daily_expert", "total_crowns"];
}
