/*
 * Exercises a scroll view by setting its position, dragging, tapping and turning the wheel. Build
 * makes the view, a masked viewport and content hung from its top edge, and the tests compare
 * NormalizedPosition, where 1 is the top and 0 the bottom, with the content's local Y. Pointer
 * input goes through the input fixture and is followed by a stage step before the position is
 * read.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tests.Input;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

public sealed class ScrollViewTests
{
    private readonly InputFixture f = new();

    // A 200×300 viewport at the canvas centre showing a 200×900 list of buttons: 600 units to scroll.
    private (ScrollView View, Node Content) Build(float contentHeight = 900f)
    {
        Node scroll = f.Target(f.Stage.Root, "Scroll", Vector2.Zero, new Vector2(200, 300), record: false);
        var view = scroll.AddComponent<ScrollView>();
        Node viewport = scroll.CreateChild("Viewport");
        viewport.Stretch();
        viewport.AddComponent<Mask>();
        viewport.AddComponent<Image>();
        Node content = viewport.CreateChild("Content");
        // With the pivot on the top edge, LocalPosition.Y is the height of the content's top. It
        // equals the viewport's top, 300 / 2 = 150, when scrolled fully up.
        content.Pivot = new Vector2(0.5f, 1f);
        content.Size = new Vector2(200, contentHeight);
        view.Content = content;
        return (view, content);
    }

    [Fact]
    public void StartsAtTheTopWithTheContentsTopAtTheViewportsTop()
    {
        (ScrollView view, Node content) = Build();
        Assert.Equal(1f, view.NormalizedPosition);
        Assert.Equal(150f, content.LocalPosition.Y);
        Assert.Equal(600f, view.ScrollRange);
    }

    /// <summary>
    /// The content's Y is 150 + 600 × (1 - n) with n clamped to 0 to 1, so 0.5 gives 450 and -3
    /// gives the same 750 as 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 750f)]
    [InlineData(0.5f, 450f)]
    [InlineData(1f, 150f)]
    [InlineData(-3f, 750f)]
    [InlineData(7f, 150f)]
    public void NormalizedPositionIsClampedAndPlacesTheContent(float n, float contentY)
    {
        (ScrollView view, Node content) = Build();
        view.NormalizedPosition = n;
        Assert.Equal(contentY, content.LocalPosition.Y, 3);
        Assert.Equal(Math.Clamp(n, 0f, 1f), view.NormalizedPosition, 4);
    }

    /// <summary>
    /// An upward drag moves the content up by the same distance: 150 of the 600 units gives 1 -
    /// 0.25 = 0.75. That exact value also shows that no part of the drag is lost before scrolling
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(-100f, 1f)] // pulling down at the top does nothing
    [InlineData(150f, 0.75f)]
    [InlineData(5000f, 0f)] // flung past the end stops at the bottom
    public void DraggingMovesTheContentWithinItsRange(float dy, float expected)
    {
        (ScrollView view, _) = Build();
        f.Down(0, 0);
        f.Move(0, dy / 2f);
        f.Move(0, dy);
        f.Up(0, dy);
        f.Stage.Step();
        Assert.Equal(expected, view.NormalizedPosition, 4);
    }

    [Fact]
    public void ShrinkingContentPullsThePositionBackIntoRange()
    {
        (ScrollView view, Node content) = Build();
        view.NormalizedPosition = 0f;
        // Now shorter than the 300-unit viewport, the content has nothing to scroll. The next step
        // brings it back from the bottom to the top.
        content.Size = new Vector2(200, 200);
        f.Stage.Step();
        Assert.Equal(1f, view.NormalizedPosition);
        Assert.Equal(150f, content.LocalPosition.Y);
    }

    [Fact]
    public void ButtonsInTheListClickOnTapAndNotWhenScrolled()
    {
        (ScrollView view, Node content) = Build();
        var clicks = new List<string>();
        // The item hangs from the content's top at 150, so it covers Y from 50 to 150 and the tap
        // at 100 hits its centre.
        Node item = f.Target(content, "item", new Vector2(0, -50), new Vector2(200, 100), record: false);
        item.AddComponent<Button>().OnClick += clicks.Add;
        f.Tap(0, 100);
        Assert.Equal(["item"], clicks);

        // The press starts on the button but moves 60 units, so it counts as a scroll: 1 - 60 /
        // 600 = 0.9. The list still holds only the earlier tap.
        f.Down(0, 100);
        f.Move(0, 160);
        f.Up(0, 160);
        f.Stage.Step();
        Assert.Equal(["item"], clicks);
        Assert.Equal(0.9f, view.NormalizedPosition, 4);
    }

    [Fact]
    public void TheWheelScrollsAndADisabledViewIgnoresDrags()
    {
        (ScrollView view, _) = Build();
        f.Input.Scroll(f.Px(0, 0), 3f);
        f.Stage.Step();
        // Three wheel units move the content by 120, which is 40 each.
        Assert.Equal(1f - (120f / 600f), view.NormalizedPosition, 4);

        // Back at the top, an upward drag of 200 has room to scroll, so a position still at 1
        // shows that the disabled view ignored it.
        view.ScrollToTop();
        view.Enabled = false;
        f.Down(0, 0);
        f.Move(0, 200);
        f.Up(0, 200);
        f.Stage.Step();
        Assert.Equal(1f, view.NormalizedPosition);
    }
}
