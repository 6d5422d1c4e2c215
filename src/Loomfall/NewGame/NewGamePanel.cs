using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Ui;
using Loomfall.Flow;
using Loomfall.Hints;
using Loomfall.I18n;
using Loomfall.Platform;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.NewGame;

/// <summary>
/// The new-game menu: a level deal, a random deal, the same deal again, a deal by its number, the daily challenges'
/// calendar, or the solution played out from here ("show me"); the name of the deal on the table heads it. Each choice closes every panel
/// and starts the deal; the two new deals are reported to analytics first, whether or not a game was on. Read from
/// right to left, each button's icon stands on the right of its label (and the list's scroll bar on the left).
/// </summary>
public sealed class NewGamePanel : ScrollingPanel
{
    public const string RandomGameName = "RandomGame";
    public const string ReplayName = "RePlayGame";
    public const string LiveGameName = "LiveGame";
    public const string DailyGameName = "DailyGame";
    public const string DealNumberName = "DealNumber";
    public const string ShowMeName = "ShowMe";

    private readonly PanelMirror mirror = new();
    private DealNumberEntry? entry;

    /// <summary>The "play deal number…" dialog, once it has been asked for.</summary>
    public DealNumberEntry? Entry => entry;

    public override PanelId Type => PanelId.NewGame;

    public override void Open()
    {
        DealNameLine.Show(Node, Service<DataManager>(), Service<LanguageManager>());
        bool rtl = Service<TextDirection>()?.RightToLeft == true;
        if (rtl || mirror.RightToLeft)
        {
            mirror.Apply(rtl, Scroller?.Content);
        }

        base.Open();
    }

    public override void OnButtonClick(string buttonName)
    {
        GameController? gc = Service<GameController>();
        switch (buttonName)
        {
            case LiveGameName:
                Report("live");
                Deal(gc == null ? null : gc.NewLevelGame);
                break;
            case RandomGameName:
                Report("random");
                Deal(gc == null ? null : gc.NewRandomGame);
                break;
            case ReplayName:
                Deal(gc == null ? null : gc.Replay);
                break;
            case DealNumberName:
                if (Service<PanelManager>() is PanelManager ui)
                {
                    entry ??= new DealNumberEntry(ui, n => Deal(gc == null ? null : () => gc.PlayDealNumber(n)));
                    entry.Open();
                }

                break;
            case ShowMeName:
                Service<PanelManager>()?.CloseAll();
                Service<SolutionShow>()?.Offer();
                break;
            case DailyGameName:
                Service<PanelManager>()?.CloseAll();
                Service<PanelManager>()?.Daily?.Show();
                break;
            default:
                base.OnButtonClick(buttonName);
                break;
        }
    }

    private void Deal(Action? command)
    {
        Service<PanelManager>()?.CloseAll();
        if (Service<Game>() is Game g)
        {
            g.MoveScores.Clear();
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
