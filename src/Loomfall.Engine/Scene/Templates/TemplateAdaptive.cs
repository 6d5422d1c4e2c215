namespace Loomfall.Engine.Scene.Templates;

/// <summary>
/// The per-layout placements a template gave a node, kept as data for the layout controller that applies
/// them. At most one record per layout id.
/// </summary>
public sealed class TemplateAdaptive : Component
{
    public AdaptiveChangeType ChangeType { get; set; }

    /// <summary>Order among layout listeners (lower first).</summary>
    public int Priority { get; set; } = 100;

    /// <summary>Whether records may move the node under another parent.</summary>
    public bool ChangeParent { get; set; }

    public IReadOnlyList<AdaptiveData> Records { get; set; } = [];

    /// <summary>The record for a layout id, or null when the node has none for it.</summary>
    public AdaptiveData? RecordFor(int layout)
    {
        foreach (AdaptiveData r in Records)
        {
            if (r.HashSet.Contains(layout))
            {
                return r;
            }
        }

        return null;
    }
}
