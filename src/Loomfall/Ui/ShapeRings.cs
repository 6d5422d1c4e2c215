using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// Outlines that hug a control's own shape: a pill button gets a pill, a round one a circle, a plain
/// rectangle a rectangle. Each outline is made once per sprite from the sprite's opaque pixels and lies just
/// outside them, so it never covers the control's colour and reads against whatever is around it. The keyboard's
/// focus draws a dark band next to the shape and a gold one outside it (seen on the dark panels, the gold buttons
/// and the light faces alike); the pointer's hover draws one soft light band.
/// </summary>
public sealed class ShapeRings
{
    /// <summary>The object name of a focus outline.</summary>
    public const string FocusName = FocusRing.NodeName;

    /// <summary>The object name of a hover outline.</summary>
    public const string HoverName = "HoverRing";

    // Widths in canvas units; the outline is made in the sprite's own pixels, as many as give this width as drawn.
    private const float FocusWidth = 7f;
    private const float FocusDarkShare = 0.4f;
    private const float HoverWidth = 4f;

    private static readonly Rgba32 Dark = new(12, 14, 20, 235);
    private static readonly Rgba32 Light = Rgba32.FromColor(FocusRing.Colour);
    private static readonly Rgba32 HoverLight = new(255, 255, 255, 190);

    private readonly Dictionary<(Sprite?, bool, int), Sprite> made = [];

    private ShapeRings()
    {
    }

    /// <summary>The outlines of a stage, shared by everyone who draws one.</summary>
    public static ShapeRings Of(Stage stage)
    {
        ArgumentNullException.ThrowIfNull(stage);
        return stage.GetOrAddService(() => new ShapeRings());
    }

    /// <summary>
    /// An outline around <paramref name="control"/>'s shape, a child of the node that draws the shape, drawn above it and
    /// taking no touches. <paramref name="focus"/>: the keyboard's two-band ring; otherwise the pointer's hover band.
    /// </summary>
    public Node Attach(Selectable control, bool focus)
    {
        ArgumentNullException.ThrowIfNull(control);
        Node host = ShapeNode(control, out Image? shape);
        Sprite? source = shape is { Sprite: { } s } && shape.Color.A > 0.01f ? s : null;
        bool sliced = source == null || shape!.Type == ImageType.Sliced;

        // How many canvas units one of the sprite's pixels takes: a sliced frame keeps its pixel size (shrunk as a
        // whole when the rectangle is smaller than its corners); a plain picture is stretched over the rectangle.
        Vector2 size = host.Size;
        Vector2 unit;
        if (sliced)
        {
            float scale = 1f;
            if (source != null)
            {
                Padding b = source.Border;
                if (b.Left + b.Right > size.X && b.Left + b.Right > 0)
                {
                    scale = size.X / (b.Left + b.Right);
                }

                if (b.Top + b.Bottom > size.Y && b.Top + b.Bottom > 0)
                {
                    scale = MathF.Min(scale, size.Y / (b.Top + b.Bottom));
                }
            }

            unit = new Vector2(scale);
        }
        else
        {
            unit = new Vector2(size.X / MathF.Max(1f, source!.Size.X), size.Y / MathF.Max(1f, source.Size.Y));
        }

        float wanted = focus ? FocusWidth : HoverWidth;
        int width = Math.Clamp((int)MathF.Round(wanted / MathF.Max(0.05f, MathF.Min(unit.X, unit.Y))), 2, 32);
        Sprite ring = RingFor(source, focus, width);
        Node node = host.CreateChild(focus ? FocusName : HoverName);
        node.AddComponent(new Image { Sprite = ring, Type = sliced ? ImageType.Sliced : ImageType.Simple, RaycastTarget = false });
        Vector2 grow = unit * width;
        node.SetAnchors(Vector2.Zero, Vector2.One, -grow, grow);
        return node;
    }

    /// <summary>The node whose picture is the control's shape: its own when it draws one, else its state graphic's.</summary>
    private static Node ShapeNode(Selectable control, out Image? shape)
    {
        Image? own = control.Node.GetComponent<Image>();
        if (own is { Sprite: not null } && own.Color.A > 0.01f)
        {
            shape = own;
            return control.Node;
        }

        if (control.TargetGraphic is Image target && target.Node != null && target.Sprite != null && target.Color.A > 0.01f)
        {
            shape = target;
            return target.Node;
        }

        shape = own;
        return control.Node;
    }

    /// <summary>The outline sprite for a shape (null: a plain rectangle), <paramref name="width"/> of its pixels wide, made on first use.</summary>
    public Sprite RingFor(Sprite? source, bool focus, int width)
    {
        if (made.TryGetValue((source, focus, width), out Sprite? ring))
        {
            return ring;
        }

        ring = Make(source, focus, width);
        made[(source, focus, width)] = ring;
        return ring;
    }

    private static Sprite Make(Sprite? source, bool focus, int width)
    {

        // The shape as a yes/no mask: the sprite's soft shadow (faint pixels around it) is not part of it.
        int w, h;
        bool[] inside;
        Padding border;
        if (source == null)
        {
            w = h = 8;
            inside = new bool[w * h];
            Array.Fill(inside, true);
            border = new Padding(3, 3, 3, 3);
        }
        else
        {
            using Picture cut = Picture.FromSprite(source);
            w = cut.Width;
            h = cut.Height;
            Rgba32[] pixels = cut.GetPixels();
            inside = new bool[w * h];
            int most = 0;
            foreach (Rgba32 p in pixels)
            {
                most = Math.Max(most, p.A);
            }

            // Half the strongest alpha: a translucent button's outline counts, its fainter shadow does not. A shape
            // fainter than that floor (a row's faint band, a tab drawn only when chosen) is outlined whole rather
            // than not at all.
            int threshold = Math.Max(Math.Min(24, most), most / 2);
            for (int i = 0; i < pixels.Length; i++)
            {
                inside[i] = pixels[i].A >= threshold;
            }

            FillHoles(inside, w, h);

            border = source.Border;
        }

        int ow = w + (2 * width), oh = h + (2 * width);
        var output = new Rgba32[ow * oh];
        int reach = width + 1;
        for (int y = 0; y < oh; y++)
        {
            for (int x = 0; x < ow; x++)
            {
                int sx = x - width, sy = y - width;
                if (sx >= 0 && sy >= 0 && sx < w && sy < h && inside[(sy * w) + sx])
                {
                    continue;
                }

                float best = float.MaxValue;
                for (int dy = -reach; dy <= reach; dy++)
                {
                    int py = sy + dy;
                    if (py < 0 || py >= h)
                    {
                        continue;
                    }

                    for (int dx = -reach; dx <= reach; dx++)
                    {
                        int px = sx + dx;
                        if (px >= 0 && px < w && inside[(py * w) + px])
                        {
                            best = MathF.Min(best, (dx * dx) + (dy * dy));
                        }
                    }
                }

                if (best == float.MaxValue)
                {
                    continue;
                }

                float d = MathF.Sqrt(best);
                output[(y * ow) + x] = Band(d, width, focus);
            }
        }

        var picture = new Picture(ow, oh) { Name = (source?.Name ?? "rect") + (focus ? "_focus" : "_hover") };
        picture.SetPixels(output);
        return new Sprite(picture.Name, picture)
        {
            Border = new Padding(border.Left + width, border.Right + width, border.Top + width, border.Bottom + width),
        };
    }

    /// <summary>What the outline encloses is the shape too (a glass button is a faint fill inside a stronger edge).</summary>
    private static void FillHoles(bool[] inside, int w, int h)
    {
        var outside = new bool[w * h];
        var todo = new Stack<int>();
        for (int x = 0; x < w; x++)
        {
            todo.Push(x);
            todo.Push(((h - 1) * w) + x);
        }

        for (int y = 0; y < h; y++)
        {
            todo.Push(y * w);
            todo.Push((y * w) + w - 1);
        }

        while (todo.Count > 0)
        {
            int i = todo.Pop();
            if (outside[i] || inside[i])
            {
                continue;
            }

            outside[i] = true;
            int x = i % w, y = i / w;
            if (x > 0)
            {
                todo.Push(i - 1);
            }

            if (x < w - 1)
            {
                todo.Push(i + 1);
            }

            if (y > 0)
            {
                todo.Push(i - w);
            }

            if (y < h - 1)
            {
                todo.Push(i + w);
            }
        }

        for (int i = 0; i < inside.Length; i++)
        {
            inside[i] = !outside[i];
        }
    }

    // d: distance in pixels from the nearest pixel of the shape (1 next to it); the outer edge is smoothed over one pixel.
    private static Rgba32 Band(float d, int width, bool focus)
    {
        float edge = Math.Clamp(width + 0.5f - d, 0f, 1f);
        Rgba32 colour = !focus ? HoverLight : d <= MathF.Max(1f, width * FocusDarkShare) ? Dark : Light;
        return colour with { A = (byte)MathF.Round(colour.A * edge) };
    }
}
