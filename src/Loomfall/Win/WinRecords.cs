using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Win;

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
    /// notes the best score before it and updates the statistics of <see cref="DataManager.GameDifficulty"/>.
    /// <paramref name="seconds"/> are the whole seconds played (the fraction dropped).
    /// </summary>
    public static WinOutcome RecordWin(DataManager data, int seconds, int moves, int score)
    {
        ArgumentNullException.ThrowIfNull(data);
        int bonus = TimeBonus.For(seconds);
        int final = (int)Math.Min((long)score + bonus, int.MaxValue);
        data.RealWinCount += 1;
        data.RealWinCountV113 += 1;
        DataManager.Statistics record = data.StatisticsByDifficulty[data.GameDifficulty];
        int previousHigh = record.HighestScore;
        AddWin(record, seconds, moves, final, data.UndoUsed);
        return new WinOutcome(final, bonus, previousHigh, IsAttributionMilestone(data.RealWinCount));
    }

    /// <summary>
    /// Adds one win after <paramref name="seconds"/> and <paramref name="moves"/> with <paramref name="score"/>
    /// (time bonus included) to the record: wins, average, shortest and longest time, fewest and most moves,
    /// wins without undo and the best score.
    /// </summary>
    public static void AddWin(DataManager.Statistics record, int seconds, int moves, int score, bool usedUndo)
    {
        ArgumentNullException.ThrowIfNull(record);
        int won = record.GamesWon;
        int average = record.AverageWinTime;
        record.GamesWon = won + 1;

        // In long arithmetic: thousands of wins times a long average would overflow an int.
        record.AverageWinTime = (int)((((long)won * average) + seconds) / (won + 1L));
        if (record.ShortestWinTime == 0 || seconds < record.ShortestWinTime)
        {
            record.ShortestWinTime = seconds;
        }

        if (record.LongestWinTime < seconds)
        {
            record.LongestWinTime = seconds;
        }

        if (record.FewestWinMoves == 0 || moves < record.FewestWinMoves)
        {
            record.FewestWinMoves = moves;
        }

        if (record.MostWinMoves < moves)
        {
            record.MostWinMoves = moves;
        }

        if (!usedUndo)
        {
            record.WinsWithoutUndo += 1;
        }

        if (record.HighestScore < score)
        {
            record.HighestScore = score;
        }
    }
}
