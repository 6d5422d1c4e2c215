/*
 * Checks that drawing and pointer input agree on where a node lies in the window. ScreenProjection
 * supplies the drawn position and InputSystem the one used for hits; if they drifted apart,
 * players would have to click beside what they see. The second test pins down the projection's
 * scale, centre and axis directions with plain numbers.
 */
using System.Numerics;
using Loomfall.Desktop.Rendering;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Desktop.Tests.Rendering;

public sealed class ScreenProjectionTests
{
    /// <summary>
    /// The columns are the local position x, y, z and then the rotation about x, y and z in
    /// degrees.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(100, -50, 0, 0, 0, 30)]
    [InlineData(-200, 120, 0, 60, 0, 0)]
    [InlineData(10, 10, 40, 0, 70, 0)]
    [InlineData(0, 300, 0, 0, 45, 0)]
    public void DrawnCornersLandWhereThePointerHitsThem(float x, float y, float z, float rx, float ry, float rz)
    {
        var stage = new Stage(new ManualClock(), new Vector2(720, 1280));
        Node parent = stage.Root.CreateChild("P");
        // The turned parent makes the comparison depend on the whole chain of transforms, not just
        // the node's own.
        parent.LocalEuler = new Vector3(0, 0, 10);
        Node n = parent.CreateChild("N");
        n.LocalPosition = new Vector3(x, y, z);
        n.LocalEuler = new Vector3(rx, ry, rz);
        n.Size = new Vector2(120, 170);
        var p = new ScreenProjection(720, 1280);
        InputSystem input = stage.GetService<InputSystem>()!;

        Vector2 drawn = p.ToWindow(Vector3.Transform(new Vector3(n.LocalRect.Center, 0), n.WorldMatrix));
        Vector2 hit = input.WindowPositionOf(n);
        Assert.True(Vector2.Distance(drawn, hit) < 0.01f, $"drawn at {drawn}, hit at {hit}");
        // The way back from window to canvas must agree as well.
        Assert.True(Vector2.Distance(p.ToCanvas(drawn), input.WindowToCanvas(drawn)) < 0.01f);
    }

    [Fact]
    public void AHalfTurnAboutYShowsTheCardAtTheCosineOfItsWidth()
    {
        var p = new ScreenProjection(800, 600);
        // The angle is 60 degrees, whose cosine is 0.5, so the card's 120 units appear 60 pixels
        // wide. There is no perspective, otherwise the nearer edge would spoil the exact half.
        Matrix4x4 turned = Matrix4x4.CreateRotationY(MathF.PI / 3f);
        float left = p.ToWindow(Vector3.Transform(new Vector3(-60, 0, 0), turned)).X;
        float right = p.ToWindow(Vector3.Transform(new Vector3(60, 0, 0), turned)).X;
        Assert.Equal(60f, right - left, 0.01f);
        Assert.Equal(new Vector2(400, 300), p.ToWindow(Vector3.Zero));
        // The canvas origin is the window's centre and y points up, so (-400, 300) is the top left
        // pixel of an 800x600 window.
        Assert.Equal(new Vector2(0, 0), p.ToWindow(new Vector3(-400, 300, 0)));
    }
}
