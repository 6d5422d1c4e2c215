using System.Text;
using Loomfall.Engine.Text;

namespace Loomfall.Engine.Tests.Text;

/// <summary>
/// A very long paragraph (a translator's slip, a hostile language file) is laid out at about one look per glyph:
/// building its lines once walked the whole paragraph per line, so 1 MiB of text took minutes.
/// </summary>
public sealed class LongParagraphTests : IDisposable
{
    private readonly TextService text = TestFonts.Create();

    public void Dispose() => text.Dispose();

    public static TheoryData<string, string> Paragraphs => new()
    {
        { "Latin", "Move a card into a gap when it follows the card on its left. " },
        { "right to left with numbers", "انقل بطاقة 250 إلى فراغ عندما تتبع البطاقة 3.5 " },
        { "mixed scripts", "Play नया खेल שלום 每日挑战 ok " },
        { "no spaces", "ยินดีต้อนรับสู่เกมไพ่ของเรา" },
    };

    [Theory]
    [MemberData(nameof(Paragraphs))]
    public void LinesAreBuiltWithABoundedNumberOfGlyphLooksAndKeepEveryCharacter(string name, string piece)
    {
        var sb = new StringBuilder();
        while (sb.Length < 40_000)
        {
            sb.Append(piece);
        }

        string paragraph = sb.ToString();
        long before = text.LineGlyphVisits;
        TextLayout layout = text.Layout(paragraph, 20, false, 300);
        long visits = text.LineGlyphVisits - before;

        Assert.True(layout.Lines.Count > 100, name + ": the paragraph wraps into many lines");
        Assert.True(visits <= (2L * layout.GlyphCount) + layout.Lines.Count, $"{name}: {visits} glyph looks for {layout.GlyphCount} glyphs in {layout.Lines.Count} lines");

        // Every character on exactly one line, in order, and no glyph lost or drawn twice.
        int next = 0;
        foreach (TextLine line in layout.Lines)
        {
            Assert.True(line.Start >= next, name + ": lines in order without overlap");
            next = line.Start + line.Length;
        }

        Assert.True(paragraph.Length - next <= piece.Length, name + ": the last line ends at the paragraph's end (bar trailing spaces)");
        Assert.Equal(layout.GlyphCount, layout.Lines.Sum(l => l.Glyphs.Sum(r => r.Glyphs.Length)) + TrailingSpaceGlyphs(layout, paragraph));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ARunawayLabelRendersIntoAPictureNoLargerThanAnyCardTakes(bool wrap)
    {
        // A megabyte in one label: wrapped in a button's width it would be a picture hundreds of thousands of
        // pixels tall, unwrapped millions wide; neither can be allocated, let alone uploaded.
        string runaway = new StringBuilder().Insert(0, "Settings are long today. ", 42_000).ToString();
        RenderedText r = text.Render(runaway, 24, false, Loomfall.Engine.Scene.Color4.White, new System.Numerics.Vector2(160, 40), Loomfall.Engine.Ui.TextAlignment.Center, wrap);
        using (r.Picture)
        {
            Assert.InRange(r.Picture.Width, 1, TextService.MaxPictureSide);
            Assert.InRange(r.Picture.Height, 1, TextService.MaxPictureSide);
        }
    }

    private static int TrailingSpaceGlyphs(TextLayout layout, string paragraph)
    {
        // Spaces a line ends with are not drawn; count the characters between one line's end and the next one's start.
        int skipped = 0;
        for (int i = 0; i < layout.Lines.Count; i++)
        {
            int end = layout.Lines[i].Start + layout.Lines[i].Length;
            int nextStart = i + 1 < layout.Lines.Count ? layout.Lines[i + 1].Start : paragraph.Length;
            skipped += nextStart - end;
        }

        return skipped;
    }
}
