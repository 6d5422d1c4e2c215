namespace Loomfall.Engine.Platform;

/// <summary>How a scripted rewarded video ends.</summary>
public enum RewardedOutcome
{
    /// <summary>It stays open until the test ends it.</summary>
    Pending,

    /// <summary>Watched to the end at once: the reward callback runs.</summary>
    Reward,

    /// <summary>Skipped at once: the dismiss callback runs.</summary>
    Dismiss,
}
