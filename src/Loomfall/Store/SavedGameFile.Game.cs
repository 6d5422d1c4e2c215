using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

namespace Loomfall.Store;

/// <summary>The saved-game file as the board uses it: what to lay out at a restore, and what to keep at a pause.</summary>
public sealed partial class SavedGameFile : ISavedGameSource
{
    /// <summary>
    /// Makes the file in <paramref name="persistentDataPath"/> the saved game of <paramref name="stage"/>, reachable
    /// as its <see cref="SavedGameFile"/> service and by the board as its <see cref="ISavedGameSource"/>.
    /// </summary>
    public static SavedGameFile Install(Stage stage, string persistentDataPath)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var file = new SavedGameFile(persistentDataPath)
        {
            ExpectedGeneration = () => stage.GetService<DataManager>()?.SavedGameGeneration is int g and > 0 ? g : null,
        };
        stage.SetService(file);
        stage.SetService<ISavedGameSource>(file);
        return file;
    }

    /// <summary>The saved board, 28 ids in slot order; null (logged) when there is no sound saved game.</summary>
    public int[]? ReadSlots() => ReadPaired()?.Board();

    /// <summary>
    /// Rebuilds the undo stack, the reshuffle snapshots, the reshuffle history and the score list of
    /// <paramref name="game"/> (already laid out from <see cref="ReadSlots"/>) from the file. With no sound file the
    /// histories are left empty, which is a game with nothing to undo.
    /// </summary>
    public void RestoreHistories(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.UndoEntries.Clear();
        game.ReshuffleSnapshots.Clear();
        game.ReshuffleBoardsAfter.Clear();
        game.ReshuffleBoardsBefore.Clear();
        game.RedoEntries.Clear();
        StoreCard? card = ReadPaired();
        if (card == null)
        {
            return;
        }

        foreach (UndoRecord r in card.UndoRecordsOldestFirst())
        {
            game.UndoEntries.Push(r.ToMap());
        }

        game.ReshuffleBoardsAfter.AddRange(Runs(card.ReshuffledBoards));
        game.ReshuffleBoardsBefore.AddRange(Runs(card.ReshuffleStartBoards));
        Card[] byId = CardsById(game);
        int k = 0;
        foreach (int[] snapshot in card.Snapshots())
        {
            game.ReshuffleSnapshots[card.SnapshotKeys[k++]] = [.. snapshot.Select(id => byId[id])];
        }

        game.MoveScores.Clear();
        game.MoveScores.AddRange(card.Scores);
        game.RedoEntries.Clear();
        List<RedoEntry>? redo = card.RedoEntries(out string? redoProblem);
        if (redo != null)
        {
            game.RedoEntries.Restore(redo);
        }
        else
        {
            // Only the redo list is lost: the game itself resumes as saved.
            Log.Error("SavedGameFile: the redo list is damaged and is dropped (" + redoProblem + ")");
        }

        if (card.SnapshotKeys.Count > 0)
        {
            game.Reshuffle?.ShowPaidLabel();
        }
    }

    /// <summary>Keeps <paramref name="game"/> in the file (on pause and quit); false (logged) when it could not be written.</summary>
    public bool Write(Game game) => SaveRecord(FromGame(game));

    /// <summary>
    /// The record of <paramref name="game"/> as it stands. Caught in the middle of a reshuffle, when the dealt cards
    /// are off the rows, the board is the one the reshuffle started from and that reshuffle is left out, so the
    /// record is the game just before it rather than a board with cards missing.
    /// </summary>
    public static StoreCard FromGame(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var card = new StoreCard();
        List<int> board = [.. game.Rows.SelectMany(h => h.Cards.Select(c => c.Id))];
        int skipMarkers = 0;
        int snapshots = game.ReshuffleSnapshots.Count;
        if (!BoardIds.IsFullBoard(board.ToArray())
            && game.UndoEntries.TryPeek(out Dictionary<Vector2, Vector2>? top) && IsMarker(top)
            && game.ReshuffleSnapshots.TryGetValue(snapshots - 1, out List<Card>? before))
        {
            board = [.. before.Select(c => c.Id)];
            skipMarkers = 1;
            snapshots -= 1;
        }

        foreach (Dictionary<Vector2, Vector2> record in game.UndoEntries.Skip(skipMarkers))
        {
            foreach ((Vector2 key, Vector2 value) in record)
            {
                card.UndoPositions.Add(StoreCard.Point.Of(key));
                card.UndoPositions.Add(StoreCard.Point.Of(value));
            }
        }

        foreach ((int key, List<Card> cards) in game.ReshuffleSnapshots.OrderBy(e => e.Key).Take(snapshots))
        {
            card.SnapshotKeys.Add(key);
            card.SnapshotCards.AddRange(cards.Select(c => c.Id));
        }

        card.BoardCards.AddRange(board);
        card.ReshuffledBoards.AddRange(game.ReshuffleBoardsAfter.SelectMany(l => l));
        card.ReshuffleStartBoards.AddRange(game.ReshuffleBoardsBefore.SelectMany(l => l));
        card.Scores.AddRange(game.MoveScores);
        card.SetRedo(game.RedoEntries.Entries);
        if (skipMarkers > 0)
        {
            Log.Info("SavedGameFile: saved in the middle of a reshuffle; kept the board from before it");
        }

        return card;
    }

    private static bool IsMarker(Dictionary<Vector2, Vector2> record) => UndoRecord.FromMap(record)?.IsReshuffleMarker == true;

    /// <summary>Each card looked up on the rows, as the restored layout has it; the card list fills any slot the rows lack.</summary>
    private static Card[] CardsById(Game game)
    {
        Card[] byId = new Card[BoardIds.Slots];
        foreach (Card c in game.AllCards)
        {
            if (c.Id is >= 0 and < BoardIds.Slots)
            {
                byId[c.Id] = c;
            }
        }

        foreach (Card c in game.Rows.SelectMany(h => h.Cards))
        {
            if (c.Id is >= 0 and < BoardIds.Slots)
            {
                byId[c.Id] = c;
            }
        }

        return byId;
    }

    private static IEnumerable<List<int>> Runs(List<int> flat)
    {
        for (int i = 0; i + BoardIds.Slots <= flat.Count; i += BoardIds.Slots)
        {
            yield return flat.GetRange(i, BoardIds.Slots);
        }
    }
}
