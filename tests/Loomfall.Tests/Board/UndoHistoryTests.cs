/*
 * Checks the undo history as a stack of moves and reshuffle markers, where each marker owns a
 * board snapshot stored under a whole-number key. The tests push and pop a mixed history, build
 * records and turn them into one-entry maps and back, work out the score after an undo, and
 * restore a saved history. Each test builds its own UndoHistory, so nothing is shared between
 * them.
 */
using System.Numerics;
using Loomfall.Board;

namespace Loomfall.Tests.Board;

public sealed class UndoHistoryTests
{
    /// <summary>
    /// The multipliers used (3, 5 and 9) share no factor with 28, so each board holds every id from
    /// 0 to 27 once, in its own order. Board(3) begins 0, 3, 6 and wraps to 2 at index 10.
    /// </summary>
    private static int[] Board(int multiplier) => [.. Enumerable.Range(0, 28).Select(i => (i * multiplier) % 28)];

    [Fact]
    public void RecordsComeBackNewestFirstAndEachMarkerBringsBackTheBoardFromBeforeItsReshuffle()
    {
        var undo = new UndoHistory();
        undo.PushMove(new Vector2(3, 1), new Vector2(2, 1));
        undo.PushReshuffle(Board(3));
        undo.PushMove(new Vector2(0, 2), new Vector2(5, 0));
        undo.PushReshuffle(Board(5));

        UndoStep second = undo.Pop()!;
        Assert.True(second.IsReshuffle);
        // Keys count from 0 in push order, so the newer of the two reshuffles has key 1.
        Assert.Equal(1, second.SnapshotKey);
        Assert.Equal(Board(5), second.Snapshot);
        // Taking back a later reshuffle does not give the free use back; only undoing the first
        // one does, as the pop further down shows.
        Assert.False(second.RestoresFreeReshuffle);

        UndoStep move = undo.Pop()!;
        Assert.Equal(UndoRecord.Move(new Vector2(0, 2), new Vector2(5, 0)), move.Record);
        Assert.Null(move.Snapshot);

        // A reshuffle after an undone one takes the freed key again.
        undo.PushReshuffle(Board(9));
        // Popping removed snapshot 1 along with its marker, so the new one gets key 1 and the keys
        // stay without holes.
        Assert.Equal([0, 1], undo.Snapshots.Keys.Order());
        Assert.Equal(Board(9), undo.Pop()!.Snapshot);

        UndoStep first = undo.Pop()!;
        Assert.True(first.RestoresFreeReshuffle);
        Assert.Equal(Board(3), first.Snapshot);
        Assert.Equal(new Vector2(3, 1), undo.Pop()!.Record.Key);
        // An empty history answers null and does not throw.
        Assert.Null(undo.Pop());
        Assert.True(undo.IsEmpty);
        Assert.Empty(undo.Snapshots);
    }

    [Fact]
    public void AMarkerIsNeverAMoveAndAMoveNeverStaysPut()
    {
        Assert.True(UndoRecord.ReshuffleMarker.IsReshuffleMarker);
        Assert.Equal(new Vector2(-1, -1), UndoRecord.ReshuffleMarker.Key);
        Assert.False(UndoRecord.Move(new Vector2(1, 0), new Vector2(0, 0)).IsReshuffleMarker);
        Assert.Throws<ArgumentException>(() => UndoRecord.Move(new Vector2(2, 2), new Vector2(2, 2)));
        // Columns run from 0 to 6, so 7 is off the board. The next case shows that the marker's
        // key cannot be passed off as a move.
        Assert.Throws<ArgumentException>(() => UndoRecord.Move(new Vector2(7, 0), new Vector2(0, 0)));
        Assert.Throws<ArgumentException>(() => UndoRecord.Move(new Vector2(-1, -1), new Vector2(0, 0)));

        // The game's undo stack holds one-entry maps; a marker map reads back as a marker.
        Assert.Equal(UndoRecord.ReshuffleMarker, UndoRecord.FromMap(UndoRecord.ReshuffleMarker.ToMap()));
        Assert.Null(UndoRecord.FromMap(new Dictionary<Vector2, Vector2>()));
    }

    /// <summary>
    /// The last entry of the list is what the move earned, and it is removed: 800 - 300 = 500. With
    /// an empty list 100 comes off, while a listed 0 takes nothing. The line bonus is subtracted
    /// too, as in 2300 - 300 - 1000 = 1000, and the result stops at 0.
    /// </summary>
    public static TheoryData<int, int[], int, int, int[]> Scores => new()
    {
        // score, score list, line bonus → score, list after
        { 800, new[] { 100, 300 }, 0, 500, new[] { 100 } },
        { 800, new int[0], 0, 700, new int[0] },
        { 60, new int[0], 0, 0, new int[0] },
        { 2300, new[] { 300 }, 1000, 1000, new int[0] },
        { 900, new[] { 300 }, 1000, 0, new int[0] },
        { 400, new[] { 0 }, 0, 400, new int[0] },
    };

    [Theory]
    [MemberData(nameof(Scores))]
    public void UndoingAMoveTakesOffItsPointsAndAnyLineBonusButNeverBelowZero(int score, int[] list, int bonus, int after, int[] listAfter)
    {
        // A growable copy, because the call removes the entry it uses and the row's array has a
        // fixed length.
        var scorelist = list.ToList();

        Assert.Equal(after, UndoHistory.ScoreAfterUndo(score, scorelist, bonus));
        Assert.Equal(listAfter, scorelist);
    }

    [Fact]
    public void ARestoredHistoryMustPairEachMarkerWithASnapshot()
    {
        var undo = new UndoHistory();
        undo.PushMove(new Vector2(1, 0), new Vector2(0, 1));

        Assert.Throws<ArgumentException>(() => undo.Restore([UndoRecord.ReshuffleMarker], []));
        Assert.Throws<ArgumentException>(() => undo.Restore([new UndoRecord(new Vector2(1, 1), new Vector2(1, 1))], []));
        // Both failed restores left the earlier move in place: the input is checked before the
        // history is replaced.
        Assert.Single(undo.Records);

        undo.Restore([UndoRecord.Move(new Vector2(4, 3), new Vector2(5, 3)), UndoRecord.ReshuffleMarker], [Board(3)]);
        // The list is given oldest first, while Records starts with the newest, so the marker
        // passed last comes out first.
        Assert.True(undo.Records.First().IsReshuffleMarker);
        Assert.Equal(Board(3), undo.Snapshots[0]);
    }
}
