using System.Globalization;
using System.Numerics;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Win;

/// <summary>
/// A soft light that sweeps over a line of letters and shows only on their glyphs. The light is bright copies of the
/// letters seen through a few windows centred on this node, each narrower than the last: where they overlap the
/// copies add up, so the light is strongest in the middle and fades towards its edges. Moving this node moves the
/// light; the copies stay over the letters they copy, so no glyph moves and nothing is drawn beside the text.
/// </summary>
public sealed class TextSheen : Component
{
    /// <summary>The windows' widths, widest first.</summary>
    public static readonly IReadOnlyList<float> BandWidths = [96f, 68f, 42f, 20f];

    /// <summary>What one window's copies add: where all four overlap, the middle of the light is three quarters white.</summary>
    public const float BandAlpha = 0.3f;

    /// <summary>A warm white, so the light reads as light on gold rather than as grey.</summary>
    public static readonly Color4 Tint = new(1f, 0.97f, 0.86f, BandAlpha);

    private readonly List<Node> bands = [];
    private readonly List<(Node Copy, Node Letter)> copies = [];

    /// <summary>The copies of the letters, one per letter per window.</summary>
    public int CopyCount => copies.Count;

    /// <summary>Lays the light over <paramref name="letters"/> (siblings of this node, at rest), replacing any earlier ones.</summary>
    public void Cover(IReadOnlyList<Node> letters)
    {
        ArgumentNullException.ThrowIfNull(letters);
        foreach (Node b in bands)
        {
            b.Destroy();
        }

        bands.Clear();
        copies.Clear();
        float height = letters.Count == 0 ? Node.Size.Y : letters.Max(l => l.Size.Y);
        for (int i = 0; i < BandWidths.Count; i++)
        {
            Node band = Node.CreateChild("Band" + i.ToString(CultureInfo.InvariantCulture));
            band.Size = new Vector2(BandWidths[i], height);
            band.AddComponent(new Mask { ShowMaskGraphic = false });
            bands.Add(band);
            foreach (Node letter in letters)
            {
                if (letter.GetComponent<Text>() is not Text t)
                {
                    continue;
                }

                Node copy = band.CreateChild("Shine");
                copy.Size = letter.Size;
                copy.AddComponent(new Text
                {
                    Content = t.Content,
                    FontSize = t.FontSize,
                    Bold = t.Bold,
                    Wrap = false,
                    Alignment = t.Alignment,
                    Color = Tint,
                    RaycastTarget = false,
                });
                copies.Add((copy, letter));
            }
        }

        Follow();
    }

    public override void LateUpdate() => Follow();

    /// <summary>Puts every copy back over its letter, wherever the light has moved to.</summary>
    public void Follow()
    {
        Vector3 at = Node.LocalPosition;
        foreach ((Node copy, Node letter) in copies)
        {
            if (!letter.IsDestroyed)
            {
                copy.LocalPosition = letter.LocalPosition - at;
            }
        }
    }
}
