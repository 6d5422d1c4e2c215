namespace Loomfall.Layout;

/// <summary>How an adaptive element takes the layout's scale factor.</summary>
public enum ChangeType
{
    /// <summary>Authored size, offset and scale as they are.</summary>
    NotScale = 0,

    /// <summary>Authored size; the local scale and the offset from the anchor point grow with the factor.</summary>
    ForScale = 1,

    /// <summary>The size and the offset from the anchor point grow with the factor; authored local scale.</summary>
    ForSize = 2,
}
