/*
 * Turns a template description into live nodes in three stages: build the tree, run the deferred
 * references, then check for unread properties. All of this happens on a detached, inactive root,
 * and only a copy that passes is added to the parent and activated. Build walks the description
 * depth first and shares one TemplateContext and one pending list across the whole copy.
 */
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
        // Must come before Build: children and components are added beneath this root, and an
        // active one would let them wake before their references are set.
        root.SetActive(false);
        var context = new TemplateContext(root, factory.Sprites);
        var pending = new List<(Node Node, ComponentData Data)>();
        try
        {
            Build(description, root, context, factory, pending, isRoot: true);
            // Runs before the unread check, so a property that is first read inside a deferred
            // action still counts as read.
            context.RunDeferred();
            foreach ((Node node, ComponentData data) in pending)
            {
                string? unread = data.Unread.FirstOrDefault();
                if (unread != null)
                {
                    throw new TemplateException($"node \"{context.PathOf(node)}\": component \"{data.Type}\" has no property \"{unread}\"");
                }
            }
        }
        catch
        {
            // The root has not been added to the parent yet, so destroying it discards the whole
            // partial copy and leaves the parent untouched.
            root.Destroy();
            throw;
        }

        parent.AddChild(root);

        // The root's own flag is applied only now, after attaching; a template whose top node is
        // inactive stays inactive.
        root.SetActive(description.Active);
        return root;
    }

    private static void Build(TemplateNode d, Node node, TemplateContext context, ComponentFactory factory, List<(Node, ComponentData)> pending, bool isRoot)
    {
        node.Name = d.Name;
        node.Tag = d.Tag;
        // The top node must stay inactive until Instantiate has finished. Other nodes can take
        // their flag at once, since the inactive root above them holds them back.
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
            // A missing maximum copies the minimum, so AnchorMin (0, 1) alone anchors to that
            // single point. With neither given, both are the centre (0.5, 0.5).
            node.SetAnchors(d.AnchorMin ?? new Vector2(0.5f, 0.5f), d.AnchorMax ?? d.AnchorMin ?? new Vector2(0.5f, 0.5f), d.OffsetMin, d.OffsetMax);
        }

        foreach (ComponentData data in d.Components)
        {
            // Creators find their node through the shared context, so it must be set before each
            // one runs.
            context.Node = node;
            bool enabled = data.GetBool("enabled", true);
            Component c;
            try
            {
                c = factory.Create(data, context);
            }
            catch (TemplateException ex) when (!ex.Message.StartsWith("node \"", StringComparison.Ordinal))
            {
                // Adds the place to errors from getters and creators, as in: component
                // "GridLayout": property "columns" must be a whole number. Messages that already
                // begin with the node, such as the factory's unknown type error, skip this catch.
                throw new TemplateException($"node \"{context.PathOf(node)}\": component \"{data.Type}\": {ex.Message}", ex);
            }

            // Set before the component joins the node, and after the creator, so the template's
            // value wins.
            c.Enabled = enabled;
            node.AddComponent(c);
            pending.Add((node, data));
        }

        if (d.Adaptive is TemplateAdaptiveData a)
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
            // Recursion comes after this node's own components, which is why a reference to a
            // descendant or a later sibling can only be resolved in RunDeferred.
            Build(child, node.CreateChild(child.Name), context, factory, pending, isRoot: false);
        }
    }
}
