using System.Numerics;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>One node of a template: name, rectangle, components, per-layout placements and children.</summary>
public sealed class TemplateNode
{
    public string Name { get; set; } = "Node";

    public string? Tag { get; set; }

    public bool Active { get; set; } = true;

    public Vector3 Position { get; set; }

    public Vector2 Size { get; set; }

    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Set together with <see cref="AnchorMax"/> to make the node follow its parent's rectangle.</summary>
    public Vector2? AnchorMin { get; set; }

    public Vector2? AnchorMax { get; set; }

    public Vector2 OffsetMin { get; set; }

    public Vector2 OffsetMax { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 Rotation { get; set; }

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<ComponentData> Components { get; } = [];

    public TemplateAdaptiveData? Adaptive { get; set; }

    public List<TemplateNode> Children { get; } = [];

    public bool IsAnchored => AnchorMin.HasValue || AnchorMax.HasValue;
}
