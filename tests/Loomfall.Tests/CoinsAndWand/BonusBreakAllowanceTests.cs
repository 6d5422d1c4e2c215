using System.Globalization;
using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.CoinsAndWand;

/// <summary>
/// The bonus break as a video offer is: a few pay each local day, the count kept in the preferences; it says in words
/// what it is, how long it lasts and how many are left, and once today's are taken it says when they come back; a press
/// on the coin counter while coins are still arriving is answered once they are in.
/// </summary>
public sealed class BonusBreakAllowanceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// Breaks watched to their end at the given local times ("yyyy-MM-dd HH:mm"); the rewards paid and what is left on the
    /// last day. The limit is per local day: the fifth of a day pays nothing, midnight starts a new count.
    /// </summary>
    [Theory]
    [InlineData(new[] { "2027-01-05 09:00", "2027-01-05 09:01", "2027-01-05 09:02" }, 3, 1)]
    [InlineData(new[] { "2027-01-05 09:00", "2027-01-05 09:01", "2027-01-05 09:02", "2027-01-05 09:03" }, 4, 0)]
    [InlineData(new[] { "2027-01-05 09:00", "2027-01-05 09:01", "2027-01-05 09:02", "2027-01-05 09:03", "2027-01-05 09:04", "2027-01-05 23:59" }, 4, 0)]
    [InlineData(new[] { "2027-01-05 23:57", "2027-01-05 23:58", "2027-01-05 23:59", "2027-01-05 23:59", "2027-01-06 00:00", "2027-01-06 00:01" }, 6, 2)]
    [InlineData(new[] { "2027-01-05 10:00", "2027-01-05 10:01", "2027-01-05 10:02", "2027-01-05 10:03", "2027-01-05 10:04", "2027-01-06 08:00" }, 5, 3)]
    [InlineData(new[] { "2027-01-05 10:00", "2027-01-05 10:01", "2027-01-05 10:02", "2027-01-05 10:03", "2027-01-09 10:00", "2027-01-09 10:01", "2027-01-09 10:02", "2027-01-09 10:03", "2027-01-09 10:04" }, 8, 0)]
    public void OnlyAFewBreaksPayInOneLocalDay(string[] times, int rewards, int leftOnTheLastDay)
    {
        DateTime now = default;
        (Stage stage, BonusBreak ads) = Make(() => now);
        int paid = 0, refused = 0;
        foreach (string t in times)
        {
            now = DateTime.ParseExact(t, "yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);
            bool usedUp = ads.IsRewardedUsedUp;
            ads.ShowRewarded(() => paid++, () => refused++);
            Assert.Equal(usedUp, ads.Open!.IsNotice);
            stage.Advance(ads.Seconds + 5);
            if (usedUp)
            {
                // A notice stays until it is closed, and pays nothing.
                Assert.NotNull(ads.Open);
                ads.Open!.Skip();
            }

            Assert.Null(ads.Open);
        }

        Assert.Equal(rewards, paid);
        Assert.Equal(leftOnTheLastDay, ads.LeftToday);
        Assert.Equal(leftOnTheLastDay == 0, ads.IsRewardedUsedUp);
        Assert.Equal(leftOnTheLastDay > 0, ads.IsRewardedReady);
        Assert.Equal(times.Length - rewards, refused);
    }

    [Fact]
    public void TheCountIsKeptInThePreferencesSoANewSessionKnowsIt()
    {
        var store = new Loomfall.Engine.Storage.PreferencesStore();
        DateTime now = new(2027, 1, 5, 12, 0, 0);
        for (int session = 0; session < 2; session++)
        {
            (Stage stage, BonusBreak ads) = Make(() => now, store);
            for (int i = 0; i < 2; i++)
            {
                ads.ShowRewarded(() => { }, () => { });
                stage.Advance(ads.Seconds + 0.5);
            }
        }

        Assert.Equal("2027-01-05", store.GetString(PreferenceKeys.BonusBreakDay));
        Assert.Equal(4, store.GetInt(PreferenceKeys.BonusBreaksTaken));
        (_, BonusBreak again) = Make(() => now, store);
        Assert.True(again.IsRewardedUsedUp);
        now = now.AddDays(1);
        Assert.Equal(BonusBreakAllowance.DailyLimit, again.LeftToday);
    }

    [Fact]
    public void TheBreakSaysWhatItIsHowLongAndHowManyAreLeftAndAtTheLimitWhenTheyComeBack()
    {
        DateTime now = new(2027, 1, 5, 12, 0, 0);
        using GameFixture f = WithBreak(() => now);
        var ads = (BonusBreak)f.Host.Stage.GetService<IAdvertising>()!;
        var said = new List<(string, string, string)>();
        for (int i = 0; i < BonusBreakAllowance.DailyLimit; i++)
        {
            ads.ShowRewarded(() => { }, () => { });
            f.Host.Step();
            said.Add((Words(f, BonusBreakOverlay.TitleName), Words(f, BonusBreakOverlay.LineName), Words(f, BonusBreakOverlay.FootnoteName)));
            f.Host.Advance(ads.Seconds + 0.5);
        }

        Assert.Equal(
            [
                ("Bonus Break", "Wait 5 seconds to earn your reward.", "3 more bonus breaks today"),
                ("Bonus Break", "Wait 5 seconds to earn your reward.", "2 more bonus breaks today"),
                ("Bonus Break", "Wait 5 seconds to earn your reward.", "1 more bonus break today"),
                ("Bonus Break", "Wait 5 seconds to earn your reward.", "This is today's last bonus break."),
            ],
            said);

        // At the limit: no countdown, the words say when they come back, and a tap anywhere closes it.
        var heard = new List<string>();
        ads.ShowRewarded(() => heard.Add("reward"), () => heard.Add("dismiss"));
        f.Host.Step();
        Assert.Null(f.Host.Stage.Root.FindDeep(BonusBreakOverlay.CountdownName));
        Assert.Equal("No bonus breaks left today. They come back tomorrow.", Words(f, BonusBreakOverlay.LineName));
        f.Host.Input.Tap(new Vector2(40f, 40f));
        f.Host.Step();
        Assert.Equal(["dismiss"], heard);
        Assert.Null(ads.Open);
    }

    [Fact]
    public void AtTheLimitTheCoinBadgeStaysDimmedAndSaysWhenTheBreaksComeBackWithoutAskingFirst()
    {
        DateTime now = new(2027, 1, 5, 12, 0, 0);
        using GameFixture f = WithBreak(() => now);
        f.Host.Stage.GetService<DataManager>()!.Store.SetString(PreferenceKeys.BonusBreakDay, "2027-01-05");
        f.Host.Stage.GetService<DataManager>()!.Store.SetInt(PreferenceKeys.BonusBreaksTaken, BonusBreakAllowance.DailyLimit);
        CoinCounterPanel counter = Counter(f);
        f.Host.UI.Open(PanelId.Theme);
        f.Host.Advance(1.5);
        Assert.Equal(CoinCounterPanel.UsedUpBadgeAlpha, counter.AddBadge!.Alpha);

        f.Host.Input.Tap(counter.AddBadge.Node);
        f.Host.Step();
        Assert.NotEqual(PanelId.Confirm, f.Host.UI.GetTop());
        var ads = (BonusBreak)f.Host.Stage.GetService<IAdvertising>()!;
        Assert.True(ads.Open?.IsNotice);
        ads.Open!.Skip();

        // The next day the badge is whole again and offers the break.
        now = now.AddDays(1);
        f.Host.Advance(CoinCounterPanel.BadgeCheckInterval + 0.1);
        Assert.Equal(1f, counter.AddBadge.Alpha);
    }

    [Fact]
    public void APressOnTheCounterWhileTheCoinsCountUpIsAnsweredOnceTheyAreIn()
    {
        using GameFixture f = Playing();
        CoinCounterPanel counter = Counter(f);
        PanelManager ui = f.Host.UI;
        ui.Open(PanelId.Theme);
        f.Host.StepUntil(() => !counter.IsSliding);
        f.Host.Advance(0.6);
        f.Host.Input.Tap(counter.AddBadge!.Node);
        f.Host.Step();
        Press(f, Top<PanelBase>(f, PanelId.Confirm), "yes");
        f.Platform.Ads.Finish(true);
        var get = Top<CollectCoinsPanel>(f, PanelId.CollectCoins);
        Press(f, get, CollectCoinsPanel.ButtonName);
        Assert.True(f.Host.StepUntil(() => ui.GetTop() == PanelId.Theme, 600));

        // The theme panel is back, the figure still counting up and the badge still away: a tap now is not lost.
        Assert.True(counter.IsCountingUp);
        Assert.Equal(0f, counter.AddBadge.Alpha);
        f.Host.Input.Tap(counter.CountText!.Node);
        f.Host.Step();
        Assert.True(counter.IsPressWaiting);
        PanelBase confirm = Top<PanelBase>(f, PanelId.Confirm);
        Assert.False(counter.IsCountingUp);
        Assert.False(counter.IsPressWaiting);
        Assert.Equal(" Take a short bonus break to get 60 coins?", confirm.Node.FindDeep("text")!.GetComponent<Text>()!.Content);
        Assert.Equal(60, f.Data.CoinCount);
    }

    private static string Words(GameFixture f, string name) =>
        f.Host.Stage.Root.FindChild(BonusBreakOverlay.NodeName)?.FindDeep(name)?.GetComponent<Text>()?.Content ?? "(none)";

    private static GameFixture WithBreak(Func<DateTime> now)
    {
        GameFixture f = Playing();
        f.Host.Stage.SetService<IAdvertising>(new BonusBreak(() => f.Host.Stage, now: now));
        return f;
    }

    private static (Stage Stage, BonusBreak Ads) Make(Func<DateTime> now, Loomfall.Engine.Storage.PreferencesStore? store = null)
    {
        Log.Sink = new MemoryLogSink();
        var stage = new Stage(new ManualClock(Frame), new Vector2(1080, 1920));
        if (store != null)
        {
            stage.SetService(store);
        }

        return (stage, new BonusBreak(() => stage, seconds: 2f, now: now));
    }
}
