/*
 * Builds in-memory panel templates and a component factory, which Apply puts into a test's host
 * options. The constructor adds one template per PanelId, then a tutorial template naming the
 * TestGuide component. The factory creates that component bound to this set, so it reads
 * GuideOnLastPage live.
 */
using Loomfall.Engine.Scene.Templates;
using Loomfall.Guide;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Scenario;

/// <summary>Plain in-memory panels for every type, with a guide whose page position a test sets.</summary>
internal sealed class PanelSet
{
    public PanelSet()
    {
        foreach (PanelId t in Enum.GetValues<PanelId>())
        {
            Templates.Add(t.PackageName(), t == PanelId.Mask ? UiFixture.Mask : UiFixture.Panel(t, PanelManager.IsOverlay(t) ? "UIPlainDialog" : "UIPlainPanel"));
        }

        // Comes after the loop, which has already added a plain tutorial template under the same
        // package name.
        Templates.Add(PanelId.Tutorial.PackageName(), UiFixture.Panel(PanelId.Tutorial, "TestGuide", typed: false));
        Factory = UiComponents.Register(new ComponentFactory())
            .Register("TestGuide", (s, _) => UiComponents.Panel(new TestGuide(this), s));
    }

    public MemoryTemplates Templates { get; } = new();

    public ComponentFactory Factory { get; }

    public bool GuideOnLastPage { get; set; }

    public GameHostOptions Apply(GameHostOptions o) => o with { Templates = Templates, Factory = Factory };

    private sealed class TestGuide(PanelSet owner) : PanelBase, INoviceGuidePages
    {
        public override PanelId Type => PanelId.Tutorial;

        public bool IsOnLastPage => owner.GuideOnLastPage;
    }
}
