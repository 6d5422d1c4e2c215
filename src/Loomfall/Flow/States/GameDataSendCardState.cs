using Loomfall.Flow;
using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Flow.States;

/// <summary>A restored game: the stored counters come back and the cards glide to their slots, face up, without the fly-in.</summary>
public sealed class GameDataSendCardState : GamePlayStateBase
{
    private readonly IReadOnlyList<GameHeap> gh;

    public GameDataSendCardState()
    {
        id = (uint)GameState.DataSendCardState;
        gh = game.GHS;
    }

    protected override void _OnEnter()
    {
        GameController.Instance?.NoteState(id);
        DataManager data = DataManager.For(game.Stage!);
        game.Playing = true;
        game.flipType = game.Random.NextDouble() > 0.5;
        game.Moves = data.GameCurrentMove;
        game.TimesSet = data.GameCurrentTime;
        game.Scores = data.GameCurrentScore;
        game.steps = data.GameCurrentSteps;
        game.undoCount = data.UndoCount;
        game.hintCount = data.HintCount;
        game.ForEachBar(b => b.HintButtonDisable(false));
        DelayManager.DelayCallBack(0.1f, () =>
        {
            foreach (GameHeap row in gh)
            {
                row.SetUnMoveColor();
                row.ResetCardPos(null, false, null, false);
                row.SetCardFilp(false);
            }
        });
        DelayManager.DelayCallBack(Card.moveTime + 0.1f, ToPlayState);
    }
}
