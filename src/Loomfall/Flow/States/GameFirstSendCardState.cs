using System.Globalization;
using Loomfall.Board;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Flow.States;

/// <summary>
/// The first game of a fresh installation: the deal is laid out at once, the progress keys start over, and
/// the guide opens; play begins as soon as no panel is showing (when there is no guide, at once).
/// </summary>
public sealed class GameFirstSendCardState : GamePlayStateBase
{
    public GameFirstSendCardState(Game game)
        : base(game)
    {
        id = (uint)GameState.FirstSendCardState;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        DataManager data = game.Service<DataManager>()!;
        game.Playing = true;
        game.Service<UIMagicButton>()?.HideForWin(false);
        data.Store.SetInt(MyString.EASYLEVEL, 0);
        data.Store.SetInt(MyString.HARDLEVEL, 0);
        data.Store.SetInt(MyString.ZYJUNMOVE, 1);
        data.Store.SetInt(MyString.MYWINACCOUNT, 0);
        data.Store.SetString(MyString.INSTALLTIME, DateTime.Now.ToString(CultureInfo.CurrentCulture));
        foreach (GameHeap row in game.GHS)
        {
            row.SetUnMoveColor();
            row.ResetCardPos(null, false, null, false);
            row.SetCardFilp(false);
        }

        game.ForEachBar(b => b.HintButtonDisable(false));
        UIManager? ui = game.Service<UIManager>();
        if (ui != null)
        {
            ui.GetPanel<UIPanelBase>(UIPanelType.settings);
            ui.Open(UIPanelType.noviceguide);
        }
    }

    protected override void _OnUpdate()
    {
        base._OnUpdate();
        if (!(game.Service<UIManager>()?.WhetherWindowDisplay ?? false))
        {
            ToPlayState();
        }
    }
}
