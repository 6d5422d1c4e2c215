using Loomfall.Board;

namespace Loomfall.Flow.States;

/// <summary>The resting state: the player may move cards. Card commands are accepted only here.</summary>
public sealed class GamePlayingState : GamePlayStateBase
{
    public GamePlayingState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Playing;
    }

    protected override void OnEnterCore()
    {
        Game.RefreshCardSizes();

        // The locked lists are rebuilt before the first move can be made: rebuilt a move time later, a move made
        // at once was scored against the deal's provisional lists and paid for cards that were locked already.
        Game.RefreshLockedCards(false, false);
        foreach (BoardRow row in Game.Rows)
        {
            row.SetLockedColor();
        }

        Game.CanPlay = true;
        Game.StopHint();
        Game.UpdateUndoButtons();
        Game.MovingCard = null;
    }

    protected override void OnExitCore() => Game.CanPlay = false;
}
