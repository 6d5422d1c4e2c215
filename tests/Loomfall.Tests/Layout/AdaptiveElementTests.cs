/*
 * Tests how AdaptiveElement places its node from the record that lists the current layout id.
 * SetRectTransform applies a record directly with a given scale; otherwise the element is called
 * as a listener of the AdaptiveController whenever a layout is set. Most expected positions come
 * from one sum: the record's anchors times the size of the reference rectangle, plus its
 * LocalPosition, scaled where the change type asks for it. The panel is 1000x600, so the anchors
 * (0.5, -0.5) fall at (500, -300).
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Timing;
using Loomfall.Layout;

namespace Loomfall.Tests.Layout;

public class AdaptiveElementTests
{
    private readonly MemoryLogSink log = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    private readonly AdaptiveController controller;
    private readonly Node panel;

    public AdaptiveElementTests()
    {
        Log.Sink = log;
        controller = stage.Root.CreateChild("GameController").AddComponent<AdaptiveController>();
        panel = stage.Root.CreateChild("Panel");
        panel.Size = new Vector2(1000, 600);
    }

    /// <summary>
    /// On the panel at scale 1 this record lands at (500 - 40, -300 + 30) = (460, -270), the figure
    /// that recurs in the tests below.
    /// </summary>
    private static AdaptiveData Record(params int[] ids) => new()
    {
        HashSet = ids,
        SizeDelta = new Vector2(200, 100),
        Pivot = new Vector2(0, 1),
        Ancors = new Vector2(0.5f, -0.5f),
        LocalPosition = new Vector3(-40, 30, 2),
        LocalScale = new Vector3(1, 1, 1),
        Rotation = new Vector3(0, 0, 15),
    };

    private static AdaptiveElement Element(Node parent, AdaptiveChangeType type, params AdaptiveData[] records) =>
        parent.CreateChild("Button").AddComponent(new AdaptiveElement { ChangeType = type, AuthoredData = records });

    /// <summary>
    /// NotScale ignores the scale of 2. The other two double the offset, giving (500 - 80, -300 +
    /// 60) = (420, -240) and a depth of 4; they differ in whether LocalScale or the size is
    /// doubled. The anchor point itself is not scaled.
    /// </summary>
    [Theory]
    [InlineData(AdaptiveChangeType.NotScale, 200, 100, 1, 460, -270, 2)]
    [InlineData(AdaptiveChangeType.ForScale, 200, 100, 2, 420, -240, 4)]
    [InlineData(AdaptiveChangeType.ForSize, 400, 200, 1, 420, -240, 4)]
    public void ScaleTwoIsAppliedByChangeType(AdaptiveChangeType type, float w, float h, float localScale, float x, float y, float z)
    {
        AdaptiveElement e = Element(panel, type, Record(0, 1));

        e.SetRectTransform(0, 2f);

        Node n = e.Node;
        Assert.Equal(new Vector2(w, h), n.Size);
        Assert.Equal(new Vector3(localScale), n.LocalScale);
        Assert.Equal(new Vector3(x, y, z), n.LocalPosition);
        Assert.Equal(new Vector2(0, 1), n.Pivot);
        Assert.Equal(new Vector2(0.5f, -0.5f), e.Anchors);
    }

    [Fact]
    public void ElementsFollowEverySwitchAndKeepTheirPlaceInLayoutsWithoutARecord()
    {
        AdaptiveElement e = Element(panel, AdaptiveChangeType.ForScale, Record(0, 1), Record(2) with { LocalPosition = new Vector3(100, 0, 0) });

        stage.ScreenSize = new Vector2(1920, 1080);
        controller.CurrentLayout = 2;
        // The second record's offset of (100, 0) from (500, -300), at scale 1 for this window.
        Assert.Equal(new Vector3(600, -300, 0), e.Node.LocalPosition);

        controller.CurrentLayout = 3;
        Assert.Equal(new Vector3(600, -300, 0), e.Node.LocalPosition);
        // No record lists layout 3, so the node stays where layout 2 put it and a note is logged,
        // not an error.
        Assert.Equal(["AdaptiveElement: Button is not id:3"], log.Infos);
    }

    [Fact]
    public void TheReferenceRectangleIsTheNearestAncestorWithASize()
    {
        // The group has no size of its own, so the search goes on up to the panel.
        Node group = panel.CreateChild("Group");
        AdaptiveElement e = Element(group, AdaptiveChangeType.NotScale, Record(0));

        e.SetRectTransform(0, 1f);
        Assert.Equal(new Vector3(460, -270, 2), e.Node.LocalPosition);

        Node loose = stage.Root.CreateChild("Loose");
        AdaptiveElement top = Element(loose, AdaptiveChangeType.NotScale, Record(0));
        top.SetRectTransform(0, 1f);
        // No sized panel lies above this one, so the stage's 1080x1920 is the reference, with the
        // anchor point at (540, -960).
        Assert.Equal(new Vector3(-40 + 540, 30 - 960, 2), top.Node.LocalPosition);
    }

    [Fact]
    public void RotationIsInScreenTermsAndParentsChangePerLayout()
    {
        Node left = stage.Root.CreateChild("LeftPanel0");
        left.Size = new Vector2(300, 1080);
        left.LocalEuler = new Vector3(0, 0, 5);
        AdaptiveElement e = Element(panel, AdaptiveChangeType.NotScale, Record(0), Record(3) with { ParentPath = "LeftPanel0" });
        e.ChangesParent = true;

        e.SetRectTransform(3, 1f);

        Assert.Same(left, e.Node.Parent);
        // The record asks for 15 degrees on screen and the new parent is already turned by 5, so
        // 10 remain as the local angle. The position is measured against the new parent's
        // 300x1080.
        Assert.Equal(new Vector3(0, 0, 10), e.Node.LocalEuler);
        Assert.Equal(new Vector3(-40 + 150, 30 - 540, 2), e.Node.LocalPosition);

        e.SetRectTransform(0, 1f);
        // The record for layout 0 names no parent, so the element stays where the last switch put
        // it.
        Assert.Same(left, e.Node.Parent);
    }

    [Fact]
    public void ElementsRegisterAtTheirPriorityAndLeaveWhenDestroyed()
    {
        var order = new List<string>();
        controller.AddListener((_, _) => order.Add("board"), 100);
        controller.AddListener((_, _) => order.Add("card"), 99);
        AdaptiveElement e = panel.CreateChild("Early").AddComponent(new AdaptiveElement { Priority = 98, AuthoredData = [Record(0)] });
        // Equal priorities run in the order of registration, so this listener runs just after the
        // element and sees it already placed at 460.
        controller.AddListener((_, _) => order.Add(e.Node.LocalPosition.X.ToString(System.Globalization.CultureInfo.InvariantCulture)), 98);

        controller.CurrentLayout = 0;
        Assert.Equal(["460", "card", "board"], order);

        e.Node.Destroy();
        Assert.DoesNotContain(controller.ChangeCallbacks, c => c.Action.Target == e);
        // The three plain listeners remain; only the destroyed element's callback is gone.
        Assert.Equal(3, controller.ChangeCallbacks.Count);
    }

    [Fact]
    public void ARecordForAnIdThatAnEarlierRecordTookIsRefused()
    {
        // Both records claim id 2. Had the second won, its zero offset would put the node at (500,
        // -300); the first keeps the id and the clash is logged.
        AdaptiveElement e = Element(panel, AdaptiveChangeType.NotScale, Record(0, 2), Record(2) with { LocalPosition = Vector3.Zero });

        e.SetRectTransform(2, 1f);

        Assert.Equal(new Vector3(460, -270, 2), e.Node.LocalPosition);
        Assert.Equal(["AdaptiveElement: Button has two records for id:2"], log.Errors);
    }

    [Fact]
    public void APanelMadeAfterASwitchIsPlacedForTheCurrentLayoutOnRequest()
    {
        stage.ScreenSize = new Vector2(1920, 1080);
        controller.CurrentLayout = 2;
        // Made after the switch, so these elements missed the controller's call and stay unplaced
        // until ApplyCurrentLayout is called for their panel.
        Node made = panel.CreateChild("Made");
        made.Size = new Vector2(1000, 600);
        AdaptiveElement root = made.AddComponent(new AdaptiveElement { AuthoredData = [Record(2)] });
        Node hidden = made.CreateChild("Hidden");
        hidden.SetActive(false);
        AdaptiveElement child = Element(hidden, AdaptiveChangeType.NotScale, Record(2));

        // Leaving out the root keeps its size at 1000x600, against which the child is measured
        // because the node between them has none. The child is reached although that node is
        // inactive.
        controller.ApplyCurrentLayout(made, includeRoot: false);
        Assert.Equal(new Vector3(460, -270, 2), child.Node.LocalPosition);
        Assert.Equal(Vector3.Zero, root.Node.LocalPosition);

        controller.ApplyCurrentLayout(made);
        Assert.Equal(new Vector3(460, -270, 2), root.Node.LocalPosition);
    }
}
