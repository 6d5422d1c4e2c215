/*
 * Checks the arithmetic behind a won game: the time bonus, the records kept for each difficulty
 * and the win counts that mark a milestone. RecordWin adds the bonus to the score, updates the
 * statistics of the current difficulty and returns the outcome, while AddWin is called directly
 * where one statistics object is enough. No panel or host is involved.
 */
using Loomfall.Board;
using Loomfall.Engine.Storage;
using Loomfall.Store;
using Loomfall.Win;

namespace Loomfall.Tests.Win;

public sealed class WinRecordsTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so each one starts with fresh
    /// data and no wins carry over.
    /// </summary>
    private readonly DataManager data = new(new PreferencesStore());

    /// <summary>
    /// The bonus is 100000 divided by the seconds with the fraction dropped, so 250 gives 400 and
    /// 100001 gives 0. Zero seconds must count as one, or the division would fail.
    /// </summary>
    [Theory]
    [InlineData(0, 100000)]
    [InlineData(1, 100000)]
    [InlineData(2, 50000)]
    [InlineData(250, 400)]
    [InlineData(100000, 1)]
    [InlineData(100001, 0)]
    [InlineData(int.MaxValue, 0)]
    public void TimeBonusFallsWithTheSeconds(int seconds, int bonus) => Assert.Equal(bonus, TimeBonus.For(seconds));

    [Fact]
    public void AFirstWinSetsEveryRecordToThisGame()
    {
        data.GameDifficulty = 1;

        // 250 seconds earn 400, so 2600 becomes 3000. The previous best is 0 because this is the
        // first win.
        WinOutcome won = WinRecords.RecordWin(data, seconds: 250, moves: 61, score: 2600);

        Assert.Equal(new WinOutcome(3000, 400, 0, false), won);
        DataManager.Statistics r = data.StatisticsByDifficulty[1];
        Assert.Equal(
            (1, 250, 250, 250, 61, 61, 1, 3000),
            (r.GamesWon, r.AverageWinTime, r.ShortestWinTime, r.LongestWinTime, r.FewestWinMoves, r.MostWinMoves, r.WinsWithoutUndo, r.HighestScore));
        Assert.Equal(0, data.StatisticsByDifficulty[0].GamesWon);
        Assert.Equal((1, 1), (data.RealWinCount, data.RealWinCountV113));
    }

    [Fact]
    public void ASecondWinAveragesTheTimesKeepsTheExtremesAndReportsTheOldBestScore()
    {
        WinRecords.RecordWin(data, seconds: 300, moves: 80, score: 500);
        // Set between the two wins, so only the first counts as won without undo and that figure
        // stays at 1.
        data.UndoUsed = true;

        WinOutcome won = WinRecords.RecordWin(data, seconds: 100, moves: 95, score: 9000);

        DataManager.Statistics r = data.StatisticsByDifficulty[0];
        // The average is (300 + 100) / 2 = 200.
        Assert.Equal(
            (2, 200, 100, 300, 80, 95, 1),
            (r.GamesWon, r.AverageWinTime, r.ShortestWinTime, r.LongestWinTime, r.FewestWinMoves, r.MostWinMoves, r.WinsWithoutUndo));
        Assert.Equal(500 + 333, won.PreviousHighScore);
        Assert.Equal(10000, r.HighestScore);
        Assert.Equal(10000, won.Score);
    }

    [Fact]
    public void AWorseScoreKeepsTheRecordAndALongHistoryDoesNotOverflowTheAverage()
    {
        // The sum of past times is 100000 * 100000, or ten thousand million, far beyond an int. It
        // has to be computed in a wider type for the average to stay 100000.
        DataManager.Statistics r = data.StatisticsByDifficulty[0];
        r.GamesWon = 100000;
        r.AverageWinTime = 100000;
        r.HighestScore = 50000;

        WinRecords.AddWin(r, seconds: 100000, moves: 10, score: 100, usedUndo: false);

        Assert.Equal(100000, r.AverageWinTime);
        Assert.Equal(50000, r.HighestScore);
    }

    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    [InlineData(20, true)]
    [InlineData(50, true)]
    [InlineData(120, true)]
    [InlineData(250, true)]
    [InlineData(500, true)]
    [InlineData(1000, false)]
    public void AttributionMilestonesAreExactCounts(int wins, bool milestone)
    {
        // RecordWin raises the count before testing it, so the start is one below the wanted
        // number.
        data.RealWinCount = wins - 1;

        Assert.Equal(milestone, WinRecords.RecordWin(data, 10, 10, 0).IsAttributionMilestone);
    }
}
