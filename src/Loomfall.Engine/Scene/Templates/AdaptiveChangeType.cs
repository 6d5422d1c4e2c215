namespace Loomfall.Engine.Scene.Templates;

/// <summary>How a layout's scale factor is applied to an adaptive element.</summary>
public enum AdaptiveChangeType
{
    /// <summary>Authored values as they are.</summary>
    NotScale = 0,

    /// <summary>The element's local scale (and its offset from the anchor) grows with the factor.</summary>
    ForScale = 1,

    /// <summary>The element's size (and its offset from the anchor) grows with the factor.</summary>
    ForSize = 2,
}
