/*
 * Checks the font size that a text label picks for a given box, at the normal text scale and at
 * the large one. The constructor installs a TextService over the fixed test fonts on the stage,
 * Label adds a label there, and FitFontSize returns the size to check. The tests then measure the
 * content with that same service, so the label's choice is compared with real text extents.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tests.Text;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Tests.Ui;

/// <summary>A label too long for its box is drawn smaller rather than spilling out or breaking a word; one that fits keeps its size.</summary>
public sealed class TextFittingTests : IDisposable
{
    /// <summary>
    /// Owned by the test object and disposed by it; xUnit makes a new object for each case, so no
    /// service is shared between cases.
    /// </summary>
    private readonly TextService service = TestFonts.Create();
    private readonly Stage stage;

    public TextFittingTests()
    {
        stage = new Stage(new ManualClock(), new Vector2(1080, 1920));
        TextService.Install(stage, service);
    }

    public void Dispose() => service.Dispose();

    [Theory]
    [InlineData("Collect", true, 300, 100, false)]
    [InlineData("Einsammeln", true, 180, 110, true)]
    [InlineData("Tägliche Herausforderung", true, 480, 60, true)]
    [InlineData("Siege ohne Rückgängig", false, 300, 80, true)]
    [InlineData("每日挑战已经完成请明天再来继续游戏", true, 300, 200, false)]
    public void ALabelShrinksOnlyWhenItWouldNotFitItsBox(string content, bool wrap, float w, float h, bool shrinks)
    {
        Engine.Ui.Text label = Label(content, wrap, 40f);

        float size = label.FitFontSize(new Vector2(w, h));

        Assert.Equal(shrinks, size < 40f);
        Assert.True(size >= 40f * Engine.Ui.Text.MinFitShare);
        // At the smallest allowed size the text may still spill out, so the fit is checked only
        // above that floor.
        if (shrinks && size > 40f * Engine.Ui.Text.MinFitShare)
        {
            // Wrapped text is measured at the box width and judged by height; unwrapped text
            // passes 0 for no limit and must fit in width too. Half a pixel is allowed for
            // rounding.
            Vector2 laid = service.Measure(content, size, false, wrap ? w : 0f);
            Assert.True(laid.Y <= h + 0.5f && (wrap || laid.X <= w + 0.5f), $"{content} at {size}: {laid}");
            // Each word is measured alone, since a word wider than the box would have to be
            // broken.
            Assert.All(content.Split(' '), word => Assert.True(service.Measure(word, size, false, 0f).X <= w + 0.5f, word));
        }
    }

    [Fact]
    public void AHopelessTextStopsAtItsSmallestSize()
    {
        Engine.Ui.Text label = Label(string.Concat(Enumerable.Repeat("Herausforderung ", 40)), true, 40f);

        Assert.Equal(40f * Engine.Ui.Text.MinFitShare, label.FitFontSize(new Vector2(200, 60)), 3);
    }

    [Theory]
    [InlineData("Collect", true, 400, 120)] // room to grow: drawn at the full large size
    [InlineData("Einsammeln", true, 240, 110)] // room for some of it
    [InlineData("Tägliche Herausforderung", true, 480, 60)] // no room even at its own size
    [InlineData("每日挑战已经完成请明天再来继续游戏", true, 300, 200)]
    public void ALargerTextSizeGrowsALabelOnlyAsFarAsItsBoxAllows(string content, bool wrap, float w, float h)
    {
        Engine.Ui.Text label = Label(content, wrap, 40f);
        float normal = label.FitFontSize(new Vector2(w, h));
        // The same label is asked again after the change, so FitFontSize must take the scale into
        // account at each call.
        stage.GetOrAddService(() => new TextScale()).Scale = TextScale.Large;
        float large = label.FitFontSize(new Vector2(w, h));
        stage.GetService<TextScale>()!.Scale = 1f;

        Assert.True(large >= normal, $"{content}: large {large} below normal {normal}");
        Assert.True(large <= 40f * TextScale.Large + 0.01f);
        Vector2 laid = service.Measure(content, large, false, wrap ? w : 0f);
        bool fitsAtLarge = laid.Y <= h + 0.5f && (wrap || laid.X <= w + 0.5f);
        // Either the text fits at the larger size, or it has not grown at all; a label that
        // already overflowed must not get worse.
        Assert.True(fitsAtLarge || large == normal, $"{content} at {large} spills out: {laid} in {w}x{h}");
        // With the scale back at 1 the first size must return, so nothing of the large fit may
        // stick to the label.
        Assert.Equal(normal, label.FitFontSize(new Vector2(w, h)));
        if (content == "Collect")
        {
            Assert.Equal(40f * TextScale.Large, large, 3);
        }
    }

    /// <summary>
    /// The type is written Engine.Ui.Text because the bare name Text would find the namespace
    /// Loomfall.Engine.Tests.Text from here.
    /// </summary>
    private Engine.Ui.Text Label(string content, bool wrap, float size) =>
        stage.Root.CreateChild("Label").AddComponent(new Engine.Ui.Text { Content = content, Wrap = wrap, FontSize = size });
}
