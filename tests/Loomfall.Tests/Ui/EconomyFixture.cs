using Loomfall.Engine.Scene;
using Loomfall.Flow;
using Loomfall.Store;
using Loomfall.Tests.Scenario;
using Loomfall.Ui;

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

    public static UICoinCount Counter(GameFixture f) => (UICoinCount)f.Host.UI.GetPanel<UIPanelBase>(UIPanelType.coincount)!;

    /// <summary>Frames until <paramref name="type"/> is on top and takes touches.</summary>
    public static T Top<T>(GameFixture f, UIPanelType type)
        where T : UIPanelBase
    {
        Assert.True(f.Host.StepUntil(() => f.Host.UI.GetTop() == type, 3000), $"{type} never came on top; the top is {f.Host.UI.GetTop()}; errors: {string.Join(" | ", f.LogSink.Errors)}");
        T panel = Assert.IsAssignableFrom<T>(f.Host.UI.Stack[^1]);
        Assert.True(f.Host.StepUntil(() => panel.canvasGroup.BlocksRaycasts && panel.canvasGroup.Alpha >= 1f, 600), $"{type} never finished opening");
        return panel;
    }

    /// <summary>A tap on the panel's child of that name, as the pointer gives it.</summary>
    public static void Press(GameFixture f, UIPanelBase panel, string name)
    {
        Node n = panel.Node.FindDeep(name) ?? throw new InvalidOperationException($"{panel.Type} has no \"{name}\"");
        f.Host.Input.Tap(n);
        f.Host.Step();
    }

    /// <summary>The game won with these counters (a new deal first when the last one is over), up to the open win panel.</summary>
    public static UIWinPanel Win(GameFixture f, int seconds = 90, int moves = 40, int score = 2000)
    {
        if (f.State != GameState.Player)
        {
            f.Host.UI.CloseAll();
            f.Controller.NewLiveGame();
            f.ToPlay();
        }

        f.Game.TimesSet = seconds;
        f.Game.Moves = moves;
        f.Game.Scores = score;
        f.Controller.ChangeState(GameState.GameWin);
        f.Host.Step();

        // The rating prompt may come first; dismissed, it leads on to the win panel.
        f.Host.StepUntil(() => f.Host.UI.GetTop() is UIPanelType.win or UIPanelType.feedback, 3000);
        if (f.Host.UI.GetTop() == UIPanelType.feedback)
        {
            Top<UIPanelBase>(f, UIPanelType.feedback);
            f.Host.UI.GetPanel<UIBlackMask>(UIPanelType.mask)!.OnButtonClick("mask");
        }

        return Top<UIWinPanel>(f, UIPanelType.win);
    }

    /// <summary>Collects the plain reward and waits for the new-game menu.</summary>
    public static void Collect(GameFixture f, UIWinPanel win)
    {
        Press(f, win, UIWinPanel.CloseButtonName);
        Top<UIPanelBase>(f, UIPanelType.newgame);
    }
}
