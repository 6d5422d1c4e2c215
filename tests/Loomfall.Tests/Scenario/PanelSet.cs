/*
 * Supplies a GameHost with in-memory panel templates and a component factory, which Apply puts
 * into the host options, so that a test can steer the guide through GuideOnLastPage.
 */
using Loomfall.Engine.Scene.Templates;
using Loomfall.Flow;
using Loomfall.Tests.Ui;
using Loomfall.Ui;

namespace Loomfall.Tests.Scenario;

/// <summary>Plain in-memory panels for every type, with a guide whose page position a test sets.</summary>
internal sealed class PanelSet
{
    public PanelSet()
    {
        foreach (UIPanelType t in Enum.GetValues<UIPanelType>())
        {
            Templates.Add(t.ToString(), t == UIPanelType.mask ? UiFixture.Mask : UiFixture.Panel(t, UIManager.IsOverlay(t) ? "UIPlainDialog" : "UIPlainPanel"));
        }

        // The loop has already added noviceguide, so this entry has to come after it; in the other
        // order the plain panel would be the later of the two.
        Templates.Add(UIPanelType.noviceguide.ToString(), UiFixture.Panel(UIPanelType.noviceguide, "TestGuide", typed: false));
        Factory = UiComponents.Register(new ComponentFactory())
            .Register("TestGuide", (s, _) => UiComponents.Panel(new TestGuide(this), s));
    }

    public MemoryTemplates Templates { get; } = new();

    public ComponentFactory Factory { get; }

    public bool GuideOnLastPage { get; set; }

    public GameHostOptions Apply(GameHostOptions o) => o with { Templates = Templates, Factory = Factory };

    private sealed class TestGuide(PanelSet owner) : UIPanelBase, INoviceGuidePages
    {
        public override UIPanelType Type => UIPanelType.noviceguide;

        /// <summary>
        /// Read from the owner at each access, so a test can change the page after the panel has
        /// been created.
        /// </summary>
        public bool IsLastIndex => owner.GuideOnLastPage;
    }
}
