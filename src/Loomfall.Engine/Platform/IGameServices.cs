namespace Loomfall.Engine.Platform;

/// <summary>Achievements and leaderboards (on the desktop a local service with the game's own screens).</summary>
public interface IGameServices
{
    /// <summary>The service can be used at all (its app is present and available).</summary>
    bool IsAvailable { get; }

    bool IsSignedIn { get; }

    /// <summary>Signs in; <paramref name="done"/> gets whether it succeeded (it may run at once).</summary>
    void SignIn(Action<bool> done);

    /// <summary>Reports progress (0..100) of an achievement; <paramref name="done"/> gets whether the report succeeded.</summary>
    void ReportProgress(string achievementId, double percent, Action<bool>? done = null);

    /// <summary>Adds steps to an incremental achievement.</summary>
    void IncrementAchievement(string achievementId, int steps);

    void ReportScore(string leaderboardId, long score);

    void ShowAchievements();

    void ShowLeaderboards();

    /// <summary>Progress (0..100) of each achievement reported so far, for the game's own screen.</summary>
    IReadOnlyDictionary<string, double> AchievementProgress => new Dictionary<string, double>();

    /// <summary>The best score on each leaderboard reported so far, for the game's own screen.</summary>
    IReadOnlyDictionary<string, long> BestScores => new Dictionary<string, long>();
}
