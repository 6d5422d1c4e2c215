using System.Numerics;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Taps and drops through the real pointer path, on hand-made positions.</summary>
public sealed class MoveTests
{
    private static GameFixture Playing(int[] layout, int difficulty = 1)
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = difficulty);
        f.Host.Game.Random = new Random(3);
        f.ToPlay();
        f.Sounds = new RecordingSounds();
        f.Host.Stage.SetService<IBoardSounds>(f.Sounds);
        f.LayOut(layout);
        return f;
    }

    private static (int Row, int Col) Where(GameFixture f, int id)
    {
        Card c = f.CardOf(id);
        Vector2 at = c.GetGridPosition();
        return ((int)at.Y, (int)at.X);
    }

    [Theory]
    [InlineData(21, 0, 3)] // rank 3 of suit 1 into the gap right of its rank 2
    [InlineData(8, 3, 3)] // rank 2 of suit 0 into the gap right of its rank 1, in another row
    [InlineData(18, 0, 0)] // a rank 0 goes where its own rank 1 already waits in slot 1
    [InlineData(0, 2, 0)] // a rank 0 without such a row takes the slot-0 gap of the highest row
    public void ATapMovesTheCardIntoTheGapTheRulePicks(int id, int row, int col)
    {
        using GameFixture f = Playing(Layouts.Taps);
        (int r0, int c0) = Where(f, id);
        f.Tap(id);
        Assert.Equal((row, col), Where(f, id));
        Assert.Equal(1, f.Game.Moves);
        Assert.Single(f.Game.UndoEntries);
        Dictionary<Vector2, Vector2> record = f.Game.UndoEntries.Peek();
        Assert.Equal(new Vector2(c0, r0), record[new Vector2(col, row)]);
        Card gapNow = f.Game.Rows[r0].Cards[c0];
        Assert.True(gapNow.IsGap);
        Assert.Contains(f.Sounds!.Played, s => s is >= BoardSound.Move1 and <= BoardSound.Move4);
        Assert.True(Vector3.Distance(f.Game.Rows[row].PositionOf(f.CardOf(id)), f.CardOf(id).Node.LocalPosition) < 0.01f);
    }

    [Theory]
    [InlineData(9)] // rank 3 of suit 0: the only gap announcing 3 follows suit 1's rank 2
    public void ATapWithNowhereToGoSoundsTheErrorAndChangesNothing(int id)
    {
        using GameFixture f = Playing(Layouts.Taps);
        int[] before = f.Slots();
        f.Tap(id);
        Assert.Equal(before, f.Slots());
        Assert.Equal(0, f.Game.Moves);
        Assert.Empty(f.Game.UndoEntries);
        Assert.Contains(BoardSound.Error, f.Sounds!.Played);
        Assert.Equal(GameState.Playing, f.State);
    }

    [Theory]
    [InlineData(27, 8)] // after suit 0's rank 1: its rank 2 comes in from another row
    [InlineData(25, 21)] // after suit 1's rank 2: its rank 3
    [InlineData(24, 6)] // a first slot: the first movable rank 0 from the top row down
    [InlineData(26, 6)]
    public void ATapOnAGapBringsInTheCardTheHintShowsForIt(int gap, int card)
    {
        using GameFixture f = Playing(Layouts.Taps);
        (int row, int col) = Where(f, gap);
        Assert.Equal(card, f.Game.FindCardFor(f.CardOf(gap))!.Id);
        (int r0, int c0) = Where(f, card);
        f.Tap(gap);
        Assert.Equal((row, col), Where(f, card));
        Assert.Equal((r0, c0), Where(f, gap));
        Assert.Equal(1, f.Game.Moves);
        Assert.Equal(new Vector2(c0, r0), f.Game.UndoEntries.Peek()[new Vector2(col, row)]);
        Assert.DoesNotContain(BoardSound.Error, f.Sounds!.Played);
    }

    [Fact]
    public void ATapOnALockedCardSoundsTheError()
    {
        using GameFixture f = Playing(Layouts.Easy, difficulty: 0);
        int[] before = f.Slots();
        f.Tap(0);
        Assert.Equal(before, f.Slots());
        Assert.Equal([BoardSound.Error], f.Sounds!.Played);
    }

    [Fact]
    public void TapsDoNothingWhileTapMovingIsOff()
    {
        using GameFixture f = Playing(Layouts.Taps);
        f.Data.SettingTapMove = false;
        int[] before = f.Slots();
        f.Tap(21);
        Assert.Equal(before, f.Slots());
        Assert.Empty(f.Sounds!.Played);
        Assert.DoesNotContain(GameState.Tap, f.Controller.History);
    }

    [Fact]
    public void ACardDraggedWithinItsRowEndsInTheGapAtItsOwnSize()
    {
        using GameFixture f = Playing(Layouts.InRow);
        f.DragTo(8, f.Game.SlotPosition(3, 5));
        Assert.Equal([6, 27, 12, 18, 7, 8, 5], f.Game.Rows[3].Cards.Select(c => c.Id));
        Assert.Equal(Vector3.One, f.CardOf(8).Node.LocalScale);
        Assert.True(Vector3.Distance(f.Game.SlotPosition(3, 5), f.CardOf(8).Node.LocalPosition) < 0.01f);
    }

    [Fact]
    public void ADropBetweenTwoFittingGapsTakesTheLowerRow()
    {
        using GameFixture f = Playing(Layouts.Drops);
        Vector3 a = f.Game.SlotPosition(0, 0);
        Vector3 b = f.Game.SlotPosition(1, 0);
        Vector2 size = f.Game.GetCardSize();
        Vector3 mid = (a + b) / 2f;
        Assert.True(MathF.Abs(mid.Y - a.Y) < size.Y && MathF.Abs(mid.Y - b.Y) < size.Y, "both boxes hold the point");
        f.DragTo(6, mid);
        Assert.Equal((0, 0), Where(f, 6));
        Assert.Equal(1, f.Game.Moves);
        Assert.Equal(new Vector2(1, 3), f.Game.UndoEntries.Peek()[new Vector2(0, 0)]);
    }

    [Fact]
    public void ADropOutsideEveryBoxPutsTheCardBackSilently()
    {
        using GameFixture f = Playing(Layouts.Drops);
        int[] before = f.Slots();
        Vector3 home = f.CardOf(6).Node.LocalPosition;
        Vector2 size = f.Game.GetCardSize();
        f.DragTo(6, f.Game.SlotPosition(0, 0) + new Vector3(size.X * 1.5f, 0f, 0f));
        Assert.Equal(before, f.Slots());
        Assert.Equal(0, f.Game.Moves);
        Assert.Empty(f.Sounds!.Played);
        Assert.True(Vector3.Distance(home, f.CardOf(6).Node.LocalPosition) < 0.01f);
    }

    [Fact]
    public void ADropOnAGapTheCardDoesNotFitIsRefused()
    {
        using GameFixture f = Playing(Layouts.Drops);
        int[] before = f.Slots();
        f.DragTo(9, f.Game.SlotPosition(0, 3)); // the gap after 20 takes suit 1's rank 3, not suit 0's
        Assert.Equal(before, f.Slots());
    }

    [Fact]
    public void AMoveWithinOneRowLeavesTheOtherCardsInTheirSlotsAndRenumbersTheGaps()
    {
        using GameFixture f = Playing(Layouts.InRow);
        f.Tap(8);
        List<Card> row = f.Game.Rows[3].Cards;
        Assert.Equal([6, 27, 12, 18, 7, 8, 5], row.Select(c => c.Id));
        Assert.Equal(1, row[1].Number); // the gap after 6 now takes suit 0's rank 1
        Assert.Equal(Vector3.One, f.CardOf(8).Node.LocalScale); // the moved card's pulse ends at its own size
        Assert.Equal(new Vector2(5, 3), f.Game.UndoEntries.Peek().Keys.Single());
    }

    [Fact]
    public void GapNumbersFollowEveryChange()
    {
        using GameFixture f = Playing(Layouts.Hard);
        Assert.Equal(0, f.CardOf(24).Number); // slot 0
        Assert.Equal(6, f.CardOf(25).Number); // after another gap
        Assert.Equal(6, f.CardOf(27).Number); // after another gap
        Assert.Equal(2, f.CardOf(26).Number); // after suit 1's rank 1
        f.Tap(0);
        Assert.Equal(1, f.CardOf(25).Number); // now after suit 3's rank 0
        Assert.Equal(3, f.CardOf(24).Number); // now where 0 stood, after suit 1's rank 2
        f.LayOut(Layouts.TwoRowsDone);
        Assert.Equal(6, f.CardOf(24).Number); // after a rank 5
    }

    [Fact]
    public void CardCommandsAreDroppedOutsidePlay()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.Controller.NewRandomGame();
        Assert.Equal(GameState.Deal, f.State);
        Card c = f.Game.Rows[0].Cards[1];
        f.Controller.Tap(c);
        f.Controller.Drop(c);
        f.Controller.CollapseRow(c);
        Assert.Equal(GameState.Deal, f.State);
        f.Host.Input.Tap(c.Node);
        f.Host.Step();
        Assert.Equal(GameState.Deal, f.State);
        Assert.Equal(0, f.Game.Moves);
    }
}
