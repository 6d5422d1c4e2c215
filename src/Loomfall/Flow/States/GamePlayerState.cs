using Loomfall.Board;

namespace Loomfall.Flow.States;

/// <summary>The resting state: the player may move cards. Card commands are accepted only here.</summary>
public sealed class GamePlayerState : GamePlayStateBase
{
    public GamePlayerState(Game game)
        : base(game)
    {
        id = (uint)GameState.Player;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        game.freshAllSize();

        // The locked lists are rebuilt before the first move can be made: rebuilt a move time later, a move made
        // at once was scored against the deal's provisional lists and paid for cards that were locked already.
        game.checkUnmove(false, false);
        foreach (GameHeap row in game.GHS)
        {
            row.SetUnMoveColor();
        }

        game.CanPlay = true;
        game.StopHint();
        game.UpdateUndoButtons();
        game.thisMoveCard = null;
    }

    protected override void _OnExit() => game.CanPlay = false;
}
