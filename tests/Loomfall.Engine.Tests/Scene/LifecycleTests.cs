/*
 * Checks the order in which a stage calls component lifecycle methods, and how Node handles child
 * order, destruction and lookup by path. The lifecycle tests attach Probe components that append
 * "id.event" entries to the shared journal, then compare it with the sequence expected. The tree
 * tests need no probes and read Children, Find, FindDeep and Path directly. xUnit makes a new
 * instance per test, so the stage and journal start empty.
 */
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Timing;

namespace Loomfall.Engine.Tests.Scene;

public sealed class LifecycleTests
{
    private readonly Stage stage = new(new ManualClock(), new Vector2(800, 600));
    private readonly List<string> journal = [];

    [Fact]
    public void CallsComeInLifecycleOrderAndStartRunsOnce()
    {
        Node n = stage.Root.CreateChild("N");
        n.AddComponent(new Probe(journal, "p"));
        stage.Step();
        stage.Step();
        // Switching off and on between steps adds one disable and one enable, and the next step
        // goes straight to update because start has already run.
        n.SetActive(false);
        n.SetActive(true);
        stage.Step();
        n.Destroy();
        Assert.Equal(
            ["p.awake", "p.enable", "p.start", "p.update", "p.late", "p.update", "p.late",
             "p.disable", "p.enable", "p.update", "p.late", "p.disable", "p.destroy"],
            journal);
    }

    [Fact]
    public void UnderAnInactiveParentNothingWakesUntilTheParentIsActivated()
    {
        Node parent = stage.Root.CreateChild("P");
        parent.SetActive(false);
        Node child = parent.CreateChild("C");
        child.AddComponent(new Probe(journal, "c"));
        stage.Step();
        Assert.Empty(journal);

        parent.SetActive(true);
        stage.Step();
        Assert.Equal(["c.awake", "c.enable", "c.start", "c.update", "c.late"], journal);
    }

    [Fact]
    public void AComponentDisabledBeforeItsFirstFrameWakesButDoesNotStart()
    {
        Node n = stage.Root.CreateChild("N");
        // Waking depends on the node being active, not on Enabled, so the journal holds only
        // p.awake until the component is switched on.
        var p = new Probe(journal, "p") { Enabled = false };
        n.AddComponent(p);
        stage.Step();
        Assert.Equal(["p.awake"], journal);
        p.Enabled = true;
        stage.Step();
        Assert.Equal(["p.awake", "p.enable", "p.start", "p.update", "p.late"], journal);
    }

    [Fact]
    public void DestroyingSiblingsWhileWalkingTheChildrenIsSafe()
    {
        Node list = stage.Root.CreateChild("List");
        for (int i = 0; i < 5; i++)
        {
            list.CreateChild("item" + i).AddComponent(new Probe(journal, "i" + i));
        }

        stage.Step();
        journal.Clear();
        // Each Destroy takes a child out of the list being walked, so the enumeration must
        // tolerate removal and still reach all five.
        foreach (Node child in list.Children)
        {
            child.Destroy();
        }

        Assert.Empty(list.Children);
        // No step runs after the loop, so the destroy calls must come from Destroy itself and not
        // wait for the next frame.
        Assert.Equal(5, journal.Count(j => j.EndsWith(".destroy", StringComparison.Ordinal)));
    }

    [Fact]
    public void ANodeDestroyedDuringUpdateGetsNoFurtherCalls()
    {
        Node a = stage.Root.CreateChild("A");
        Node b = stage.Root.CreateChild("B");
        a.AddComponent(new Probe(journal, "a") { OnUpdate = () => b.Destroy() });
        b.AddComponent(new Probe(journal, "b"));
        stage.Step();
        // Both nodes have started when a.update destroys b, so b gets disable and destroy in
        // mid-step, and neither b.update nor b.late.
        Assert.Equal(["a.awake", "a.enable", "b.awake", "b.enable", "a.start", "b.start", "a.update", "b.disable", "b.destroy", "a.late"], journal);
        Assert.True(b.IsDestroyed);
        Assert.Throws<InvalidOperationException>(() => stage.Root.AddChild(b));
    }

    [Fact]
    public void SiblingOrderMovesFirstLastAndByIndex()
    {
        Node p = stage.Root.CreateChild("P");
        Node a = p.CreateChild("a"), b = p.CreateChild("b"), c = p.CreateChild("c");
        a.SetAsLastSibling();
        Assert.Equal("bca", Names(p));
        a.SetAsFirstSibling();
        Assert.Equal("abc", Names(p));
        c.SetSiblingIndex(1);
        Assert.Equal("acb", Names(p));
        Assert.Equal(2, b.GetSiblingIndex());
        // A negative index counts as 0, so b moves from the end of "acb" to the front.
        b.SetSiblingIndex(-5);
        Assert.Equal("bac", Names(p));
        // The new node is first a child of the root and is moved here: index 1 puts it behind b,
        // turning "bac" into "bdac".
        p.InsertChild(1, stage.Root.CreateChild("d"));
        Assert.Equal("bdac", Names(p));
    }

    [Theory]
    [InlineData("Top", "Top")]
    [InlineData("Top/Score/Text", "Text")]
    [InlineData("/Top//Score/", "Score")]
    [InlineData("Top/Missing", null)]
    [InlineData("Score", null)]
    public void FindFollowsSlashPaths(string path, string? expected)
    {
        // Empty segments are skipped, so "/Top//Score/" means "Top/Score". "Score" alone gives
        // null because the first segment is matched against direct children only.
        stage.Root.CreateChild("Top").CreateChild("Score").CreateChild("Text");
        Assert.Equal(expected, stage.Root.Find(path)?.Name);
    }

    [Fact]
    public void FindDeepAndPathAgree()
    {
        Node text = stage.Root.CreateChild("Top").CreateChild("Score").CreateChild("Text");
        // This second "Text" is nearer the root but in a later branch, so FindDeep must go depth
        // first in sibling order to return the one under Score.
        stage.Root.CreateChild("Other").CreateChild("Text");
        Assert.Same(text, stage.Root.FindDeep("Text"));
        Assert.Equal("Top/Score/Text", text.Path);
        Assert.Same(text, stage.Root.Find(text.Path));
    }

    private static string Names(Node p) => string.Concat(p.Children.Select(c => c.Name));

    private sealed class Probe(List<string> journal, string id) : Component
    {
        public Action? OnUpdate { get; init; }

        public override void Awake() => journal.Add(id + ".awake");

        public override void OnEnable() => journal.Add(id + ".enable");

        public override void Start() => journal.Add(id + ".start");

        public override void Update()
        {
            journal.Add(id + ".update");
            OnUpdate?.Invoke();
        }

        public override void LateUpdate() => journal.Add(id + ".late");

        public override void OnDisable() => journal.Add(id + ".disable");

        public override void OnDestroy() => journal.Add(id + ".destroy");
    }
}
