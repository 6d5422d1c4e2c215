using System.Globalization;
using System.Numerics;
using Loomfall.Board;
using Loomfall.Daily;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.History;
using Loomfall.I18n;
using Loomfall.Statistics;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Statistics;

/// <summary>The statistics' history page: the strip, the plot and its trend, the list and its rows that deal again.</summary>
public sealed class HistoryPageTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 1, 18, 0, 0, TimeSpan.Zero);

    // Oldest first: won 100 s (500), lost, won 80 s (900, the best), abandoned, shown, won 60 s (700).
    private static GameRecord[] Fixture(int difficulty = 0) =>
    [
        Game(0, GameResult.Won, 100, 500, DealNames.Random(123456), difficulty),
        Game(1, GameResult.Lost, 240, 300, DealNames.Random(654321), difficulty),
        Game(2, GameResult.Won, 80, 900, DealNames.Level(difficulty == 0, 12), difficulty),
        Game(3, GameResult.Abandoned, 30, 0, DealNames.Random(111111), difficulty),
        Game(4, GameResult.Shown, 50, 0, DealNames.Level(difficulty == 0, 40), difficulty),
        Game(5, GameResult.Won, 60, 700, DealNames.Daily(DateTime.Today.AddDays(-1)), difficulty),
    ];

    [Fact]
    public void TheStripRunsFromTheOldestGameToTheNewestInEachResultsOwnColour()
    {
        using GameFixture f = WithHistory(Fixture());
        HistoryPage page = OpenHistory(f);

        GameResult[] results = [GameResult.Won, GameResult.Lost, GameResult.Won, GameResult.Abandoned, GameResult.Shown, GameResult.Won];
        Assert.Equal(results, page.Picture!.Strip);
        Assert.Equal(results.Select(HistoryPicture.ColorOf), page.Cells.Select(c => c.GetComponent<Image>()!.Color));
        Assert.Equal(4, new[] { HistoryPicture.WonColor, HistoryPicture.LostColor, HistoryPicture.AbandonedColor, HistoryPicture.ShownColor }.Distinct().Count());
        float[] xs = [.. page.Cells.Select(c => c.LocalPosition.X)];
        Assert.Equal(xs.Order(), xs);

        // The legend names each result in the colour the strip draws it.
        foreach ((string item, GameResult r) in new[] { ("LegendWon", GameResult.Won), ("LegendLost", GameResult.Lost), ("LegendAbandoned", GameResult.Abandoned), ("LegendShown", GameResult.Shown) })
        {
            Node legend = page.Page.FindDeep(item)!;
            Assert.Equal(HistoryPicture.ColorOf(r), legend.FindChild("Swatch")!.GetComponent<Image>()!.Color);
            Assert.Equal(f.Host.Language.GetString(HistoryPage.ResultKey(r)), legend.FindChild("Label")!.GetComponent<Text>()!.Content);
        }

        Assert.Equal("Last 6 games", page.Page.FindDeep("StripTitle")!.GetComponent<Text>()!.Content);
    }

    [Theory]
    [InlineData(new double[] { 0, 1, 2 }, new double[] { 100, 80, 60 }, -20, 100)]
    [InlineData(new double[] { 0, 2, 5 }, new double[] { 100, 80, 60 }, -150.0 / 19, 100 + (150.0 / 19 * 7 / 3) - 20)]
    [InlineData(new double[] { 0, 1, 2 }, new double[] { 1, 3, 2 }, 0.5, 1.5)]
    [InlineData(new double[] { 3, 7 }, new double[] { 40, 40 }, 0, 40)]
    public void TheTrendIsTheLeastSquaresLine(double[] x, double[] y, double slope, double intercept)
    {
        TrendLine trend = TrendLine.Fit([.. x.Zip(y)])!.Value;
        Assert.Equal(slope, trend.Slope, 9);
        Assert.Equal(intercept, trend.Intercept, 9);
    }

    [Theory]
    [InlineData(new double[] { })]
    [InlineData(new double[] { 5 })]
    public void FewerThanTwoWonGamesHaveNoTrend(double[] x) =>
        Assert.Null(TrendLine.Fit([.. x.Select(v => (v, 10.0))]));

    [Fact]
    public void ThePlotDrawsEachWonTimeItsTrendAndMarksTheBestScore()
    {
        using GameFixture f = WithHistory(Fixture());
        HistoryPage page = OpenHistory(f);
        HistoryPicture p = page.Picture!;

        Assert.Equal([(0.0, 100.0), (2.0, 80.0), (5.0, 60.0)], p.WonTimes);
        Assert.Equal(-150.0 / 19, p.Trend!.Value.Slope, 9);
        Assert.Equal(2, p.BestIndex);

        Node[] points = [.. page.Marks.Children.Where(n => n.Name.StartsWith("Point", StringComparison.Ordinal))];
        Assert.Equal(3, points.Length);
        Assert.True(points[0].LocalPosition.Y > points[1].LocalPosition.Y && points[1].LocalPosition.Y > points[2].LocalPosition.Y, "a shorter time stands lower");
        Assert.Equal(2, page.Marks.Children.Count(n => n.Name.StartsWith("Time", StringComparison.Ordinal)));
        Assert.Contains(page.Marks.Children, n => n.Name.StartsWith("Trend", StringComparison.Ordinal));

        // The star stands over the best game's point, and the key says its score.
        Node best = page.BestMark!;
        Assert.Equal(points[1].LocalPosition.X, best.LocalPosition.X, 3);
        Assert.True(best.LocalPosition.Y > points[1].LocalPosition.Y);
        Assert.Equal("Best score: 900", page.Page.FindDeep("BestKey")!.FindChild("Label")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void TheListShowsTheNewestGamesFirstWithTheirDealResultTimeMovesAndScore()
    {
        using GameFixture f = WithHistory(Fixture());
        HistoryPage page = OpenHistory(f);

        Assert.Equal(6, page.Rows.Count(r => r.ActiveSelf));
        Assert.Equal(
            [HistoryPage.DateText(Start.AddDays(5), CultureInfo.GetCultureInfo("en-US")), "Daily Challenge " + DateTime.Today.AddDays(-1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture), "Won", "1:00", "60", "700"],
            Cells(page.Rows[0]));
        Assert.Equal(["Deal 654321", "Lost", "4:00", "20", "300"], Cells(page.Rows[4])[1..]);
        Assert.Equal(["Easy 40", "Shown"], Cells(page.Rows[1])[1..3]);
        Assert.Equal(HistoryPicture.ShownColor, page.Rows[1].FindChild("Mark")!.GetComponent<Image>()!.Color);
    }

    [Fact]
    public void AnEmptyHistorySaysSoInsteadOfDrawingAnEmptyFrame()
    {
        using GameFixture f = WithHistory([]);
        HistoryPage page = OpenHistory(f);

        Assert.True(page.IsEmpty);
        Assert.False(page.Page.FindDeep("Picture")!.ActiveSelf);
        Assert.False(page.Page.FindDeep("Recent")!.ActiveSelf);
        Assert.Equal(f.Host.Language.GetString("还没有记录的牌局。打完或放弃的牌局会显示在这里。"), page.Page.FindDeep("Empty")!.GetComponent<Text>()!.Content);
        Assert.NotEmpty(page.Page.FindDeep("Empty")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void EachDifficultyShowsItsOwnGames()
    {
        using GameFixture f = WithHistory([.. Fixture(0), .. Fixture(1).Take(2)]);
        HistoryPage page = OpenHistory(f);
        Assert.Equal(6, page.Picture!.Games.Count);

        Panels.Tap(f, StatisticsPanel.HardTabName);
        Assert.Equal(1, page.Difficulty);
        Assert.Equal(2, page.Picture!.Games.Count);
        Assert.All(page.Listed, g => Assert.Equal(1, g.Difficulty));
    }

    [Theory]
    [InlineData(5, "daily", 0)]
    [InlineData(4, "easy 40", 0)]
    [InlineData(0, "random 123456", 1)]
    public void ARowDealsItsGameAgain(int game, string expected, int difficulty)
    {
        using GameFixture f = WithHistory([.. Fixture(difficulty).Take(game + 1)]);
        f.Data.SettingDifficulty = 0;
        HistoryPage page = OpenHistory(f);
        if (difficulty == 1)
        {
            Panels.Tap(f, StatisticsPanel.HardTabName);
        }

        Panels.Tap(f, HistoryPage.RowName + "0");
        f.Host.Advance(1.0);

        Assert.NotEqual(PanelId.Statistics, f.Host.UI.GetTop());
        GameRecord played = Fixture(difficulty)[game];
        Assert.Equal(played.DealName, f.Data.CurrentDealName);
        if (expected == "daily")
        {
            Assert.Equal(DataManager.GameMode.Daily, f.Data.Mode);
            Assert.Equal(DailyData.DayNumber(DateTime.Today.AddDays(-1)), f.Data.DailyGameDay);
        }
        else
        {
            Assert.Equal(expected, f.Data.CurrentDealName);
            Assert.Equal(difficulty, f.Data.GameDifficulty);
        }
    }

    [Fact]
    public void ALevelDealPlayedAgainLeavesTheLevelCounterWhereItWas()
    {
        using GameFixture f = WithHistory([Game(0, GameResult.Lost, 10, 0, DealNames.Level(true, 12), 0)]);
        int counter = f.Data.Store.GetInt(PreferenceKeys.EasyLevelCounter);
        OpenHistory(f);
        Panels.Tap(f, HistoryPage.RowName + "0");
        f.Host.Advance(1.0);
        Assert.Equal("easy 12", f.Data.CurrentDealName);
        Assert.Equal(counter, f.Data.Store.GetInt(PreferenceKeys.EasyLevelCounter));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("random 0", false)]
    [InlineData("easy 101", false)]
    [InlineData("daily 2017-01-01", false)]
    [InlineData("random 123456", true)]
    [InlineData("hard 1", true)]
    public void OnlyADealThatCanBeDealtAgainIsARowThatPlays(string? name, bool plays)
    {
        using GameFixture f = WithHistory([Game(0, GameResult.Lost, 10, 0, name, 0)]);
        HistoryPage page = OpenHistory(f);
        Assert.Equal(plays, page.Rows[0].GetComponent<Button>()!.Interactable);
        Assert.Equal(plays, DealReplay.CanPlay(page.Listed[0], f.Host.Stage.GetService<DailyData>(), f.Data));
    }

    [Fact]
    public void ADayTheCalendarNoLongerOffersIsNotPlayedAgain()
    {
        DateTime old = DateTime.Today.AddMonths(-3);
        using GameFixture f = WithHistory([Game(0, GameResult.Lost, 10, 0, DealNames.Daily(old), 0)]);
        HistoryPage page = OpenHistory(f);
        Assert.False(page.Rows[0].GetComponent<Button>()!.Interactable);
        Assert.False(((StatisticsPanel)f.Host.UI.Stack[^1]).PlayAgain(0));
        Assert.Equal(PanelId.Statistics, f.Host.UI.GetTop());
    }

    [Fact]
    public async Task TheStatisticsResetForgetsTheHistoryAfterTheSameQuestion()
    {
        using GameFixture f = WithHistory(Fixture());
        HistoryPage page = OpenHistory(f);
        Assert.False(page.IsEmpty);

        var panel = (StatisticsPanel)f.Host.UI.Stack[^1];
        panel.ShowPage(history: false);
        panel.Scroller!.NormalizedPosition = 0f;
        f.Host.Step();
        Panels.Tap(f, StatisticsPanel.ResetName);
        ConfirmPanel confirm = Assert.IsType<ConfirmPanel>(f.Host.UI.Stack[^1]);
        Panels.Tap(f, confirm.Node, ConfirmPanel.CancelName);
        Assert.Equal(6, (await History(f).LastGamesAsync(null, 100)).Count);

        Panels.Tap(f, panel.Node, StatisticsPanel.ResetName);
        Panels.Tap(f, confirm.Node, ConfirmPanel.YesName);
        Assert.Empty(await History(f).LastGamesAsync(null, 100));

        Panels.Tap(f, panel.Node, StatisticsPanel.HistoryTabName);
        f.Host.Step();
        Assert.True(page.IsEmpty);
    }

    [Fact]
    public void AGameRecordedWhileThePageIsOpenIsDrawnAtOnce()
    {
        using GameFixture f = WithHistory(Fixture().Take(2));
        HistoryPage page = OpenHistory(f);
        Assert.Equal(2, page.Cells.Count);
        History(f).Append(Fixture()[2]);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(3, page.Cells.Count);
    }

    [Fact]
    public void TheTabsSwitchPagesByKeyboardAsByPointer()
    {
        using GameFixture f = WithHistory(Fixture());
        var panel = (StatisticsPanel)Panels.Open(f, PanelId.Statistics);
        PanelFocus focus = f.Host.Stage.GetService<PanelFocus>()!;
        for (int i = 0; i < 10 && focus.FocusedName != StatisticsPanel.HistoryTabName; i++)
        {
            f.Host.Input.Key("Tab");
            f.Host.Step();
        }

        Assert.True(StatisticsPanel.HistoryTabName == focus.FocusedName, string.Join(",", focus.Order().Select(o => o.Node.Name)));
        AssertFramed(focus);
        f.Host.Input.Key("Enter");
        f.Host.Advance(0.1);
        Assert.True(panel.ShowsHistory);
        Assert.False(panel.Node.FindChild("Scroll")!.ActiveSelf);

        // The rows are in the focus order too, after the difficulty's tabs, and the focused one is framed.
        for (int i = 0; i < 3; i++)
        {
            f.Host.Input.Key("Tab");
            f.Host.Step();
        }

        Assert.Equal(HistoryPage.RowName + "0", focus.FocusedName);
        Node ring = focus.Focused!.Node.SelfAndDescendants().Concat(panel.Node.SelfAndDescendants()).First(n => n.Name.Contains("Ring", StringComparison.Ordinal));
        Assert.True(ring.ActiveInHierarchy, ring.Path);
        Assert.True(ring.EffectiveAlpha > 0.5f, ring.Path + " " + ring.EffectiveAlpha.ToString(CultureInfo.InvariantCulture));
        Assert.True(Loomfall.Testing.DrawList.Of(f.Host.Stage).Any(d => d.Node == ring), "the ring is drawn: " + ring.Path);
        AssertFramed(focus);
        IReadOnlyList<Selectable> order = focus.Order();
        Assert.Contains(order, s => s.Node.Name == HistoryPage.RowName + "0");
        Assert.True(order.ToList().FindIndex(s => s.Node.Name == StatisticsPanel.HardTabName) < order.ToList().FindIndex(s => s.Node.Name == HistoryPage.RowName + "0"));
    }

    // The focus ring of a faint control (a row's band, a tab not chosen) has a visible outline, not an empty picture.
    private static void AssertFramed(PanelFocus focus)
    {
        Node ring = focus.Focused!.Node.SelfAndDescendants().First(n => n != focus.Focused.Node && (n.Name.Contains("Ring", StringComparison.Ordinal) || n.Name.Contains("Focus", StringComparison.Ordinal)));
        using Loomfall.Engine.Imaging.Picture outline = Loomfall.Engine.Imaging.Picture.FromSprite(ring.GetComponent<Image>()!.Sprite!);
        Assert.True(outline.GetPixels().Count(p => p.A > 128) > outline.Width, focus.FocusedName + " is framed by an empty ring");
    }

    [Fact]
    public void ReadFromRightToLeftTimeRunsLeftwardsAndEveryRowIsMirrored()
    {
        using GameFixture f = WithHistory(Fixture(), InterfaceLanguage.Arabic);
        HistoryPage page = OpenHistory(f);
        var panel = (StatisticsPanel)f.Host.UI.Stack[^1];

        float[] xs = [.. page.Cells.Select(c => c.LocalPosition.X)];
        Assert.Equal(xs.OrderDescending(), xs);
        Node[] points = [.. page.Marks.Children.Where(n => n.Name.StartsWith("Point", StringComparison.Ordinal))];
        Assert.True(points[0].LocalPosition.X > points[2].LocalPosition.X);

        // The list's columns: the date on the right, the score on the left; the time scale on the right.
        Node row = page.Rows[0];
        Assert.True(row.FindChild("Date")!.LocalPosition.X > 0 && row.FindChild("Score")!.LocalPosition.X < 0);
        Assert.True(page.Page.FindDeep("Longest")!.LocalPosition.X > 0);

        // The figures page: captions on the right, easy's figure right of hard's; the tabs run from the right.
        Node wins = panel.Node.FindDeep("win0")!.Parent!;
        Assert.True(wins.FindChild("Label")!.LocalPosition.X > 0);
        Assert.Equal(TextAlignment.Right, wins.FindChild("Label")!.GetComponent<Text>()!.Alignment);
        Assert.True(panel.Node.FindDeep("win0")!.LocalPosition.X > panel.Node.FindDeep("win1")!.LocalPosition.X);
        Assert.True(panel.Node.FindDeep(StatisticsPanel.FiguresTabName)!.WorldPosition.X > panel.Node.FindDeep(StatisticsPanel.HistoryTabName)!.WorldPosition.X);
    }

    [Fact]
    public void BackInALanguageReadFromLeftToRightTheRowsStandAsAuthored()
    {
        using GameFixture f = WithHistory(Fixture(), InterfaceLanguage.Hebrew);
        HistoryPage page = OpenHistory(f);
        var panel = (StatisticsPanel)f.Host.UI.Stack[^1];
        Assert.True(page.Rows[0].FindChild("Date")!.LocalPosition.X > 0);

        f.Data.SettingLanguage = InterfaceLanguage.English.ToString();
        f.Host.Advance(0.5);
        Assert.True(page.Rows[0].FindChild("Date")!.LocalPosition.X < 0);
        Node wins = panel.Node.FindDeep("win0")!.Parent!;
        Assert.True(wins.FindChild("Label")!.LocalPosition.X < 0);
        Assert.Equal(TextAlignment.Left, wins.FindChild("Label")!.GetComponent<Text>()!.Alignment);
        float[] xs = [.. page.Cells.Select(c => c.LocalPosition.X)];
        Assert.Equal(xs.Order(), xs);
    }

    public static TheoryData<int, int, InterfaceLanguage> ShapesAndLanguages()
    {
        var data = new TheoryData<int, int, InterfaceLanguage>();
        foreach ((int w, int h) in new[] { (400, 300), (720, 1280), (1920, 1080), (3840, 2160) })
        {
            foreach (InterfaceLanguage l in new[] { InterfaceLanguage.English, InterfaceLanguage.German, InterfaceLanguage.Arabic, InterfaceLanguage.Japanese })
            {
                data.Add(w, h, l);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void ThePageFitsInsideThePanelWithLargeText(int width, int height, InterfaceLanguage language)
    {
        GameRecord[] games = [.. Enumerable.Range(0, 14).Select(i => Game(i, (GameResult)(i % 4), 35999 - i, 1234567 - i, i % 2 == 0 ? DealNames.Daily(new DateTime(2026, 12, 28)) : DealNames.Random(999999), 0) with { Moves = 9999 })];
        using GameFixture f = WithHistory(games, language, new Vector2(width, height), largeText: true);
        HistoryPage page = OpenHistory(f);
        var panel = (StatisticsPanel)f.Host.UI.Stack[^1];
        f.Host.Advance(0.6);

        var faults = new List<string>();
        RectF frame = Drawn(panel.Node);
        RectF shown = Drawn(page.Page);
        if (shown.X < frame.X - 0.5f || shown.Right > frame.Right + 0.5f || shown.Y < frame.Y - 0.5f || shown.Top > frame.Top + 0.5f)
        {
            faults.Add($"the page {Show(shown)} is not inside the panel {Show(frame)}");
        }

        Node content = page.Page.FindDeep("Content")!;
        Node[] lines =
        [
            .. page.Rows.Where(r => r.ActiveSelf), content.FindDeep("ListHead")!, content.FindDeep("PlotKey")!, content.FindDeep("Legend")!,
            content.FindDeep("DifficultyTabs")!,
        ];
        foreach (Node line in lines)
        {
            var boxes = new List<(string Name, RectF Box)>();
            foreach (Node cell in line.Children.Where(c => c.ActiveSelf))
            {
                // A legend entry is its swatch and its caption.
                Node[] parts = cell.FindChild("Label") is Node label ? [cell, label] : [cell];
                foreach (Node part in parts)
                {
                    if (part.GetComponent<Text>() is Text text && text.Content.Length > 0)
                    {
                        // Measured as drawn: at the size it is fitted to, broken at its box's width.
                        float authored = text.FontSize;
                        text.FontSize = text.FitFontSize(part.Size);
                        Vector2 drawn = text.Wrap ? text.GetPreferredSize(part.Size.X) : new Vector2(text.PreferredWidth, 0f);
                        text.FontSize = authored;
                        if (drawn.X > part.Size.X + 1f || drawn.Y > part.Size.Y + 1f)
                        {
                            faults.Add($"{line.Name}/{cell.Name}/{part.Name} \"{text.Content}\" is {drawn.X:0}x{drawn.Y:0} in a box of {part.Size.X:0}x{part.Size.Y:0}");
                        }
                    }
                }

                RectF box = Drawn(cell);
                boxes.Add((cell.Name, box));
            }

            RectF lineBox = Drawn(line);
            for (int i = 0; i < boxes.Count; i++)
            {
                if (boxes[i].Box.X < lineBox.X - 0.5f || boxes[i].Box.Right > lineBox.Right + 0.5f)
                {
                    faults.Add($"{line.Name}/{boxes[i].Name} {Show(boxes[i].Box)} is not inside its line {Show(lineBox)}");
                }

                for (int j = i + 1; j < boxes.Count; j++)
                {
                    if (Overlap(boxes[i].Box, boxes[j].Box))
                    {
                        faults.Add($"{line.Name}: {boxes[i].Name} runs into {boxes[j].Name}");
                    }
                }
            }
        }

        // The strip's cells and the plot's marks stay inside their frames.
        foreach ((Node frameNode, IEnumerable<Node> inside) in new[] { (content.FindDeep("Strip")!, page.Cells.AsEnumerable()), (content.FindDeep("Plot")!, page.Marks.Children.AsEnumerable()) })
        {
            RectF box = Drawn(frameNode);
            foreach (Node n in inside)
            {
                RectF b = Drawn(n);
                if (b.X < box.X - 0.5f || b.Right > box.Right + 0.5f || b.Y < box.Y - 0.5f || b.Top > box.Top + 0.5f)
                {
                    faults.Add($"{frameNode.Name}/{n.Name} {Show(b)} is outside {Show(box)}");
                }
            }
        }

        Assert.True(faults.Count == 0, $"{language} at {width}x{height}:\n" + string.Join("\n", faults.Take(12)));
    }

    private static GameRecord Game(int day, GameResult result, double seconds, int score, string? deal, int difficulty) => new()
    {
        EndedAt = Start.AddDays(day),
        Kind = deal?.StartsWith("daily", StringComparison.Ordinal) == true ? GameKind.Daily : deal?.StartsWith("random", StringComparison.Ordinal) == true ? GameKind.Random : GameKind.Level,
        DealName = deal,
        Difficulty = difficulty,
        Result = result,
        Seconds = seconds,
        Moves = 10 * (day + 1),
        Score = score,
    };

    private static GameFixture WithHistory(IEnumerable<GameRecord> games, InterfaceLanguage language = InterfaceLanguage.English, Vector2? screen = null, bool largeText = false)
    {
        var f = new GameFixture(launches: 1, screen: screen, setup: d =>
        {
            d.SettingLanguage = language.ToString();
            d.SettingLargeText = largeText;
        });
        f.ToPlay();
        foreach (GameRecord g in games)
        {
            History(f).Append(g);
        }

        return f;
    }

    private static IGameHistory History(GameFixture f) => f.Host.Stage.GetService<IGameHistory>()!;

    private static HistoryPage OpenHistory(GameFixture f)
    {
        var panel = (StatisticsPanel)Panels.Open(f, PanelId.Statistics);
        Panels.Tap(f, StatisticsPanel.HistoryTabName);
        f.Host.Step();
        Assert.True(panel.ShowsHistory);
        return panel.History!;
    }

    private static string[] Cells(Node row) =>
        [.. new[] { "Date", "Deal", "Result", "Time", "Moves", "Score" }.Select(c => row.FindChild(c)!.GetComponent<Text>()!.Content)];

    private static RectF Drawn(Node n)
    {
        var p = new PlaneTransform(n.WorldMatrix);
        RectF r = n.LocalRect;
        Vector2[] corners = [p.ToCanvas(new Vector2(r.X, r.Y)), p.ToCanvas(new Vector2(r.Right, r.Y)), p.ToCanvas(new Vector2(r.X, r.Top)), p.ToCanvas(new Vector2(r.Right, r.Top))];
        float x0 = corners.Min(c => c.X), x1 = corners.Max(c => c.X), y0 = corners.Min(c => c.Y), y1 = corners.Max(c => c.Y);
        return new RectF(x0, y0, x1 - x0, y1 - y0);
    }

    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Top - 0.5f && b.Y < a.Top - 0.5f;

    private static string Show(RectF r) => $"[{r.X:0},{r.Y:0} {r.Width:0}x{r.Height:0}]";
}
