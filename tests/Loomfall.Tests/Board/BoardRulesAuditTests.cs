using System.Numerics;
using Loomfall.Board;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Rules of the board checked one by one: the row flip, the filing of a deal and the deal's reset.</summary>
public sealed class BoardRulesAuditTests
{
    private static IEnumerable<Card> Gaps(GameFixture f) => f.Game.AllCards.Skip(24);

    [Fact]
    public void TheRowFlipShowsEveryGapNumberFadingIn()
    {
        using var f = new GameFixture(launches: 2);
        Assert.True(f.Host.StepUntil(() => Gaps(f).All(g => g.IsFaceUp), 600), "the deal never turned face up");
        f.Host.Step();

        // The announcement picture fades in from nothing; the playing cards flip at full opacity.
        Assert.All(Gaps(f), g => Assert.True(g.Image.Color.A < 0.5f, "gap " + g.Id + " did not fade in"));
        Assert.All(f.Game.AllCards.Take(24), c => Assert.Equal(1f, c.Image.Color.A));
        f.ToPlay();
        f.Host.Advance(GameTimings.Default.CardMoveTime * 3);
        Assert.All(Gaps(f), g => Assert.Equal(1f, g.Image.Color.A));
        Assert.All(f.Game.Rows, r => Assert.All(r.Gaps, g => Assert.Equal(Game.GapNumberFor(r, r.IndexOf(g)), g.Number)));
    }

    [Fact]
    public void ANewDealForgetsTheScoreHistoryOfTheDealBefore()
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        using (f)
        {
            f.ToPlay();
            f.LayOut(Layouts.Hard);
            f.Game.Score = 0;
            f.Game.MoveScores.Clear();
            f.Tap(0); // a provisional 100 for the rank 0 that reached an empty first slot
            Assert.Contains(f.CardOf(0), f.Game.PaidOnAccount);
            int[] reached = f.Slots();

            f.Controller.NewRandomGame();
            f.ToPlay();
            Assert.Empty(f.Game.MoveScores);
            Assert.Empty(f.Game.PaidOnAccount);

            // The same position in the new deal: its rank 1 arriving locks two cards and pays the full 200,
            // not 200 less a provisional payment made in the abandoned deal.
            f.LayOut(reached);
            f.Game.Score = 0;
            f.Tap(1);
            Assert.Equal(200, f.Game.Score);
            Assert.Equal([200], f.Game.MoveScores);
        }
    }

    [Theory]
    [InlineData(0, 0, -453.6f, -265f)] // portrait, 1080 wide: scale 1, the default layout numbers
    [InlineData(3, 6, 458.2f, 438.8f)]
    [InlineData(1, 2, -149.7f, -30.4f)]
    public void SlotPositionsInPortraitFollowTheColumnAndRowSteps(int row, int col, float x, float y)
    {
        // The layout's numbers place slot 0,0 at (-453.6, -265); the board as a whole is then centred between the bars.
        using var f = new GameFixture(launches: 2, screen: new Vector2(1080, 1920));
        Assert.Equal(1f, f.Game.GetBoardScale());
        Vector3 p = f.Game.SlotPosition(row, col) - f.Game.SlotPosition(0, 0);
        Assert.Equal(x + 453.6f, p.X, 0.1f);
        Assert.Equal(y + 265f, p.Y, 0.1f);
        Assert.Equal(0f, f.Game.SlotPosition(row, col).Z);
    }

    [Fact]
    public void InLandscapeTheLeftHandSettingMirrorsTheBoardAboutTheWindowsMiddle()
    {
        // The side bar and the reshuffle column change sides, so the board, centred between them, is mirrored.
        using var f = new GameFixture(launches: 2, screen: new Vector2(2340, 1080));
        f.ToPlay();
        float s = f.Game.GetBoardScale();
        Assert.Equal(0.99f, s, 0.0001f); // 1080 × 2.2 / 12 / 200
        (int Row, int Col)[] slots = [(0, 0), (2, 4), (3, 6)];
        Vector3[] right = [.. slots.Select(p => f.Game.SlotPosition(p.Row, p.Col))];
        f.Data.SettingLeftHandMode = true;
        Vector3[] left = [.. slots.Select(p => f.Game.SlotPosition(p.Row, BoardRow.SlotCount - 1 - p.Col))];
        for (int i = 0; i < right.Length; i++)
        {
            Assert.Equal(-right[i].X, left[i].X, 0.01f);
            Assert.Equal(right[i].Y, left[i].Y, 0.01f);
        }

        Assert.Equal(1.1f * s * 2 * 180f, f.Game.SlotPosition(2, 0).Y - f.Game.SlotPosition(0, 0).Y, 0.01f);
    }

    [Fact]
    public void TheRandomShuffleSwapsEachPositionWithAnyPositionIncludingEarlierOnes()
    {
        using var f = new GameFixture(launches: 2);
        f.ToPlay();

        // Every draw 0: each position in turn swaps with the first, which no forward-only shuffle could do.
        // (Numbered deals shuffle the same way, drawing from their own generator: DealNumbersTests.)
        var always = new Always(0);
        Assert.Equal([27, .. Enumerable.Range(0, 27)], Game.ShuffledDeal(always));

        Assert.Equal(Enumerable.Repeat(28, 28), always.Bounds);
    }

    [Fact]
    public void TheCardForAGapIsTheFirstFittingMovableCardFromRowThreeUp()
    {
        using var f = new GameFixture(launches: 2);
        f.ToPlay();
        f.LayOut(Layouts.Taps); // slot-0 gaps in rows 0 and 2; rank 0s movable in row 1 (0) and row 3 (6, 12, 18)
        Assert.Equal(6, f.Game.FindCardFor(f.CardOf(24))?.Id);
        Assert.Equal(6, f.Game.FindCardFor(f.CardOf(26))?.Id);
        Assert.Equal(21, f.Game.FindCardFor(f.CardOf(25))?.Id); // after suit 1's rank 2: only its rank 3
        Assert.Equal(8, f.Game.FindCardFor(f.CardOf(27))?.Id); // after suit 0's rank 1 in row 3: its rank 2, up in row 0
    }

    [Fact]
    public void HardAProvisionalPaymentIsTakenBackOnlyOnce()
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = 1);
        using (f)
        {
            f.ToPlay();
            f.LayOut(
            [
                24, 22, 23, 0, 8, 9, 10,
                25, 1, 26, 20, 21, 3, 4,
                5, 13, 14, 15, 16, 17, 11,
                6, 12, 7, 18, 19, 2, 27,
            ]);
            f.Game.Score = 0;
            f.Game.MoveScores.Clear();

            f.DragTo(0, f.Game.SlotPosition(0, 0)); // into row 0's empty first slot, no rank 1 beside it: 100 on account
            Assert.Equal(100, f.Game.Score);
            Assert.Contains(f.CardOf(0), f.Game.PaidOnAccount);

            f.Tap(0); // first slot to first slot, where its rank 1 waits: two cards lock, 200 less the 100 on account
            Assert.Equal(0f, f.CardOf(0).GetGridPosition().X);
            Assert.Equal(1f, f.CardOf(0).GetGridPosition().Y);
            Assert.Equal(200, f.Game.Score);
            Assert.DoesNotContain(f.CardOf(0), f.Game.PaidOnAccount);

            f.Tap(2); // a third card locks: the full 100, the account was settled already
            Assert.Equal([0, 1, 2], f.Game.Rows[1].LockedCards.Select(c => c.Id));
            Assert.Equal(300, f.Game.Score);
            Assert.Equal([100, 100, 100], f.Game.MoveScores);
        }
    }

    [Fact]
    public void ATappedCardWithNowhereToGoShakesAndTheCardsThatFitAGapOfItsRankJump()
    {
        using var f = new GameFixture(launches: 2);
        f.ToPlay();
        f.LayOut(Layouts.Taps);
        f.Host.Input.Tap(f.CardOf(9).Node); // rank 3 of suit 0; the gap announcing 3 follows suit 1's rank 2
        f.Host.Step();

        Assert.True(f.CardOf(9).RotateTween.IsPlaying);
        Assert.False(f.CardOf(9).JumpRotateTween.IsPlaying);
        Assert.True(f.CardOf(21).JumpRotateTween.IsPlaying); // suit 1's rank 3 could go there
        Assert.True(f.CardOf(21).JumpLiftTween.IsPlaying);
        Assert.All(f.Game.AllCards.Where(c => c.Id != 21), c => Assert.False(c.JumpRotateTween.IsPlaying));

        // A gap tapped shakes nothing.
        f.Settle();
        f.Host.Input.Tap(f.CardOf(24).Node);
        f.Host.Step();
        Assert.All(f.Game.AllCards, c => Assert.False(c.RotateTween.IsPlaying));
    }

    private sealed class Always(int value) : Random
    {
        public List<int> Bounds { get; } = [];

        public override int Next(int maxValue)
        {
            Bounds.Add(maxValue);
            return value;
        }
    }
}
