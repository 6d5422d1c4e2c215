using Loomfall.Engine.Scene;

namespace Loomfall.Ui;

/// <summary>
/// The places of a panel's parts that swap sides in a right-to-left language: each node's authored x is kept
/// the first time it is added, and <see cref="Apply"/> puts the node there or on the mirrored side of its
/// parent's centre, so applying again (or after a change of language) never compounds.
/// </summary>
public sealed class MirroredPlaces
{
    private readonly Dictionary<Node, float> authored = [];

    /// <summary>Adds <paramref name="node"/> (nothing when null), keeping the x it has now as its own.</summary>
    public void Add(Node? node)
    {
        if (node != null)
        {
            authored.TryAdd(node, node.LocalPosition.X);
        }
    }

    /// <summary>Adds every child of <paramref name="parent"/>.</summary>
    public void AddChildren(Node? parent)
    {
        foreach (Node child in parent?.Children ?? [])
        {
            Add(child);
        }
    }

    /// <summary>Puts every node at its own x, or at the mirrored x when <paramref name="rightToLeft"/>.</summary>
    public void Apply(bool rightToLeft)
    {
        foreach ((Node node, float x) in authored)
        {
            if (!node.IsDestroyed)
            {
                node.LocalPosition = node.LocalPosition with { X = rightToLeft ? -x : x };
            }
        }
    }
}
