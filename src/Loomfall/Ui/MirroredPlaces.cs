using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// The places of a panel's parts that swap sides in a right-to-left language: each node's authored x (and a
/// label's alignment) is kept the first time it is added, and <see cref="Apply"/> puts the node there or on the
/// mirrored side of its parent's centre, a label then aligned to the other side too (the text service leaves a
/// label placed to one side as it is set), so applying again (or after a change of language) never compounds.
/// </summary>
public sealed class MirroredPlaces
{
    private readonly Dictionary<Node, (float X, TextAlignment? Alignment)> authored = [];

    /// <summary>Adds <paramref name="node"/> (nothing when null), keeping the x it has now as its own.</summary>
    public void Add(Node? node)
    {
        if (node != null)
        {
            authored.TryAdd(node, (node.LocalPosition.X, node.GetComponent<Text>()?.Alignment));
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
        var mirror = new TextDirection { RightToLeft = rightToLeft };
        foreach ((Node node, (float x, TextAlignment? alignment)) in authored)
        {
            if (node.IsDestroyed)
            {
                continue;
            }

            node.LocalPosition = node.LocalPosition with { X = rightToLeft ? -x : x };
            if (alignment is TextAlignment a && node.GetComponent<Text>() is Text text)
            {
                text.Alignment = mirror.Mirror(a);
            }
        }
    }
}
