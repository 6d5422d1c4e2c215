namespace Loomfall.Engine.Imaging;

/// <summary>How <see cref="Picture.Draw(Picture, int, int, PictureBlend)"/> combines pixels.</summary>
public enum PictureBlend
{
    /// <summary>Source over destination by the source's alpha.</summary>
    AlphaOver,

    /// <summary>Source pixels replace destination pixels, alpha included.</summary>
    Copy,
}
