using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>The hard game's 100 paid on account for a rank 0 reaching a first slot, when moves are taken back.</summary>
public sealed class PaymentOnAccountUndoTests
{
    // Row 0 opens with a gap beside a card that is not rank 1 of suit 3; row 1 opens with a gap beside it.
    private static readonly int[] Layout =
    [
        24, 22, 23, 0, 8, 9, 10,
        25, 1, 26, 20, 21, 3, 4,
        5, 13, 14, 15, 16, 17, 11,
        6, 12, 7, 18, 19, 2, 27,
    ];

    private static GameFixture HardGame()
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(Layout);
        f.Game.Score = 0;
        f.Game.MoveScores.Clear();
        return f;
    }

    [Fact]
    public void AnUndonePaymentOnAccountIsNotTakenBackAgainWhenTheCardLaterLocks()
    {
        using GameFixture f = HardGame();
        f.DragTo(0, f.Game.SlotPosition(0, 0)); // nothing to lock beside it: 100 on account
        Assert.Equal(100, f.Game.Score);

        GameUndoStateTests.Undo(f);
        Assert.Equal(0, f.Game.Score);
        Assert.Empty(f.Game.PaidOnAccount);

        f.DragTo(0, f.Game.SlotPosition(1, 0)); // straight beside its rank 1: two cards lock, the full 200
        Assert.Equal(200, f.Game.Score);
        Assert.Equal([200], f.Game.MoveScores);
    }

    [Fact]
    public void UndoingTheSettlingMovePutsThePaymentBackOnAccount()
    {
        using GameFixture f = HardGame();
        f.DragTo(0, f.Game.SlotPosition(0, 0)); // 100 on account
        f.Tap(0);                                // first slot to first slot beside its rank 1: 200 less the 100
        Assert.Equal(200, f.Game.Score);
        Assert.Empty(f.Game.PaidOnAccount);

        GameUndoStateTests.Undo(f);              // back to row 0's first slot, still paid on account
        Assert.Equal(100, f.Game.Score);
        Assert.Equal([f.CardOf(0)], f.Game.PaidOnAccount);

        f.Tap(0);                                // the same move again settles it the same way
        Assert.Equal(200, f.Game.Score);
        Assert.Empty(f.Game.PaidOnAccount);
    }
}
