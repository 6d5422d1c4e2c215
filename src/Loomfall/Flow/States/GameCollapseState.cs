using Loomfall.Board;

namespace Loomfall.Flow.States;

/// <summary>Collapses a row whose locked cards were shown expanded, then returns to play.</summary>
public sealed class GameCollapseState : GameCardStateBase
{
    public GameCollapseState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Collapse;
    }

    protected override void OnEnterCore()
    {
        Card?.Row?.ResetCardPositions(null, true, null, true);
        Game.Service<DelayManager>()!.DelayCallback(Game.Timings.CardMoveTime, ToPlayState);
    }
}
