using Loomfall.Engine.Scene;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Layout;

namespace Loomfall.Ui;

/// <summary>
/// Instantiates the game's templates: builds the node tree, then gives each node with per-layout records the
/// layout element that places it, so a panel follows every later layout switch.
/// </summary>
public static class PanelTemplates
{
    public static Node Instantiate(TemplateDescription description, Node parent, ComponentFactory factory)
    {
        Node root = Template.Instantiate(description, parent, factory);
        AdaptiveController.Adopt(root);
        return root;
    }

    /// <summary>Places the layout elements under <paramref name="root"/> for the stage's current layout (none without a controller).</summary>
    public static void ApplyCurrentLayout(Node root, bool includeRoot)
    {
        AdaptiveController? c = root.Stage?.GetService<AdaptiveController>();
        c?.ApplyCurrentLayout(root, includeRoot);
    }
}
