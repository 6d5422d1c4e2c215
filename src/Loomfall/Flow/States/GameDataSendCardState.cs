using Loomfall.Board;
using Loomfall.Store;
using Loomfall.Ui;

namespace Loomfall.Flow.States;

/// <summary>A restored game: the stored counters come back and the board is shown at once, face up in its slots, ready for play.</summary>
public sealed class GameDataSendCardState : GamePlayStateBase
{
    private readonly IReadOnlyList<GameHeap> gh;

    public GameDataSendCardState(Game game)
        : base(game)
    {
        id = (uint)GameState.DataSendCardState;
        gh = game.GHS;
    }

    protected override void _OnEnter()
    {
        game.Service<GameController>()?.NoteState(id);
        DataManager data = game.Service<DataManager>()!;
        game.Playing = true;
        game.Service<UIMagicButton>()?.HideForWin(false);
        game.flipType = game.Random.NextDouble() > 0.5;
        game.Moves = data.GameCurrentMove;
        game.TimesSet = data.GameCurrentTime;
        game.Scores = data.GameCurrentScore;
        game.steps = data.GameCurrentSteps;
        game.undoCount = data.UndoCount;
        game.hintCount = data.HintCount;
        game.ForEachBar(b => b.HintButtonDisable(false));

        // The game is shown as it was left, in its slots and face up at once, and takes input from the first
        // frame it is seen: no fly-in from above the screen, no turn of the cards, no wait before play.
        foreach (GameHeap row in gh)
        {
            row.FaceUpNow();
            row.SetUnMoveColor();
        }

        game.flipover = true;
        ToPlayState();
    }
}
