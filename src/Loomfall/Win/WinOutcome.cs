namespace Loomfall.Win;

/// <summary>What recording a win produced: the final score, its time bonus, and the best score of the difficulty before this win.</summary>
public readonly record struct WinOutcome(int Score, int Bonus, int PreviousHighScore, bool IsAttributionMilestone);
