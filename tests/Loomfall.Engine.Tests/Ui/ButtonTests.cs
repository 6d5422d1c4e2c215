/*
 * Tests a button's click, its disabled state and its pressed look through simulated pointer input.
 * MakeButton places a 100×40 button at the origin and records its clicks in a list; the input
 * fixture then taps, presses or releases there. xUnit creates a new instance of the class for each
 * case, so the list starts empty. Tints and sprites are read after a stage step.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Tests.Input;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Ui;

public sealed class ButtonTests
{
    private readonly InputFixture f = new();
    private readonly List<string> clicks = [];

    private (Node Node, Button Button, Image Image) MakeButton(string name)
    {
        Node n = f.Target(f.Stage.Root, name, Vector2.Zero, new Vector2(100, 40), record: false);
        var b = n.AddComponent<Button>();
        b.OnClick += clicks.Add;
        return (n, b, n.GetComponent<Image>()!);
    }

    [Fact]
    public void AClickPassesTheObjectName()
    {
        MakeButton("CloseButton");
        f.Tap(10, 5);
        Assert.Equal(["CloseButton"], clicks);
    }

    /// <summary>
    /// Both ways of switching off must act alike: the button's own flag, or a CanvasGroup on a
    /// parent while the button's flag is left alone.
    /// </summary>
    [Theory]
    [InlineData("button off")]
    [InlineData("group off")]
    public void NothingHappensWhileNotInteractable(string how)
    {
        (Node n, Button b, Image img) = MakeButton("yes");
        if (how == "button off")
        {
            b.Interactable = false;
        }
        else
        {
            Node layer = f.Stage.Root.CreateChild("Layer");
            n.SetParent(layer);
            layer.AddComponent(new CanvasGroup { Interactable = false });
        }

        f.Tap(0, 0);
        Assert.Empty(clicks);
        // A press from code is refused like the tap, and the return value reports it.
        Assert.False(b.Press());
        f.Stage.Step();
        Assert.Equal(b.DisabledColor, img.Tint);
    }

    [Fact]
    public void APressTintsUntilReleaseAndSwapsThePressedSprite()
    {
        (_, Button b, Image img) = MakeButton("ok");
        var picture = new Loomfall.Engine.Imaging.Picture(2, 2);
        // Two sprites over one picture are still distinct objects, which is what the Same checks
        // below compare.
        var normal = new Sprite("normal", picture);
        var pressed = new Sprite("pressed", picture);
        img.Sprite = normal;
        img.Color = Color4.FromHex("#FFD060");
        b.PressedSprite = pressed;

        f.Down(0, 0);
        f.Stage.Step();
        Assert.True(b.IsPressed);
        Assert.Equal(b.PressedColor, img.Tint);
        Assert.Same(pressed, img.Sprite);
        // The pressed look goes through Tint and leaves the image's own Color as it was set.
        Assert.Equal(Color4.FromHex("#FFD060"), img.Color);

        f.Up(0, 0);
        f.Stage.Step();
        Assert.Equal(Color4.White, img.Tint);
        Assert.Same(normal, img.Sprite);
        Assert.Equal(["ok"], clicks);
    }
}
