namespace Loomfall.Engine.Text;

/// <summary>
/// The stage's text size: every label is drawn at its own size times <see cref="Scale"/>, shrunk back as far as
/// its own size (or less, as always) where the larger text would not fit its box, so a larger setting never
/// spills out of a button or panel.
/// </summary>
public sealed class TextScale
{
    /// <summary>The largest text size offered ("large"), as a share of the authored one.</summary>
    public const float Large = 1.2f;

    private float scale = 1f;

    /// <summary>Share of each label's own font size (1: as authored); kept between 0.5 and 2.</summary>
    public float Scale
    {
        get => scale;
        set => scale = Math.Clamp(float.IsFinite(value) ? value : 1f, 0.5f, 2f);
    }
}
