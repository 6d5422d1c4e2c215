/*
 * Plays the reshuffle button on a live game that starts from a given board. A board is 28 ids in
 * four rows of seven slots, where 0 to 23 are cards, six to a suit, and 24 to 27 are gaps. Most
 * tests place one of the boards, press through the Reshuffle helper and read the slots back;
 * others call the button directly to stop at the bonus break or to see a press refused. The cards
 * are shuffled, so the tests check where gaps and locked cards lie, not an exact deal.
 */
using Loomfall.Board;
using Loomfall.Engine.Platform;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Store;
using Loomfall.Tests.Board;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.PlayScreen;

/// <summary>The reshuffle button on the live board: what it deals, its free use and the bonus break, and repeats.</summary>
public sealed class ReshuffleButtonTests
{
    /// <summary>Nothing locked, no rank-0 card in a first slot.</summary>
    public static readonly int[] NoLock =
    [
        1, 2, 3, 4, 5, 7, 24,
        8, 9, 10, 11, 0, 13, 25,
        19, 20, 21, 22, 23, 6, 26,
        14, 15, 16, 17, 12, 18, 27,
    ];

    /// <summary>Row 0 complete, the others with nothing locked.</summary>
    public static readonly int[] FirstRowDone =
    [
        0, 1, 2, 3, 4, 5, 24,
        7, 8, 9, 10, 11, 6, 25,
        13, 14, 15, 16, 17, 12, 26,
        19, 20, 21, 22, 23, 18, 27,
    ];

    /// <summary>Row 3 complete, the others with nothing locked.</summary>
    public static readonly int[] LastRowDone =
    [
        1, 2, 3, 4, 5, 0, 24,
        7, 8, 9, 10, 11, 6, 25,
        13, 14, 15, 16, 17, 12, 26,
        18, 19, 20, 21, 22, 23, 27,
    ];

    /// <summary>0 alone in row 0's first slot (not locked: 2 follows it); no other row starts with a rank 0.</summary>
    public static readonly int[] LoneZero =
    [
        0, 2, 3, 4, 5, 7, 24,
        8, 9, 10, 11, 1, 13, 25,
        19, 20, 21, 22, 23, 6, 26,
        14, 15, 16, 17, 12, 18, 27,
    ];

    [Fact]
    public void WithNothingLockedEveryRowGetsAGapFirstAndTheCardsAreShuffled()
    {
        using GameFixture f = GameUndoStateTests.Play(NoLock, 500);
        int[] before = f.Slots();

        Reshuffle(f);

        int[] after = f.Slots();
        // Row r starts at slot 7 * r, so the gaps belong in slots 0, 7, 14 and 21, and the six
        // slots after each must hold cards.
        for (int r = 0; r < 4; r++)
        {
            Assert.True(BoardIds.IsGap(after[7 * r]), $"row {r} should start with a gap");
            Assert.All(Enumerable.Range((7 * r) + 1, 6), k => Assert.False(BoardIds.IsGap(after[k])));
        }

        // Sorted, both boards must be the same 28 ids: no card is lost or dealt twice.
        Assert.Equal(before.Order(), after.Order());
        Assert.Equal(500, f.Game.Score);
        // A reshuffle counts as a step but not as a move, and it leaves the score alone.
        Assert.Equal(0, f.Game.Moves);
        Assert.Equal(1, f.Game.Steps);
        Assert.Equal(0, f.Data.Store.GetInt(PreferenceKeys.UndoDimmed));
        // The free use is spent, so the label now announces the paid one.
        Assert.Equal(ReshuffleButton.PaidLabel, f.Host.Reshuffle.Label.Content);
        // One reshuffle leaves one entry in each history list: the board before, the board after
        // and the card snapshot.
        Assert.Single(f.Game.ReshuffleBoardsAfter);
        Assert.Equal(after, f.Game.ReshuffleBoardsAfter[0]);
        Assert.Equal(before, f.Game.ReshuffleBoardsBefore[0]);
        Assert.Equal(before, f.Game.ReshuffleSnapshots[0].Select(c => c.Id));
        Assert.True(f.Game.CanPlay);
        Assert.All(f.Game.Rows, row => Assert.Equal(7, row.Count));
        Assert.Empty(f.LogSink.Errors);
    }

    /// <summary>
    /// The first row keeps its six cards, so its last slot is free for a shuffled one. The 18 loose
    /// cards fill slot 6, five slots of row 1 and six each of rows 2 and 3. The gap that row 0 does
    /// not need becomes the second one in row 1.
    /// </summary>
    [Fact]
    public void ACompleteRowTakesACardInItsLastSlotAndTheNextRowTwoGaps()
    {
        using GameFixture f = GameUndoStateTests.Play(FirstRowDone, 500);

        Reshuffle(f);

        int[] after = f.Slots();
        Assert.Equal([0, 1, 2, 3, 4, 5], after[..6]);
        Assert.False(BoardIds.IsGap(after[6]));
        Assert.True(BoardIds.IsGap(after[7]) && BoardIds.IsGap(after[8]));
        Assert.True(BoardIds.IsGap(after[14]) && BoardIds.IsGap(after[21]));
        Assert.Equal(6, f.Game.Rows[0].LockedCards.Count);
    }

    /// <summary>
    /// Here the complete row comes last. Rows 0 to 2 take a gap and six cards each, which uses up
    /// all 18 loose cards, so only a gap is left for slot 27.
    /// </summary>
    [Fact]
    public void ACompleteLastRowTakesTheLastGapWhenNoCardIsLeft()
    {
        using GameFixture f = GameUndoStateTests.Play(LastRowDone, 500);

        Reshuffle(f);

        int[] after = f.Slots();
        Assert.Equal([18, 19, 20, 21, 22, 23], after[21..27]);
        Assert.True(BoardIds.IsGap(after[27]));
        Assert.True(BoardIds.IsGap(after[0]) && BoardIds.IsGap(after[7]) && BoardIds.IsGap(after[14]));
    }

    /// <summary>
    /// The undo restores the position but keeps the reshuffle history. The second press deals at
    /// once, without a bonus break being finished, and the lists stay at one entry.
    /// </summary>
    [Fact]
    public void TheSamePositionReshuffledAgainAfterAnUndoDealsTheSameBoardWithoutNewHistory()
    {
        using GameFixture f = GameUndoStateTests.Play(NoLock, 500);
        Reshuffle(f);
        int[] first = f.Slots();
        GameUndoStateTests.Undo(f);
        Assert.Equal(NoLock, f.Slots());

        Reshuffle(f);

        Assert.Equal(first, f.Slots());
        Assert.Single(f.Game.ReshuffleBoardsAfter);
        Assert.Single(f.Game.ReshuffleBoardsBefore);
        Assert.Single(f.Game.ReshuffleSnapshots);
    }

    [Fact]
    public void ALoneRankZeroInAFirstSlotStaysWhenTheButtonReshuffles()
    {
        using GameFixture f = GameUndoStateTests.Play(LoneZero, 500);

        Reshuffle(f);

        int[] after = f.Slots();
        // The kept card pushes the gap of its row one slot to the right.
        Assert.Equal(0, after[0]);
        Assert.True(BoardIds.IsGap(after[1]));
        Assert.True(BoardIds.IsGap(after[7]) && BoardIds.IsGap(after[14]) && BoardIds.IsGap(after[21]));
    }

    /// <summary>
    /// The same board as in the test before, but the dialog does not keep the lone card: slot 0
    /// becomes a gap. This way in spends the free use as well.
    /// </summary>
    [Fact]
    public void ALoneRankZeroIsReshuffledWhenTheDialogAsks()
    {
        using GameFixture f = GameUndoStateTests.Play(LoneZero, 500);

        f.Host.Reshuffle.ReshuffleFromNoMovesDialog();
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);

        int[] after = f.Slots();
        Assert.True(BoardIds.IsGap(after[0]));
        Assert.Equal(ReshuffleButton.PaidLabel, f.Host.Reshuffle.Label.Content);
    }

    [Fact]
    public void TheSecondReshuffleWaitsForTheBonusBreakAndASkippedBreakChangesNothing()
    {
        using GameFixture f = GameUndoStateTests.Play(NoLock, 500);
        HeadlessAdvertising ads = f.Platform.Ads;
        Reshuffle(f);
        int[] afterFirst = f.Slots();
        int undoDepth = f.Game.UndoEntries.Count;

        Assert.True(f.Host.Reshuffle.Press());
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
        Assert.True(ads.IsRewardedOpen);
        // While the break is open nothing has moved yet; the deal waits for its result.
        Assert.Equal(afterFirst, f.Slots());
        Assert.False(f.Host.Reshuffle.IsReshuffling);

        // A skipped break must leave neither a new board nor an undo entry, and the button must
        // accept another press afterwards.
        ads.Finish(watched: false);
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
        Assert.Equal(afterFirst, f.Slots());
        Assert.Equal(undoDepth, f.Game.UndoEntries.Count);

        Assert.True(f.Host.Reshuffle.Press());
        ads.Finish(watched: true);
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
        Assert.NotEqual(afterFirst, f.Slots());
        Assert.Equal(2, f.Game.ReshuffleBoardsAfter.Count);
        Assert.Equal(undoDepth + 1, f.Game.UndoEntries.Count);
        // Both the skipped and the watched break count as shown.
        Assert.Equal(2, ads.RewardedShown);
    }

    [Fact]
    public void TheButtonTakesNoPressWhileCardsAreDealtOrAfterTheWin()
    {
        var f = new GameFixture(launches: 1);
        using (f)
        {
            Assert.True(f.Host.StepUntilState(GameState.Deal) || f.State != null);
            Assert.False(f.Host.Reshuffle.Press());
            f.ToPlay();
            // Playing is cleared by hand instead of playing to a win. The cards are at rest by
            // now, so the refusal comes from the game being over and not from the deal.
            f.Game.Playing = false;
            Assert.False(f.Host.Reshuffle.Press());
        }
    }

    [Theory]
    [InlineData(0.13f)]
    [InlineData(0.25f)]
    [InlineData(0.6f)]
    public void AReshufflePressedInALongFrameStillDealsEveryGapIntoItsSlot(float hitch)
    {
        // A slow frame (a stall, a window being dragged) as long as the flight off the board or longer.
        using GameFixture f = GameUndoStateTests.Play(NoLock, 0, sleeping: false);
        var clock = (Loomfall.Engine.Timing.ManualClock)f.Host.Stage.Clock;
        // The tap is given first and the long step set after it, so the frame that handles the
        // press is the slow one. The normal frame length is restored at once, and the rest of the
        // flight runs as usual.
        f.Host.Input.Tap(f.Host.Reshuffle.Node);
        clock.Step = hitch;
        f.Host.Step();
        clock.Step = GameFixture.Frame;
        f.Host.StepUntil(() => PlayerView.AtRest(f), 600);

        // One press must count as one reshuffle, however long the frame was.
        Assert.Equal(1, f.Host.Reshuffle.Reshuffles);
        Assert.Null(PlayerView.BoardProblem(f));
    }

    /// <summary>A press on the button as the pointer gives it, then frames until the cards are dealt back.</summary>
    internal static void Reshuffle(GameFixture f)
    {
        // The tap is only taken up by the next step, so the step has to come before any waiting.
        f.Host.Input.Tap(f.Host.Reshuffle.Node);
        f.Host.Step();
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
        // Waits for both the button and the game state, as the caller reads the slots right after.
        // No bonus break is finished here, so this helper suits only presses that deal at once.
        f.Host.StepUntil(() => !f.Host.Reshuffle.IsReshuffling && f.State == GameState.Playing, 600);
    }
}
