/*
 * Checks how a text service measures, wraps and shapes strings, picks fonts, and builds the keys
 * that tell rendered labels apart. Tests pass a text, a size, a bold flag and a wrap width to
 * Measure or Layout, where width 0 means no wrapping. Layout returns lines whose Start and Length
 * are character offsets, and whose runs carry a font family, a direction and an X position.
 * Several tests cut the sample by those offsets to prove which characters landed where. The
 * service is shared by the tests through one field, except for the package test, which builds its
 * own empty one.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;
using Loomfall.Testing;

namespace Loomfall.Engine.Tests.Text;

public sealed class TextServiceTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test and disposes it afterwards, so a font
    /// added by one test does not reach the next.
    /// </summary>
    private readonly TextService text = TestFonts.Create();

    public void Dispose() => text.Dispose();

    [Fact]
    public void WiderTextMeasuresWiderAndLargerTextTaller()
    {
        Vector2 short1 = text.Measure("Play", 32, false, 0);
        Vector2 long1 = text.Measure("Play again", 32, false, 0);
        Vector2 big = text.Measure("Play", 64, false, 0);
        Assert.True(long1.X > short1.X);
        Assert.Equal(short1.Y, long1.Y);
        // Doubling the size from 32 to 64 must nearly double both dimensions; the factor 1.9
        // leaves five percent for rounding in the glyph metrics.
        Assert.True(big.X > short1.X * 1.9f && big.Y > short1.Y * 1.9f);
        Assert.True(text.Measure("Play", 32, true, 0).X > short1.X, "the bold face is wider");
    }

    [Fact]
    public void WrappingAtAWidthMakesMoreLinesNoneWiderThanIt()
    {
        const string sentence = "Move a card into a gap when it follows the card on its left";
        TextLayout one = text.Layout(sentence, 30, false, 0);
        TextLayout wrapped = text.Layout(sentence, 30, false, 300);
        Assert.Single(one.Lines);
        Assert.True(wrapped.Lines.Count >= 3);
        // The extra 0.01 absorbs floating-point error in summed advances; a line that is really
        // too wide still fails.
        Assert.All(wrapped.Lines, l => Assert.True(l.Width <= 300.01f, $"line of {l.Width}"));
        // Measure must agree with Layout: the height is the line count times the line height,
        // compared to three decimals.
        Assert.Equal(wrapped.Lines.Count * wrapped.LineHeight, text.Measure(sentence, 30, false, 300).Y, 3);

        // Lines break at spaces: joined back with single spaces they give the sentence again.
        Assert.Equal(sentence, string.Join(" ", wrapped.Lines.Select(l => sentence.Substring(l.Start, l.Length))));
    }

    [Fact]
    public void LineFeedsStartNewLinesEvenWithoutWrapping()
    {
        // The carriage return and line feed count as one break, giving "Easy", "Hard", an empty
        // line and "Daily". Counting them separately would give five lines. The offsets are read
        // against layout.Text, the text the layout itself holds.
        TextLayout layout = text.Layout("Easy\nHard\r\n\nDaily", 24, false, 0);
        Assert.Equal(4, layout.Lines.Count);
        Assert.Equal(0, layout.Lines[2].Length);
        Assert.Equal("Daily", layout.Text.Substring(layout.Lines[3].Start, layout.Lines[3].Length));
    }

    [Theory]
    // Chinese and Japanese have no spaces: lines break between characters.
    [InlineData("每日挑战已经完成请明天再来继续游戏")]
    [InlineData("デイリーチャレンジをクリアしました")]
    // Thai has no spaces between words: lines break between clusters when nothing else fits.
    [InlineData("ยินดีต้อนรับสู่เกมไพ่ของเราขอให้สนุก")]
    // One word longer than the line is cut rather than overflowing.
    [InlineData("Supercalifragilisticexpialidocious")]
    public void TextWithoutSpacesStillBreaksWithinTheWidth(string sample)
    {
        float full = text.Measure(sample, 28, false, 0).X;
        // A third of the unwrapped width cannot hold the sample in fewer than three lines, so
        // breaks are forced although the sample offers no spaces.
        TextLayout layout = text.Layout(sample, 28, false, full / 3);
        Assert.True(layout.Lines.Count >= 3, $"{layout.Lines.Count} lines");
        Assert.All(layout.Lines, l => Assert.True(l.Width <= (full / 3) + 0.01f));
        // Joining without a separator must give the sample back, so a forced break may neither
        // drop nor repeat a character.
        Assert.Equal(sample, string.Concat(layout.Lines.Select(l => sample.Substring(l.Start, l.Length))));
    }

    [Theory]
    // Lam and alef shape into one ligature glyph, two characters that are two grapheme clusters.
    [InlineData("لالالالالالالالا")]
    // Conjuncts: क्ष and त्रि.
    [InlineData("क्षत्रियक्षत्रिय")]
    public void ForcedBreaksNeverTearAShapedClusterApart(string word)
    {
        // The widths run 5, 8, 11 up to 197, which moves the forced break through many places in
        // the word. The first line is skipped because it starts at the word's start, not at a
        // break.
        for (float width = 5; width < 200; width += 3)
        {
            foreach (TextLine line in text.Layout(word, 30, false, width).Lines.Skip(1))
            {
                char first = word[line.Start];
                // U+0627 is alef, the second half of a lam-alef pair; U+094D is the virama that
                // joins a conjunct; U+093E to U+094C are dependent vowel signs. A line that starts
                // with one of them was cut inside a cluster.
                Assert.False(first is '\u0627' or '\u094D' or (>= '\u093E' and <= '\u094C'), $"width {width}: a line starts with U+{(int)first:X4}");
            }
        }
    }

    [Fact]
    public void NoLineStartsWithClosingPunctuation()
    {
        const string sample = "今日は、カードを。全部、並べた。";
        // Sweeping the width from 40 to 397 in steps of 7 makes the natural break fall just before
        // a comma or full stop at some widths, where the breaker has to choose another place.
        for (float width = 40; width < 400; width += 7)
        {
            foreach (TextLine line in text.Layout(sample, 28, false, width).Lines.Skip(1))
            {
                Assert.DoesNotContain(sample[line.Start], "、。");
            }
        }
    }

    [Theory]
    [InlineData("नमस्ते क्षत्रिय", "NotoSansDevanagari-Regular.ttf")]
    [InlineData("أهلا وسهلا بالعالم", "NotoSansArabic-Regular.ttf")]
    public void ComplexScriptsShapeIntoFewerGlyphsThanCharacters(string sample, string fontFile)
    {
        TextLayout layout = text.Layout(sample, 32, false, 0);
        // Ligatures, conjuncts and joined marks merge characters, so a glyph count equal to the
        // character count would suggest that shaping did not happen.
        Assert.True(layout.GlyphCount < sample.Length, $"{layout.GlyphCount} glyphs for {sample.Length} characters");
        // The file name is turned into a family name to compare: "NotoSansArabic-Regular.ttf"
        // becomes "NotoSansArabic", which matches "Noto Sans Arabic" once its spaces are removed.
        string family = Path.GetFileNameWithoutExtension(fontFile).Replace("-Regular", string.Empty);
        Assert.Contains(layout.Lines[0].Runs, r => r.FontFamily.Replace(" ", string.Empty) == family);
    }

    [Fact]
    public void EachScriptIsDrawnWithAFontThatHasIt()
    {
        const string sample = "120 points, שלום 7 नमस्ते!";
        TextLayout layout = text.Layout(sample, 32, false, 0);
        // Finds the run that covers the first character of the part, for example offset 4 for
        // "points". Single also fails the test when no run, or more than one, covers that offset.
        string FamilyOf(string part) =>
            layout.Lines[0].Runs.Single(r => r.Start <= sample.IndexOf(part, StringComparison.Ordinal) && sample.IndexOf(part, StringComparison.Ordinal) < r.Start + r.Length).FontFamily;

        Assert.Equal("Noto Sans", FamilyOf("points"));
        Assert.Equal("Noto Sans Hebrew", FamilyOf("שלום"));
        Assert.Equal("Noto Sans Devanagari", FamilyOf("नमस्ते"));

        // Digits at the start go with the Latin word after them, not with the first font that has digits.
        Assert.Equal("Noto Sans", FamilyOf("120"));
    }

    [Fact]
    public void ArabicWithANumberPlacesTheRunsRightToLeftAndTheNumberLeftToRight()
    {
        const string sample = "النقاط 250 اليوم";
        TextLine line = text.Layout(sample, 32, false, 0).Lines[0];
        // Runs are sorted by X, so the array index is the position on screen from left to right,
        // whatever order the layout lists them in.
        TextLineRun[] runs = line.Runs.OrderBy(r => r.X).ToArray();
        // The number must form a left-to-right run of its own; if it were merged into an Arabic
        // run, Single would throw here.
        string number = runs.Single(r => !r.RightToLeft && sample.Substring(r.Start, r.Length).Trim() == "250").FontFamily;
        Assert.NotNull(number);

        // Visually: the last word on the left, the number in the middle, the first word on the right.
        int first = Array.FindIndex(runs, r => sample.Substring(r.Start, r.Length).Contains("النقاط"));
        int num = Array.FindIndex(runs, r => sample.Substring(r.Start, r.Length).Contains("250"));
        int last = Array.FindIndex(runs, r => sample.Substring(r.Start, r.Length).Contains("اليوم"));
        Assert.True(last < num && num < first, string.Join(" | ", runs.Select(r => sample.Substring(r.Start, r.Length))));
    }

    [Fact]
    public void FontsComeFromAPackagesFontFolderAndBadOnesAreSkipped()
    {
        // System fonts are off, so the family list checked below can hold only what the package
        // supplied.
        using var fresh = new TextService(useSystemFonts: false);
        byte[] package = new Loomfall.Engine.Content.PackageWriter()
            .AddFont("Hebrew.ttf", File.ReadAllBytes(TestFonts.Hebrew))
            .AddFont("broken.ttf", [1, 2, 3, 4])
            .ToArray();
        using var panelres = Loomfall.Engine.Content.ResourcePackage.FromBytes("panelres", package);
        var log = new Loomfall.Engine.Diagnostics.MemoryLogSink();
        // The sink is set before AddFonts runs, because the error about the broken font is logged
        // during that call.
        Loomfall.Engine.Diagnostics.Log.Sink = log;
        // The result counts fonts that loaded: two entries go in, the four-byte one is refused,
        // and the call carries on instead of throwing.
        Assert.Equal(1, fresh.AddFonts(panelres));
        Assert.Equal(["Noto Sans Hebrew"], fresh.FontFamilies);
        Assert.Contains(log.Errors, e => e.Contains("broken.ttf"));
        Assert.Equal(0, fresh.MissingGlyphs("שלום"));
    }

    [Fact]
    public void TabsMeasureAsSpacesNotAsMissingGlyphBoxes()
    {
        Assert.Equal(text.Measure("Moves 12", 24, false, 0), text.Measure("Moves\t12", 24, false, 0));
    }

    [Fact]
    public void EmptyTextMeasuresOneEmptyLine()
    {
        // A wrap width is given on purpose: it must not change the result, which is zero wide but
        // still one line high, so an empty label keeps its height.
        Vector2 size = text.Measure(string.Empty, 20, false, 100);
        Assert.Equal(0, size.X);
        Assert.Equal(text.LineHeight(20), size.Y, 3);
    }

    [Fact]
    public void InstallRegistersTheServiceAsTheStagesMeasurer()
    {
        var stage = new Stage(new ManualClock(), new Vector2(800, 600));
        // Install registers one instance under two types, so code that asks for the interface and
        // code that asks for the concrete class share the same fonts.
        TextService.Install(stage, text);
        Assert.Same(text, stage.GetService<ITextMeasurer>());
        Assert.Same(text, stage.GetService<TextService>());
    }

    [Fact]
    public void RenderKeyChangesOnlyWithWhatTheLabelDependsOn()
    {
        // The baseline key. The comparisons below change one argument at a time (text, size,
        // colour, box width), so a failure points at the input that the key ignores.
        TextRenderKey a = text.KeyFor("Coins", 30, false, Color4.White, new Vector2(200, 50), TextAlignment.Center, true);
        Assert.Equal(a, text.KeyFor("Coins", 30, false, Color4.White, new Vector2(200, 50), TextAlignment.Center, true));
        Assert.NotEqual(a, text.KeyFor("Coins!", 30, false, Color4.White, new Vector2(200, 50), TextAlignment.Center, true));
        Assert.NotEqual(a, text.KeyFor("Coins", 31, false, Color4.White, new Vector2(200, 50), TextAlignment.Center, true));
        Assert.NotEqual(a, text.KeyFor("Coins", 30, false, Color4.Black, new Vector2(200, 50), TextAlignment.Center, true));
        Assert.NotEqual(a, text.KeyFor("Coins", 30, false, Color4.White, new Vector2(210, 50), TextAlignment.Center, true));
        // The same font again (a package opened a second time) changes nothing; a new one does.
        Assert.True(text.AddFontFile(TestFonts.Latin));
        // AddFontFile returned true for the repeated font as well, so its result does not tell
        // whether existing keys are still valid; the key itself does.
        Assert.Equal(a, text.KeyFor("Coins", 30, false, Color4.White, new Vector2(200, 50), TextAlignment.Center, true));
        Assert.True(text.AddFontFile(RepositoryFonts.Cjk));
        Assert.NotEqual(a, text.KeyFor("Coins", 30, false, Color4.White, new Vector2(200, 50), TextAlignment.Center, true));
    }
}
