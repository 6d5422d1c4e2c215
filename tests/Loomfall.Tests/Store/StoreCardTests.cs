/*
 * Checks how a game's undo stack, reshuffle history, scores and board turn into the flat lists of
 * a StoreCard and back, and which records FindProblem refuses. The sample games come from
 * SavedGameSamples, whose boards each hold the ids 0 to 27 once. For the refusals, each row of
 * Breaks names a way to spoil a valid card and a piece of the message expected; Break looks up the
 * same name and changes the card in place, so the two lists must be kept in step.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Store;

namespace Loomfall.Tests.Store;

public sealed class StoreCardTests
{
    [Fact]
    public void RecordListsTheUndoStackNewestFirstWithMarkersAndSnapshotsInKeyOrder()
    {
        StoreCard card = SavedGameSamples.PlayedCard();

        float[] flat = [.. card.UndoPositions.SelectMany(p => new[] { p.X, p.Y })];
        // Each undo entry takes two points, from and to, so five entries give 20 numbers. The
        // sample pushed (3, 1) to (2, 1) first, so that move comes last; the reshuffle pushed last
        // comes first, as (-1, -1) twice.
        Assert.Equal(
            new float[] { -1, -1, -1, -1, 4, 0, 1, 0, -1, -1, -1, -1, 0, 2, 6, 3, 3, 1, 2, 1 },
            flat);
        Assert.Equal([0, 1], card.SnapshotKeys);
        // Snapshots run oldest first, unlike the undo entries, with 28 cards for each key: places
        // 0 to 27 belong to key 0 and 28 to 55 to key 1.
        Assert.Equal(SavedGameSamples.Board(5).Concat(SavedGameSamples.Board(11)), card.SnapshotCards);
        Assert.Equal(SavedGameSamples.Board(3, 1), card.BoardCards);
        // The sample adds each reshuffle as before, then after. The after boards, 9 and 13, land
        // in this list and the before boards, 5 and 11, in the next.
        Assert.Equal(SavedGameSamples.Board(9).Concat(SavedGameSamples.Board(13, 3)), card.ReshuffledBoards);
        Assert.Equal(SavedGameSamples.Board(5).Concat(SavedGameSamples.Board(11)), card.ReshuffleStartBoards);
        Assert.Equal([100, 0, 300], card.Scores);
        Assert.Null(card.FindProblem());
    }

    [Fact]
    public void RestoringARecordGivesBackTheSameStackSnapshotsHistoryAndScores()
    {
        var (board, undo, reshuffles, scores) = SavedGameSamples.Played();
        StoreCard card = StoreCard.From(board, undo, reshuffles, scores);

        var undo2 = new UndoHistory();
        var reshuffles2 = new ReshuffleHistory();
        // The leftover score 7 and the move pushed below must both be gone after the restore,
        // which shows that RestoreInto replaces what its targets hold and doesn't add to it.
        var scores2 = new List<int> { 7 };
        undo2.PushMove(new Vector2(1, 1), new Vector2(0, 1));
        card.RestoreInto(undo2, reshuffles2, scores2);

        Assert.Equal(undo.Records, undo2.Records);
        Assert.Equal(undo.Snapshots.Keys, undo2.Snapshots.Keys);
        Assert.All(undo.Snapshots, s => Assert.Equal(s.Value, undo2.Snapshots[s.Key]));
        Assert.Equal(reshuffles.BoardsAfter, reshuffles2.BoardsAfter);
        Assert.Equal(reshuffles.BoardsBefore, reshuffles2.BoardsBefore);
        Assert.Equal(scores, scores2);
        Assert.Equal(board, card.Board());
    }

    [Fact]
    public void EmptyGameWritesEmptyHistoriesAndTheBoard()
    {
        // Histories with nothing in them are written as empty lists and pass the check, whereas a
        // list that is null counts as missing.
        StoreCard card = StoreCard.From(SavedGameSamples.Board(), new UndoHistory(), new ReshuffleHistory(), [500]);

        Assert.Empty(card.UndoPositions);
        Assert.Empty(card.SnapshotKeys);
        Assert.Empty(card.SnapshotCards);
        Assert.Empty(card.ReshuffledBoards);
        Assert.Empty(card.ReshuffleStartBoards);
        Assert.Equal(28, card.BoardCards.Count);
        Assert.Equal([500], card.Scores);
        Assert.Null(card.FindProblem());
    }

    /// <summary>
    /// The second text need only occur somewhere in the problem, with matching case. A new row also
    /// needs a case in Break, which throws on a name it doesn't know.
    /// </summary>
    public static TheoryData<string, string> Breaks => new()
    {
        { "idCards short", "idCards" },
        { "idCards repeats an id", "idCards" },
        { "idCards names a card not on the board", "idCards" },
        { "randCards not 28 per key", "randCards" },
        { "snapshot keys out of order", "snapshot key" },
        { "snapshot repeats an id", "randCards board" },
        { "randomReshuffle not a multiple of 28", "multiple of 28" },
        { "normalCompanyRandom not a multiple of 28", "multiple of 28" },
        { "reshuffle histories differ in length", "differ in length" },
        { "reback odd", "odd" },
        { "reback position off the board", "neither a move nor a reshuffle" },
        { "reback half marker", "neither a move nor a reshuffle" },
        { "reback move to itself", "neither a move nor a reshuffle" },
        { "reback fractional slot", "neither a move nor a reshuffle" },
        { "marker without snapshot", "markers" },
        { "list missing", "missing" },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void ARecordTheGameCouldNotHaveWrittenIsNamed(string breakage, string reason)
    {
        StoreCard card = SavedGameSamples.PlayedCard();
        Break(card, breakage);

        string? problem = card.FindProblem();

        Assert.NotNull(problem);
        Assert.Contains(reason, problem);
    }

    /// <summary>
    /// Changes the card it is given, so each call needs a fresh one. A case should spoil one rule
    /// and leave the others whole, or a different check may answer first.
    /// </summary>
    internal static void Break(StoreCard card, string breakage)
    {
        switch (breakage)
        {
            case "idCards short": card.BoardCards.RemoveAt(27); break;
            case "idCards repeats an id": card.BoardCards[0] = card.BoardCards[1]; break;
            // Ids end at 27, so 28 is the first one off the board. Replacing 27 itself keeps the
            // count at 28 and repeats nothing.
            case "idCards names a card not on the board": card.BoardCards[card.BoardCards.IndexOf(27)] = 28; break;
            case "randCards not 28 per key": card.SnapshotCards.RemoveAt(0); break;
            case "snapshot keys out of order": card.SnapshotKeys.Reverse(); break;
            // Place 30 lies in the second snapshot, at its index 2. Board(11) has 22 there and 5
            // next to it, so 5 now appears twice while the total stays at 56.
            case "snapshot repeats an id": card.SnapshotCards[30] = card.SnapshotCards[31]; break;
            case "randomReshuffle not a multiple of 28": card.ReshuffledBoards.Add(0); break;
            case "normalCompanyRandom not a multiple of 28": card.ReshuffleStartBoards.RemoveAt(55); break;
            // Leaves 28 cards against 56. Both are multiples of 28, so only the comparison of one
            // board with two can catch it.
            case "reshuffle histories differ in length": card.ReshuffledBoards.RemoveRange(28, 28); break;
            case "reback odd": card.UndoPositions.RemoveAt(card.UndoPositions.Count - 1); break;
            case "reback position off the board": card.UndoPositions[4] = new StoreCard.Point { X = 7, Y = 0 }; break;
            // Point 1 is the second half of the newest marker, so the pair becomes (-1, -1) and
            // (2, 2).
            case "reback half marker": card.UndoPositions[1] = new StoreCard.Point { X = 2, Y = 2 }; break;
            case "reback move to itself": card.UndoPositions[4] = new StoreCard.Point { X = 1, Y = 0 }; break;
            case "reback fractional slot": card.UndoPositions[4] = new StoreCard.Point { X = 2.5f, Y = 0 }; break;
            // Removes key 1 together with its 28 cards, so keys and cards still agree, but two
            // markers are left for one snapshot.
            case "marker without snapshot":
                card.SnapshotKeys.RemoveAt(1);
                card.SnapshotCards.RemoveRange(28, 28);
                break;
            case "list missing": card.Scores = null!; break;
            default: throw new ArgumentException(breakage);
        }
    }
}
