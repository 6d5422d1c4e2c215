using Loomfall.Store;

namespace Loomfall.Board;

/// <summary>
/// The bookkeeping of a win: the time bonus, the win counters and the statistics and records of the
/// difficulty just won.
/// </summary>
public static class WinRecords
{
    /// <summary>Win counts at which the attribution tracker hears of the player's progress.</summary>
    public static IReadOnlyList<int> AttributionMilestones { get; } = [10, 20, 50, 120, 250, 500];

    public static bool IsAttributionMilestone(int realWinCount) => AttributionMilestones.Contains(realWinCount);

    /// <summary>
    /// Records a win of the deal in progress: adds the time bonus to <paramref name="score"/>, counts the win,
    /// notes the best score before it and updates the statistics of <see cref="DataManager.GameDifficult"/>.
    /// <paramref name="seconds"/> are the whole seconds played (the fraction dropped).
    /// </summary>
    public static WinOutcome RecordWin(DataManager data, int seconds, int moves, int score)
    {
        ArgumentNullException.ThrowIfNull(data);
        int bonus = TimeBonus.For(seconds);
        int final = (int)Math.Min((long)score + bonus, int.MaxValue);
        data.RealWinCount += 1;
        data.RealWinCount_FB += 1;
        DataManager.Statistics record = data.statistics[data.GameDifficult];
        int previousHigh = record.HightestScore;
        Statistic(record, seconds, moves, final, data.IsUndo);
        return new WinOutcome(final, bonus, previousHigh, IsAttributionMilestone(data.RealWinCount));
    }

    /// <summary>
    /// Adds one win after <paramref name="seconds"/> and <paramref name="moves"/> with <paramref name="score"/>
    /// (time bonus included) to the record: wins, average, shortest and longest time, fewest and most moves,
    /// wins without undo and the best score.
    /// </summary>
    public static void Statistic(DataManager.Statistics r, int seconds, int moves, int score, bool usedUndo)
    {
        ArgumentNullException.ThrowIfNull(r);
        int won = r.GameWon;
        int average = r.GameAWT;
        r.GameWon = won + 1;

        // In long arithmetic: thousands of wins times a long average would overflow an int.
        r.GameAWT = (int)((((long)won * average) + seconds) / (won + 1L));
        if (r.GameSWT == 0 || seconds < r.GameSWT)
        {
            r.GameSWT = seconds;
        }

        if (r.GameLWT < seconds)
        {
            r.GameLWT = seconds;
        }

        if (r.GameFWM == 0 || moves < r.GameFWM)
        {
            r.GameFWM = moves;
        }

        if (r.GameMWM < moves)
        {
            r.GameMWM = moves;
        }

        if (!usedUndo)
        {
            r.GameWWU += 1;
        }

        if (r.HightestScore < score)
        {
            r.HightestScore = score;
        }
    }
}
