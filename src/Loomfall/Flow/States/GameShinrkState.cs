using Loomfall.Board;
using Loomfall.Flow;

namespace Loomfall.Flow.States;

/// <summary>Collapses a row whose locked cards were shown expanded, then returns to play.</summary>
public sealed class GameShinrkState : GameCardHandleState
{
    public GameShinrkState()
    {
        id = (uint)GameState.Shinrk;
    }

    protected override void _OnEnter()
    {
        GameController.Instance?.NoteState(id);
        card?.gh?.ResetCardPos(null, true, null, true);
        DelayManager.DelayCallBack(Card.moveTime, ToPlayState);
    }
}
