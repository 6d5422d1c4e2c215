/*
 * Checks the values a Node works out from its surroundings: its rectangle from anchors and the
 * parent's size, its alpha and input switches from the canvas groups above it, and its local
 * matrix. Most tests build a small tree under a fresh 800×600 stage, change a parent and read the
 * result from the child. No test calls Step, so these values must be right as soon as they are
 * read.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Tests.Scene;

public sealed class RectAndGroupTests
{
    private readonly Stage stage = new(new ManualClock(), new Vector2(800, 600));

    [Fact]
    public void AFullScreenMaskFollowsTheWindowSize()
    {
        Node mask = stage.Root.CreateChild("mask");
        mask.Stretch();
        Assert.Equal(new Vector2(800, 600), mask.Size);
        Assert.Equal(Vector3.Zero, mask.LocalPosition);

        // Only the stage size changes here. The mask must follow from its anchors, with no second
        // call to Stretch.
        stage.ScreenSize = new Vector2(1080, 1920);
        Assert.Equal(new Vector2(1080, 1920), mask.Size);
        Assert.Equal(Vector3.Zero, mask.LocalPosition);
    }

    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, Vector2> Anchors => new()
    {
        // anchorMin, anchorMax, offsetMin, offsetMax -> size, position, in a 400×200 parent centred at its pivot
        { new(0, 0), new(1, 1), new(10, 20), new(-30, -40), new(360, 140), new(-10, -10) },
        { new(0, 1), new(1, 1), new(0, -50), new(0, 0), new(400, 50), new(0, 75) }, // a bar along the top
        { new(1, 0), new(1, 0), new(-60, 0), new(0, 40), new(60, 40), new(170, -80) }, // a box at the bottom right corner
    };

    [Theory]
    [MemberData(nameof(Anchors))]
    public void AnchoredRectsResolveInTheParentAndFollowItsSize(Vector2 min, Vector2 max, Vector2 omin, Vector2 omax, Vector2 size, Vector2 pos)
    {
        // The parent spans -200..200 by -100..100 around its pivot. In the first row the corners
        // are (-200 + 10, -100 + 20) = (-190, -80) and (200 - 30, 100 - 40) = (170, 60), which
        // gives size 360×140 and centre (-10, -10).
        Node parent = stage.Root.CreateChild("P");
        parent.Size = new Vector2(400, 200);
        Node n = parent.CreateChild("N");
        n.SetAnchors(min, max, omin, omax);
        Assert.Equal(size, n.Size);
        Assert.Equal(pos, new Vector2(n.LocalPosition.X, n.LocalPosition.Y));

        // Growing the parent by (100, 100) keeps every offset from its anchor.
        parent.Size = new Vector2(500, 300);
        // Only the distance between the anchors grows with the parent: the first row gains (100,
        // 100), the top bar (100, 0), and the corner box nothing because its two anchors coincide.
        Vector2 stretch = (max - min) * 100f;
        Assert.Equal(size + stretch, n.Size);
        Assert.Equal(omin, n.OffsetMin);
        Assert.Equal(omax, n.OffsetMax);
    }

    [Fact]
    public void MovingOrResizingAnAnchoredNodeKeepsTheChangeWhenTheParentResizes()
    {
        Node parent = stage.Root.CreateChild("P");
        parent.Size = new Vector2(400, 200);
        Node bar = parent.CreateChild("Bar");
        bar.SetAnchors(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, -50), Vector2.Zero);
        // Writing the position must be carried into the offsets, or the next parent resize would
        // work out the old place again and lose the move.
        bar.LocalPosition += new Vector3(0, -10, 0);
        parent.Size = new Vector2(400, 400);
        // The parent's top edge is now at 200, so the 50 high bar would be centred at 175, and the
        // move of -10 stays on top of that.
        Assert.Equal(175f - 10f, bar.LocalPosition.Y);
    }

    public static TheoryData<string, float, bool, bool> Groups => new()
    {
        // which groups, expected alpha, interactable, blocks raycasts of the leaf
        { "none", 1f, true, true },
        { "outer 0.5", 0.5f, true, true },
        { "outer 0.5 inner 0.5", 0.25f, true, true },
        { "outer off", 1f, false, false },
        { "outer 0.5 off, inner ignores", 0.8f, true, true },
        { "inner component disabled", 0.5f, true, true },
    };

    [Theory]
    [MemberData(nameof(Groups))]
    public void CanvasGroupsMultiplyAlphaAndInheritSwitchesDownTheTree(string setup, float alpha, bool interactable, bool blocks)
    {
        Node outer = stage.Root.CreateChild("Outer");
        Node inner = outer.CreateChild("Inner");
        Node leaf = inner.CreateChild("Leaf");
        var image = leaf.AddComponent<Image>();
        // The image's own alpha is kept apart from the groups: it must not show in EffectiveAlpha,
        // only in DrawColor.
        image.Color = Color4.White.WithAlpha(0.5f);
        // "none" matches no case, so that row runs without a group and shows the defaults.
        switch (setup)
        {
            case "outer 0.5":
                outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "outer 0.5 inner 0.5":
                outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
                inner.AddComponent<CanvasGroup>().Alpha = 0.5f;
                break;
            case "outer off":
                var g = outer.AddComponent<CanvasGroup>();
                g.Interactable = false;
                g.BlocksRaycasts = false;
                break;
            case "outer 0.5 off, inner ignores":
                var o = outer.AddComponent<CanvasGroup>();
                o.Alpha = 0.5f;
                o.Interactable = false;
                o.BlocksRaycasts = false;
                var i = inner.AddComponent<CanvasGroup>();
                i.Alpha = 0.8f;
                // Cuts the leaf off from the outer group: alpha is 0.8 and not 0.5 × 0.8 = 0.4,
                // and the outer switches no longer reach it.
                i.IgnoreParentGroups = true;
                break;
            case "inner component disabled":
                outer.AddComponent<CanvasGroup>().Alpha = 0.5f;
                var d = inner.AddComponent<CanvasGroup>();
                // Alpha 0 would hide the leaf if a disabled group still counted, so a result of
                // 0.5 shows that only the outer group is used.
                d.Alpha = 0f;
                d.Interactable = false;
                d.Enabled = false;
                break;
        }

        Assert.Equal(alpha, leaf.EffectiveAlpha, 5);
        Assert.Equal(interactable, leaf.IsInteractable);
        Assert.Equal(blocks, leaf.BlocksRaycasts);
        // Group alpha times colour alpha, so two nested groups of 0.5 give 0.25 × 0.5 = 0.125.
        Assert.Equal(alpha * 0.5f, image.DrawColor.A, 5);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 30f, 2f)]
    [InlineData(20f, 45f, 0f, 0.5f)]
    public void LocalMatrixIsScaleThenTurnThenMove(float ex, float ey, float ez, float scale)
    {
        var n = new Node { LocalPosition = new Vector3(5, -7, 2), LocalEuler = new Vector3(ex, ey, ez), LocalScale = new Vector3(scale, scale * 2, 1) };
        const float deg = MathF.PI / 180f;
        // System.Numerics transforms row vectors, so the leftmost factor acts first: scale, then
        // the turns about Z, X and Y, then the move. Euler angles are in degrees and need
        // converting to radians.
        Matrix4x4 expected = Matrix4x4.CreateScale(n.LocalScale) * Matrix4x4.CreateRotationZ(ez * deg)
            * Matrix4x4.CreateRotationX(ex * deg) * Matrix4x4.CreateRotationY(ey * deg) * Matrix4x4.CreateTranslation(n.LocalPosition);
        Vector3 p = new(3, 4, 0);
        Vector3 want = Vector3.Transform(p, expected), got = Vector3.Transform(p, n.LocalMatrix);
        // The point is compared within a small distance, since the two ways of building the matrix
        // may round differently.
        Assert.True(Vector3.Distance(want, got) < 1e-4f, $"{want} vs {got}");
    }

    [Fact]
    public void ADestroyedComponentIsDisabledRemovedAndToldOnce()
    {
        Node n = stage.Root.CreateChild("N");
        var group = n.AddComponent(new CanvasGroup { Alpha = 0.5f });
        group.Destroy();
        // A repeated call must be harmless, leaving the component destroyed and the node without
        // it.
        group.Destroy();
        Assert.True(group.IsDestroyed);
        Assert.False(group.IsLive);
        Assert.Empty(n.Components);
        // The group's 0.5 no longer counts once it is destroyed, and no step is needed for that.
        Assert.Equal(1f, n.EffectiveAlpha);
    }
}
