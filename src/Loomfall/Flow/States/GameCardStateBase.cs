using Loomfall.Board;


namespace Loomfall.Flow.States;

/// <summary>Base of the states that act on one card; the controller hands the card over before changing to the state.</summary>
public abstract class GameCardStateBase : GamePlayStateBase
{
    protected GameCardStateBase(Game game)
        : base(game)
    {
    }

    public Card? Card { get; set; }
}
