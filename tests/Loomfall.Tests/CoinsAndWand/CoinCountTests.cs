using System.Numerics;
using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using static Loomfall.Tests.Ui.EconomyFixture;

namespace Loomfall.Tests.CoinsAndWand;

/// <summary>The coin counter shared by the panels that deal in coins, its flights, its badge and the coins-received panel.</summary>
public sealed class CoinCountTests
{
    [Fact]
    public void TheCounterStaysWhileAnyPanelWantsItAndSlidesAwayWithTheLast()
    {
        using GameFixture f = Playing(d => d.CoinCount = 3);
        CoinCounterPanel counter = Counter(f);
        PanelManager ui = f.Host.UI;
        // The theme panel brings the counter itself.
        ui.Open(PanelId.Theme);
        Assert.Equal(1, counter.References);
        f.Host.Advance(0.05);
        Assert.True(counter.IsSliding);
        Assert.InRange(counter.Root.LocalPosition.X, 1f, CounterPanel.AwayX - 1f);
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal(0f, counter.Root.LocalPosition.X);

        // The coins-received panel over the theme panel: opening and closing it leaves the counter in place.
        var get = (CollectCoinsPanel)ui.GetPanel<PanelBase>(PanelId.CollectCoins)!;
        get.Count = 5;
        ui.Open(PanelId.CollectCoins);
        Assert.Equal(2, counter.References);
        Press(f, get, CollectCoinsPanel.ButtonName);
        Assert.True(f.Host.StepUntil(() => ui.GetTop() == PanelId.Theme, 600));
        Assert.Equal((1, 8), (counter.References, f.Data.CoinCount));
        Assert.False(counter.IsSliding);
        Assert.Equal((1f, 0f), (counter.Group.Alpha, counter.Root.LocalPosition.X));

        ui.Close();
        Assert.False(counter.Group.BlocksRaycasts);
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal((0, 0f, CounterPanel.AwayX), (counter.References, counter.Group.Alpha, counter.Root.LocalPosition.X));

        // One close too many does not leave a debt that hides the next opening.
        counter.Close();
        counter.Open();
        Assert.Equal(1, counter.References);
        Assert.True(counter.Group.BlocksRaycasts);
    }

    [Fact]
    public void ACloseDuringTheOpeningSlideTurnsItBack()
    {
        using GameFixture f = Playing();
        CoinCounterPanel counter = Counter(f);
        counter.Open();
        f.Host.Advance(0.1);
        float halfway = counter.Root.LocalPosition.X;
        counter.Close();
        f.Host.Step();
        Assert.True(counter.Root.LocalPosition.X > halfway);
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal((0f, CounterPanel.AwayX), (counter.Group.Alpha, counter.Root.LocalPosition.X));
    }

    [Fact]
    public void AVeryShortFirstFrameDoesNotSlowTheSlide()
    {
        using GameFixture f = Playing();
        CoinCounterPanel counter = Counter(f);
        var clock = (Loomfall.Engine.Timing.ManualClock)f.Host.Stage.Clock;
        clock.Step = 0.0005f;
        f.Host.Step();
        counter.Open();
        f.Host.Step();
        clock.Step = 1f / 60f;

        // 320 units at 330 per panel time: in within that time and a frame or two.
        float panelTime = f.Host.Stage.GetService<GameTimings>()!.PanelAnimationTime;
        f.Host.Advance(panelTime + (2f / 60f));
        Assert.False(counter.IsSliding);
        Assert.Equal(0f, counter.Root.LocalPosition.X);
    }

    [Theory]
    [InlineData(60, true)]
    [InlineData(65, true)]
    [InlineData(7, true)]
    [InlineData(40, false)]
    public void AFlightCreditsTheWholeAmountAndOnlyAsTheCoinsLand(int count, bool multiple)
    {
        using GameFixture f = Playing(d => d.CoinCount = 100);
        CoinCounterPanel counter = Counter(f);
        counter.Open();
        Node origin = f.Host.UI.LayerPanel.CreateChild("Origin");
        origin.LocalPosition = new Vector3(0f, -300f, 0f);
        Assert.Equal(10, counter.Coins.Count);

        float d = counter.FlyCoins(origin, count, multiple);

        float expected = multiple ? (counter.IntervalTime * 10) + counter.MoveTime : counter.IntervalTime + counter.MoveTime;
        Assert.Equal(expected, d, 3);
        var credited = new List<int>();
        for (double t = 0; t < d + 0.1; t += 1.0 / 60)
        {
            f.Host.Step();
            credited.Add(f.Data.CoinCount - 100);
        }

        // Nothing before the first coin has flown its time; then only whole landings, ending at the full amount.
        int framesBeforeFirst = (int)(counter.MoveTime * 60) - 2;
        Assert.All(credited.Take(framesBeforeFirst), c => Assert.Equal(0, c));
        Assert.Equal(count, credited[^1]);
        Assert.True(credited.SequenceEqual(credited.Order()), "coins are never taken back");
        // Each image carries count / 10 coins, the last the remainder too (7 coins all ride on the last).
        Assert.Equal(multiple && count >= 10 ? 10 : 1, credited.Distinct().Count(c => c > 0));
        Assert.Equal(100 + count, f.Store.GetInt(PreferenceKeys.CoinCount));

        // The figure counts up to the coins that arrived, never past them, and gets there within its time.
        var figures = new List<int>();
        for (int i = 0; i < (CounterPanel.CountUpTime * 60) + 3; i++)
        {
            figures.Add(int.Parse(counter.CountText!.Content, System.Globalization.CultureInfo.InvariantCulture));
            f.Host.Step();
        }

        Assert.True(figures.SequenceEqual(figures.Order()) && figures.All(n => n <= 100 + count), string.Join(",", figures));
        Assert.False(counter.IsCountingUp);
        Assert.Equal((100 + count).ToString(System.Globalization.CultureInfo.InvariantCulture), counter.CountText!.Content);
        Assert.All(counter.Coins, c => Assert.Equal(Vector3.Zero, c.LocalScale));
        Assert.Equal(0, counter.FlightsInAir);
    }

    [Fact]
    public void TheBadgeShowsWithinItsHalfSecondOfABonusBreakBecomingReadyWhileTheLoopSleeps()
    {
        using GameFixture f = Playing();
        CoinCounterPanel counter = Counter(f);
        f.Platform.Ads.IsRewardedReady = false;
        f.Host.UI.Open(PanelId.Theme);
        f.Host.Advance(3);
        f.Platform.Audio.FinishAll();
        f.Host.Advance(1);
        Assert.Equal(0f, counter.AddBadge!.Alpha);

        f.Platform.Ads.IsRewardedReady = true;
        f.Host.Advance(CoinCounterPanel.BadgeCheckInterval + 0.05);
        Assert.Equal(1f, counter.AddBadge.Alpha);
        Assert.Empty(f.Host.Loop!.UnannouncedChanges);
    }

    [Fact]
    public void TheBadgeOffersCoinsForABonusBreakOnlyOverTheThemePanel()
    {
        using GameFixture f = Playing();
        CoinCounterPanel counter = Counter(f);
        PanelManager ui = f.Host.UI;

        // Over another panel: no badge, and a tap on the counter does nothing.
        ui.Open(PanelId.Settings);
        counter.Open();
        f.Host.Advance(1.2);
        Assert.Equal(0f, counter.AddBadge!.Alpha);
        counter.OnButtonClick("root");
        f.Host.Step();
        Assert.Equal(PanelId.Settings, ui.GetTop());
        counter.Close();
        ui.CloseAll();

        ui.Open(PanelId.Theme);
        counter.Open();
        f.Host.Advance(0.2);
        Assert.Equal(1f, counter.AddBadge.Alpha);
        f.Host.StepUntil(() => !counter.IsSliding);

        // The whole counter takes the tap: a tap on its number never falls through to the panel beneath.
        Node? hit = f.Host.Input.Raycast(f.Host.Input.WindowToCanvas(f.Host.Input.WindowPositionOf(counter.CountText!.Node)));
        Assert.True(hit != null && counter.Node.SelfAndDescendants().Contains(hit), $"the counter's text let the tap through ({hit})");
        f.Host.Input.Tap(counter.AddBadge.Node);
        f.Host.Step();
        PanelBase confirm = Top<PanelBase>(f, PanelId.Confirm);
        Assert.Equal(" Take a short bonus break to get 60 coins?", confirm.Node.FindDeep("text")!.GetComponent<Text>()!.Content);
        Press(f, confirm, "yes");
        f.Platform.Ads.Finish(true);
        var get = Top<CollectCoinsPanel>(f, PanelId.CollectCoins);
        Assert.Equal("60", get.CoinCountText!.Content);
        Assert.Equal(0, f.Data.CoinCount);

        // Only collecting closes it: the mask does not; the back key collects.
        ui.GetPanel<MaskPanel>(PanelId.Mask)!.OnButtonClick("mask");
        Assert.Equal(PanelId.CollectCoins, ui.GetTop());
        f.Host.Input.Back();
        f.Host.Step();
        Assert.False(get.CollectButton!.Interactable);
        Assert.True(f.Host.StepUntil(() => ui.GetTop() == PanelId.Theme, 600));
        Assert.Equal(60, f.Data.CoinCount);

        // Closing the theme panel hides the badge with the counter.
        counter.Close();
        ui.Close();
        f.Host.StepUntil(() => !counter.IsSliding);
        Assert.Equal(0f, counter.AddBadge.Alpha);
    }
}
