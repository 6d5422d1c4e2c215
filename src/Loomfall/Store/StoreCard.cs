using System.Numerics;
using System.Text.Json.Serialization;
using Loomfall.Board;

#pragma warning disable CA1051 // the game's established public fields (docs/architecture.md)

namespace Loomfall.Store;

/// <summary>
/// The saved game in progress: the board, its undo history, its reshuffle history and its score list.
/// The counters of the game live in the preferences store; this record holds the rest. All members are
/// flat lists so the file stays readable by hand; boards are 28 card ids in slot order.
/// </summary>
public sealed class StoreCard
{
    /// <summary>The undo stack from the newest record to the oldest, two positions per record: key, then value.</summary>
    [JsonPropertyName("reback")]
    public List<Point> reback = [];

    /// <summary>The keys of the reshuffle snapshots, in the order they were taken (0, 1, 2 …).</summary>
    [JsonPropertyName("randid")]
    public List<int> randid = [];

    /// <summary>The snapshots themselves, 28 ids each, in the order of <see cref="randid"/>.</summary>
    [JsonPropertyName("randCards")]
    public List<int> randCards = [];

    /// <summary>The board: row 0 slots 0 … 6, then rows 1, 2, 3.</summary>
    [JsonPropertyName("idCards")]
    public List<int> idCards = [];

    /// <summary>The boards the reshuffles produced, 28 ids each.</summary>
    [JsonPropertyName("randomReshuffle")]
    public List<int> randomReshuffle = [];

    /// <summary>The boards those reshuffles started from, 28 ids each.</summary>
    [JsonPropertyName("normalCompanyRandom")]
    public List<int> normalCompanyRandom = [];

    /// <summary>What each scored move earned, in order.</summary>
    [JsonPropertyName("scorelist")]
    public List<int> scorelist = [];

    /// <summary>
    /// The record of a game: <paramref name="board"/> (28 ids in slot order), its histories and its score list.
    /// </summary>
    public static StoreCard From(ReadOnlySpan<int> board, UndoHistory undo, ReshuffleHistory reshuffles, IEnumerable<int> scorelist)
    {
        ArgumentNullException.ThrowIfNull(undo);
        ArgumentNullException.ThrowIfNull(reshuffles);
        ArgumentNullException.ThrowIfNull(scorelist);
        var card = new StoreCard();
        foreach (UndoRecord r in undo.Records)
        {
            card.reback.Add(Point.Of(r.Key));
            card.reback.Add(Point.Of(r.Value));
        }

        foreach ((int key, int[] snapshot) in undo.Snapshots.OrderBy(e => e.Key))
        {
            card.randid.Add(key);
            card.randCards.AddRange(snapshot);
        }

        card.idCards.AddRange(board.ToArray());
        foreach (List<int> b in reshuffles.RandomReshuffle)
        {
            card.randomReshuffle.AddRange(b);
        }

        foreach (List<int> b in reshuffles.NormalCompanyRandom)
        {
            card.normalCompanyRandom.AddRange(b);
        }

        card.scorelist.AddRange(scorelist);
        return card;
    }

    /// <summary>The board as 28 ids in slot order.</summary>
    public int[] Board() => [.. idCards];

    /// <summary>The undo records from the oldest to the newest, the order to push them in.</summary>
    public IEnumerable<UndoRecord> UndoRecordsOldestFirst()
    {
        for (int i = reback.Count - 2; i >= 0; i -= 2)
        {
            yield return new UndoRecord(reback[i].ToVector(), reback[i + 1].ToVector());
        }
    }

    /// <summary>The reshuffle snapshots in key order.</summary>
    public IEnumerable<int[]> Snapshots() => Runs(randCards);

    /// <summary>
    /// Rebuilds the game's undo history, reshuffle history and score list from this record. Call only with a
    /// record that <see cref="FindProblem"/> accepts; the containers are replaced, not merged.
    /// </summary>
    public void RestoreInto(UndoHistory undo, ReshuffleHistory reshuffles, List<int> scores)
    {
        ArgumentNullException.ThrowIfNull(undo);
        ArgumentNullException.ThrowIfNull(reshuffles);
        ArgumentNullException.ThrowIfNull(scores);
        undo.Restore(UndoRecordsOldestFirst(), Snapshots());
        reshuffles.Restore(Runs(normalCompanyRandom), Runs(randomReshuffle));
        scores.Clear();
        scores.AddRange(scorelist);
    }

    /// <summary>
    /// Why this record could not have been written by the game, or null when it is sound: every board a full
    /// set of the 28 ids, snapshot keys 0, 1, 2 … with one snapshot per key and one reshuffle marker per
    /// snapshot, reshuffle boards in pairs, undo positions in pairs and each pair a move between two slots
    /// or a marker.
    /// </summary>
    public string? FindProblem()
    {
        if (reback == null || randid == null || randCards == null || idCards == null
            || randomReshuffle == null || normalCompanyRandom == null || scorelist == null)
        {
            return "a list is missing";
        }

        if (!BoardIds.IsFullBoard(idCards.ToArray()))
        {
            return $"idCards is not a board of the 28 card ids ({idCards.Count} entries)";
        }

        if (randCards.Count != BoardIds.Slots * randid.Count)
        {
            return $"randCards holds {randCards.Count} ids for {randid.Count} snapshots";
        }

        for (int k = 0; k < randid.Count; k++)
        {
            if (randid[k] != k)
            {
                return $"snapshot key {randid[k]} where {k} belongs";
            }
        }

        string? runs = CheckRuns(nameof(randCards), randCards) ?? CheckRuns(nameof(randomReshuffle), randomReshuffle)
            ?? CheckRuns(nameof(normalCompanyRandom), normalCompanyRandom);
        if (runs != null)
        {
            return runs;
        }

        if (randomReshuffle.Count != normalCompanyRandom.Count)
        {
            return $"randomReshuffle ({randomReshuffle.Count}) and normalCompanyRandom ({normalCompanyRandom.Count}) differ in length";
        }

        if (reback.Count % 2 != 0)
        {
            return $"reback holds an odd number of positions ({reback.Count})";
        }

        int markers = 0;
        for (int i = 0; i < reback.Count; i += 2)
        {
            if (reback[i] == null || reback[i + 1] == null)
            {
                return $"reback position {i} is missing";
            }

            var record = new UndoRecord(reback[i].ToVector(), reback[i + 1].ToVector());
            if (!record.IsWellFormed)
            {
                return $"reback record {i / 2} ({reback[i]} to {reback[i + 1]}) is neither a move nor a reshuffle";
            }

            markers += record.IsReshuffleMarker ? 1 : 0;
        }

        return markers == randid.Count ? null : $"reback holds {markers} reshuffle markers for {randid.Count} snapshots";
    }

    private static string? CheckRuns(string name, List<int> flat)
    {
        if (flat.Count % BoardIds.Slots != 0)
        {
            return $"{name} holds {flat.Count} ids, not a multiple of 28";
        }

        for (int i = 0; i < flat.Count; i += BoardIds.Slots)
        {
            if (!BoardIds.IsFullBoard(flat.GetRange(i, BoardIds.Slots).ToArray()))
            {
                return $"{name} board {i / BoardIds.Slots} is not a set of the 28 card ids";
            }
        }

        return null;
    }

    private static IEnumerable<int[]> Runs(List<int> flat)
    {
        for (int i = 0; i + BoardIds.Slots <= flat.Count; i += BoardIds.Slots)
        {
            yield return flat.GetRange(i, BoardIds.Slots).ToArray();
        }
    }

    /// <summary>A board position as it is written: slot in <see cref="x"/>, row in <see cref="y"/>.</summary>
    public sealed class Point
    {
        [JsonPropertyName("x")]
        public float x;

        [JsonPropertyName("y")]
        public float y;

        public static Point Of(Vector2 v) => new() { x = v.X, y = v.Y };

        public Vector2 ToVector() => new(x, y);

        public override string ToString() => FormattableString.Invariant($"({x}, {y})");
    }
}
