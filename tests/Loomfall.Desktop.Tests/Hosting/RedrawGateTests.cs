using Loomfall.Desktop.Hosting;

namespace Loomfall.Desktop.Tests.Hosting;

public sealed class RedrawGateTests
{
    [Fact]
    public void OnlyChangeInputResizeOrForceCauseADraw()
    {
        var g = new RedrawGate();
        Assert.True(g.NeedsDraw(5, 0, (720, 1280), false));
        g.MarkDrawn(5, 0, (720, 1280));

        Assert.False(g.NeedsDraw(5, 0, (720, 1280), false));
        Assert.False(g.NeedsDraw(5, 0, (720, 1280), false));
        Assert.True(g.NeedsDraw(6, 0, (720, 1280), false));
        Assert.True(g.NeedsDraw(5, 1, (720, 1280), false));
        Assert.True(g.NeedsDraw(5, 0, (800, 1280), false));
        Assert.True(g.NeedsDraw(5, 0, (720, 1280), true));

        // Not drawn yet, so the change still asks for a draw.
        Assert.True(g.NeedsDraw(6, 0, (720, 1280), false));
        g.MarkDrawn(6, 0, (720, 1280));
        Assert.False(g.NeedsDraw(6, 0, (720, 1280), false));
        Assert.Equal(2, g.DrawnFrames);
        Assert.Equal(3, g.SkippedFrames);

        // A forced draw of an unchanged scene still counts as unchanged: that is what a measured run reports.
        Assert.Equal(4, g.UnchangedFrames);
        Assert.Equal(5, g.ChangedFrames);
    }
}
