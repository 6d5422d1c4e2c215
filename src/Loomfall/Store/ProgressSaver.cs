using Loomfall.Board;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.PlayScreen;

namespace Loomfall.Store;

/// <summary>
/// Keeps what the player does as it happens, so a crash, a kill or a power cut costs at most the last moment: a
/// move, an undo, a reshuffle, a win with its statistics and reward, coins and wands, themes, settings.
/// </summary>
/// <remarks>
/// <para>Every frame it compares the store's change count and a fingerprint of the board with those of the last
/// save. A change is taken as a save at the first frame the game is at rest (in play or on the win screen, with no
/// reshuffle dealing): the counters go into the store, the board into a saved-game record, and both are handed to the
/// <see cref="SaveWriter"/>, which waits <see cref="GroupDelay"/> for the saves that follow (a move and the next, a win
/// and its reward) and writes them together off the frame thread, board first.</para>
/// <para>The board gets a new number each time it changes and the store names it (see
/// <see cref="SavedGameFile.ReadPaired"/>), so the two files are read back as a pair.</para>
/// <para>Nothing is kept before start-up has read and restored the saved game (or dealt a new one): a quit during
/// start-up leaves the files exactly as they were.</para>
/// </remarks>
public sealed class ProgressSaver : Component
{
    /// <summary>The writer's key for the board and the preferences (one change, written together).</summary>
    public const string Key = "progress";

    /// <summary>How long a save waits on the writer for others before they are written together.</summary>
    public static readonly TimeSpan GroupDelay = TimeSpan.FromSeconds(0.3);

    /// <summary>The least time between two saves taken in play.</summary>
    public const double SpacingSeconds = 0.1;

    /// <summary>How long a quit waits for the disk before it gives up.</summary>
    public static readonly TimeSpan QuitWait = TimeSpan.FromSeconds(10);

    private long savedVersion = -1;
    private int savedFingerprint;
    private StoreCard? savedCard;
    private int generation = -1;
    private double? changedAt;
    private double lastSaveAt = double.NegativeInfinity;
    private long changedTicks;
    private long longestToDiskTicks;
    private long seenAttempt;
    private bool armed;

    public ProgressSaver(SaveWriter writer) => Writer = writer ?? throw new ArgumentNullException(nameof(writer));

    public SaveWriter Writer { get; }

    /// <summary>Start-up has restored the saved game or dealt a new one: from now on there is something to keep.</summary>
    public bool Armed => armed || (armed = Service<GameController>()?.CurrentState is not (null or GameState.Init));

    /// <summary>Saves handed to the writer so far.</summary>
    public int Saves { get; private set; }

    /// <summary>Saves whose board had changed (and got a new number).</summary>
    public int BoardSaves { get; private set; }

    /// <summary>The longest a save kept the frame thread (taking the counters and the board, not writing them), in seconds.</summary>
    public double LongestSaveSeconds { get; private set; }

    /// <summary>The longest time from a change (the frame it was first seen) to the save holding it being on disk, in seconds.</summary>
    public double LongestChangeToDiskSeconds => (double)Interlocked.Read(ref longestToDiskTicks) / System.Diagnostics.Stopwatch.Frequency;

    /// <summary>The number of the board last handed to the writer (0 before the first).</summary>
    public int Generation => Math.Max(0, generation);

    public override void Awake() => Node.Stage!.SetService(this);

    public override void OnDestroy() => Node?.Stage?.RemoveService(this);

    public override void LateUpdate()
    {
        TellOutcome();
        if (!Armed)
        {
            return;
        }

        if (!Changed())
        {
            changedAt = null;
            return;
        }

        double now = Stage!.Clock.Time;
        if (changedAt == null)
        {
            changedAt = now;
            changedTicks = System.Diagnostics.Stopwatch.GetTimestamp();
        }

        // The moves, the flourishes and the deals in between keep the frames coming; a change waits for them to end.
        if (!AtRest(Service<GameController>()))
        {
            return;
        }

        // Taken the frame it is seen, so a frame thread that stalls after it (a long collection, a busy machine) cannot
        // hold it back: the writer waits out the grouping on its own clock. Saves come no closer than SpacingSeconds.
        double left = lastSaveAt + SpacingSeconds - now;
        if (left > 0)
        {
            Stage.WakeWithin(left);
            return;
        }

        Save(atRestOnly: true);
    }

    /// <summary>
    /// Saves now, wherever the game stands (a pause, a quit): false when start-up has not yet restored the game, so
    /// there is nothing of it to keep and the files stay as they are.
    /// </summary>
    public bool SaveNow()
    {
        if (!Armed)
        {
            Log.Info("saving: start-up has not restored the game yet; the saved game is left as it was");
            return false;
        }

        Save(atRestOnly: false);
        return true;
    }

    /// <summary>Waits until what was handed to the writer is on disk (at quit); false when it is not.</summary>
    public bool Flush(TimeSpan timeout)
    {
        bool done = Writer.Flush(timeout);
        TellOutcome();
        return done;
    }

    /// <summary>A fingerprint of what a move, an undo, a reshuffle or a hint changes on the board and its counters.</summary>
    private static int Fingerprint(Game game)
    {
        var h = new HashCode();
        foreach (BoardRow row in game.Rows)
        {
            h.Add(row.Cards.Count);
            foreach (Card c in row.Cards)
            {
                h.Add(c.Id);
            }
        }

        h.Add(game.Playing);
        h.Add(game.Moves);
        h.Add(game.Steps);
        h.Add(game.Score);
        h.Add(game.UndoCount);
        h.Add(game.HintCount);
        h.Add(game.UndoEntries.Count);
        h.Add(game.ReshuffleSnapshots.Count);
        h.Add(game.ReshuffleBoardsAfter.Count);
        h.Add(game.MoveScores.Count);
        return h.ToHashCode();
    }

    private static bool BoardDealt(Game game) => game.Rows.All(h => h.Cards.Count == BoardRow.SlotCount);

    private bool Changed()
    {
        DataManager? data = Service<DataManager>();
        Game? game = Service<Game>();
        return data != null && (data.Store.Version != savedVersion || (game != null && Fingerprint(game) != savedFingerprint));
    }

    /// <summary>In play or on the win screen, with no reshuffle dealing: the board and its counters agree.</summary>
    private bool AtRest(GameController? controller)
    {
        if (controller?.CurrentState is not (GameState.Playing or GameState.Win) || Service<IReshuffleButton>() is { IsReshuffling: true })
        {
            return false;
        }

        Game? game = Service<Game>();
        return game == null || BoardDealt(game);
    }

    private void Save(bool atRestOnly)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            Take(atRestOnly);
        }
        finally
        {
            LongestSaveSeconds = Math.Max(LongestSaveSeconds, System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalSeconds);
        }
    }

    private void Take(bool atRestOnly)
    {
        DataManager data = Service<DataManager>()!;
        Game? game = Service<Game>();
        PreferencesStore store = data.Store;
        SavedGameFile? file = Service<SavedGameFile>();
        if (generation < 0)
        {
            // The record start-up restored is on disk already, in both copies, under the number the store names.
            generation = data.SavedGameGeneration;
            savedCard = file?.OnBothCopies is StoreCard restored && restored.Generation == generation ? restored : null;
        }

        // The counters of the game in progress and "a game in progress", as a pause always kept them.
        data.SaveGame();
        var files = new List<FileContent>(2);
        if (file != null && game != null && BoardDealt(game))
        {
            StoreCard card = SavedGameFile.FromGame(game);
            string? problem = card.FindProblem();
            if (problem == null)
            {
                if (savedCard == null || !SameRecord(card, savedCard))
                {
                    // A board no file holds yet gets a number no earlier save used; it is encoded on the writer's thread.
                    generation++;
                    card.Generation = generation;
                    files.Add(new FileContent(file.FilePath(), () => System.Text.Encoding.UTF8.GetBytes(SavedGameFile.ToText(card)), SavedGameFile.IsReadable));
                    savedCard = card;
                    BoardSaves++;
                }
            }
            else
            {
                Log.Error($"saving: the board is not kept, its record is inconsistent: {problem}");
            }
        }
        else if (atRestOnly && game != null)
        {
            return;
        }

        if (generation > 0)
        {
            data.SavedGameGeneration = generation;
        }

        if (store.FilePath != null)
        {
            files.Add(new FileContent(store.FilePath, store.Snapshot(), PreferencesStore.IsReadable));
        }

        savedVersion = store.Version;
        savedFingerprint = game != null ? Fingerprint(game) : 0;
        long since = changedAt != null ? changedTicks : System.Diagnostics.Stopwatch.GetTimestamp();
        changedAt = null;
        lastSaveAt = Stage?.Clock.Time ?? 0;
        if (files.Count > 0)
        {
            // The grouping counts from the change: one that waited for the game to come to rest (a deal being laid
            // out) has waited long enough.
            TimeSpan group = atRestOnly ? GroupDelay - System.Diagnostics.Stopwatch.GetElapsedTime(since) : TimeSpan.Zero;
            Writer.Submit(Key, files, group > TimeSpan.Zero ? group : TimeSpan.Zero, ok => NoteWritten(ok, since));
            Saves++;
        }
    }

    /// <summary>On the writer's thread: how long the change took to reach the disk.</summary>
    private void NoteWritten(bool ok, long since)
    {
        if (!ok)
        {
            return;
        }

        long took = System.Diagnostics.Stopwatch.GetTimestamp() - since;
        long seen;
        while (took > (seen = Interlocked.Read(ref longestToDiskTicks)) && Interlocked.CompareExchange(ref longestToDiskTicks, took, seen) != seen)
        {
        }
    }

    /// <summary>Whether two records hold the same game (their numbers aside).</summary>
    private static bool SameRecord(StoreCard a, StoreCard b) =>
        a.BoardCards.SequenceEqual(b.BoardCards) && a.SnapshotKeys.SequenceEqual(b.SnapshotKeys) && a.SnapshotCards.SequenceEqual(b.SnapshotCards)
        && a.ReshuffledBoards.SequenceEqual(b.ReshuffledBoards) && a.ReshuffleStartBoards.SequenceEqual(b.ReshuffleStartBoards)
        && a.Scores.SequenceEqual(b.Scores)
        && a.UndoPositions.Select(p => (p.X, p.Y)).SequenceEqual(b.UndoPositions.Select(p => (p.X, p.Y)));

    /// <summary>Each attempt of the writer reaches the failure notice once: a failure tells the player, a success after failures ends it.</summary>
    private void TellOutcome()
    {
        if (Writer.LatestOutcome(Key) is not SaveOutcome o || o.Attempt == seenAttempt)
        {
            return;
        }

        seenAttempt = o.Attempt;
        if (Service<GameController>() is GameController controller)
        {
            controller.SaveNotice.Saved(o.Succeeded, controller.Paused);
        }
    }
}
