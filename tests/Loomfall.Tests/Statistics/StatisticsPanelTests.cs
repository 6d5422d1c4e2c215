/*
 * Checks the statistics panel against values put into the data manager's per-difficulty records.
 * The panel tests start a fixture, seed StatisticsByDifficulty, open the panel and read its labels
 * through Row or TextOf, which find a node by figure name plus difficulty number. Seeding has to
 * come before opening, because the labels are compared without any refresh in between. The reset
 * test goes on through the confirm dialog and compares both the stored numbers and the labels.
 */
using Loomfall.Statistics;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Statistics;

/// <summary>The statistics panel's figures and their reset.</summary>
public sealed class StatisticsPanelTests
{
    /// <summary>
    /// The rate is won / (won + lost) with two decimals, so 2 and 1 give 66.67%. With no games
    /// played the divisor is zero and the label must still read 0.00%.
    /// </summary>
    [Theory]
    [InlineData(3, 1, "3(75.00%)")]
    [InlineData(0, 5, "0(0.00%)")]
    [InlineData(2, 1, "2(66.67%)")]
    [InlineData(0, 0, "0(0.00%)")]
    public void WinsShowWithTheirRate(int won, int lost, string shown)
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d =>
        {
            d.StatisticsByDifficulty[1].GamesWon = won;
            d.StatisticsByDifficulty[1].GamesLost = lost;
        }).ToPlay();
        PanelBase panel = Panels.Open(f, PanelId.Statistics);
        Assert.Equal(shown, TextOf(panel, "win1"));
        Assert.Equal(lost.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(panel, "lose1"));
    }

    /// <summary>
    /// Minutes are not carried into hours, so 3600 seconds read 60:00, and seconds are padded, so
    /// 65 reads 1:05.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(75, "1:15")]
    [InlineData(65, "1:05")]
    [InlineData(3600, "60:00")]
    public void TimesShowAsMinutesAndTwoDigitSeconds(int seconds, string shown) =>
        Assert.Equal(shown, StatisticsPanel.TimeText(seconds));

    [Fact]
    public void EveryFigureOfBothDifficultiesIsRenderedOnOpening()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // The nine values all differ, so a figure bound to the wrong label fails. Difficulty 1
        // stays unseeded and must show zeros.
        DataManager.Statistics easy = f.Data.StatisticsByDifficulty[0];
        (easy.GamesWon, easy.GamesLost, easy.ShortestWinTime, easy.LongestWinTime, easy.AverageWinTime) = (3, 1, 75, 3600, 130);
        (easy.FewestWinMoves, easy.MostWinMoves, easy.WinsWithoutUndo, easy.HighestScore) = (40, 90, 2, 12345);
        PanelBase panel = Panels.Open(f, PanelId.Statistics);
        Assert.Equal(
            ["3(75.00%)", "1", "1:15", "60:00", "2:10", "40", "90", "2", "12345"],
            Row(panel, 0));
        Assert.Equal(["0(0.00%)", "0", "0:00", "0:00", "0:00", "0", "0", "0", "0"], Row(panel, 1));
    }

    [Fact]
    public void ResetAsksFirstAndOnlyYesClearsBothDifficultiesWithThePanelLeftOpen()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d =>
        {
            d.StatisticsByDifficulty[0].GamesWon = 3;
            d.StatisticsByDifficulty[1].ShortestWinTime = 75;
            d.StatisticsByDifficulty[1].HighestScore = 900;
        }).ToPlay();
        PanelBase panel = Panels.Open(f, PanelId.Statistics);
        ((ScrollingPanel)panel).Scroller!.NormalizedPosition = 0f; // the reset button ends the list
        f.Host.Step();

        Panels.Tap(f, StatisticsPanel.ResetName);
        ConfirmPanel confirm = Assert.IsType<ConfirmPanel>(f.Host.UI.Stack[^1]);
        Assert.Equal(f.Host.Language.GetString(StatisticsPanel.ResetQuestionText), confirm.QuestionText!.Content);
        Assert.Equal(1f, panel.Group.Alpha);
        // The search starts at the dialog's own node. Cancelling must leave the three wins in
        // place, shown as 100.00% because no loss was seeded.
        Panels.Tap(f, confirm.Node, ConfirmPanel.CancelName);
        Assert.Equal(3, f.Data.StatisticsByDifficulty[0].GamesWon);
        Assert.Equal("3(100.00%)", TextOf(panel, "win0"));

        Panels.Tap(f, panel.Node, StatisticsPanel.ResetName);
        // The dialog object from the first tap is used again, so this relies on the same panel
        // coming back after a cancel.
        Panels.Tap(f, confirm.Node, ConfirmPanel.YesName);
        Assert.Equal(PanelId.Statistics, f.Host.UI.GetTop());
        Assert.All(f.Data.StatisticsByDifficulty, s => Assert.Equal((0, 0, 0), (s.GamesWon, s.ShortestWinTime, s.HighestScore)));
        // The panel was not reopened, so the reset itself has to redraw the labels.
        Assert.Equal(["0(0.00%)", "0", "0:00", "0:00", "0:00", "0", "0", "0", "0"], Row(panel, 0));
        Assert.Equal(["0(0.00%)", "0", "0:00", "0:00", "0:00", "0", "0", "0", "0"], Row(panel, 1));
    }

    /// <summary>
    /// The order of the names must match the expected arrays; difficulty 0 starts with "win0",
    /// "lose0".
    /// </summary>
    private static string[] Row(PanelBase panel, int difficulty) =>
        [.. new[] { "win", "lose", "fastest", "slowest", "average", "fewest", "most", "noUndo", "highest" }
            .Select(n => TextOf(panel, n + difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture)))];

    private static string TextOf(PanelBase panel, string name) =>
        Panels.Find(panel.Node, name).GetComponent<Loomfall.Engine.Ui.Text>()!.Content;
}
