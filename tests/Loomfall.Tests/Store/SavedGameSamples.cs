using System.Numerics;
using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

/// <summary>Small, fixed game records for the saved-game tests.</summary>
internal static class SavedGameSamples
{
    /// <summary>Every id once, in a fixed mixed order (a multiplier coprime with 28).</summary>
    public static int[] Board(int multiplier = 5, int offset = 0) =>
        [.. Enumerable.Range(0, 28).Select(i => ((i * multiplier) + offset) % 28)];

    /// <summary>
    /// A game with two moves before a reshuffle, one after it, and a second reshuffle on top; histories and
    /// scores filled in.
    /// </summary>
    public static (int[] Board, UndoHistory Undo, ReshuffleHistory Reshuffles, List<int> Scores) Played()
    {
        var undo = new UndoHistory();
        var reshuffles = new ReshuffleHistory();
        undo.PushMove(new Vector2(3, 1), new Vector2(2, 1));
        undo.PushMove(new Vector2(0, 2), new Vector2(6, 3));
        undo.PushReshuffle(Board(5));
        reshuffles.Add(Board(5), Board(9));
        undo.PushMove(new Vector2(4, 0), new Vector2(1, 0));
        undo.PushReshuffle(Board(11));
        reshuffles.Add(Board(11), Board(13, 3));
        return (Board(3, 1), undo, reshuffles, [100, 0, 300]);
    }

    public static StoreCard PlayedCard()
    {
        var (board, undo, reshuffles, scores) = Played();
        return StoreCard.From(board, undo, reshuffles, scores);
    }
}
