/*
 * Checks that a Text component gets its preferred size from the measurer registered on the stage,
 * using a fake whose arithmetic can be followed by hand.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Tests.Ui;

public sealed class TextTests
{
    [Fact]
    public void PreferredSizeComesFromTheStagesMeasurerWrappingAtTheNodeWidth()
    {
        var stage = new Stage(new ManualClock(), new Vector2(800, 600));
        var measurer = new FixedMeasurer();
        stage.SetService<ITextMeasurer>(measurer);
        Node n = stage.Root.CreateChild("Title");
        n.Size = new Vector2(120, 40);
        var text = n.AddComponent(new Loomfall.Engine.Ui.Text { Content = "Daily challenge", FontSize = 20f, Bold = true });

        // 15 characters at 20 units give 300. The width query passes a limit of 0, so nothing
        // wraps. Last keeps only the latest call, so each check of it must follow its own query.
        Assert.Equal(300f, text.PreferredWidth);
        Assert.Equal(("Daily challenge", 20f, true, 0f), measurer.Last);
        // The node's width of 120 is now the limit: 300 / 120 rounds up to 3 lines of 20.
        Assert.Equal(60f, text.PreferredHeight);
        Assert.Equal(120f, measurer.Last.MaxWidth);

        text.Wrap = false;
        Assert.Equal(20f, text.PreferredHeight);
    }

    private sealed class FixedMeasurer : ITextMeasurer
    {
        public (string Text, float Size, bool Bold, float MaxWidth) Last { get; private set; }

        // 20 units per character, lines as many as the width needs.
        public Vector2 Measure(string text, float fontSize, bool bold, float maxWidth)
        {
            Last = (text, fontSize, bold, maxWidth);
            float w = text.Length * 20f;
            float lines = maxWidth > 0 ? MathF.Ceiling(w / maxWidth) : 1f;
            return new Vector2(maxWidth > 0 ? MathF.Min(w, maxWidth) : w, lines * fontSize);
        }
    }
}
