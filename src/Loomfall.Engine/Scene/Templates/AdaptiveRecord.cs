using System.Numerics;

namespace Loomfall.Engine.Scene.Templates;

/// <summary>
/// The placement of one element in some of the four layouts (0 portrait, 1 portrait left-handed,
/// 2 landscape, 3 landscape left-handed). Unset values leave the element as it is.
/// </summary>
public sealed record AdaptiveRecord
{
    /// <summary>A label for the author.</summary>
    public string? Name { get; init; }

    /// <summary>The layout ids this record applies to.</summary>
    public IReadOnlyList<int> Layouts { get; init; } = [];

    public Vector3? Position { get; init; }

    public Vector2? Size { get; init; }

    public Vector2? Pivot { get; init; }

    /// <summary>Fractions of the reference rectangle added to the position.</summary>
    public Vector2? Anchor { get; init; }

    public Vector3? Scale { get; init; }

    /// <summary>Euler angles in degrees, in canvas terms.</summary>
    public Vector3? Rotation { get; init; }

    /// <summary>Slash path (from the template root) of the parent to move under, when parents change per layout.</summary>
    public string? Parent { get; init; }

    public bool? Active { get; init; }
}
