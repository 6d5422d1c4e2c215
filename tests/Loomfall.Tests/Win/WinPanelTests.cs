/*
 * Plays games to a win and checks what the win panel shows, pays and leads to. Each test builds
 * its own fixture with Playing, whose optional callback adjusts the saved data before play, then
 * calls EconomyFixture.Win to get the open panel. From there it collects, or presses the video
 * button and lets the fake ad platform finish, and moves the host's clock by steps. Coins are paid
 * as flights land on the counter, so a test must let time pass before it reads the total. Collect
 * or Top must bring one panel to its end before the same fixture wins again.
 */
using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Tests.Ui;
using Loomfall.Ui;
using Loomfall.Win;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.Win;

/// <summary>The win panel after a won game: its figures, the new best, the reward paid by collecting or by a bonus break, and the video offer's counter.</summary>
public sealed class WinPanelTests
{
    /// <summary>
    /// Minutes are not folded into hours: 3725 seconds is 62 minutes and 5 seconds, hence 62:05.
    /// The reward follows the difficulty alone, 10 coins at 0 and 20 at 1, whatever the time.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0:00", "10")]
    [InlineData(65, 1, "1:05", "20")]
    [InlineData(600, 0, "10:00", "10")]
    [InlineData(3725, 1, "62:05", "20")]
    public void ThePanelShowsTheFinishedGamesFiguresAndItsReward(int seconds, int difficulty, string time, string reward)
    {
        using GameFixture f = Playing(d => d.SettingDifficulty = difficulty);

        // The class name is required: inside this namespace a bare Win means the namespace
        // Loomfall.Tests.Win, which is found before the statically imported method.
        WinPanel win = EconomyFixture.Win(f, seconds, moves: 37, score: 4100);

        Assert.Equal(time, win.TimeLabel!.Content);
        Assert.Equal("37", win.MoveLabel!.Content);
        // The expected text is read from the game because the time bonus differs with the seconds
        // of each row, so no single literal would fit.
        Assert.Equal(f.Game.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), win.ScoreLabel!.Content);
        Assert.True(f.Game.Score >= 4100, "the time bonus is on the score shown");
        Assert.Equal(WinPanel.NoBestYet, win.HighScoreLabel!.Content);
        Assert.Equal(reward, win.RewardCountText!.Content);
        Assert.Equal("You Win!", win.Node.FindDeep("Title")!.GetComponent<Text>()!.Content);
        Assert.False(win.TenfoldLogo!.ActiveSelf);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void ANewBestIsMarkedOnlyAboveTheBestScoreBeforeTheGame()
    {
        using GameFixture f = Playing();
        // Each entry pairs the new best mark with the best score shown, which is the one that
        // stood before that game and not the one just made.
        var seen = new List<(bool NewBest, string Best)>();
        foreach (int score in new[] { 1000, 1000, 500, 2000 })
        {
            WinPanel win = EconomyFixture.Win(f, seconds: 300, moves: 40, score: score);
            seen.Add((win.NewRecord!.ActiveSelf, win.HighScoreLabel!.Content));
            if (win.NewRecord.ActiveSelf)
            {
                // The mark is built from one text node per letter, so its wording can only be
                // checked by joining the letters in order.
                Assert.Equal("New Best!", string.Concat(win.NewRecordLetters.Select(n => n.GetComponent<Text>()!.Content)));
            }

            Collect(f, win);
        }

        // 300 seconds add 333 to each score: 1333, 1333 (equal: no new best), 833, 2333. The first had no best before it.
        Assert.Equal([(true, WinPanel.NoBestYet), (false, "1333"), (false, "1333"), (true, "1333")], seen);
    }

    [Fact]
    public void TheNewBestLightSweepsOverTheLettersOnlyAndNoLetterMoves()
    {
        using GameFixture f = Playing();
        WinPanel win = EconomyFixture.Win(f);
        Assert.True(win.NewRecord!.ActiveSelf);
        Node light = win.SweepLight!;
        TextSheen sheen = light.GetComponent<TextSheen>()!;
        IReadOnlyList<Node> letters = win.NewRecordLetters;
        // The positions are copied into an array before any step, so the later comparisons are
        // against the letters at rest and not against live nodes.
        Vector3[] rest = [.. letters.Select(n => n.LocalPosition)];

        // Nothing of the light is drawn but the copies of the letters: no box of its own.
        Assert.Empty(light.GetComponents<Graphic>());
        Assert.Equal(letters.Count * TextSheen.BandWidths.Count, sheen.CopyCount);
        // The copies are flattened band by band, each band holding the letters in order, which is
        // what lets copy k be matched to letter k modulo the letter count below.
        var copies = light.Children.SelectMany(b => b.Children).ToList();
        Assert.All(copies, c => Assert.Contains(c.GetComponent<Text>()!.Content, letters.Select(l => l.GetComponent<Text>()!.Content)));

        // One round of the looping sequence is 36 units of 0.08 s: the light crosses the whole label, each copy stays
        // over its letter all the way, and no letter moves.
        float leftmost = float.MaxValue, rightmost = float.MinValue;
        // For 180 steps to span the 2.88 seconds of a round, a step must last at least 0.016
        // seconds. A shorter host step would need more rounds of this loop.
        for (int i = 0; i < 180; i++)
        {
            f.Host.Step();
            leftmost = MathF.Min(leftmost, light.LocalPosition.X);
            rightmost = MathF.Max(rightmost, light.LocalPosition.X);
            Assert.Equal(rest, letters.Select(n => n.LocalPosition));
            for (int k = 0; k < copies.Count; k++)
            {
                // Where a copy is drawn is the sum of three offsets: light, band and copy. While
                // the light moves, the other two must make up for it, or the copy would leave its
                // letter.
                Vector3 drawn = light.LocalPosition + copies[k].Parent!.LocalPosition + copies[k].LocalPosition;
                Assert.True(Vector3.Distance(rest[k % letters.Count], drawn) < 0.01f, $"copy {k} drawn at {drawn}, its letter at {rest[k % letters.Count]}");
            }
        }

        // Passing both the first and the last letter proves that the light really travelled.
        // Without this, a light that stood still would satisfy the checks in the loop.
        Assert.True(leftmost < rest.Min(p => p.X) && rightmost > rest.Max(p => p.X), $"the light went from {leftmost} to {rightmost} only");
        Collect(f, win);
        Assert.Equal(rest, letters.Select(n => n.LocalPosition));
    }

    [Fact]
    public void CollectingPaysWhenTheCoinLandsStoresTheTotalAndHandsOverToTheNewGameMenu()
    {
        using GameFixture f = Playing(d => d.CoinCount = 7);
        WinPanel win = EconomyFixture.Win(f);
        CoinCounterPanel counter = Counter(f);
        // The open panel holds one reference to the counter. It is given back by the time the new
        // game menu is up, and the counter then slides away and ends at alpha 0.
        Assert.Equal(1, counter.References);
        Assert.Equal("7", counter.CountText!.Content);

        Press(f, win, WinPanel.CloseButtonName);
        Assert.False(win.CollectButton!.Interactable);
        Assert.False(win.VideoButton!.Interactable);

        // In the air: nothing paid yet; a second tap, the back key and the mask change nothing.
        f.Host.Advance(counter.MoveTime * 0.5);
        // Half the move time has passed, so the coin is still flying. If this second press were
        // taken as another collect, there would be two flights and a total of 27 instead of 17.
        Press(f, win, WinPanel.CloseButtonName);
        f.Host.Input.Back();
        f.Host.Step();
        Assert.Equal(7, f.Data.CoinCount);
        Assert.Equal(1, counter.FlightsInAir);

        // Top is what lets the time pass here: the total is still 7 before it and 7 + 10 = 17
        // after it, with no other step between.
        Top<PanelBase>(f, PanelId.NewGame);
        Assert.Equal(17, f.Data.CoinCount);
        // The store is checked as well as the live data, since a total kept only in memory would
        // be lost when the game closes.
        Assert.Equal(17, f.Store.GetInt(PreferenceKeys.CoinCount));
        Assert.Equal("17", counter.CountText.Content);
        Assert.Equal([PanelId.NewGame], f.Host.UI.Stack.Select(p => p.Type));
        Assert.Equal(0, counter.References);
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal(0f, counter.Group.Alpha);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void CoinsInTheAirWhenTheGameClosesAreKept()
    {
        using GameFixture f = Playing(d => d.VideoOfferWinsNeeded = 1);
        // The win itself takes the counter from 1 to 0, and that is what makes the offer appear.
        WinPanel win = EconomyFixture.Win(f);
        Press(f, win, WinPanel.VideoButtonName);
        f.Platform.Ads.Finish(true);
        // This moment lies inside the flight: some coins have landed and some have not. The range
        // below confirms it, as 0 or 100 would leave nothing for the quit to settle.
        f.Host.Advance(WinPanel.BeforeFlight + 0.75);
        Assert.True(Counter(f).FlightsInAir > 0);
        int before = f.Data.CoinCount;
        Assert.InRange(before, 10, 90);

        f.Host.Quit();

        Assert.Equal(0, Counter(f).FlightsInAir);
        Assert.Equal(100, f.Store.GetInt(PreferenceKeys.CoinCount));
        // Time goes on after the quit to show that the coins settled by it do not land a second
        // time and push the total past 100.
        f.Host.Advance(2);
        Assert.Equal(100, f.Data.CoinCount);
    }

    [Fact]
    public void TheBackKeyCollectsAndTheMaskDoesNotCloseThePanel()
    {
        using GameFixture f = Playing();
        WinPanel win = EconomyFixture.Win(f);

        f.Host.UI.GetPanel<MaskPanel>(PanelId.Mask)!.OnButtonClick("mask");
        Assert.Equal(PanelId.Win, f.Host.UI.GetTop());

        f.Host.Input.Back();
        f.Host.Step();
        // A disabled collect button shows that the back key took the same path as a press on it.
        Assert.False(win.CollectButton!.Interactable);
        Top<PanelBase>(f, PanelId.NewGame);
        Assert.Equal(10, f.Data.CoinCount);
    }

    /// <summary>
    /// The last value is an index into VideoOfferIntervals, not a number of wins. Both rows expect
    /// 0, so a video that was opened but skipped counts as taken; an ignored offer leads to index 1
    /// in the ten-win test.
    /// </summary>
    [Theory]
    [InlineData(true, 100, 0)]
    [InlineData(false, 10, 0)]
    public void TheVideoPaysTenTimesWhenWatchedAndThePlainRewardWhenSkipped(bool watched, int coins, int nextNeed)
    {
        using GameFixture f = Playing(d => d.VideoOfferWinsNeeded = 1);
        WinPanel win = EconomyFixture.Win(f);
        Assert.True(win.VideoShown);
        Assert.True(win.Node.FindDeep(WinPanel.TipsButtonName)!.ActiveSelf);

        Press(f, win, WinPanel.VideoButtonName);
        Assert.True(win.IsVideoClicked);
        Assert.False(win.CollectButton!.Interactable);
        Assert.True(f.Platform.Ads.IsRewardedOpen);
        // The open ad holds the panel in place: three seconds pass and it neither pays nor closes
        // until Finish reports the result.
        f.Host.Advance(3);
        Assert.Equal(PanelId.Win, f.Host.UI.GetTop());

        f.Platform.Ads.Finish(watched);
        f.Host.Step();
        Assert.Equal(watched, win.TenfoldLogo!.ActiveSelf);
        // The result only fixes the amount. The coins are added later, when they reach the
        // counter.
        Assert.Equal(0, f.Data.CoinCount);

        Top<PanelBase>(f, PanelId.NewGame);
        Assert.Equal(coins, f.Data.CoinCount);
        Assert.Equal(coins, f.Store.GetInt(PreferenceKeys.CoinCount));
        Assert.Equal(nextNeed, f.Data.VideoOfferIntervalIndex);
        Assert.Equal(f.Data.VideoOfferIntervals[nextNeed], f.Data.VideoOfferWinsNeeded);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void AVideoThatCannotBeShownEndsInThePlainRewardAndNeverLeavesThePanelStuck()
    {
        using GameFixture f = Playing(d => d.VideoOfferWinsNeeded = 1);
        WinPanel win = EconomyFixture.Win(f);
        // The video is withdrawn after the panel has opened, so the offer is already on screen
        // when the press finds nothing to play.
        f.Platform.Ads.IsRewardedReady = false;

        Press(f, win, WinPanel.VideoButtonName);

        Top<PanelBase>(f, PanelId.NewGame);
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
            WinPanel win = EconomyFixture.Win(f);
            offered.Add(win.VideoShown);
            // Only the offer at win 8 is watched. Those at wins 5 and 10 are ignored by plain
            // collecting, so the run covers both ways the next wait is chosen.
            if (win.VideoShown && i == 8)
            {
                Press(f, win, WinPanel.VideoButtonName);
                f.Platform.Ads.Finish(true);
                Top<PanelBase>(f, PanelId.NewGame);
            }
            else
            {
                Collect(f, win);
            }
        }

        // Fresh: 4, 3, 2, 1 to go; the fourth (not ready) goes to 0, the fifth (-1) offers it; ignored: 3 more wins
        // (the eighth), watched: 2 more (the tenth), ignored again: the next wait is 3.
        Assert.Equal([false, false, false, false, true, false, false, true, false, true], offered);
        Assert.Equal(1, f.Data.VideoOfferIntervalIndex);
        Assert.Equal(3, f.Data.VideoOfferWinsNeeded);
    }

    [Fact]
    public void TheTipAboutTheVideoShowsOnceASecondAfterTheFirstOfferAndATouchHidesIt()
    {
        using GameFixture f = Playing(d => d.VideoOfferWinsNeeded = 1);
        WinPanel win = EconomyFixture.Win(f);
        Assert.Equal(0f, win.TipGroup!.Alpha);
        f.Host.Advance(1.1);
        Assert.Equal(1f, win.TipGroup.Alpha);
        f.Host.Input.Tap(win.Node.FindDeep("Title")!);
        f.Host.Step();
        f.Host.Step();
        Assert.Equal(0f, win.TipGroup.Alpha);

        // The camera button shows it again; the next win does not by itself.
        Press(f, win, WinPanel.TipsButtonName);
        Assert.Equal(1f, win.TipGroup.Alpha);
        Collect(f, win);
        // The second win must make an offer too; otherwise the missing tip would prove only that
        // there was no video to point at.
        f.Data.VideoOfferWinsNeeded = 1;
        WinPanel again = EconomyFixture.Win(f);
        f.Host.Advance(1.5);
        Assert.Equal(0f, again.TipGroup!.Alpha);
    }

    [Fact]
    public void TheNewGameMenuWaitsUntilTheCounterHasCountedUpToTheReward()
    {
        using GameFixture f = Playing();
        WinPanel win = EconomyFixture.Win(f);
        Press(f, win, WinPanel.CloseButtonName);
        CoinCounterPanel counter = win.CoinCounter!;
        bool seenCounting = false;
        // The limit of 400 steps keeps a menu that never opens from hanging the run; the check of
        // the top panel after the loop then fails instead.
        for (int i = 0; i < 400 && f.Host.UI.GetTop() != PanelId.NewGame; i++)
        {
            // Counting lasts only part of the loop, so the flag gathers every step and stays true
            // once it has been seen.
            seenCounting |= counter.IsCountingUp;
            Assert.False(counter.IsCountingUp && f.Host.UI.GetTop() == PanelId.NewGame);
            f.Host.Step();
        }

        Assert.True(seenCounting, "the reward was counted up");
        Assert.Equal(PanelId.NewGame, f.Host.UI.GetTop());
        Assert.Equal(f.Data.CoinCount.ToString(System.Globalization.CultureInfo.InvariantCulture), counter.CountText!.Content);
    }

    [Fact]
    public void AfterADailyGameThePanelReturnsToTheDailyScreenWithNoPanelLeft()
    {
        using GameFixture f = Playing();
        WinPanel win = EconomyFixture.Win(f);
        // The mode is switched after the panel has opened, so the daily screen is reached only if
        // the mode is read when the panel closes.
        f.Data.Mode = DataManager.GameMode.Daily;

        Press(f, win, WinPanel.CloseButtonName);
        f.Host.Advance(2.5);

        Assert.Empty(f.Host.UI.Stack);
        Assert.True(f.Host.UI.Daily!.IsShown);
        Assert.Equal(10, f.Data.CoinCount);
    }
}
