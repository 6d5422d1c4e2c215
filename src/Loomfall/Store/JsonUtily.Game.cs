using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;

namespace Loomfall.Store;

/// <summary>The saved-game file as the board uses it: what to lay out at a restore, and what to keep at a pause.</summary>
public sealed partial class JsonUtily : ISavedGameSource
{
    /// <summary>
    /// Makes the file in <paramref name="persistentDataPath"/> the saved game of <paramref name="stage"/>, reachable
    /// as its <see cref="JsonUtily"/> service and by the board as its <see cref="ISavedGameSource"/>.
    /// </summary>
    public static JsonUtily Install(Stage stage, string persistentDataPath)
    {
        ArgumentNullException.ThrowIfNull(stage);
        var file = new JsonUtily(persistentDataPath) { CurrentGame = () => stage.GetService<IStoreCardSource>() };
        stage.SetService(file);
        stage.SetService<ISavedGameSource>(file);
        return file;
    }

    /// <summary>The saved board, 28 ids in slot order; null (logged) when there is no sound saved game.</summary>
    public int[]? ReadSlots() => ReadJson()?.Board();

    /// <summary>
    /// Rebuilds the undo stack, the reshuffle snapshots, the reshuffle history and the score list of
    /// <paramref name="game"/> (already laid out from <see cref="ReadSlots"/>) from the file. With no sound file the
    /// histories are left empty, which is a game with nothing to undo.
    /// </summary>
    public void SetCardInfo(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        game.undoStack.Clear();
        game.undoRandom.Clear();
        game.randomReshuffle.Clear();
        game.normalCompanyRandom.Clear();
        StoreCard? card = ReadJson();
        if (card == null)
        {
            return;
        }

        foreach (UndoRecord r in card.UndoRecordsOldestFirst())
        {
            game.undoStack.Push(r.ToMap());
        }

        game.randomReshuffle.AddRange(Runs(card.randomReshuffle));
        game.normalCompanyRandom.AddRange(Runs(card.normalCompanyRandom));
        Card[] byId = CardsById(game);
        int k = 0;
        foreach (int[] snapshot in card.Snapshots())
        {
            game.undoRandom[card.randid[k++]] = [.. snapshot.Select(id => byId[id])];
        }

        game.scorelist.Clear();
        game.scorelist.AddRange(card.scorelist);
        if (card.randid.Count > 0)
        {
            game.UIRandom?.transparent();
        }
    }

    /// <summary>Keeps <paramref name="game"/> in the file (on pause and quit); false (logged) when it could not be written.</summary>
    public bool Write(Game game) => SaveJson(FromGame(game));

    /// <summary>
    /// The record of <paramref name="game"/> as it stands. Caught in the middle of a reshuffle, when the dealt cards
    /// are off the rows, the board is the one the reshuffle started from and that reshuffle is left out, so the
    /// record is the game just before it rather than a board with cards missing.
    /// </summary>
    public static StoreCard FromGame(Game game)
    {
        ArgumentNullException.ThrowIfNull(game);
        var card = new StoreCard();
        List<int> board = [.. game.GHS.SelectMany(h => h.HeapAllCard.Select(c => c.id))];
        int skipMarkers = 0;
        int snapshots = game.undoRandom.Count;
        if (!BoardIds.IsFullBoard(board.ToArray())
            && game.undoStack.TryPeek(out Dictionary<Vector2, Vector2>? top) && IsMarker(top)
            && game.undoRandom.TryGetValue(snapshots - 1, out List<Card>? before))
        {
            board = [.. before.Select(c => c.id)];
            skipMarkers = 1;
            snapshots -= 1;
        }

        foreach (Dictionary<Vector2, Vector2> record in game.undoStack.Skip(skipMarkers))
        {
            foreach ((Vector2 key, Vector2 value) in record)
            {
                card.reback.Add(StoreCard.Point.Of(key));
                card.reback.Add(StoreCard.Point.Of(value));
            }
        }

        foreach ((int key, List<Card> cards) in game.undoRandom.OrderBy(e => e.Key).Take(snapshots))
        {
            card.randid.Add(key);
            card.randCards.AddRange(cards.Select(c => c.id));
        }

        card.idCards.AddRange(board);
        card.randomReshuffle.AddRange(game.randomReshuffle.SelectMany(l => l));
        card.normalCompanyRandom.AddRange(game.normalCompanyRandom.SelectMany(l => l));
        card.scorelist.AddRange(game.scorelist);
        if (skipMarkers > 0)
        {
            Log.Info("JsonUtily: saved in the middle of a reshuffle; kept the board from before it");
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
            if (c.id is >= 0 and < BoardIds.Slots)
            {
                byId[c.id] = c;
            }
        }

        foreach (Card c in game.GHS.SelectMany(h => h.HeapAllCard))
        {
            if (c.id is >= 0 and < BoardIds.Slots)
            {
                byId[c.id] = c;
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
