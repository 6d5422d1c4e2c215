using Loomfall.Board;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Flow.States;

/// <summary>Base of the states that act on one card; the controller hands the card over before changing to the state.</summary>
public abstract class GameCardHandleState : GamePlayStateBase
{
    protected GameCardHandleState(Game game)
        : base(game)
    {
    }

    public Card? card;
}
