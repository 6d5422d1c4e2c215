/*
 * Checks the texts the status bar writes, using a manual clock, a fake game that supplies the
 * counters and language files held in memory. xUnit builds a new instance for each test, so the
 * constructor's stage, game and bar are never shared between tests. It goes from services and
 * languages to the bar with its three text nodes, and calls Init last. The English templates are
 * short marks such as T{0}|{1}, so an expected string shows which template and which arguments
 * were used.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.I18n;
using Loomfall.PlayScreen;
using Loomfall.Tests.I18n;
using Loomfall.Tests.Ui;

namespace Loomfall.Tests.PlayScreen;

/// <summary>The status bar's texts: score, minutes and seconds, moves, and their language.</summary>
public class StatusBarTests
{
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    /// <summary>
    /// 3725.6 seconds is 62 minutes and 5.6 seconds; the bar drops the fraction, so the game's own
    /// time reads T62|05.
    /// </summary>
    private readonly FakeGame game = new() { Score = 500, Moves = 7, Times = 3725.6f };
    private readonly MemoryFiles files = new();
    private readonly LanguageManager lm;
    private readonly StatusBar top;

    public StatusBarTests()
    {
        Log.Sink = new MemoryLogSink();
        stage.SetService<IPlayScreenGame>(game);
        files.Add(InterfaceLanguage.English, ("分数:", "S{0}"), ("时间:", "T{0}|{1}"), ("移动:", "M{0}"));
        files.Add(InterfaceLanguage.ChineseSimplified, ("分数:", "分数：{0}"), ("时间:", "时间：{0}:{1}"), ("移动:", "移动：{0}"));
        lm = stage.Root.CreateChild("Loading").AddComponent(new LanguageManager
        {
            Files = files,
            Settings = new LanguageSettings([InterfaceLanguage.English, InterfaceLanguage.ChineseSimplified], InterfaceLanguage.English, []),
        });
        // The language is loaded and one frame run before the bar exists, so the bar is
        // initialised with the language manager already at work.
        lm.ReloadLanguage();
        stage.Step();
        Node bar = stage.Root.CreateChild("TopPanel");
        top = bar.AddComponent(new StatusBar
        {
            ScoreText = bar.CreateChild("Score").AddComponent(new Text()),
            TimeText = bar.CreateChild("Time").AddComponent(new Text()),
            MoveText = bar.CreateChild("Move").AddComponent(new Text()),
        });
        top.Init();
    }

    /// <summary>
    /// 3725 is 62 * 60 + 5. Minutes do not roll over into hours, so 6000 gives 100 minutes and the
    /// field grows to three digits.
    /// </summary>
    [Theory]
    [InlineData(3725, "T62|05")]
    [InlineData(59, "T00|59")]
    [InlineData(0, "T00|00")]
    [InlineData(65, "T01|05")]
    [InlineData(6000, "T100|00")]
    public void TimeShowsWholeMinutesAndTheSecondsLeftEachInAtLeastTwoDigits(int t, string shown)
    {
        top.SetTimeText(t, false);
        Assert.Equal(shown, top.TimeText!.Content);
        Assert.Equal(t, top.ShownSecond);
    }

    [Fact]
    public void TheSameWholeSecondIsRenderedOnceUnlessForced()
    {
        top.SetTimeText(10, false);
        // A marker written past the bar: it survives only if the next call renders nothing, which
        // a comparison with T00|10 could not show.
        top.TimeText!.Content = "untouched";
        top.SetTimeText(10, false);
        Assert.Equal("untouched", top.TimeText.Content);
        top.SetTimeText(10, true);
        Assert.Equal("T00|10", top.TimeText.Content);
    }

    [Fact]
    public void ScoreAndMovesShowTheGamesCountersNotTheArgument()
    {
        // -1 differs from both counters, so an argument that leaked into a text would be seen.
        top.SetScoreText(-1);
        top.SetMoveText(-1);
        Assert.Equal("S500", top.ScoreText!.Content);
        Assert.Equal("M7", top.MoveText!.Content);
    }

    [Fact]
    public void HidingTimeAndMovesBlanksThemAndHoldsUpdatesUntilShownAgain()
    {
        top.ShowMoveAndTime(false);
        Assert.Equal(string.Empty, top.TimeText!.Content);
        Assert.Equal(string.Empty, top.MoveText!.Content);
        // Even the forced update must not get through while the fields are hidden.
        top.SetTimeText(20, true);
        top.SetMoveText(0);
        Assert.Equal(string.Empty, top.TimeText.Content);
        Assert.Equal(string.Empty, top.MoveText.Content);

        top.ShowMoveAndTime(true);
        // The time comes from the game's 3725.6 seconds, not from the 20 passed while hidden.
        Assert.Equal("T62|05", top.TimeText.Content);
        Assert.Equal("M7", top.MoveText.Content);
    }

    [Fact]
    public void ALanguageChangeRendersAllThreeAgain()
    {
        top.SetTimeText(3725, false);
        lm.SwitchLanguage(InterfaceLanguage.ChineseSimplified);
        stage.Step();
        Assert.Equal("分数：500", top.ScoreText!.Content);
        Assert.Equal("时间：62:05", top.TimeText!.Content);
        Assert.Equal("移动：7", top.MoveText!.Content);
    }
}
