using System.Numerics;
using Loomfall.Tests.PlayScreen;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Taking back a move whose record the board no longer fits.</summary>
public sealed class UndoRulesAuditTests
{
    [Fact]
    public void ARecordThatDoesNotFitTheBoardIsSkippedAndTakesNoPointsOff()
    {
        using GameFixture f = GameUndoStateTests.Play(ReshuffleButtonTests.NoLock, 500);
        f.Game.MoveScores.Add(300);
        int[] before = f.Slots();

        // Slots 1 and 2 of row 0 both hold cards: no move leaves a card and a gap there like that.
        f.Game.UndoEntries.Push(new Dictionary<Vector2, Vector2> { [new Vector2(1, 0)] = new Vector2(2, 0) });
        GameUndoStateTests.Undo(f);

        Assert.Equal(before, f.Slots());
        Assert.Equal(500, f.Game.Score);
        Assert.Equal([300], f.Game.MoveScores);
        Assert.Empty(f.Game.UndoEntries);
        Assert.Contains(f.LogSink.Errors, e => e.Contains("does not match", StringComparison.Ordinal));
    }
}
