/*
 * Builds a Stage of randomly chosen nodes and then alters it step by step, so one seed gives a
 * repeatable run of differing frames. The constructor makes the sprites, perhaps a table, and a
 * first batch of nodes through AddNode; a call to Change then runs ChangeOne one to three times on
 * nodes picked from the same list. The choices come from one seeded generator, so adding, dropping
 * or reordering a single draw shifts everything after it.
 */
using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Timing;
using Loomfall.Engine.Ui;

namespace Loomfall.Desktop.Tests.Rendering;

/// <summary>
/// A scene of the kinds of things the game draws — an opaque table over the window, opaque card faces, soft
/// translucent glows, nine-sliced frames, plain rectangles, labels, faded groups, clipping masks, turned and
/// half-turned nodes — built and then changed at random from a seed, the way animations change a frame.
/// </summary>
internal sealed class RandomScene
{
    private static readonly string[] Texts = ["12:34", "Score 120", "Moves 7", "★", "Loomfall", "0", "Neue Partie", "مرحبا", "新游戏"];
    private readonly Random random;
    /// <summary>
    /// The nodes that changes may pick and that new nodes may hang under. The table is kept out, so
    /// it is not moved, faded or destroyed; a destroyed node must leave the list together with its
    /// descendants.
    /// </summary>
    private readonly List<Node> nodes = [];
    /// <summary>
    /// Used by position as well as at random: index 0 is the table picture, index 2 the glow that
    /// particles use.
    /// </summary>
    private readonly Sprite[] sprites;

    public RandomScene(int seed, int width, int height)
    {
        random = new Random(seed);
        Stage = new Stage(new ManualClock(), new Vector2(width, height));
        TextService.Install(Stage);
        sprites = MakeSprites(random);
        if (random.Next(4) != 0)
        {
            // The table: an opaque picture over the whole window, first (the clear is then left out).
            Node table = Stage.Root.CreateChild("Table");
            table.Stretch();
            table.AddComponent(new Image { Sprite = sprites[0] });
        }

        int count = random.Next(6, 24);
        for (int i = 0; i < count; i++)
        {
            AddNode();
        }
    }

    public Stage Stage { get; }

    /// <summary>Makes one to three changes of the kinds an animation makes; returns what they were, for a failure's message.</summary>
    public string Change()
    {
        var done = new List<string>();
        int changes = random.Next(1, 4);
        for (int i = 0; i < changes; i++)
        {
            done.Add(ChangeOne());
        }

        return string.Join(", ", done);
    }

    private string ChangeOne()
    {
        // Destroying nodes can empty the list, and picking from it would then index out of range,
        // so a node is added instead.
        if (nodes.Count == 0)
        {
            AddNode();
            return "add";
        }

        Node n = nodes[random.Next(nodes.Count)];
        // Draws 0 to 16; 15 has no case of its own and falls to default, the reparenting. A label
        // is returned even if the node lacks the component concerned, so "text N5" may stand for
        // no change.
        switch (random.Next(17))
        {
            case 16:
                if (n.GetComponent<ParticleSystem>() is ParticleSystem sparks)
                {
                    // A live system is stepped forward three times in four; otherwise, and
                    // whenever it is no longer alive, it is played.
                    if (sparks.IsAlive && random.Next(4) != 0)
                    {
                        sparks.Simulate(Float(0.01f, 0.2f));
                    }
                    else
                    {
                        sparks.Play();
                    }
                }

                return $"sparks {n.Name}";
            case 0:
                n.LocalPosition += new Vector3(Float(-40, 40), Float(-40, 40), 0);
                return $"move {n.Name}";
            case 1:
                n.LocalPosition += new Vector3(Float(-1, 1), Float(-1, 1), 0);
                return $"nudge {n.Name}";
            case 2:
                n.LocalEuler = new Vector3(0, 0, Float(-180, 180));
                return $"turn {n.Name}";
            // Y stays within 89 degrees, short of the edge-on 90 where the node would have no
            // width. One flip in three also tilts about X, and the turn about Z is kept.
            case 3:
                // A card's flip: a turn about the vertical axis, drawn foreshortened.
                n.LocalEuler = new Vector3(random.Next(3) == 0 ? Float(-60, 60) : 0, Float(-89, 89), n.LocalEuler.Z);
                return $"flip {n.Name}";
            case 4:
                n.LocalScale = new Vector3(Float(0.4f, 1.6f), Float(0.4f, 1.6f), 1);
                return $"scale {n.Name}";
            case 5:
                if (n.GetComponent<Graphic>() is Graphic g)
                {
                    // One fade in three goes to exactly 0, a value the continuous range would
                    // hardly ever hit.
                    g.Color = g.Color.WithAlpha(random.Next(3) == 0 ? 0f : Float(0, 1));
                }

                return $"fade {n.Name}";
            case 6:
                if (n.GetComponent<Graphic>() is Graphic t)
                {
                    t.Tint = new Color4(Float(0.5f, 1), Float(0.5f, 1), Float(0.5f, 1), 1);
                }

                return $"tint {n.Name}";
            case 7:
                (n.GetComponent<CanvasGroup>() ?? n.AddComponent(new CanvasGroup())).Alpha = Float(0, 1);
                return $"group alpha {n.Name}";
            case 8:
                n.SetActive(!n.ActiveSelf);
                return $"show/hide {n.Name}";
            case 9:
                n.SetSiblingIndex(random.Next(n.Parent?.Children.Count ?? 1));
                return $"reorder {n.Name}";
            case 10:
                if (n.GetComponent<Image>() is Image img)
                {
                    img.Sprite = random.Next(5) == 0 ? null : sprites[random.Next(sprites.Length)];
                    // With no sprite, null compares as different from Padding.None, so a plain
                    // rectangle can become Sliced as well; a sprite without a border is always
                    // Simple.
                    img.Type = img.Sprite?.Border != Padding.None && random.Next(2) == 0 ? ImageType.Sliced : ImageType.Simple;
                }

                return $"picture {n.Name}";
            case 11:
                if (n.GetComponent<Text>() is Text label)
                {
                    label.Content = Texts[random.Next(Texts.Length)];
                }

                return $"text {n.Name}";
            case 12:
                // The node and its descendants leave the list before Destroy, while the subtree
                // can still be walked; a later change could otherwise pick a destroyed node.
                nodes.Remove(n);
                foreach (Node d in n.SelfAndDescendants())
                {
                    nodes.Remove(d);
                }

                n.Destroy();
                return $"destroy {n.Name}";
            case 13:
                AddNode();
                return "add";
            case 14:
                n.Size = new Vector2(Float(8, 160), Float(8, 160));
                return $"resize {n.Name}";
            default:
                Node parent = random.Next(3) == 0 ? Stage.Root : nodes[random.Next(nodes.Count)];
                // Refuses the node itself, anything above it and anything below it; hanging a node
                // under its own descendant would make a loop in the tree.
                if (parent == n || parent.SelfAndDescendants().Contains(n) || n.SelfAndDescendants().Contains(parent))
                {
                    return "no reparent";
                }

                n.SetParent(parent);
                return $"reparent {n.Name}";
        }
    }

    private void AddNode()
    {
        // Once there are nodes, one in three goes under an existing one, which lets groups, masks
        // and turns nest.
        Node parent = nodes.Count > 0 && random.Next(3) == 0 ? nodes[random.Next(nodes.Count)] : Stage.Root;
        Node n = parent.CreateChild("N" + random.Next(100000));
        n.Size = new Vector2(Float(8, 160), Float(8, 160));
        n.LocalPosition = new Vector3(Float(-170, 170), Float(-250, 250), 0);
        if (random.Next(4) == 0)
        {
            n.LocalEuler = new Vector3(0, random.Next(3) == 0 ? Float(-70, 70) : 0, Float(-45, 45));
        }

        // Of seven equal draws, one gives particles, one a text, one a plain rectangle and four (2
        // to 5) a picture.
        switch (random.Next(7))
        {
            case 6:
                // The system gets its own generator, seeded from the scene's, so its particles
                // repeat with the seed without disturbing the scene's sequence.
                n.AddComponent(new ParticleSystem
                {
                    Sprite = random.Next(2) == 0 ? sprites[2] : null,
                    StartSize = Float(4, 20),
                    StartSpeed = Float(20, 120),
                    ShapeScale = new Vector3(n.Size, 0),
                    Emission = random.Next(1, 30),
                    Color = RandomColor(),
                    Random = new Random(random.Next()),
                }).Play();
                break;
            case 0:
                n.AddComponent(new Text { Content = Texts[random.Next(Texts.Length)], FontSize = Float(10, 40), Color = RandomColor() });
                break;
            case 1:
                n.AddComponent(new Image { Color = RandomColor() });
                break;
            default:
                Sprite s = sprites[random.Next(sprites.Length)];
                n.AddComponent(new Image
                {
                    Sprite = s,
                    Type = s.Border != Padding.None && random.Next(2) == 0 ? ImageType.Sliced : ImageType.Simple,
                    Color = random.Next(3) == 0 ? RandomColor() : Color4.White,
                });
                break;
        }

        if (random.Next(6) == 0)
        {
            n.AddComponent(new CanvasGroup { Alpha = Float(0.2f, 1) });
        }

        if (random.Next(8) == 0)
        {
            n.AddComponent(new Mask { ShowMaskGraphic = random.Next(2) == 0 });
        }

        nodes.Add(n);
    }

    /// <summary>
    /// Two colours in three are opaque; the rest get an alpha from 0.3 to 1.
    /// </summary>
    private Color4 RandomColor() => new(Float(0, 1), Float(0, 1), Float(0, 1), random.Next(3) == 0 ? Float(0.3f, 1) : 1f);

    /// <summary>
    /// Maps a draw from 0 to 1 onto lo to hi: 0.75 in Float(-40, 40) gives -40 + 0.75 * 80 = 20.
    /// </summary>
    private float Float(float lo, float hi) => lo + ((float)random.NextDouble() * (hi - lo));

    /// <summary>A table, an opaque face, a soft glow, a frame with a nine-slice border and two regions of one sheet.</summary>
    private static Sprite[] MakeSprites(Random random)
    {
        Picture table = Paint(40, 60, (x, y) => new Rgba32((byte)(30 + x), (byte)(90 + y), (byte)(60 + ((x * y) % 40))));
        Picture face = Paint(32, 48, (x, y) => (x + y) % 7 == 0 ? new Rgba32(200, 20, 30) : new Rgba32(250, 245, 230));
        Picture glow = Paint(24, 24, (x, y) =>
        {
            // A corner texel has d of about 1.36, so its alpha would be negative and Clamp holds
            // it at 0; the four texels around the centre get 239.
            float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(12, 12)) / 12f;
            return new Rgba32(255, 200, 60, (byte)Math.Clamp((int)((1f - d) * 255f), 0, 255));
        });
        // The 6-texel rim matches the Padding(6, 6, 6, 6) given to the sprite below, so the two
        // must change together.
        Picture frame = Paint(30, 30, (x, y) => x < 6 || y < 6 || x >= 24 || y >= 24 ? new Rgba32(240, 200, 80, 230) : new Rgba32(20, 20, 40, 160));
        byte seed = (byte)random.Next(256);
        // x * 4 peaks at 252, within a byte. The left half is opaque and the right half partly
        // clear, so the two regions cut from this sheet differ in opacity though they share a
        // picture.
        Picture sheet = Paint(64, 64, (x, y) => new Rgba32((byte)(x * 4), (byte)(y * 4), seed, (byte)(x < 32 ? 255 : 128)));
        return
        [
            new Sprite("table", table),
            new Sprite("face", face),
            new Sprite("glow", glow),
            new Sprite("frame", frame, new Loomfall.Engine.Scene.RectF(0, 0, 30, 30)) { Border = new Padding(6, 6, 6, 6) },
            new Sprite("left", sheet, new Loomfall.Engine.Scene.RectF(0, 0, 32, 64)),
            new Sprite("right", sheet, new Loomfall.Engine.Scene.RectF(32, 8, 32, 40)),
        ];
    }

    private static Picture Paint(int w, int h, Func<int, int, Rgba32> texel)
    {
        var p = new Picture(w, h);
        var pixels = new Rgba32[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                pixels[(y * w) + x] = texel(x, y);
            }
        }

        p.SetPixels(pixels);
        return p;
    }
}
