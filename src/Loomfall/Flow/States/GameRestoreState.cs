using Loomfall.Board;
using Loomfall.CoinsAndWand;
using Loomfall.Store;

namespace Loomfall.Flow.States;

/// <summary>A restored game: the stored counters come back and the board is shown at once, face up in its slots, ready for play.</summary>
public sealed class GameRestoreState : GamePlayStateBase
{
    private readonly IReadOnlyList<BoardRow> rows;

    public GameRestoreState(Game game)
        : base(game)
    {
        StateId = (uint)GameState.Restore;
        rows = game.Rows;
    }

    protected override void OnEnterCore()
    {
        DataManager data = Game.Service<DataManager>()!;
        Game.Playing = true;
        Game.Service<WandButton>()?.HideForWin(false);
        Game.FinishWithSpin = Game.Random.NextDouble() > 0.5;
        Game.Moves = data.GameCurrentMoves;
        Game.ElapsedTime = data.GameCurrentTime;
        Game.Score = data.GameCurrentScore;
        Game.Steps = data.GameCurrentSteps;
        Game.UndoCount = data.UndoCount;
        Game.HintCount = data.HintCount;
        Game.ForEachBar(b => b.DimHintButton(false));

        // The game is shown as it was left, in its slots and face up at once, and takes input from the first
        // frame it is seen: no fly-in from above the screen, no turn of the cards, no wait before play.
        foreach (BoardRow row in rows)
        {
            row.FaceUpNow();
            row.SetLockedColor();
        }

        Game.FlipFinished = true;
        ToPlayState();
    }
}
