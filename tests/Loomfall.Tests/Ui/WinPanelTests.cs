/*
 * Follows the win panel from the moment a game is won until the next screen takes over, checking
 * what it shows, what it pays and when. The shared helpers Win, Press, Collect and Top drive a
 * complete game, so data, store, coin counter and ads all take part. The reward is not added at
 * the press of a button but as coins land on the counter, which is why many tests look at the coin
 * count both before and after the flight. VideoNeedWinCount counts wins down to the next video
 * offer, and tests set it to 1 when they need the offer at the very next win.
 */
using Loomfall.Engine.Ui;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.Ui;

/// <summary>The win panel after a won game: its figures, the new best, the reward paid by collecting or by a bonus break, and the video offer's counter.</summary>
public sealed class WinPanelTests
{
    /// <summary>
    /// Minutes are not carried into hours: 3725 s is 62 times 60 plus 5, shown as 62:05. The reward
    /// is 10 at difficulty 0 and 20 at difficulty 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0:00", "10")]
    [InlineData(65, 1, "1:05", "20")]
    [InlineData(600, 0, "10:00", "10")]
    [InlineData(3725, 1, "62:05", "20")]
    public void ThePanelShowsTheFinishedGamesFiguresAndItsReward(int seconds, int difficulty, string time, string reward)
    {
        using GameFixture f = Playing(d => d.SettingDifficulty = difficulty);

        UIWinPanel win = Win(f, seconds, moves: 37, score: 4100);

        Assert.Equal(time, win.timeText!.Content);
        Assert.Equal("37", win.moveText!.Content);
        // The score shown includes the time bonus, so it is compared with the game's own score and
        // not with the 4100 passed in.
        Assert.Equal(f.Game.Scores.ToString(System.Globalization.CultureInfo.InvariantCulture), win.socreText!.Content);
        Assert.True(f.Game.Scores >= 4100, "the time bonus is on the score shown");
        // The best score shown is the one from before this game, hence 0 on a first win.
        Assert.Equal("0", win.hightScoreText!.Content);
        Assert.Equal(reward, win.rawadCountText!.Content);
        Assert.Equal("You Win!", win.Node.FindDeep("Title")!.GetComponent<Text>()!.Content);
        Assert.False(win.X10Logo!.ActiveSelf);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void ANewBestIsMarkedOnlyAboveTheBestScoreBeforeTheGame()
    {
        using GameFixture f = Playing();
        var seen = new List<(bool NewBest, string Best)>();
        foreach (int score in new[] { 1000, 1000, 500, 2000 })
        {
            UIWinPanel win = Win(f, seconds: 300, moves: 40, score: score);
            seen.Add((win.go_newRecord!.ActiveSelf, win.hightScoreText!.Content));
            if (win.go_newRecord.ActiveSelf)
            {
                Assert.Equal("New Best!", string.Concat(win.newRecordTfs.Select(n => n.GetComponent<Text>()!.Content)));
            }

            // Collecting closes the panel, so the next round wins a new game with the stored best
            // score behind it.
            Collect(f, win);
        }

        // 300 seconds add 333 to each score: 1333, 1333 (equal: no new best), 833, 2333.
        Assert.Equal([(true, "0"), (false, "1333"), (false, "1333"), (true, "1333")], seen);
    }

    [Fact]
    public void TheNewBestLettersJumpInTurnAndRestAgainWhenThePanelCloses()
    {
        using GameFixture f = Playing();
        UIWinPanel win = Win(f);
        Assert.True(win.go_newRecord!.ActiveSelf);
        // Starting from the smallest float makes the first sampled height replace it, whatever the
        // letter's resting place.
        float[] high = [.. win.newRecordTfs.Select(_ => float.MinValue)];

        // One round of the looping sequence is 36 units of 0.08 s.
        for (int i = 0; i < 180; i++)
        {
            f.Host.Step();
            for (int k = 0; k < high.Length; k++)
            {
                high[k] = Math.Max(high[k], win.newRecordTfs[k].LocalPosition.Y);
            }
        }

        Collect(f, win);
        float[] rest = [.. win.newRecordTfs.Select(n => n.LocalPosition.Y)];
        Assert.All(rest, y => Assert.Equal(rest[0], y));
        // Heights are sampled once per frame and can miss the exact top of a jump, so a peak from
        // 15 up to 20 units passes; the extra 0.01 allows for float rounding.
        Assert.All(Enumerable.Range(0, rest.Length), k => Assert.InRange(high[k] - rest[k], 15f, 20.01f));
    }

    [Fact]
    public void CollectingPaysWhenTheCoinLandsStoresTheTotalAndHandsOverToTheNewGameMenu()
    {
        using GameFixture f = Playing(d => d.CoinCount = 7);
        UIWinPanel win = Win(f);
        UICoinCount counter = Counter(f);
        // The open win panel holds one reference on the counter. It is released by the time the
        // menu is up, and the counter then slides away and fades to 0.
        Assert.Equal(1, counter.references);
        Assert.Equal("7", counter.text!.Content);

        Press(f, win, UIWinPanel.CloseButtonName);
        // Both buttons are locked at the first press, which keeps the reward from being collected
        // twice.
        Assert.False(win.closeButton!.Interactable);
        Assert.False(win.videoButton!.Interactable);

        // In the air: nothing paid yet; a second tap, the back key and the mask change nothing.
        f.Host.Advance(counter.moveTime * 0.5);
        Press(f, win, UIWinPanel.CloseButtonName);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.Equal(7, f.Data.CoinCount);
        Assert.Equal(1, counter.FlightsInAir);

        Top<UIPanelBase>(f, UIPanelType.newgame);
        Assert.Equal(17, f.Data.CoinCount);
        // The total has to be in the store as well as in memory, or the coins would be lost on a
        // restart.
        Assert.Equal(17, f.Store.GetInt(MyString.COIN_COUNT));
        Assert.Equal("17", counter.text.Content);
        Assert.Equal([UIPanelType.newgame], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(0, counter.references);
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal(0f, counter.canvasGroup.Alpha);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void CoinsInTheAirWhenTheGameClosesAreKept()
    {
        using GameFixture f = Playing(d => d.VideoNeedWinCount = 1);
        UIWinPanel win = Win(f);
        Press(f, win, UIWinPanel.VideoButtonName);
        f.Platform.Ads.Finish(true);
        // The time is chosen so that some of the coins have landed and others have not; the range
        // of 10 to 90 confirms that the payment is only partly done.
        f.Host.Advance(UIWinPanel.BeforeFlight + 0.75);
        Assert.True(Counter(f).FlightsInAir > 0);
        int before = f.Data.CoinCount;
        Assert.InRange(before, 10, 90);

        // Quitting settles the coins still in flight, so the store holds the full 100.
        f.Host.Quit();

        Assert.Equal(0, Counter(f).FlightsInAir);
        Assert.Equal(100, f.Store.GetInt(MyString.COIN_COUNT));
        // Running on for 2 s shows that the settled coins do not land a second time.
        f.Host.Advance(2);
        Assert.Equal(100, f.Data.CoinCount);
    }

    [Fact]
    public void TheBackKeyCollectsAndTheMaskDoesNotCloseThePanel()
    {
        using GameFixture f = Playing();
        UIWinPanel win = Win(f);

        // A tap on the mask closes other dialogs, but here it would skip the reward, so the panel
        // must stay on top.
        f.Host.UI.GetPanel<UIBlackMask>(UIPanelType.mask)!.OnButtonClick("mask");
        Assert.Equal(UIPanelType.win, f.Host.UI.GetTop());

        f.Host.Input.Back();
        f.Host.Step();
        Assert.False(win.closeButton!.Interactable);
        Top<UIPanelBase>(f, UIPanelType.newgame);
        Assert.Equal(10, f.Data.CoinCount);
    }

    /// <summary>
    /// Watching pays 100, ten times the plain 10. Both rows leave index 0 for the next wait,
    /// because pressing the button counts as taking the offer even when the video is skipped.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 0)]
    [InlineData(false, 10, 0)]
    public void TheVideoPaysTenTimesWhenWatchedAndThePlainRewardWhenSkipped(bool watched, int coins, int nextNeed)
    {
        using GameFixture f = Playing(d => d.VideoNeedWinCount = 1);
        UIWinPanel win = Win(f);
        Assert.True(win.VideoShown);
        Assert.True(win.Node.FindDeep(UIWinPanel.tipsBtnName)!.ActiveSelf);

        Press(f, win, UIWinPanel.VideoButtonName);
        Assert.True(win.IsVideoClick);
        Assert.False(win.closeButton!.Interactable);
        Assert.True(f.Platform.Ads.IsRewardedOpen);
        // The panel waits for as long as the ad is open; time alone must not move it on.
        f.Host.Advance(3);
        Assert.Equal(UIPanelType.win, f.Host.UI.GetTop());

        f.Platform.Ads.Finish(watched);
        f.Host.Step();
        Assert.Equal(watched, win.X10Logo!.ActiveSelf);
        // The ad's result is known by now, but the coins have not landed yet.
        Assert.Equal(0, f.Data.CoinCount);

        Top<UIPanelBase>(f, UIPanelType.newgame);
        Assert.Equal(coins, f.Data.CoinCount);
        Assert.Equal(coins, f.Store.GetInt(MyString.COIN_COUNT));
        Assert.Equal(nextNeed, f.Data.NextNeedWinCount);
        Assert.Equal(f.Data.needWinCount[nextNeed], f.Data.VideoNeedWinCount);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void AVideoThatCannotBeShownEndsInThePlainRewardAndNeverLeavesThePanelStuck()
    {
        using GameFixture f = Playing(d => d.VideoNeedWinCount = 1);
        UIWinPanel win = Win(f);
        // The video becomes unavailable only after the panel has offered it, so the press meets a
        // missing ad and has to fall back to the plain reward of 10.
        f.Platform.Ads.IsRewardedReady = false;

        Press(f, win, UIWinPanel.VideoButtonName);

        Top<UIPanelBase>(f, UIPanelType.newgame);
        Assert.Equal(10, f.Data.CoinCount);
    }

    [Fact]
    public void TheVideoOfferComesAtTheFourthWinThenAfterThreeMoreWhenIgnoredAndTwoMoreWhenWatched()
    {
        using GameFixture f = Playing();
        var offered = new List<bool>();
        for (int i = 1; i <= 10; i++)
        {
            // The video is never ready at the third win: the counter keeps falling, the offer waits for the next ready one.
            f.Platform.Ads.IsRewardedReady = i != 4;
            // Readiness is set before the win because the panel decides on the offer as it opens.
            // The code withholds the video at win 4, so the offer falls to win 5.
            UIWinPanel win = Win(f);
            offered.Add(win.VideoShown);
            if (win.VideoShown && i == 8)
            {
                Press(f, win, UIWinPanel.VideoButtonName);
                f.Platform.Ads.Finish(true);
                Top<UIPanelBase>(f, UIPanelType.newgame);
            }
            else
            {
                Collect(f, win);
            }
        }

        // Fresh: 4, 3, 2, 1 to go; the fourth (not ready) goes to 0, the fifth (-1) offers it; ignored: 3 more wins
        // (the eighth), watched: 2 more (the tenth), ignored again: the next wait is 3.
        Assert.Equal([false, false, false, false, true, false, false, true, false, true], offered);
        // An ignored offer moves to index 1, a wait of 3 wins, whereas a pressed one goes back to
        // index 0.
        Assert.Equal(1, f.Data.NextNeedWinCount);
        Assert.Equal(3, f.Data.VideoNeedWinCount);
    }

    [Fact]
    public void TheTipAboutTheVideoShowsOnceASecondAfterTheFirstOfferAndATouchHidesIt()
    {
        using GameFixture f = Playing(d => d.VideoNeedWinCount = 1);
        UIWinPanel win = Win(f);
        Assert.Equal(0f, win.tipsCg!.Alpha);
        // The tip appears by itself about a second after the panel opens, so 1.1 s is just past
        // that point.
        f.Host.Advance(1.1);
        Assert.Equal(1f, win.tipsCg.Alpha);
        f.Host.Input.Tap(win.Node.FindDeep("Title")!);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(0f, win.tipsCg.Alpha);

        // The camera button shows it again; the next win does not by itself.
        Press(f, win, UIWinPanel.tipsBtnName);
        Assert.Equal(1f, win.tipsCg.Alpha);
        Collect(f, win);
        // Setting the counter back to 1 makes the offer come again, so the missing tip cannot be
        // put down to a missing offer.
        f.Data.VideoNeedWinCount = 1;
        UIWinPanel again = Win(f);
        f.Host.Advance(1.5);
        Assert.Equal(0f, again.tipsCg!.Alpha);
    }

    [Fact]
    public void AfterADailyGameThePanelReturnsToTheDailyScreenWithNoPanelLeft()
    {
        using GameFixture f = Playing();
        UIWinPanel win = Win(f);
        // The mode changes only after the panel is open, so where to go next must be decided when
        // it closes.
        f.Data.Mode = DataManager.GameMode.Daily;

        Press(f, win, UIWinPanel.CloseButtonName);
        f.Host.Advance(1.5);

        Assert.Empty(f.Host.UI.Stack);
        Assert.True(f.Host.UI.UiDaily!.IsShow);
        Assert.Equal(10, f.Data.CoinCount);
    }
}
