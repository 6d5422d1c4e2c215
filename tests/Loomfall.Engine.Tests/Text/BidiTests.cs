using Loomfall.Engine.Text;

namespace Loomfall.Engine.Tests.Text;

public class BidiTests
{
    private static string Visual(string text) =>
        string.Join("|", Bidi.Split(text).Select(r => (r.IsRightToLeft ? "R:" : "L:") + text.Substring(r.Start, r.Length)));

    [Theory]
    // Plain left-to-right text is one run.
    [InlineData("Score 120", "L:Score 120")]
    // A number inside right-to-left text is its own left-to-right run; the runs around it swap sides.
    [InlineData("שלום 123 עולם", "R: עולם|L:123|R:שלום ")]
    // Separators between digits stay in the number, so "1,250" and "10:30" read left to right.
    [InlineData("النقاط 1,250", "L:1,250|R:النقاط ")]
    [InlineData("الوقت 10:30 الآن", "R: الآن|L:10:30|R:الوقت ")]
    // A percent sign goes with its number.
    [InlineData("خصم 50% اليوم", "R: اليوم|L:50%|R:خصم ")]
    // A Latin word inside Arabic keeps its own order; the Arabic around it is placed right to left.
    [InlineData("مرحبا Loomfall يا", "R: يا|L:Loomfall|R:مرحبا ")]
    // Hebrew inside a Latin paragraph: one right-to-left run in place.
    [InlineData("Hello שלום world", "L:Hello |R:שלום|L: world")]
    // A number after Hebrew in a Latin paragraph sits with the Hebrew, to its left.
    [InlineData("A שלום 12 B", "L:A |L:12|R:שלום |L: B")]
    public void RunsAreInVisualOrderWithNumbersLeftToRight(string text, string expected)
    {
        Assert.Equal(expected, Visual(text));
    }

    [Fact]
    public void ParagraphDirectionFollowsTheFirstStrongLetter()
    {
        Bidi.ResolveLevels("123 שלום", out byte rtl);
        Bidi.ResolveLevels("123 abc שלום", out byte ltr);
        Bidi.ResolveLevels("!!! ...", out byte none);
        Assert.Equal(1, rtl);
        Assert.Equal(0, ltr);
        Assert.Equal(0, none);
    }

    [Fact]
    public void RunsCoverEveryCharacterOnce()
    {
        const string text = "ابدأ 3 جولات (Easy) أو 10";
        IReadOnlyList<BidiRun> runs = Bidi.Split(text);
        var covered = runs.SelectMany(r => Enumerable.Range(r.Start, r.Length)).OrderBy(i => i).ToArray();
        Assert.Equal(Enumerable.Range(0, text.Length), covered);
    }
}
