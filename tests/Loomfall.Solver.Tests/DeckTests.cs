/*
 * Pins how ids 0 to 27 split into 24 cards and four gaps, and that a board takes each id exactly
 * once.
 */
namespace Loomfall.Solver.Tests;

// The game has a Loomfall.Board namespace too; inside Loomfall.* the solver\'s type needs naming here.
using Board = Loomfall.Solver.Board;

public class DeckTests
{
    /// <summary>
    /// Rank is id % 6, but the blocks id / 6 = 0, 1, 2, 3 carry suits 3, 0, 2, 1: id 13 is block 2,
    /// so suit 2, rank 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3, 0)]
    [InlineData(5, 3, 5)]
    [InlineData(6, 0, 0)]
    [InlineData(13, 2, 1)]
    [InlineData(18, 1, 0)]
    [InlineData(23, 1, 5)]
    public void IdsMapToSuitAndRankInBlocksOfSix(int id, int suit, int rank)
    {
        Assert.Equal(suit, Deck.Suit(id));
        Assert.Equal(rank, Deck.Rank(id));
        Assert.False(Deck.IsGap(id));
        Assert.Equal(id, Deck.CardOf(suit, rank));
    }

    [Theory]
    [InlineData(24)]
    [InlineData(27)]
    public void IdsFrom24AreGaps(int id)
    {
        Assert.True(Deck.IsGap(id));
        Assert.Equal(Deck.GapSuit, Deck.Suit(id));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(28)]
    public void IdsOutsideTheDeckAreRefused(int id) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Deck.Suit(id));

    [Fact]
    public void ABoardNeedsEveryIdOnce()
    {
        int[] ids = Enumerable.Range(0, 28).ToArray();
        // Card 4 now stands twice and 5 is missing, while the length stays right.
        ids[5] = 4;
        Assert.Throws<ArgumentException>(() => Board.FromSlots(ids));
        Assert.Throws<ArgumentException>(() => Board.FromSlots(new int[27]));
        // These are 28 distinct ids, but 0 is missing and 28 lies past the deck.
        Assert.Throws<ArgumentException>(() => Board.FromSlots(Enumerable.Range(1, 28).ToArray()));
    }
}
