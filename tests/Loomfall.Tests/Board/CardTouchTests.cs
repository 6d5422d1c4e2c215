/*
 * Plays real deals through a headless host and interrupts cards, gaps and pointers at awkward
 * moments. The tests on flying cards share one pattern: bring a fixture to play, pick a gap and a
 * movable card that fits it, start a motion, cut into it with a second event, then step until
 * PlayerView.AtRest. Their verdict comes from positions, slot order or PlayerView.BoardProblem,
 * where null means the board is consistent. The drag tests at the end use fixed layouts instead,
 * so exact offsets can be checked. Each test owns its fixture and disposes it.
 */
using System.Numerics;
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.PlayScreen;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>How a card answers the pointer: the drag threshold of a fifth of its width, and a drag never starting outside play.</summary>
public sealed class CardTouchTests
{
    /// <summary>
    /// The card has two motions at once here: the flight to its slot and the reaction to being
    /// pointed at. The reaction must not leave the card stranded where the flight happened to be.
    /// </summary>
    [Fact]
    public void ACardPointedAtWhileItIsStillFlyingToItsSlotLandsInIt()
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Platform.Audio.FinishAll();
        // Only gaps numbered 1 to 5 that some movable card fits will do. First throws if the deal
        // offers no such pair, so the test relies on the dealt level having one.
        Card gap = f.Game.Rows.SelectMany(r => r.Gaps).First(g => g.Number is > 0 and < 6 && f.Game.Rows.Any(r => r.MovableCards.Any(c => Game.Fits(c, g))));
        Card card = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => Game.Fits(c, gap));
        Vector3 slot = card.GetLocalPosition();

        // On its way back to its slot (as after a relayout) when a tap on a card of its rank points at the gap it fits.
        card.Node.LocalPosition = slot + new Vector3(0f, 30f, 0f);
        card.MoveTo(slot, GameTimings.Default.CardMoveTime);
        f.Host.Step();
        // One frame after MoveTo the card has covered only part of its 30 units, so Rotate meets
        // it in mid-flight.
        card.Rotate();

        Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600), "play never came to rest");
        // Half a unit allows for rounding but not for a lost flight, which would leave the card up
        // to 30 units off.
        Assert.True(Vector3.Distance(card.GetLocalPosition(), slot) < 0.5f, $"the card came to rest at {card.GetLocalPosition()}, its slot is {slot}");
    }

    [Fact]
    public void ACardGrabbedWhileItFliesToItsNewSlotAfterAResizeLandsWhereItIsDropped()
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Platform.Audio.FinishAll();
        Card gap = f.Game.Rows.SelectMany(r => r.Gaps).First(g => f.Game.Rows.Any(r => r.MovableCards.Any(c => Game.Fits(c, g))));
        Card card = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => Game.Fits(c, gap));

        // The window changes shape: every card flies to its new slot, and the gaps are placed in theirs a little sooner.
        f.Host.Resize(new Vector2(1920, 1080));
        f.Host.Step();
        // Waits until the gap is almost in its new slot, so that it is a steady drop target. The
        // result is not checked here; the next assertion makes sure that the wait has not
        // outlasted the card flights.
        f.Host.StepUntil(() => Vector3.Distance(gap.GetLocalPosition(), GapSlot(f, gap)) < 5f, 60);
        Assert.True(f.Host.Stage.GetService<Loomfall.Engine.Tweening.TweenEngine>()!.IsPlaying("MOVE"), "the cards should still be flying");

        // Grabbed mid-flight and dropped with the card right on the gap (the card trails the pointer by the drag threshold).
        Vector2 from = f.Host.Input.WindowPositionOf(card.Node), to = f.Host.Input.WindowPositionOf(gap.Node);
        // The pointer must overshoot the gap by the distance the card trails it. With a card 100
        // wide the pointer stops 20 past the gap's centre, which puts the card on the centre
        // itself. Both points are read in mid-flight, and they must differ, because normalizing a
        // zero vector gives NaN.
        f.Host.Input.Drag(from, to + (Vector2.Normalize(to - from) * card.Node.Size.X / 5f), 12);
        f.Host.Step();
        Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600), "play never came to rest");
        // A count of one shows that the drop was taken as a move and did not send the card back.
        Assert.Equal(1, f.Game.Moves);
        Assert.Null(PlayerView.BoardProblem(f));
    }

    /// <summary>
    /// Where a gap comes to rest: the slot position of its row and index, raised in Y by the board
    /// scale. The gap must belong to a row.
    /// </summary>
    private static Vector3 GapSlot(GameFixture f, Card gap)
    {
        int row = f.Game.Rows.ToList().IndexOf(gap.Row!);
        Vector3 slot = f.Game.SlotPosition(row, gap.Row!.IndexOf(gap));
        return slot with { Y = slot.Y + f.Game.GetBoardScale() };
    }

    /// <summary>
    /// The frames come on top of the one step that handles the undo key, so the tap falls 1, 2 or 5
    /// steps into the undo.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    public void ACardTappedBackIntoTheGapRightAfterAnUndoSentItAwayLandsInTheGap(int framesAfterUndo)
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Platform.Audio.FinishAll();
        Card gap = f.Game.Rows.SelectMany(r => r.Gaps).First(g => f.Game.Rows.Any(r => r.MovableCards.Any(c => Game.Fits(c, g))));
        Card card = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => Game.Fits(c, gap));
        f.Tap(card.Id);
        // The slot order with the card in the gap is the expected end result, since the undo and
        // the second tap should cancel out.
        int[] moved = f.Slots();
        // The first move has to finish, or its own flight could be mistaken below for the flight
        // of the undo.
        Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600));

        // The undo (its key) flies the card home; a tap a moment later, while it is still on its way, sends it straight back.
        f.Host.Input.Key(KeyboardShortcuts.Undo);
        f.Host.Step();
        for (int i = 0; i < framesAfterUndo; i++)
        {
            f.Host.Step();
        }

        // Guards the premise: if the card were already home, the tap would interrupt nothing.
        Assert.True(f.Host.Stage.GetService<Loomfall.Engine.Tweening.TweenEngine>()!.IsPlaying("MOVE"), $"the undo's flight should be under way; history {string.Join(",", f.Controller.History.TakeLast(4))}");
        f.Host.Input.Tap(card.Node);
        f.Host.Step();
        Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600), "play never came to rest");
        Assert.True(moved.SequenceEqual(f.Slots()), $"the tap was not taken; history {string.Join(",", f.Controller.History.TakeLast(6))}");
        Assert.Null(PlayerView.BoardProblem(f));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void AGapSentBackByAnUndoWhileItStillFadesIntoItsNewSlotStaysInItsOldOne(int framesBeforeUndo)
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Platform.Audio.FinishAll();
        Card gap = f.Game.Rows.SelectMany(r => r.Gaps).First(g => f.Game.Rows.Any(r => r.MovableCards.Any(c => Game.Fits(c, g))));
        Card card = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => Game.Fits(c, gap));
        // Read before the tap, while the gap still stands in the slot to which the undo must
        // return it.
        Vector3 home = gap.GetLocalPosition();
        int[] before = f.Slots();

        f.Host.Input.Tap(card.Node);
        for (int i = 0; i < framesBeforeUndo; i++)
        {
            f.Host.Step();
        }

        // The move is counted even after a single frame, so the undo has something to take back
        // while the gap is still fading.
        Assert.Equal(1, f.Game.Moves);
        f.Game.Undo();
        Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600), "play never came to rest");
        Assert.Equal(before, f.Slots());
        Assert.Null(PlayerView.BoardProblem(f));
        Assert.True(Math.Abs(gap.GetLocalPosition().X - home.X) < 1f, $"the gap stands at {gap.GetLocalPosition()}, its slot is {home}");
    }

    [Theory]
    [InlineData("resize")]
    [InlineData("reshuffle")]
    public void ACardStillJumpingToPointAtItsGapComesToRestInTheSlotItIsSentTo(string sentBy)
    {
        using var f = new GameFixture(launches: 1).ToPlay();
        f.Platform.Audio.FinishAll();
        Card gap = f.Game.Rows.SelectMany(r => r.Gaps).First(g => g.Number is > 0 and < 6 && f.Game.Rows.Any(r => r.MovableCards.Any(c => Game.Fits(c, g))));
        Card fitting = f.Game.Rows.SelectMany(r => r.MovableCards).First(c => Game.Fits(c, gap));

        // A card of that rank tapped with nowhere to go makes the one that fits the gap jump.
        fitting.Rotate();
        f.Host.Advance(0.2);
        // The jump must still be lifting the card when the resize or reshuffle gives it a new
        // target; otherwise the two motions would not overlap.
        Assert.True(fitting.JumpLiftTween.IsPlaying);
        if (sentBy == "resize")
        {
            f.Host.Resize(new Vector2(1920, 1080));
        }
        else
        {
            Assert.True(f.Host.Reshuffle.Press());
        }

        Assert.True(f.Host.StepUntil(() => PlayerView.AtRest(f), 600), "play never came to rest");
        Assert.Null(PlayerView.BoardProblem(f));
    }

    /// <summary>
    /// Follows one drag step by step: at the threshold, just past it, further out and released.
    /// </summary>
    [Fact]
    public void ADragStartsOnlyBeyondAFifthOfTheCardWidthAndWithoutAJump()
    {
        using var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        f.ToPlay();
        f.LayOut(Layouts.Drops);
        Card card = f.CardOf(6);
        Vector3 home = card.Node.LocalPosition;
        float threshold = card.Node.Size.X / 5f;
        Vector2 down = f.Host.Input.WindowPositionOf(card.Node);
        f.Host.Input.PointerDown(down);
        f.Host.Step();
        // Exactly a fifth of the width is not yet a drag; the pointer has to go beyond it.
        f.Host.Input.PointerMove(down + new Vector2(threshold, 0f));
        f.Host.Step();
        Assert.False(card.IsDragging);
        Assert.Equal(home, card.Node.LocalPosition);

        // The card starts from its slot without catching up with the pointer: 3 units past the
        // threshold move it by 3, not by threshold + 3.
        f.Host.Input.PointerMove(down + new Vector2(threshold + 3f, 0f));
        f.Host.Step();
        Assert.True(card.IsDragging);
        Assert.Equal(home.X + 3f, card.Node.LocalPosition.X, 2);

        f.Host.Input.PointerMove(down + new Vector2(threshold + 13f, -20f)); // window y grows downwards
        f.Host.Step();
        // The lag stays as it was when the drag began, (threshold, 0). The pointer offset
        // (threshold + 13, -20) therefore gives 13 in X and the full 20 in Y, with the sign
        // turned.
        Assert.Equal(home.X + 13f, card.Node.LocalPosition.X, 2);
        Assert.Equal(home.Y + 20f, card.Node.LocalPosition.Y, 2);

        f.Host.Input.PointerUp(down + new Vector2(threshold + 13f, -20f));
        f.Settle();
        Assert.False(card.IsDragging);
        Assert.True(Vector3.Distance(home, card.Node.LocalPosition) < 0.01f); // no gap there: back to its slot
        Assert.Contains(GameState.Drop, f.Controller.History);
    }

    [Fact]
    public void ALockedCardIsNotDragged()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        f.LayOut(Layouts.Easy);
        Card locked = f.CardOf(0);
        Vector3 home = locked.Node.LocalPosition;
        // A pull of 200 units tries to move the card well away, so staying put is due to the lock
        // and not to a short drag.
        f.DragTo(0, home + new Vector3(200f, 0f, 0f));
        Assert.False(locked.IsDragging);
        Assert.True(Vector3.Distance(home, locked.Node.LocalPosition) < 0.01f);
        Assert.DoesNotContain(GameState.Drop, f.Controller.History);
    }

    [Fact]
    public void TheNewGameMenuDealsARandomGameWithTheFlyIn()
    {
        using var f = new GameFixture(launches: 1);
        f.ToPlay();
        int[] before = f.Slots();
        f.Host.UI.Open(Loomfall.Ui.PanelId.NewGame);
        f.Host.Advance(0.5);
        Loomfall.Engine.Ui.Button random = f.Host.UI.Node.FindDeep(Loomfall.NewGame.NewGamePanel.RandomGameName)!.GetComponent<Loomfall.Engine.Ui.Button>()!;
        random.Press();
        // The press enters the Deal state at once, before any further step.
        Assert.Equal(GameState.Deal, f.State);
        f.ToPlay();
        Assert.False(f.Host.UI.IsWindowShown);
        Assert.NotEqual(before, f.Slots());
        // Leaving the first game unfinished counts as a loss for difficulty 0.
        Assert.Equal(1, f.Data.StatisticsByDifficulty[0].GamesLost);
    }
}
