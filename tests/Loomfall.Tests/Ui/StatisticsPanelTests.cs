/*
 * Checks the figures the statistics panel shows and the reset that clears them. Each test starts a
 * game, writes into f.Data.statistics (through the setup callback or directly), opens the panel
 * and compares the text nodes with the expected strings. Index 0 and index 1 are the two
 * difficulties, and a node's name ends in that index, so "win1" shows statistics[1].GameWon. Row
 * and TextOf turn a figure name and a difficulty into the text on screen.
 */
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

namespace Loomfall.Tests.Ui;

/// <summary>The statistics panel's figures and their reset.</summary>
public sealed class StatisticsPanelTests
{
    /// <summary>
    /// The rate is wins over games played, to two decimals: 3 of 4 gives 75.00 and 2 of 3 rounds to
    /// 66.67. With no games at all the divisor is zero, and the panel must still show 0.00%.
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
            d.statistics[1].GameWon = won;
            d.statistics[1].GameLost = lost;
        }).ToPlay();
        UIPanelBase panel = Panels.Open(f, UIPanelType.statistics);
        Assert.Equal(shown, TextOf(panel, "win1"));
        Assert.Equal(lost.ToString(System.Globalization.CultureInfo.InvariantCulture), TextOf(panel, "lose1"));
    }

    /// <summary>
    /// Minutes do not roll over into hours, so 3600 seconds reads 60:00, and seconds are padded, so
    /// 65 reads 1:05.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(75, "1:15")]
    [InlineData(65, "1:05")]
    [InlineData(3600, "60:00")]
    public void TimesShowAsMinutesAndTwoDigitSeconds(int seconds, string shown) =>
        Assert.Equal(shown, UIStatisticPanel.TimeText(seconds));

    [Fact]
    public void EveryFigureOfBothDifficultiesIsRenderedOnOpening()
    {
        using GameFixture f = new GameFixture(launches: 1).ToPlay();
        // The statistics are written through this reference before the panel opens, so the texts
        // prove that opening reads the current data.
        DataManager.Statistics easy = f.Data.statistics[0];
        (easy.GameWon, easy.GameLost, easy.GameSWT, easy.GameLWT, easy.GameAWT) = (3, 1, 75, 3600, 130);
        (easy.GameFWM, easy.GameMWM, easy.GameWWU, easy.HightestScore) = (40, 90, 2, 12345);
        UIPanelBase panel = Panels.Open(f, UIPanelType.statistics);
        Assert.Equal(
            ["3(75.00%)", "1", "1:15", "60:00", "2:10", "40", "90", "2", "12345"],
            Row(panel, 0));
        // The second difficulty was left untouched, so its zeros show that a row does not pick up
        // the other one's values.
        Assert.Equal(["0(0.00%)", "0", "0:00", "0:00", "0:00", "0", "0", "0", "0"], Row(panel, 1));
    }

    [Fact]
    public void ResetAsksFirstAndOnlyYesClearsBothDifficultiesWithThePanelLeftOpen()
    {
        using GameFixture f = new GameFixture(launches: 1, setup: d =>
        {
            d.statistics[0].GameWon = 3;
            d.statistics[1].GameSWT = 75;
            d.statistics[1].HightestScore = 900;
        }).ToPlay();
        UIPanelBase panel = Panels.Open(f, UIPanelType.statistics);
        ((UIScrollRectPanel)panel).scrollRect!.NormalizedPosition = 0f; // the reset button ends the list
        f.Host.Step();

        Panels.Tap(f, UIStatisticPanel.reset);
        UIConfirmPanel confirm = Assert.IsType<UIConfirmPanel>(f.Host.UI.Stack[^1]);
        Assert.Equal(f.Host.Language.GetString(UIStatisticPanel.ResetQuestionText), confirm.text!.Content);
        // The question is an overlay, so the statistics panel stays fully visible beneath it.
        Assert.Equal(1f, panel.canvasGroup.Alpha);
        Panels.Tap(f, confirm.Node, UIConfirmPanel.cancel);
        Assert.Equal(3, f.Data.statistics[0].GameWon);
        Assert.Equal("3(100.00%)", TextOf(panel, "win0"));

        Panels.Tap(f, panel.Node, UIStatisticPanel.reset);
        // Panels are made once per type, so the dialog found at the first question serves the
        // second one too.
        Panels.Tap(f, confirm.Node, UIConfirmPanel.yes);
        Assert.Equal(UIPanelType.statistics, f.Host.UI.GetTop());
        Assert.All(f.Data.statistics, s => Assert.Equal((0, 0, 0), (s.GameWon, s.GameSWT, s.HightestScore)));
        Assert.Equal(["0(0.00%)", "0", "0:00", "0:00", "0:00", "0", "0", "0", "0"], Row(panel, 0));
        Assert.Equal(["0(0.00%)", "0", "0:00", "0:00", "0:00", "0", "0", "0", "0"], Row(panel, 1));
    }

    /// <summary>
    /// The order of names here must match the expected arrays: fastest, slowest and average are
    /// times, fewest and most are plain counts.
    /// </summary>
    private static string[] Row(UIPanelBase panel, int difficulty) =>
        [.. new[] { "win", "lose", "fastest", "slowest", "average", "fewest", "most", "noUndo", "highest" }
            .Select(n => TextOf(panel, n + difficulty.ToString(System.Globalization.CultureInfo.InvariantCulture)))];

    private static string TextOf(UIPanelBase panel, string name) =>
        Panels.Find(panel.Node, name).GetComponent<Loomfall.Engine.Ui.Text>()!.Content;
}
