using Loomfall.CoinsAndWand;
using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;
using Loomfall.Win;

namespace Loomfall.Tests.Ui;

/// <summary>The play scene with its packaged panels, driven through the pointer: wins, panels on top, button presses.</summary>
internal static class EconomyFixture
{
    /// <summary>A game in play (after an earlier launch, with no celebration before the win panel).</summary>
    public static GameFixture Playing(Action<DataManager>? setup = null) =>
        new GameFixture(launches: 1, setup: d =>
        {
            d.SettingWinAnimation = false;
            setup?.Invoke(d);
        }).ToPlay();

    public static CoinCounterPanel Counter(GameFixture f) => (CoinCounterPanel)f.Host.UI.GetPanel<PanelBase>(PanelId.CoinCounter)!;

    /// <summary>Frames until <paramref name="type"/> is on top and takes touches.</summary>
    public static T Top<T>(GameFixture f, PanelId type)
        where T : PanelBase
    {
        Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == type, 3000), $"{type} never came on top; the top is {f.Host.UI.GetTop()}; errors: {string.Join(" | ", f.LogSink.Errors)}");
        T panel = Assert.IsAssignableFrom<T>(f.Host.UI.Stack[^1]);
        Assert.True(f.Host.StepUntil(() => panel.Group.BlocksRaycasts && panel.Group.Alpha >= 1f, 600), $"{type} never finished opening");
        return panel;
    }

    /// <summary>A tap on the panel's child of that name, as the pointer gives it.</summary>
    public static void Press(GameFixture f, PanelBase panel, string name)
    {
        Node n = panel.Node.FindDeep(name) ?? throw new InvalidOperationException($"{panel.Type} has no \"{name}\"");
        f.Host.Input.Tap(n);
        f.Host.Step();
    }

    /// <summary>The game won with these counters (a new deal first when the last one is over), up to the open win panel.</summary>
    public static WinPanel Win(GameFixture f, int seconds = 90, int moves = 40, int score = 2000)
    {
        if (f.State != GameState.Playing)
        {
            f.Host.UI.CloseAll();
            f.Controller.NewLevelGame();
            f.ToPlay();
        }

        f.Game.ElapsedTime = seconds;
        f.Game.Moves = moves;
        f.Game.Score = score;
        f.Controller.ChangeState(GameState.Win);
        f.Host.Step();

        // The rating prompt may come first; dismissed, it leads on to the win panel.
        f.Host.StepUntil(() => f.Host.UI.GetTop() is PanelId.Win or PanelId.Rating, 3000);
        if (f.Host.UI.GetTop() == PanelId.Rating)
        {
            Top<PanelBase>(f, PanelId.Rating);
            f.Host.UI.GetPanel<MaskPanel>(PanelId.Mask)!.OnButtonClick("mask");
        }

        return Top<WinPanel>(f, PanelId.Win);
    }

    /// <summary>Collects the plain reward and waits for the new-game menu.</summary>
    public static void Collect(GameFixture f, WinPanel win)
    {
        Press(f, win, WinPanel.CloseButtonName);
        Top<PanelBase>(f, PanelId.NewGame);
    }
}
