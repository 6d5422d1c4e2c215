/*
 * Checks that text in many scripts can be shown with system fonts alone, as no font is added to
 * the service. Layout, measuring and glyph lookup are tried per script and per interface language.
 * A last test uses several services side by side to show that disposing one does not disturb the
 * others.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Text;

/// <summary>The system's fonts as fallback (in tests the system font manager sees only the repository's fonts).</summary>
public sealed class SystemFontFallbackTests : IDisposable
{
    private readonly TextService text = new();

    public void Dispose() => text.Dispose();

    [Theory]
    [InlineData("Новая игра")]
    [InlineData("النقاط 250 اليوم")]
    [InlineData("ניקוד 250")]
    [InlineData("नया खेल क्षत्रिय")]
    [InlineData("เกมใหม่")]
    [InlineData("每日挑战")]
    [InlineData("새 게임")]
    public void EveryScriptFindsAFontOnTheSystem(string sample)
    {
        TextLayout layout = text.Layout(sample, 30, false, 0);
        Assert.True(layout.Size.X > 0);
        // Each run must name the font family chosen for it, even where the sample mixes letters
        // and digits.
        Assert.All(layout.Lines[0].Runs, r => Assert.False(string.IsNullOrEmpty(r.FontFamily)));
        Assert.Equal(0, text.MissingGlyphs(sample));
    }

    [Theory]
    [InlineData("zh-Hans")]
    [InlineData("ja")]
    [InlineData(null)]
    public void TheInterfaceLanguageOnlyChoosesAmongFontsThatHaveTheCharacters(string? language)
    {
        text.Language = language;
        Assert.Equal(0, text.MissingGlyphs("每日挑战 骨 直"));
        // Four full-width characters at size 30 take about 120, so a width over 100 rules out
        // collapsed glyphs.
        Assert.True(text.Measure("每日挑战", 30, false, 0).X > 100);
    }

    [Fact]
    public void DisposingOneServiceLeavesAnotherOnTheSameSystemFontsWorking()
    {
        Vector2 before = text.Measure("Score שלום 每日", 30, false, 0);
        using (var other = new TextService())
        {
            other.Measure("Score שלום 每日", 30, false, 0);
            other.Render("Score", 30, false, Color4.White, new Vector2(100, 40), TextAlignment.Center, false).Picture.Dispose();
        }

        // The inner service is disposed by now. Both a new service and the older one must still
        // give the first size; the trailing space in the last check adds no width.
        using var again = new TextService();
        Assert.Equal(before, again.Measure("Score שלום 每日", 30, false, 0));
        Assert.Equal(before, text.Layout("Score שלום 每日 ", 30, false, 0).Size);
    }
}
