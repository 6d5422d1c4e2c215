namespace Loomfall.Engine.Platform;

/// <summary>Game services that answer as configured and record every report.</summary>
public sealed class HeadlessGameServices : IGameServices
{
    private readonly List<string> reports = [];

    public bool IsAvailable { get; set; } = true;

    public bool IsSignedIn { get; set; }

    /// <summary>What sign-in answers.</summary>
    public bool SignInSucceeds { get; set; } = true;

    /// <summary>What progress reports answer.</summary>
    public bool ReportsSucceed { get; set; } = true;

    /// <summary>Every call, one line each: "progress ID 100", "increment ID 1", "score ID 250", "show achievements", ...</summary>
    public IReadOnlyList<string> Reports => reports;

    public void SignIn(Action<bool> done)
    {
        reports.Add("sign-in");
        IsSignedIn = SignInSucceeds;
        done(SignInSucceeds);
    }

    public void ReportProgress(string achievementId, double percent, Action<bool>? done = null)
    {
        reports.Add(FormattableString.Invariant($"progress {achievementId} {percent}"));
        done?.Invoke(ReportsSucceed);
    }

    public void IncrementAchievement(string achievementId, int steps) =>
        reports.Add(FormattableString.Invariant($"increment {achievementId} {steps}"));

    public void ReportScore(string leaderboardId, long score) =>
        reports.Add(FormattableString.Invariant($"score {leaderboardId} {score}"));

    public void ShowAchievements() => reports.Add("show achievements");

    public void ShowLeaderboards() => reports.Add("show leaderboards");
}
