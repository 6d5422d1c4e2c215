/*
 * Plays moves on prepared layouts and reads back the score, the entry of each move, the locked
 * cards, the steps and the line bonuses. Playing brings a game to the state of play, swaps in a
 * sound recorder, lays out the board and only then sets the counters, so a test sees just the
 * effect of its own moves. Difficulty 0 is easy and 1 is hard. A newly locked card is worth 100 at
 * both, and hard can pay that 100 in advance for a rank 0 put in an empty first slot.
 */
using Loomfall.Board;
using Loomfall.Flow;
using Loomfall.Flow.States;
using Loomfall.Tests.Scenario;

namespace Loomfall.Tests.Board;

/// <summary>Locked cards, the score of a move at both difficulties, the line bonus and <c>steps</c>.</summary>
public sealed class ScoringTests
{
    /// <summary>
    /// The caller must dispose the fixture it gets. The starting score matters: at easy, the first
    /// scoring move from 0 earns 400 extra.
    /// </summary>
    private static GameFixture Playing(int[] layout, int difficulty, int score)
    {
        var f = new GameFixture(launches: 1, setup: d => d.SettingDifficulty = difficulty);
        f.ToPlay();
        f.Sounds = new RecordingSounds();
        f.Host.Stage.SetService<IBoardSounds>(f.Sounds);
        f.LayOut(layout);
        f.Game.Score = score;
        f.Game.Steps = 0;
        f.Game.MoveScores.Clear();
        return f;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void AMoveScoresTheSameMadeAtOnceOrASecondAfterPlayOpens(int wait)
    {
        // The first launch: the easy deal is laid out under the guide, and play opens when the guide closes.
        int Score(float delay)
        {
            // Each call builds its own fixture, since a game with no earlier launch is what leads
            // through FirstDeal and the guide.
            using var f = new GameFixture(launches: 0, setup: d => d.SettingDifficulty = 0);
            Assert.True(f.Host.StepUntilState(GameState.FirstDeal));
            f.Host.Advance(1);
            f.Host.UI.Close();
            Assert.True(f.Host.StepUntilState(GameState.Playing));
            f.Host.Advance(delay);
            (Card card, Card gap) = MoveThatLocksNothing(f.Game);
            f.DragTo(card.Id, gap.Node.LocalPosition);
            Assert.Equal(1, f.Game.Moves);
            return f.Game.Score;
        }

        // Even from score 0 the extra 400 is not paid, because the move locks nothing.
        Assert.Equal(0, Score(wait));
    }

    [Fact]
    public void ALoneRankZeroInSlotZeroLocksOnlyWhileEveryRowStartsWithOne()
    {
        using GameFixture f = Playing(Layouts.InRow, difficulty: 1, score: 0);
        // Card 6 is rank 0 of suit 1. Alone in slot 0 it stays movable, so it can still go to
        // another row's first slot.
        BoardRow row3 = f.Game.Rows[3];
        Assert.Empty(row3.LockedCards);
        Assert.Contains(f.CardOf(6), row3.MovableCards);

        f.LayOut(Layouts.AllRowsStartAtZero);
        foreach (BoardRow row in f.Game.Rows)
        {
            Assert.Single(row.LockedCards);
            Assert.Equal(0, row.Cards[0].Number);
            Assert.Equal(Card.Gray, row.Cards[0].Image.Color);
        }
    }

    [Fact]
    public void EveryCardOfARowIsInExactlyOneListAndARunLocksFromSlotZero()
    {
        using GameFixture f = Playing(Layouts.OneFromRow, difficulty: 0, score: 0);
        foreach (BoardRow row in f.Game.Rows)
        {
            foreach (Card c in row.Cards)
            {
                // Adds one for each list that holds the card: 0 would mean a lost card, 2 a card
                // that is, say, both locked and movable.
                int lists = (row.LockedCards.Contains(c) ? 1 : 0) + (row.Gaps.Contains(c) ? 1 : 0) + (row.MovableCards.Contains(c) ? 1 : 0);
                Assert.Equal(1, lists);
                Assert.Same(row, c.Row);
            }
        }

        Assert.Equal([18, 19, 20, 21, 22], f.Game.Rows[3].LockedCards.Select(c => c.Id));
        Assert.Equal([0], f.Game.Rows[0].LockedCards.Select(c => c.Id));
    }

    [Theory]
    [InlineData(0, 1, 600, 600)] // easy, score 0: two more locked = 200, and 400 for the first scoring move
    [InlineData(900, 11, 900, 0)] // easy: a move that locks nothing scores 0
    [InlineData(900, 1, 1100, 200)] // easy with a score: only the gain
    public void EasyMovesScoreByTheCardsTheyLock(int score, int tapped, int expected, int entry)
    {
        using GameFixture f = Playing(Layouts.Easy, difficulty: 0, score: score);
        f.Tap(tapped);
        Assert.Equal(expected, f.Game.Score);
        // The entry is the whole gain, the extra 400 included, and a move worth nothing still adds
        // a 0, so entries and moves stay in step.
        Assert.Equal([entry], f.Game.MoveScores);
    }

    [Fact]
    public void HardARankZeroReachingAnEmptyFirstSlotEarns100Once()
    {
        using GameFixture f = Playing(Layouts.Hard, difficulty: 1, score: 0);
        f.Tap(0); // from slot 3 into the empty slot 0 of row 0; slot 1 holds no rank 1 of its suit
        Assert.Equal(100, f.Game.Score);
        Assert.Equal([100], f.Game.MoveScores);
        // PaidOnAccount remembers that card 0 has had its 100. When the card locks below, that
        // amount is taken off, 200 - 100 = 100; without the record the card would be paid twice
        // and the score would reach 300.
        Assert.Contains(f.CardOf(0), f.Game.PaidOnAccount);
        Assert.Empty(f.Game.Rows[0].LockedCards);

        f.Tap(1); // its rank 1 arrives: two cards lock, 200 less the 100 already paid
        Assert.Equal(200, f.Game.Score);
        Assert.Equal([100, 100], f.Game.MoveScores);
        Assert.DoesNotContain(f.CardOf(0), f.Game.PaidOnAccount);
        Assert.Equal([0, 1], f.Game.Rows[0].LockedCards.Select(c => c.Id));
    }

    [Fact]
    public void HardARankZeroMovedFromOneFirstSlotToAnotherEarnsNothing()
    {
        using GameFixture f = Playing(Layouts.Hard, difficulty: 1, score: 0);
        f.Tap(6); // row 3 slot 0 → row 0 slot 0
        // X is the slot and Y the row, both counted from 0.
        Assert.Equal(0, f.CardOf(6).GetGridPosition().X);
        Assert.Equal(0, f.CardOf(6).GetGridPosition().Y);
        Assert.Equal(0, f.Game.Score);
        Assert.Equal([0], f.Game.MoveScores);
        Assert.Empty(f.Game.PaidOnAccount);
    }

    [Fact]
    public void CompletingARowPaysTheLineBonusPlaysItsSoundAndFlourishes()
    {
        using GameFixture f = Playing(Layouts.OneFromRow, difficulty: 0, score: 1000);
        f.Tap(23);
        Assert.True(f.Game.Rows[3].IsComplete());
        // The starting score, 100 for card 23 locking, and the bonus. Playing set the steps to 0,
        // for which LineBonus gives 2000, so the 500 shows that the steps of this move count
        // before the bonus is chosen; afterwards they are back at 0.
        Assert.Equal(1000 + 100 + 500, f.Game.Score);
        Assert.Equal(500, f.Game.GetLineBonus(3));
        Assert.Equal(0, f.Game.Steps);
        Assert.Contains(BoardSound.Finish1, f.Sounds!.Played);
        Assert.Equal([1], f.Game.CompletedSuits);
        // The flourish gets two seconds to play out before the locked cards are expected to be
        // gray.
        f.Host.Advance(2.0);
        Assert.All(f.Game.Rows[3].LockedCards, c => Assert.Equal(Card.Gray, c.Image.Color));
    }

    [Fact]
    public void EachIncompleteRowAddsFiveStepsAndLosesItsBonusRecord()
    {
        using GameFixture f = Playing(Layouts.TwoRowsDone, difficulty: 0, score: 100);
        // A marker of 7 in each row shows afterwards which records were cleared.
        for (int i = 0; i < 4; i++)
        {
            f.Game.RecordLineBonus(i, 7, true);
        }

        f.Tap(7);
        // One step for the move and five for each of the two incomplete rows. Those are rows 1 and
        // 3, whose records drop to 0, while rows 0 and 2 keep their 7.
        Assert.Equal(1 + 10, f.Game.Steps);
        Assert.Equal([7, 0, 7, 0], Enumerable.Range(0, 4).Select(f.Game.GetLineBonus));
    }

    /// <summary>
    /// The cases sit on both sides of each drop: 3 steps still pay 2000 and 4 pay 1000, 5 still pay
    /// 1000 and 6 pay 500.
    /// </summary>
    [Theory]
    [InlineData(0, 2000)]
    [InlineData(3, 2000)]
    [InlineData(4, 1000)]
    [InlineData(5, 1000)]
    [InlineData(6, 500)]
    public void TheLineBonusShrinksWithTheSteps(int steps, int bonus) => Assert.Equal(bonus, GameScoringState.LineBonus(steps));

    [Fact]
    public void TheOrderOfFirstCompletionPicksTheRowSound()
    {
        using GameFixture f = Playing(Layouts.Easy, difficulty: 0, score: 0);
        // CompletionSound remembers the order in which values are first passed, so these calls
        // cannot be reordered. The 2 comes first and keeps Finish1 when asked again.
        Assert.Equal(BoardSound.Finish1, f.Game.CompletionSound(2));
        Assert.Equal(BoardSound.Finish2, f.Game.CompletionSound(0));
        Assert.Equal(BoardSound.Finish1, f.Game.CompletionSound(2));
        Assert.Equal(BoardSound.Finish3, f.Game.CompletionSound(3));
    }

    [Fact]
    public void ANegativeScoreIsRaisedToZeroBeforeTheMoveIsScored()
    {
        using GameFixture f = Playing(Layouts.Easy, difficulty: 0, score: -50);
        // This move earns 0, so the final 0 comes from the raising alone; otherwise the score
        // would stay at -50.
        f.Tap(11);
        Assert.Equal(0, f.Game.Score);
        Assert.Equal(GameState.Playing, f.State);
    }

    /// <summary>A card and the gap it fits, where the gap is not next to the locked run of its row.</summary>
    private static (Card Card, Card Gap) MoveThatLocksNothing(Game game)
    {
        foreach (BoardRow row in game.Rows)
        {
            List<Card> slots = row.Cards;
            int run = 0;
            // Counts the run from slot 0, ranks 0, 1, 2 … of one suit. Slots holding rank 0, rank
            // 1 and a gap give run = 2.
            while (run < slots.Count && !slots[run].IsGap && slots[run].Number == run && slots[run].Suit == slots[0].Suit)
            {
                run++;
            }

            // Starts one past the run, because a card put into slot run itself could extend the
            // run and lock. With run = 2 the search begins at slot 3.
            for (int j = run + 1; j < slots.Count; j++)
            {
                Card left = slots[j - 1];
                // The gap needs a card on its left that has a successor; rank 5 is the highest, so
                // nothing fits after it.
                if (slots[j].IsGap && !left.IsGap && left.Number < 5)
                {
                    Card? fits = game.AllCards.FirstOrDefault(c => !c.IsGap && c.Suit == left.Suit && c.Number == left.Number + 1);
                    if (fits != null && fits.Row != row)
                    {
                        return (fits, slots[j]);
                    }
                }
            }
        }

        // A deal without such a move fails the test openly instead of handing back an unusable
        // pair.
        throw new InvalidOperationException("the deal has no move that locks nothing");
    }
}
