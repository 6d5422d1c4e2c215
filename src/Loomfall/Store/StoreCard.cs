using System.Numerics;
using System.Text.Json.Serialization;
using Loomfall.Board;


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
    public List<Point> UndoPositions { get; set; } = [];

    /// <summary>The keys of the reshuffle snapshots, in the order they were taken (0, 1, 2 …).</summary>
    [JsonPropertyName("randid")]
    public List<int> SnapshotKeys { get; set; } = [];

    /// <summary>The snapshots themselves, 28 ids each, in the order of <see cref="SnapshotKeys"/>.</summary>
    [JsonPropertyName("randCards")]
    public List<int> SnapshotCards { get; set; } = [];

    /// <summary>The board: row 0 slots 0 … 6, then rows 1, 2, 3.</summary>
    [JsonPropertyName("idCards")]
    public List<int> BoardCards { get; set; } = [];

    /// <summary>The boards the reshuffles produced, 28 ids each.</summary>
    [JsonPropertyName("randomReshuffle")]
    public List<int> ReshuffledBoards { get; set; } = [];

    /// <summary>The boards those reshuffles started from, 28 ids each.</summary>
    [JsonPropertyName("normalCompanyRandom")]
    public List<int> ReshuffleStartBoards { get; set; } = [];

    /// <summary>What each scored move earned, in order.</summary>
    [JsonPropertyName("scorelist")]
    public List<int> Scores { get; set; } = [];

    /// <summary>
    /// The steps undone since the last move, the next to redo first. Absent from files written before redo existed
    /// and from games with nothing to redo, so such a file reads and writes exactly as before.
    /// </summary>
    [JsonPropertyName("redo")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public List<RedoStep>? Redo { get; set; }

    /// <summary>
    /// The number this record was saved under, which the preferences of the same save hold too
    /// ("SAVED_GAME_GENERATION"), so a start can tell a board from a save that never reached the preferences.
    /// 0 (left out of the file) in files from before it was written.
    /// </summary>
    [JsonPropertyName("generation")]
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public int Generation { get; set; }

    /// <summary>
    /// The record of a game: <paramref name="board"/> (28 ids in slot order), its histories and its score list.
    /// </summary>
    public static StoreCard From(ReadOnlySpan<int> board, UndoHistory undo, ReshuffleHistory reshuffles, IEnumerable<int> scores)
    {
        ArgumentNullException.ThrowIfNull(undo);
        ArgumentNullException.ThrowIfNull(reshuffles);
        ArgumentNullException.ThrowIfNull(scores);
        var card = new StoreCard();
        foreach (UndoRecord r in undo.Records)
        {
            card.UndoPositions.Add(Point.Of(r.Key));
            card.UndoPositions.Add(Point.Of(r.Value));
        }

        foreach ((int key, int[] snapshot) in undo.Snapshots.OrderBy(e => e.Key))
        {
            card.SnapshotKeys.Add(key);
            card.SnapshotCards.AddRange(snapshot);
        }

        card.BoardCards.AddRange(board.ToArray());
        foreach (List<int> b in reshuffles.BoardsAfter)
        {
            card.ReshuffledBoards.AddRange(b);
        }

        foreach (List<int> b in reshuffles.BoardsBefore)
        {
            card.ReshuffleStartBoards.AddRange(b);
        }

        card.Scores.AddRange(scores);
        return card;
    }

    /// <summary>The board as 28 ids in slot order.</summary>
    public int[] Board() => [.. BoardCards];

    /// <summary>The undo records from the oldest to the newest, the order to push them in.</summary>
    public IEnumerable<UndoRecord> UndoRecordsOldestFirst()
    {
        for (int i = UndoPositions.Count - 2; i >= 0; i -= 2)
        {
            yield return new UndoRecord(UndoPositions[i].ToVector(), UndoPositions[i + 1].ToVector());
        }
    }

    /// <summary>The reshuffle snapshots in key order.</summary>
    public IEnumerable<int[]> Snapshots() => Runs(SnapshotCards);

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
        reshuffles.Restore(Runs(ReshuffleStartBoards), Runs(ReshuffledBoards));
        scores.Clear();
        scores.AddRange(Scores);
    }

    /// <summary>
    /// Why this record could not have been written by the game, or null when it is sound: every board a full
    /// set of the 28 ids, snapshot keys 0, 1, 2 … with one snapshot per key and one reshuffle marker per
    /// snapshot, reshuffle boards in pairs, undo positions in pairs and each pair a move between two slots
    /// or a marker.
    /// </summary>
    public string? FindProblem()
    {
        if (UndoPositions == null || SnapshotKeys == null || SnapshotCards == null || BoardCards == null
            || ReshuffledBoards == null || ReshuffleStartBoards == null || Scores == null)
        {
            return "a list is missing";
        }

        if (!BoardIds.IsFullBoard(BoardCards.ToArray()))
        {
            return $"idCards is not a board of the 28 card ids ({BoardCards.Count} entries)";
        }

        if (SnapshotCards.Count != BoardIds.Slots * SnapshotKeys.Count)
        {
            return $"randCards holds {SnapshotCards.Count} ids for {SnapshotKeys.Count} snapshots";
        }

        for (int k = 0; k < SnapshotKeys.Count; k++)
        {
            if (SnapshotKeys[k] != k)
            {
                return $"snapshot key {SnapshotKeys[k]} where {k} belongs";
            }
        }

        string? runs = CheckRuns("randCards", SnapshotCards) ?? CheckRuns("randomReshuffle", ReshuffledBoards)
            ?? CheckRuns("normalCompanyRandom", ReshuffleStartBoards);
        if (runs != null)
        {
            return runs;
        }

        if (ReshuffledBoards.Count != ReshuffleStartBoards.Count)
        {
            return $"randomReshuffle ({ReshuffledBoards.Count}) and normalCompanyRandom ({ReshuffleStartBoards.Count}) differ in length";
        }

        if (UndoPositions.Count % 2 != 0)
        {
            return $"reback holds an odd number of positions ({UndoPositions.Count})";
        }

        int markers = 0;
        for (int i = 0; i < UndoPositions.Count; i += 2)
        {
            if (UndoPositions[i] == null || UndoPositions[i + 1] == null)
            {
                return $"reback position {i} is missing";
            }

            var record = new UndoRecord(UndoPositions[i].ToVector(), UndoPositions[i + 1].ToVector());
            if (!record.IsWellFormed)
            {
                return $"reback record {i / 2} ({UndoPositions[i]} to {UndoPositions[i + 1]}) is neither a move nor a reshuffle";
            }

            markers += record.IsReshuffleMarker ? 1 : 0;
        }

        return markers == SnapshotKeys.Count ? null : $"reback holds {markers} reshuffle markers for {SnapshotKeys.Count} snapshots";
    }

    /// <summary>
    /// The redo list as the game keeps it (the next to redo first), or null with why not when it is not one the game
    /// could have written: each step a move between two slots, or a reshuffle between two full boards.
    /// </summary>
    public List<RedoEntry>? RedoEntries(out string? problem)
    {
        problem = null;
        List<RedoEntry> list = [];
        if (Redo == null)
        {
            return list;
        }

        for (int i = 0; i < Redo.Count; i++)
        {
            RedoStep? step = Redo[i];
            try
            {
                list.Add(step switch
                {
                    { Before: not null, After: not null } => RedoEntry.Reshuffle(step.Before, step.After),
                    { From: not null, To: not null } => RedoEntry.Move(step.From.ToVector(), step.To.ToVector(), step.MoveScore, step.ScoreTaken, step.LineBonus),
                    _ => throw new ArgumentException("neither a move nor a reshuffle"),
                });
            }
            catch (ArgumentException ex)
            {
                problem = $"redo step {i}: {ex.Message}";
                return null;
            }
        }

        return list;
    }

    /// <summary>Keeps <paramref name="entries"/> (the next to redo first); an empty list leaves the field out.</summary>
    public void SetRedo(IEnumerable<RedoEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        List<RedoStep> steps = [.. entries.Select(RedoStep.Of)];
        Redo = steps.Count == 0 ? null : steps;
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

    /// <summary>One step of the redo list as it is written: a move (from, to and what its undo took off) or a reshuffle (the two boards).</summary>
    public sealed class RedoStep
    {
        [JsonPropertyName("from")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Point? From { get; set; }

        [JsonPropertyName("to")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public Point? To { get; set; }

        /// <summary>The move's score entry; null when the score list had run dry.</summary>
        [JsonPropertyName("score")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public int? MoveScore { get; set; }

        [JsonPropertyName("taken")]
        public int ScoreTaken { get; set; }

        [JsonPropertyName("bonus")]
        public int LineBonus { get; set; }

        [JsonPropertyName("before")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public List<int>? Before { get; set; }

        [JsonPropertyName("after")]
        [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
        public List<int>? After { get; set; }

        public static RedoStep Of(RedoEntry e)
        {
            ArgumentNullException.ThrowIfNull(e);
            return e.IsReshuffle
                ? new RedoStep { Before = [.. e.BoardBefore!], After = [.. e.BoardAfter!] }
                : new RedoStep { From = Point.Of(e.From), To = Point.Of(e.To), MoveScore = e.MoveScore, ScoreTaken = e.ScoreTaken, LineBonus = e.LineBonus };
        }
    }

    /// <summary>A board position as it is written: slot in <see cref="X"/>, row in <see cref="Y"/>.</summary>
    public sealed class Point
    {
        [JsonPropertyName("x")]
        public float X { get; set; }

        [JsonPropertyName("y")]
        public float Y { get; set; }

        public static Point Of(Vector2 v) => new() { X = v.X, Y = v.Y };

        public Vector2 ToVector() => new(X, Y);

        public override string ToString() => FormattableString.Invariant($"({X}, {Y})");
    }
}
