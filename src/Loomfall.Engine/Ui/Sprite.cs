using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;

namespace Loomfall.Engine.Ui;

/// <summary>A named region of a picture. <see cref="Region"/> is in pixels with (0,0) at the picture's top-left.</summary>
public sealed class Sprite
{
    public Sprite(string name, Picture picture, RectF region, Vector2? pivot = null)
    {
        Name = name;
        Picture = picture;
        Region = region;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    public Sprite(string name, Picture picture)
        : this(name, picture, new RectF(0, 0, picture.Width, picture.Height))
    {
    }

    public string Name { get; }

    public Picture Picture { get; }

    public RectF Region { get; }

    public Vector2 Pivot { get; }

    /// <summary>
    /// For frames drawn stretched: pixels at each edge of the region that keep their size (nine-slice);
    /// none by default.
    /// </summary>
    public Padding Border { get; init; }

    public Vector2 Size => new(Region.Width, Region.Height);

    public override string ToString() => Name;
}
