using System.Globalization;
using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Flow.States;

/// <summary>
/// The first game of a fresh installation: the deal is laid out at once, the progress keys start over, and
/// the guide opens; play begins as soon as no panel is showing (when there is no guide, at once).
/// </summary>
public sealed class GameFirstDealState : GamePlayStateBase
{
    public GameFirstDealState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.FirstDeal;
    }

    protected override void OnEnterCore()
    {
        DataManager data = Game.Service<DataManager>()!;
        Game.Playing = true;
        Game.Service<WandButton>()?.HideForWin(false);
        data.Store.SetInt(PreferenceKeys.EasyLevelCounter, 0);
        data.Store.SetInt(PreferenceKeys.HardLevelCounter, 0);
        data.Store.SetInt(PreferenceKeys.UndoDimmed, 1);
        data.Store.SetInt(PreferenceKeys.GameReportCount, 0);
        data.Store.SetString(PreferenceKeys.InstallTime, DateTime.Now.ToString(CultureInfo.CurrentCulture));
        foreach (BoardRow row in Game.Rows)
        {
            row.SetLockedColor();
            row.ResetCardPositions(null, false, null, false);
            row.FlipCards(false);
        }

        Game.ForEachBar(b => b.DimHintButton(false));
        PanelManager? ui = Game.Service<PanelManager>();
        if (ui != null)
        {
            ui.GetPanel<PanelBase>(PanelId.Settings);
            ui.Open(PanelId.Tutorial);
        }
    }

    protected override void OnUpdateCore()
    {
        base.OnUpdateCore();
        if (!(Game.Service<PanelManager>()?.IsWindowShown ?? false))
        {
            ToPlayState();
        }
    }
}
