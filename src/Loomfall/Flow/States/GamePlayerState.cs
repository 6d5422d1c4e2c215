using Loomfall.Flow;
using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Flow.States;

/// <summary>The resting state: the player may move cards. Card commands are accepted only here.</summary>
public sealed class GamePlayerState : GamePlayStateBase
{
    public GamePlayerState()
    {
        id = (uint)GameState.Player;
    }

    protected override void _OnEnter()
    {
        GameController.Instance?.NoteState(id);
        game.freshAllSize();
        DelayManager.DelayCallBack(Card.moveTime, () =>
        {
            game.checkUnmove(false, false);
            foreach (GameHeap row in game.GHS)
            {
                row.SetUnMoveColor();
            }
        });
        game.CanPlay = true;
        game.StopHint();
        game.UpdateUndoButtons();
        game.thisMoveCard = null;
    }

    protected override void _OnExit() => game.CanPlay = false;
}
