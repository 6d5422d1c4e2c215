/*
 * Follows one button from template text to its final place in three window shapes. The template is
 * parsed and instantiated under the stage root, AdaptiveController.Adopt ties its adaptive blocks
 * to the controller, and each stage.Step lets the controller notice the new window size and move
 * the button. The controller from the constructor has to be on the stage before that.
 */
using System.Numerics;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Engine.Timing;
using Loomfall.Layout;

namespace Loomfall.Tests.Layout;

/// <summary>Per-layout placements written in a template reach the nodes through the controller.</summary>
public class TemplateAdaptiveTests
{
    /// <summary>
    /// The layouts cover ids 0 to 3 between them, each with its own parent, so every switch in the
    /// test moves the button to another node. Only the portrait entry has an anchor.
    /// </summary>
    private const string Bars = """
        {
          "name": "bars",
          "root": {
            "name": "Bars",
            "rect": { "size": [1080, 1920] },
            "children": [
              { "name": "LeftPanel0", "rect": { "position": [-800, 0], "size": [200, 1080] } },
              { "name": "RightPanel0", "rect": { "position": [800, 0], "size": [200, 1080] } },
              {
                "name": "Undo",
                "rect": { "size": [120, 120] },
                "adaptive": {
                  "changeType": "ForScale",
                  "priority": 90,
                  "changeParent": true,
                  "layouts": [
                    { "name": "portrait", "ids": [0, 1], "position": [200, 80], "anchor": [0, -0.5], "parent": "/" },
                    { "name": "landscape", "ids": [2], "position": [0, -300], "parent": "RightPanel0" },
                    { "name": "landscape left", "ids": [3], "position": [0, -300], "parent": "LeftPanel0", "rotation": [0, 0, 0] }
                  ]
                }
              }
            ]
          }
        }
        """;

    private readonly MemoryLogSink log = new();
    private readonly Stage stage = new(new ManualClock(), new Vector2(1080, 1920));
    private readonly AdaptiveController controller;

    public TemplateAdaptiveTests()
    {
        Log.Sink = log;
        controller = stage.Root.CreateChild("GameController").AddComponent<AdaptiveController>();
    }

    [Fact]
    public void TemplatePlacementsFollowTheWindowFromPortraitToBothLandscapes()
    {
        Node bars = Template.Instantiate(TemplateDescription.Parse(Bars), stage.Root, new ComponentFactory());
        // Adopt returns how many nodes it took on; the second call finds nothing new, so a repeat
        // does not register the button twice.
        Assert.Equal(1, AdaptiveController.Adopt(bars));
        Assert.Equal(0, AdaptiveController.Adopt(bars));
        Node undo = bars.FindDeep("Undo")!;
        bool left = false;
        controller.WatchScreen = () => left;

        stage.Step();
        // Parent "/" is the template's root node. Its height of 1920 and the anchor -0.5 give y =
        // 80 - 960 = -880.
        Assert.Equal((bars, new Vector3(200, 80 - 960, 0)), (undo.Parent, undo.LocalPosition));

        stage.ScreenSize = new Vector2(1920, 1080);
        stage.Step();
        Assert.Equal((bars.Find("RightPanel0"), new Vector3(0, -300, 0), new Vector3(1)), (undo.Parent, undo.LocalPosition, undo.LocalScale));

        stage.ScreenSize = new Vector2(3840, 2160);
        left = true;
        stage.Step();
        // The window is twice 1920 by 1080, so the scale is 2. ForScale applies it to the
        // position, -300 * 2 = -600, and to the node's local scale; the left hand turns layout 2
        // into 3 and so selects LeftPanel0.
        Assert.Equal((bars.Find("LeftPanel0"), new Vector3(0, -600, 0), new Vector3(2, 2, 2)), (undo.Parent, undo.LocalPosition, undo.LocalScale));
        Assert.Empty(log.Errors);
    }
}
