namespace Loomfall.Engine.Scene.Templates;

/// <summary>The "adaptive" block of a template node.</summary>
public sealed record TemplateAdaptiveData
{
    public AdaptiveChangeType ChangeType { get; init; }

    public int Priority { get; init; } = 100;

    public bool ChangeParent { get; init; }

    public IReadOnlyList<AdaptiveData> Records { get; init; } = [];
}
