/*
 * Checks which node a point on the canvas hits. BuildScene lays out overlapping, turned, scaled
 * and masked targets once per case, and the theory probes single points of it; a second, smaller
 * scene tries one exclusion rule at a time. Later siblings and children lie on top, and a target
 * that is excluded lets the next one below take the hit. Ray casts are asked for directly, without
 * stepping the stage, so they must reflect the nodes as they are at that moment.
 */
using System.Numerics;
using Loomfall.Engine.Input;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Input;

public sealed class RaycastTests
{
    // One scene holding every geometric case; each row probes one canvas point.
    private static (InputFixture F, Node Root) BuildScene()
    {
        var f = new InputFixture();
        Node root = f.Stage.Root;
        // Spans -250 to 250 both ways and lies below everything else, so a missed target gives
        // "Back" and only a point beyond it, such as x = 300, gives null.
        f.Target(root, "Back", Vector2.Zero, new Vector2(500, 500), record: false);

        Node a = f.Target(root, "A", new Vector2(-100, 0), new Vector2(100, 100), record: false);
        // Local to A: -100 - 40 = -140, so A1 spans x -150 to -130.
        f.Target(a, "A1", new Vector2(-40, 0), new Vector2(20, 20), record: false);
        // A spans x -150 to -50 and B spans -110 to -10; the probe at -80 is in both, and the one
        // at -145 only in A.
        f.Target(root, "B", new Vector2(-60, 0), new Vector2(100, 100), record: false);

        Node rot = f.Target(root, "Rot", new Vector2(150, 0), new Vector2(100, 20), record: false);
        // After the turn it spans x 140 to 160 and y -50 to 50. The probe (190, 0) would hit the
        // unturned shape.
        rot.LocalEuler = new Vector3(0, 0, 90);

        Node scaled = root.CreateChild("Scaled");
        scaled.LocalPosition = new Vector3(0, 150, 0);
        scaled.LocalScale = new Vector3(2, 2, 1);
        // The parent's scale puts the centre at x = 2 * 20 = 40 with a width of 20, so the right
        // edge is at 50, between the probes 48 and 52.
        f.Target(scaled, "S", new Vector2(20, 0), new Vector2(10, 10), record: false);

        Node flip = f.Target(root, "Flip", new Vector2(0, -150), new Vector2(100, 40), record: false);
        // The drawn width is 100 * cos 60° = 50, so the edge is at x = 25: 20 hits and 40 misses.
        flip.LocalEuler = new Vector3(0, 60, 0);

        Node mask = f.Target(root, "Mask", new Vector2(-150, -150), new Vector2(40, 40), record: false);
        mask.AddComponent<Mask>();
        // M1 spans x -250 to -50, but the mask shows only -170 to -130. At -100 the point is
        // inside M1 and still falls through to Back.
        f.Target(mask, "M1", Vector2.Zero, new Vector2(200, 10), record: false);
        return (f, root);
    }

    [Theory]
    [InlineData(-140, 0, "A1")] // a child draws over its parent
    [InlineData(-80, 0, "B")] // a later sibling draws over an earlier one and its children
    [InlineData(-145, 45, "A")]
    [InlineData(150, 40, "Rot")] // turned by 90°: tall instead of wide
    [InlineData(190, 0, "Back")]
    [InlineData(48, 150, "S")] // parent scale 2 doubles offset and size
    [InlineData(52, 150, "Back")]
    [InlineData(20, -150, "Flip")] // turned 60° about y: drawn half as wide
    [InlineData(40, -150, "Back")]
    [InlineData(-150, -150, "M1")]
    [InlineData(-100, -150, "Back")] // inside the child but outside its mask
    [InlineData(300, 0, null)]
    public void TopMostTargetUnderPoint(float x, float y, string? expected)
    {
        (InputFixture f, _) = BuildScene();
        Assert.Equal(expected, f.Input.Raycast(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void RaycastAllListsEveryHitTopMostFirst()
    {
        (InputFixture f, _) = BuildScene();
        Assert.Equal(["A1", "A", "Back"], f.Input.RaycastAll(new Vector2(-140, 0)).Select(n => n.Name));
        // A1 is missing because the point is outside it, although its parent A is hit.
        Assert.Equal(["B", "A", "Back"], f.Input.RaycastAll(new Vector2(-80, 0)).Select(n => n.Name));
    }

    [Fact]
    public void CardEdgeOnIsNeverHit()
    {
        var f = new InputFixture();
        Node card = f.Target(f.Stage.Root, "Card", Vector2.Zero, new Vector2(100, 140), record: false);
        // Seen from the side, the width shrinks to cos 90° = 0. There is no backdrop here, so a
        // miss gives null.
        card.LocalEuler = new Vector3(0, 90, 0);
        Assert.Null(f.Input.Raycast(Vector2.Zero));
    }

    /// <summary>
    /// Each key is matched by a case of the switch below; a key without one would change nothing
    /// and leave "Top" as the hit.
    /// </summary>
    public static TheoryData<string, string?> Exclusions => new()
    {
        { "inactive", "Back" },
        { "not a target", "Back" },
        { "component disabled", "Back" },
        { "group blocks nothing", "Back" },
        { "group not interactable", "Back" },
        { "inner group ignores parents", "Top" },
        { "raycaster off", "Back" },
        { "filter", "Back" },
        { "system off", null },
    };

    [Theory]
    [MemberData(nameof(Exclusions))]
    public void ExcludedTargetsLetThePointerThrough(string rule, string? expected)
    {
        var f = new InputFixture();
        f.Target(f.Stage.Root, "Back", Vector2.Zero, new Vector2(500, 500), record: false);
        // Neither Layer nor Inner has an Image, so they are never hit themselves. They carry the
        // rules that must reach Top through its ancestors.
        Node layer = f.Stage.Root.CreateChild("Layer");
        Node inner = layer.CreateChild("Inner");
        Node top = f.Target(inner, "Top", Vector2.Zero, new Vector2(50, 50), record: false);
        switch (rule)
        {
            case "inactive":
                layer.SetActive(false);
                break;
            case "not a target":
                top.GetComponent<Image>()!.RaycastTarget = false;
                break;
            case "component disabled":
                top.GetComponent<Image>()!.Enabled = false;
                break;
            case "group blocks nothing":
                layer.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                break;
            case "group not interactable":
                layer.AddComponent<CanvasGroup>().Interactable = false;
                break;
            case "inner group ignores parents":
                layer.AddComponent<CanvasGroup>().BlocksRaycasts = false;
                // The inner group cuts Top off from the blocked layer and blocks raycasts itself,
                // so Top is hit again.
                inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
                break;
            case "raycaster off":
                layer.AddComponent<GraphicRaycaster>().Enabled = false;
                break;
            case "filter":
                // The filter keeps nodes for which it returns true, here all but Top.
                f.Input.Filter = n => n.Name != "Top";
                break;
            case "system off":
                // This stops the whole ray cast, not just one target, so not even Back is found.
                f.Input.Enabled = false;
                break;
        }

        Assert.Equal(expected, f.Input.Raycast(Vector2.Zero)?.Name);
    }

    [Fact]
    public void WindowPixelsMapToCanvasWithYUp()
    {
        var f = new InputFixture();
        Assert.Equal(new Vector2(-400, 300), f.Input.WindowToCanvas(Vector2.Zero));
        Assert.Equal(new Vector2(0, 0), f.Input.WindowToCanvas(new Vector2(400, 300)));
        // x = 500 - 400 = 100 and y = 300 - 350 = -50: the origin moves to the middle of the
        // window and y changes its sign.
        Assert.Equal(new Vector2(100, -50), f.Input.WindowToCanvas(new Vector2(500, 350)));
        Node n = f.Target(f.Stage.Root, "N", new Vector2(100, -50), new Vector2(10, 10), record: false);
        // The way back from the node's centre must give the same window point.
        Assert.Equal(new Vector2(500, 350), f.Input.WindowPositionOf(n));
    }
}
