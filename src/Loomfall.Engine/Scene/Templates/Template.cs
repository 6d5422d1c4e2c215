using System.Numerics;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>Builds scene nodes from template descriptions.</summary>
public static class Template
{
    /// <summary>Builds a copy of the template's tree under <paramref name="parent"/> and returns its top node.</summary>
    public static Node Instantiate(TemplateDescription description, Node parent, ComponentFactory factory)
    {
        ArgumentNullException.ThrowIfNull(description);
        return Instantiate(description.Root, parent, factory);
    }

    /// <summary>
    /// Builds a copy of one template node and its children under <paramref name="parent"/>. The whole copy is
    /// built and wired while inactive, then attached and activated, so components wake and enable with every
    /// reference in place. A template that fails leaves nothing behind in the scene.
    /// </summary>
    public static Node Instantiate(TemplateNode description, Node parent, ComponentFactory factory)
    {
        ArgumentNullException.ThrowIfNull(description);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(factory);

        var root = new Node(description.Name);
        root.SetActive(false);
        var context = new TemplateContext(root, factory.Sprites);
        var specs = new List<(Node Node, ComponentSpec Spec)>();
        try
        {
            Build(description, root, context, factory, specs, isRoot: true);
            context.RunDeferred();
            foreach ((Node node, ComponentSpec spec) in specs)
            {
                string? unread = spec.Unread.FirstOrDefault();
                if (unread != null)
                {
                    throw new TemplateException($"node \"{context.PathOf(node)}\": component \"{spec.Type}\" has no property \"{unread}\"");
                }
            }
        }
        catch
        {
            root.Destroy();
            throw;
        }

        parent.AddChild(root);

        root.SetActive(description.Active);
        return root;
    }

    private static void Build(TemplateNode d, Node node, TemplateContext context, ComponentFactory factory, List<(Node, ComponentSpec)> specs, bool isRoot)
    {
        node.Name = d.Name;
        node.Tag = d.Tag;
        if (!isRoot)
        {
            node.SetActive(d.Active);
        }

        node.Pivot = d.Pivot;
        node.Size = d.Size;
        node.LocalPosition = d.Position;
        node.LocalEuler = d.Rotation;
        node.LocalScale = d.Scale;
        if (d.IsAnchored)
        {
            node.SetAnchors(d.AnchorMin ?? new Vector2(0.5f, 0.5f), d.AnchorMax ?? d.AnchorMin ?? new Vector2(0.5f, 0.5f), d.OffsetMin, d.OffsetMax);
        }

        foreach (ComponentSpec spec in d.Components)
        {
            context.Node = node;
            bool enabled = spec.GetBool("enabled", true);
            Component c;
            try
            {
                c = factory.Create(spec, context);
            }
            catch (TemplateException ex) when (!ex.Message.StartsWith("node \"", StringComparison.Ordinal))
            {
                throw new TemplateException($"node \"{context.PathOf(node)}\": component \"{spec.Type}\": {ex.Message}", ex);
            }

            c.Enabled = enabled;
            node.AddComponent(c);
            specs.Add((node, spec));
        }

        if (d.Adaptive is AdaptiveSpec a)
        {
            node.AddComponent(new TemplateAdaptive
            {
                ChangeType = a.ChangeType,
                Priority = a.Priority,
                ChangeParent = a.ChangeParent,
                Records = a.Records,
            });
        }

        foreach (TemplateNode child in d.Children)
        {
            Build(child, node.CreateChild(child.Name), context, factory, specs, isRoot: false);
        }
    }
}
