/*
 * Pins the two text forms of a deal: level lines, whose values start at 0, and win-board lines,
 * whose values start at 1 and spell each card in several ways. The readers are held against fixed
 * values, the formatters' output and malformed lines.
 */
namespace Loomfall.Solver.Tests;

public class DealTextTests
{
    /// <summary>
    /// The rows fit id = b / 52 * 13 + b % 13: 103 gives 13 + 12 = 25, and 118 gives 26 + 1 = 27.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(12, 12)]
    [InlineData(13, 0)] // the same card, second spelling
    [InlineData(51, 12)]
    [InlineData(52, 13)]
    [InlineData(103, 25)]
    [InlineData(104, 26)]
    [InlineData(105, 27)]
    [InlineData(118, 27)]
    public void WinBoardValuesMapToCardIds(int b, int id) => Assert.Equal(id, DealText.WinValueToCardId(b));

    [Fact]
    public void EverySpellingOfEveryCardMapsBackToIt()
    {
        for (int id = 0; id < Deck.CardCount; id++)
        {
            for (int spelling = 0; spelling < 4; spelling++)
            {
                Assert.Equal(id, DealText.WinValueToCardId(DealText.CardIdToWinValue(id, spelling)));
            }
        }
    }

    [Fact]
    public void WinBoardLinesAreOneBased()
    {
        Assert.Equal([2, 0, 1], DealText.ParseWinBoardLine("3 1 2"));
        // One is taken off before mapping: 53 becomes 52, card 13, and 119 becomes 118, card 27.
        Assert.Equal([13, 27], DealText.ParseWinBoardLine("53 119"));
    }

    [Fact]
    public void FormattedLinesReadBackAsTheSameDeal()
    {
        int[] brand = Positions.Shuffled(9, 0);
        Assert.Equal(brand, DealText.ParseLevelLine(DealText.FormatLevelLine(brand)));
        Assert.Equal(brand, DealText.ParseWinBoardLine(DealText.FormatWinBoardLine(brand, new DealRandom(1))));
    }

    /// <summary>
    /// The last three lines hold 28 values, so their count is not what refuses them.
    /// </summary>
    [Theory]
    [InlineData("1 2 3")] // too few
    [InlineData("0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26 27\r")]
    [InlineData("0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26  27")]
    [InlineData("0 1 2 3 4 5 6 7 8 9 10 11 12 13 14 15 16 17 18 19 20 21 22 23 24 25 26 -7")]
    public void MalformedLevelLinesAreRefused(string line) =>
        Assert.Throws<FormatException>(() => DealText.ParseLevelLine(line));

    /// <summary>
    /// Lines as short as "3 1 2" are read, so length is not the reason for refusal here.
    /// </summary>
    [Theory]
    [InlineData("0 1")] // values start at 1
    [InlineData("1 2 x")]
    [InlineData("1 2 3\r")]
    [InlineData("121")] // b = 120 maps to card 29
    public void MalformedWinBoardLinesAreRefused(string line) =>
        Assert.Throws<FormatException>(() => DealText.ParseWinBoardLine(line));

    [Fact]
    public void FilesJoinLinesWithBareLineFeedsAndNoFinalOne()
    {
        Assert.Equal("a\nb", DealText.JoinLines(["a", "b"]));
        // A closing line feed gives an empty last line instead of being dropped.
        Assert.Equal(["a", "b", ""], DealText.Lines("a\nb\n"));
    }
}
