/*
 * Plays moves, reshuffles, undos and redos on a dealt board and compares what comes back with what
 * was there before. Line supplies the moves from a solver run made at the start, Position captures
 * the state as comparable text, and the Redo helper waits until the board is at rest. The script
 * test keeps its own pair of stacks as a model of the game's undo and redo lists. Other tests
 * cover clearing the list, the keys, and saving it across a restart.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Engine.Storage;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Testing;
using Loomfall.Tests.PlayScreen;
using Loomfall.Tests.Scenario;
using SolverBoard = Loomfall.Solver.Board;
using SolverMove = Loomfall.Solver.Move;

namespace Loomfall.Tests.Board;

/// <summary>
/// Redo on the live board. A script of moves (m: the next move of the solver's line, or the first legal move once a
/// reshuffle has left the line), reshuffles (s), undos (u) and redos (r) is played on a level deal; every position
/// the play reaches by a move or a reshuffle is recorded as it is first reached, and every undo and redo must land
/// exactly on the recorded position it goes back or forth to: board, score, score list, locks, line bonuses and the
/// reshuffle label.
/// </summary>
public sealed class RedoTests
{
    /// <summary>
    /// The scripts undo and redo across a reshuffle as well as plain moves, and some play on after
    /// an undo, which must drop the redo list. None undoes past the deal or redoes more than was
    /// undone, since the stacks would then be empty.
    /// </summary>
    public static TheoryData<string> Mixes =>
    [
        "mmmuuurrr",
        "mmmuurmur",
        "mmsuru",
        "mmsmmuuuurrrr",
        "mmsuurru",
        "msmsuuuurrrr",
        "mmmmmuuuuurrrrrmm",
        "mmsmusuurr",
    ];

    [Theory]
    [MemberData(nameof(Mixes))]
    public void EveryUndoAndRedoLandsOnThePositionThePlayFirstReached(string script)
    {
        using GameFixture f = LevelDeal();
        var line = new Line(f);
        var reached = new Stack<Position>();
        var undone = new Stack<Position>();
        // The deal itself is the bottom entry, so there is a position to compare with when the
        // first move is undone.
        reached.Push(Position.Of(f));
        int moves = 0, undos = 0, redos = 0;
        foreach (char op in script)
        {
            switch (op)
            {
                case 'm':
                    line.Play();
                    moves++;
                    reached.Push(Position.Of(f));
                    undone.Clear();
                    break;
                case 's':
                    ReshuffleButtonTests.Reshuffle(f);
                    reached.Push(Position.Of(f));
                    undone.Clear();
                    break;
                case 'u':
                    GameUndoStateTests.Undo(f);
                    undos++;
                    // The position being left goes to the undone stack; the one beneath it is what
                    // the board must now show.
                    undone.Push(reached.Pop());
                    Assert.Equal(reached.Peek(), Position.Of(f));
                    break;
                case 'r':
                    Redo(f);
                    redos++;
                    reached.Push(undone.Pop());
                    Assert.Equal(reached.Peek(), Position.Of(f));
                    break;
            }

            // Checked after each step, so a redo list that is not cleared by a move or reshuffle
            // fails at once.
            Assert.Equal(undone.Count, f.Game.RedoEntries.Count);
            Assert.Equal(GameState.Playing, f.State);
        }

        // Undos and redos count as moves, while a reshuffle itself does not: "mmsuurru" gives 2 +
        // 3 + 2 = 7.
        Assert.Equal(moves + undos + redos, f.Game.Moves);
        Assert.Equal(undos, f.Game.UndoCount);
        // The deal has no undo entry, hence the one less. "mmsuurru" ends with three positions
        // reached and two entries.
        Assert.Equal(reached.Count - 1, f.Game.UndoEntries.Count);
        Assert.Equal(f.Game.UndoEntries.Count(r => UndoRecord.FromMap(r)!.Value.IsReshuffleMarker), f.Game.ReshuffleSnapshots.Count);
        Assert.Empty(f.LogSink.Errors);
    }

    [Fact]
    public void ARedoneReshuffleLaysOutTheBoardItDealtAndNeverShufflesAnew()
    {
        using GameFixture f = LevelDeal();
        new Line(f).Play();
        ReshuffleButtonTests.Reshuffle(f);
        int[] dealt = f.Slots();
        GameUndoStateTests.Undo(f);
        Assert.Equal(ReshuffleButton.FreeLabel, f.Host.Reshuffle.Label.Content);

        // The generator is moved on, so a fresh shuffle would deal something else.
        f.Game.Random = new Random(12345);
        Redo(f);

        Assert.Equal(dealt, f.Slots());
        Assert.Equal(ReshuffleButton.PaidLabel, f.Host.Reshuffle.Label.Content);
        Assert.Single(f.Game.ReshuffleBoardsAfter);
        // The first reshuffle was the free one, and redoing it shows no rewarded ad even though
        // the label has changed to the paid one.
        Assert.Equal(0, f.Platform.Ads.RewardedShown);
        Assert.Empty(f.Game.RedoEntries.Entries);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("reshuffle")]
    [InlineData("new deal")]
    public void ANewMoveClearsTheRedoListAndARedoWithNothingUndoneDoesNothing(string what)
    {
        using GameFixture f = LevelDeal();
        var line = new Line(f);
        line.Play();
        line.Play();
        GameUndoStateTests.Undo(f);
        Assert.True(f.Game.CanRedo);

        switch (what)
        {
            case "move":
                // Takes whatever is legal now, so the move does not depend on how far the solver's
                // line has been played.
                line.PlayFirstLegal();
                break;
            case "reshuffle":
                ReshuffleButtonTests.Reshuffle(f);
                break;
            default:
                f.Game.ResetGame();
                break;
        }

        Assert.False(f.Game.CanRedo);
        int[] board = f.Slots();
        int moves = f.Game.Moves;
        // With the list empty the call must leave both the board and the move count as they are.
        f.Game.Redo();
        f.Host.Step();
        Assert.Equal(board, f.Slots());
        Assert.Equal(moves, f.Game.Moves);
    }

    [Theory]
    [InlineData("Ctrl+Y")]
    [InlineData("Ctrl+Shift+Z")]
    public void TheRedoKeysPressTheRedoButtonWhichIsDimmedWhileThereIsNothingToRedo(string key)
    {
        using GameFixture f = LevelDeal();
        new Line(f).Play();
        int[] after = f.Slots();
        ButtonBar bar = f.Host.UI.BottomBar!;
        // The dimming is read only after a step, here and after the undo and redo below, so the
        // bar has had a frame to follow the list.
        f.Host.Step();
        Assert.Equal(ButtonBar.DimAlpha, bar.RedoGroup!.Alpha);
        GameUndoStateTests.Undo(f);
        f.Host.Step();
        Assert.Equal(1f, bar.RedoGroup.Alpha);

        f.Host.Input.Key(key);
        f.Host.Step();
        f.Settle();

        Assert.Equal(after, f.Slots());
        f.Host.Step();
        Assert.Equal(ButtonBar.DimAlpha, bar.RedoGroup.Alpha);
    }

    [Fact]
    public void TheRedoListSurvivesAQuitAndRestart()
    {
        // Declared before the second fixture and so disposed after it: the folder outlives both
        // games that use it.
        using var folder = new TempFolder("redo");
        string prefs = Path.Combine(folder.Path, AppFolders.PreferencesFileName);
        List<Position> withoutRestart;
        List<Position> expected;
        // The block disposes the first game before the second opens the same preferences file.
        using (var first = new GameFixture(launches: 1, store: PreferencesStore.Open(prefs), persistentPath: folder.Path))
        {
            first.ToPlay();
            first.Platform.Ads.Outcome = RewardedOutcome.Reward;
            var line = new Line(first);
            line.Play();
            line.Play();
            ReshuffleButtonTests.Reshuffle(first);
            line.PlayFirstLegal();
            expected = [];
            for (int i = 0; i < 4; i++)
            {
                // Each position is taken before its undo and put in front, so the list ends up
                // oldest first. That is the order in which the redos will reach them again.
                expected.Insert(0, Position.Of(first));
                GameUndoStateTests.Undo(first);
            }

            // The game is kept as it stands: four steps undone, all four to redo.
            first.Controller.OnApplicationPause(true);
            withoutRestart = expected;
        }

        using var second = new GameFixture(launches: 2, store: PreferencesStore.Open(prefs), persistentPath: folder.Path);
        second.ToPlay();
        // Shows that the second launch resumed the saved game instead of dealing a new one.
        Assert.Contains(GameState.Restore, second.Controller.History);
        Assert.Equal(4, second.Game.RedoEntries.Count);

        Assert.Equal(withoutRestart.Select(p => p.Board), RedoAll(second).Select(p => p.Board));
        Assert.Empty(second.LogSink.Errors);
    }

    [Fact]
    public void ASavedFileWithoutARedoListReadsAndWritesAsBefore()
    {
        var card = new StoreCard();
        card.BoardCards.AddRange(Enumerable.Range(0, 28));
        // An empty list is stored as null, and reading that null gives an empty list with no
        // problem reported.
        card.SetRedo([]);
        Assert.Null(card.Redo);
        Assert.Empty(card.RedoEntries(out string? problem)!);
        Assert.Null(problem);

        card.SetRedo([RedoEntry.Move(new Vector2(1, 0), new Vector2(2, 1), 100, 100, 0)]);
        // One step without its From makes the whole list unreadable: the result is null and the
        // problem names the step by its index.
        card.Redo![0].From = null;
        Assert.Null(card.RedoEntries(out problem));
        Assert.Contains("redo step 0", problem, StringComparison.Ordinal);
    }

    internal static void Redo(GameFixture f)
    {
        f.Game.Redo();
        // One step lets the redo begin; without it the wait below could see the Playing state from
        // before and end at once. The extra time afterwards lets card movement finish.
        f.Host.Step();
        f.Host.StepUntil(() => f.State == GameState.Playing && !f.Host.Reshuffle.IsReshuffling, 600);
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
    }

    private static List<Position> RedoAll(GameFixture f)
    {
        var seen = new List<Position>();
        while (f.Game.CanRedo)
        {
            Redo(f);
            seen.Add(Position.Of(f));
        }

        return seen;
    }

    private static GameFixture LevelDeal()
    {
        var f = new GameFixture(launches: 1);
        f.ToPlay();
        // Scripts with a second reshuffle need this, as only the first is free and the later one
        // depends on the ad's reward.
        f.Platform.Ads.Outcome = RewardedOutcome.Reward;
        return f;
    }

    /// <summary>What an undo or a redo must bring back exactly.</summary>
    private sealed record Position(string Board, int Score, string Scores, string Locks, string Bonuses, string Label)
    {
        /// <summary>
        /// Lists are joined into strings because record equality would compare them by reference.
        /// The bonus of an incomplete row is written as 0.
        /// </summary>
        public static Position Of(GameFixture f) => new(
            string.Join(",", f.Slots()),
            f.Game.Score,
            string.Join(",", f.Game.MoveScores),
            string.Join(",", f.Game.Rows.Select(r => r.LockedCards.Count)),
            string.Join(",", Enumerable.Range(0, Game.RowCount).Select(r => f.Game.Rows[r].IsComplete() ? f.Game.GetLineBonus(r) : 0)),
            f.Host.Reshuffle.Label.Content);
    }

    /// <summary>The solver's line for the deal, played by dragging; off the line (after a reshuffle), the first legal move.</summary>
    private sealed class Line(GameFixture f)
    {
        /// <summary>
        /// Solved when the object is created, so a Line belongs to the board as it stood then.
        /// </summary>
        private readonly IReadOnlyList<SolverMove> moves = Loomfall.Solver.Solver.Solve(SolverBoard.FromSlots(f.Slots())).Moves;
        private int next;

        public void Play()
        {
            var board = SolverBoard.FromSlots(f.Slots());
            // An undo does not move next back, and a reshuffle may leave planned moves impossible,
            // so those that cannot be played now are skipped for good.
            while (next < moves.Count && !board.CanMove(moves[next].CardId, moves[next].To))
            {
                next++;
            }

            if (next < moves.Count)
            {
                SolverMove m = moves[next++];
                // The card may no longer be where the plan had it, so From is looked up on the
                // present board.
                Drag(board, m with { From = board.SlotOf(m.CardId) });
                return;
            }

            PlayFirstLegal();
        }

        public void PlayFirstLegal()
        {
            var board = SolverBoard.FromSlots(f.Slots());
            Assert.NotEmpty(board.LegalMoves());
            Drag(board, board.LegalMoves()[0]);
        }

        private void Drag(SolverBoard board, SolverMove m)
        {
            // Solver slots run from 0 to 27 across rows of seven: 17 is row 2, slot 3.
            f.DragTo(m.CardId, f.Game.SlotPosition(m.To / 7, m.To % 7));
            // The solver's own result of the move must match the live board, so a refused or
            // misplaced drop fails here and not in a later comparison.
            Assert.Equal(board.Apply(m).ToSlots(), f.Slots());
        }
    }
}
