namespace Loomfall.Engine.Ui;

/// <summary>How an <see cref="Image"/> fits its sprite to the node's rectangle.</summary>
public enum ImageType
{
    /// <summary>The whole sprite stretched over the rectangle.</summary>
    Simple,

    /// <summary>
    /// Nine-slice: the sprite's <see cref="Sprite.Border"/> corners keep their pixel size, the edges stretch
    /// along one axis and the centre along both, so rounded frames stay round at any size.
    /// </summary>
    Sliced,
}
