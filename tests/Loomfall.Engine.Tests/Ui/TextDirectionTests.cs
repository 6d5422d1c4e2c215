/*
 * Checks which alignment a label is drawn with, given its set alignment, its place in the row and
 * the interface direction. The case sets the direction as a stage service, puts one 360-wide label
 * in an 800-wide row and reads DrawAlignment.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

/// <summary>In a right-to-left interface a label spanning its row is drawn from the right; a caption set to one side keeps its side.</summary>
public sealed class TextDirectionTests
{
    /// <summary>
    /// At x = 0 or 20 the label sits near the row's middle and mirrors; TopRight becomes TopLeft,
    /// keeping its vertical part. At ±200 it lies within one half of the row and keeps its side.
    /// The first case stays left although the text is Arabic: the interface direction decides, not
    /// the content.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 0f, false, TextAlignment.Left)]
    [InlineData(TextAlignment.Left, 0f, true, TextAlignment.Right)]
    [InlineData(TextAlignment.TopRight, 20f, true, TextAlignment.TopLeft)]
    [InlineData(TextAlignment.Center, 0f, true, TextAlignment.Center)]
    [InlineData(TextAlignment.Left, -200f, true, TextAlignment.Left)]
    [InlineData(TextAlignment.Right, 200f, true, TextAlignment.Right)]
    public void LabelsSpanningTheirRowMirrorAndSideCaptionsStay(TextAlignment set, float x, bool rightToLeft, TextAlignment drawn)
    {
        var stage = new Stage(new ManualClock(), new Vector2(1080, 1920));
        stage.SetService(new TextDirection { RightToLeft = rightToLeft });
        Node row = stage.Root.CreateChild("Row");
        row.Size = new Vector2(800, 90);
        Node label = row.CreateChild("Label");
        label.Size = new Vector2(360, 80);
        label.LocalPosition = new Vector3(x, 0f, 0f);
        var text = label.AddComponent(new Engine.Ui.Text { Content = "الوقت 0:04", Alignment = set });

        Assert.Equal(drawn, text.DrawAlignment);
    }
}
