using System.Numerics;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>
/// Where an element sits in the layouts listed in <see cref="HashSet"/> (0 portrait, 1 portrait left-handed,
/// 2 landscape, 3 landscape left-handed): one entry of a template's "adaptive" block, and what the layout switcher
/// places the element by. A value left null is the one the node was made with (its template rectangle), so a record
/// may move an element without resizing it.
/// </summary>
public sealed record AdaptiveData
{
    /// <summary>A label for the author.</summary>
    public string? Name { get; init; }

    /// <summary>The layout ids this record is for.</summary>
    public IReadOnlyList<int> HashSet { get; init; } = [];

    /// <summary>Width and height.</summary>
    public Vector2? SizeDelta { get; init; }

    public Vector2? Pivot { get; init; }

    /// <summary>Fractions of the reference rectangle's size added to the position (−0.5 … 0.5 spans a centred parent); null is (0, 0).</summary>
    public Vector2? Ancors { get; init; }

    /// <summary>Offset from the anchor point.</summary>
    public Vector3? LocalPosition { get; init; }

    public Vector3? LocalScale { get; init; }

    /// <summary>Euler angles in degrees, in screen terms (the element's own turn plus its parents').</summary>
    public Vector3? Rotation { get; init; }

    /// <summary>The parent to move under when the element changes parents per layout (set in code, not in templates).</summary>
    public Node? Parent { get; init; }

    /// <summary>The same by slash path, looked up from the element's ancestors (the template root among them): a template's "parent".</summary>
    public string? ParentPath { get; init; }

    /// <summary>Shows or hides the element in these layouts; null leaves it.</summary>
    public bool? Active { get; init; }
}
