using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>What a component creator may use while a template is being built.</summary>
public sealed class TemplateContext
{
    private readonly List<Action> deferred = [];
    private readonly Func<string, Sprite?> sprites;

    internal TemplateContext(Node root, Func<string, Sprite?> sprites)
    {
        Root = root;
        this.sprites = sprites;
    }

    /// <summary>The node that receives the component being created.</summary>
    public Node Node { get; internal set; } = null!;

    /// <summary>The top node of this instance of the template.</summary>
    public Node Root { get; }

    /// <summary>
    /// A sprite by name through the content layer's resolver. A missing sprite is logged and null comes back,
    /// so a missing picture shows as a plain rectangle instead of stopping the panel from opening.
    /// </summary>
    public Sprite? Sprite(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return null;
        }

        Sprite? s = sprites(name);
        if (s == null)
        {
            Log.Error($"template sprite \"{name}\" not found (node \"{PathOf(Node)}\")");
        }

        return s;
    }

    /// <summary>Runs after every node and component of the template exists (for references between nodes).</summary>
    public void Defer(Action action) => deferred.Add(action);

    /// <summary>
    /// A node by path: relative to the component's node ("Viewport/Content", ".." for the parent, "." for itself),
    /// or from the template's top node when it starts with "/". Throws when there is no such node.
    /// </summary>
    public Node Resolve(string path) => Resolve(Node, path);

    public Node Resolve(Node from, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Node? n = path.StartsWith('/') ? Root : from;
        foreach (string part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            n = part switch
            {
                "." => n,
                ".." => n?.Parent,
                _ => n?.FindChild(part),
            };
            if (n == null)
            {
                break;
            }
        }

        return n ?? throw new TemplateException($"node \"{PathOf(from)}\": no node at path \"{path}\"");
    }

    /// <summary>The slash path of a node from the template's top node, top node included ("Panel/Body/Ok").</summary>
    public string PathOf(Node node)
    {
        var names = new List<string>();
        for (Node? n = node; n != null; n = n.Parent)
        {
            names.Add(n.Name);
            if (n == Root)
            {
                break;
            }
        }

        names.Reverse();
        return string.Join('/', names);
    }

    internal void RunDeferred()
    {
        // Deferred work may defer more; run until none is left.
        for (int i = 0; i < deferred.Count; i++)
        {
            deferred[i]();
        }

        deferred.Clear();
    }
}
