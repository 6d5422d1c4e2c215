using Loomfall.Board;

namespace Loomfall.Flow.States;

/// <summary>Collapses a row whose locked cards were shown expanded, then returns to play.</summary>
public sealed class GameShinrkState : GameCardHandleState
{
    public GameShinrkState(Game game)
        : base(game)
    {
        id = (uint)GameState.Shinrk;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        card?.gh?.ResetCardPos(null, true, null, true);
        game.Service<DelayManager>()!.DelayCallBack(game.Timings.CardMoveTime, ToPlayState);
    }
}
