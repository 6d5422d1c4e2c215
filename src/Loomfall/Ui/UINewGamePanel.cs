using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Flow;
using Loomfall.Platform;
using Loomfall.Store;

namespace Loomfall.Ui;

/// <summary>
/// The new-game menu: a level deal, a random deal, the same deal again, or the daily challenges' calendar. Each choice closes every panel
/// and starts the deal; the two new deals are reported to analytics first, whether or not a game was on.
/// </summary>
public sealed class UINewGamePanel : UIScrollRectPanel
{
    public const string RandomGame = "RandomGame";
    public const string RePlayGame = "RePlayGame";
    public const string LiveGame = "LiveGame";
    public const string DailyGame = "DailyGame";

    public override UIPanelType Type => UIPanelType.newgame;

    public override void OnButtonClick(string buttonName)
    {
        GameController? gc = Service<GameController>();
        switch (buttonName)
        {
            case LiveGame:
                Report("live");
                Deal(gc == null ? null : gc.NewLiveGame);
                break;
            case RandomGame:
                Report("random");
                Deal(gc == null ? null : gc.NewRandomGame);
                break;
            case RePlayGame:
                Deal(gc == null ? null : gc.Replay);
                break;
            case DailyGame:
                Service<UIManager>()?.CloseAll();
                Service<UIManager>()?.UiDaily?.Show();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }

    private void Deal(Action? command)
    {
        Service<UIManager>()?.CloseAll();
        if (Service<Game>() is Game g)
        {
            g.scorelist.Clear();
            g.ForgetAccounts();
        }

        command?.Invoke();
    }

    private void Report(string where)
    {
        IAnalytics? analytics = Service<IPlatform>()?.Analytics;
        Game? game = Service<Game>();
        DataManager? data = Service<DataManager>();
        if (analytics == null || game == null || data == null || Stage is not { } s)
        {
            return;
        }

        analytics.LogEvent(GameStateEvent.Name, GameStateEvent.Parameters(data, game, s.ScreenSize.X > s.ScreenSize.Y, win: false, where));
    }
}
