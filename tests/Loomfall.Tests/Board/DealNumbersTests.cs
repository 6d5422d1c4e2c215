/*
 * Pins down how a deal number turns into a card order and how numbers and stored deal names are
 * read. DealNumbers.Deal must give the same 28 ids for a number in every build, so its results are
 * compared with fixed strings and its generator with known outputs. Parse and DealNames are
 * checked on both sides of what they accept, with null or an empty string as the refusal.
 */
using Loomfall.Board;

namespace Loomfall.Tests.Board;

/// <summary>Deal numbers: the same number is the same deal for good, and a typed number is read strictly.</summary>
public sealed class DealNumbersTests
{
    // Pinned once from the documented generator: a change to the generator or the shuffle breaks every number a player kept.
    [Theory]
    [InlineData(1, "15 25 5 23 0 21 24 8 10 22 11 16 13 17 26 3 18 9 19 2 20 27 7 12 14 1 4 6")]
    [InlineData(2, "16 5 0 21 8 19 1 4 6 23 22 12 15 7 14 9 11 27 17 2 24 26 18 10 25 20 3 13")]
    [InlineData(42, "20 1 5 9 4 15 6 25 3 17 24 13 14 8 18 10 2 23 16 19 0 27 7 12 21 22 26 11")]
    [InlineData(1000, "13 22 0 8 19 2 7 27 16 4 20 1 3 15 24 26 14 23 10 5 21 25 17 12 18 11 6 9")]
    [InlineData(123456789, "25 13 11 14 17 1 23 21 20 16 24 10 0 19 7 12 8 2 22 6 26 18 4 27 9 3 15 5")]
    [InlineData(999999999, "9 8 6 4 10 17 26 2 13 16 0 27 15 5 25 21 14 23 1 11 7 19 24 18 20 12 3 22")]
    public void ADealNumberAlwaysGivesItsGoldenDeal(int number, string ids) =>
        Assert.Equal(ids, string.Join(' ', DealNumbers.Deal(number)));

    [Fact]
    public void TheGeneratorIsSplitMix64AsPublished()
    {
        // The reference outputs of SplitMix64 from state 0.
        ulong state = 0;
        // NextRaw advances the state through the ref argument, so the three values depend on being
        // drawn in this order from one variable.
        Assert.Equal(0xE220A8397B1DCDAFUL, DealNumbers.NextRaw(ref state));
        Assert.Equal(0x6E789E6AA1B965F4UL, DealNumbers.NextRaw(ref state));
        Assert.Equal(0x06C45D188009454FUL, DealNumbers.NextRaw(ref state));
    }

    [Fact]
    public void NeighbouringNumbersGiveDifferentDealsEachAPermutation()
    {
        // Deals are kept as joined text because arrays in a HashSet compare by reference, and
        // equal deals would go unnoticed.
        var seen = new HashSet<string>();
        for (int n = 1; n <= 2000; n++)
        {
            int[] deal = DealNumbers.Deal(n);
            Assert.True(Game.IsPermutation(deal), n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Assert.True(seen.Add(string.Join(' ', deal)), "deal " + n + " repeats an earlier one");
        }
    }

    /// <summary>
    /// The range is 1 to 999999999 and leading zeros are allowed. Refused are a number too big for
    /// an int, a sign, a leading space and a digit outside ASCII, although char.IsDigit would
    /// accept that last one.
    /// </summary>
    [Theory]
    [InlineData("1", 1)]
    [InlineData("999999999", 999999999)]
    [InlineData("000042", 42)]
    [InlineData("0", null)]
    [InlineData("1000000000", null)]
    [InlineData("99999999999", null)]
    [InlineData("", null)]
    [InlineData("12a", null)]
    [InlineData("-5", null)]
    [InlineData(" 5", null)]
    [InlineData("٣", null)]
    public void ATypedNumberIsReadAsDigitsOnlyWithinTheRange(string typed, int? expected) =>
        Assert.Equal(expected, DealNumbers.Parse(typed));

    /// <summary>
    /// Only a random deal carries a number that can be typed in again. An unknown kind, a number
    /// below 1 or a date in another order reads as an empty name and no number.
    /// </summary>
    [Theory]
    [InlineData("random 123", "Deal 123", 123)]
    [InlineData("easy 12", "Easy 12", null)]
    [InlineData("hard 40", "Hard 40", null)]
    [InlineData("daily 2026-03-14", "Daily Challenge 2026-03-14", null)]
    [InlineData("random 0", "", null)]
    [InlineData("daily 14.03.2026", "", null)]
    [InlineData("", "", null)]
    [InlineData("tomorrow 3", "", null)]
    public void AStoredNameReadsAsTheDealsOwnName(string stored, string shown, int? number)
    {
        Assert.Equal(shown, DealNames.Display(stored, language: null));
        Assert.Equal(number, DealNames.NumberOf(stored));
    }
}
