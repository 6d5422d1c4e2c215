/*
 * Draws the same stage with SceneRenderer in parts and as a whole and compares the pixels, the
 * size of the damage and the layers left out. Drawing happens inside GraphicsWindow.Run, which
 * hands over the device and returns the figures asserted afterwards. For a partial frame Prepare
 * comes first, comparing the stage with the frame before and returning the damage, and
 * DrawPrepared then draws it. The first frame of each renderer asks for everything, as it has no
 * earlier frame to build on. Partial frames rely on the target keeping its pixels between draws.
 */
using System.Numerics;
using Loomfall.Desktop.Rendering;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;
using Loomfall.Testing;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using DrawList = Loomfall.Desktop.Rendering.DrawList;
using Rectangle = Microsoft.Xna.Framework.Rectangle;

namespace Loomfall.Desktop.Tests.Rendering;

/// <summary>
/// A frame drawn only where it is damaged, over the frame before it, is the frame a whole redraw makes: pixel for
/// pixel, with the real renderer on Mesa's software rasteriser, over random scenes changed at random (no stale
/// pixels where something was, no seams where a damaged rectangle ends).
/// </summary>
[Collection(GraphicsCollection.Name)]
public sealed class DamagedFrameTests(GraphicsWindow window)
{
    /// <summary>
    /// Both renderers must clear to the same colour, or pixels that nothing covers would differ.
    /// </summary>
    private static readonly Color Clear = new(12, 34, 56, 255);

    /// <summary>
    /// Chooses where both renderers draw: KeptFrame creates a render target, while BackBuffer
    /// leaves it null, which the device and Read take as the back buffer.
    /// </summary>
    public enum Target
    {
        /// <summary>A render target of its own, as the portable presenter keeps.</summary>
        KeptFrame,

        /// <summary>The window's back buffer, never swapped, as the partial-copy presenter keeps.</summary>
        BackBuffer,
    }

    [Theory]
    [InlineData(Target.KeptFrame)]
    [InlineData(Target.BackBuffer)]
    public void ADamagedOnlyFrameIsPixelForPixelAWholeRedraw(Target target)
    {
        // Each scene is made from its number as seed, and a failure names that number and the
        // frame. Every scene has one full frame followed by 29 that each come after a change.
        long scenes = PropertyRuns.Cases(24);
        const int steps = 30;
        (int partFrames, int changedFrames) = window.Run(device =>
        {
            using RenderTarget2D? kept = target == Target.KeptFrame
                ? new RenderTarget2D(device, GraphicsWindow.Width, GraphicsWindow.Height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents)
                : null;
            var part = new Color[GraphicsWindow.Width * GraphicsWindow.Height];
            var whole = new Color[part.Length];
            int partFrames = 0, changedFrames = 0;
            for (int seed = 0; seed < scenes; seed++)
            {
                var scene = new RandomScene(seed, GraphicsWindow.Width, GraphicsWindow.Height);
                TextService text = scene.Stage.GetService<TextService>()!;
                using var damaged = new SceneRenderer(device, new TextServiceLabels(text));
                using var reference = new SceneRenderer(device, new TextServiceLabels(text));
                string change = "the first frame";
                for (int step = 0; step < steps; step++)
                {
                    // A kept target is created with PreserveContents, because binding a target may
                    // otherwise discard the pixels that a partial frame leaves standing.
                    device.SetRenderTarget(kept);
                    // At step 0 the target still holds whatever was drawn before this scene, so
                    // everything is redrawn.
                    DamageRegions damage = damaged.Prepare(scene.Stage, Clear, everything: step == 0);
                    damaged.DrawPrepared();
                    // The partial frame must be read before the reference draws, because both use
                    // the same target.
                    Read(device, kept, part);
                    // The first frame and changes that damage nothing are not counted, as they say
                    // nothing about partial drawing.
                    if (step > 0 && !damage.IsEmpty)
                    {
                        changedFrames++;
                        partFrames += damage.All ? 0 : 1;
                    }

                    // The next partial frame is drawn over this whole one. That is sound because
                    // the comparison below stops the test unless both are identical.
                    reference.Draw(scene.Stage, Clear);
                    Read(device, kept, whole);
                    AssertSame(whole, part, $"scene {seed}, frame {step} ({change}; damage {Describe(damage)})\n{Lists(damaged.ShownList, reference.ShownList)}");
                    // The scene is changed after the comparison, so the text describes what the
                    // next frame has to show.
                    change = scene.Change();
                }
            }

            // Unbinds the kept target before it is disposed at the end of this delegate.
            device.SetRenderTarget(null);
            return (partFrames, changedFrames);
        });

        // Most changes are small: a renderer that drew everything every time would pass the comparison for nothing.
        Assert.True(partFrames > changedFrames / 2, $"only {partFrames} of {changedFrames} changed frames were drawn in part");
    }

    /// <summary>One small change on a full table damages about that thing's own pixels, however much else is drawn.</summary>
    [Theory]
    [InlineData("move", 2 * 60 * 90)]
    [InlineData("fade", 60 * 90)]
    [InlineData("text", 60 * 90)]
    [InlineData("turn", 2 * 110 * 110)]
    [InlineData("hide", 60 * 90)]
    [InlineData("raise", 60 * 90)]
    [InlineData("nothing", 0)]
    public void OneSmallChangeDamagesOnlyItsOwnPlace(string change, int mostPixels)
    {
        // The limits follow from the 56x86 card: grown by a pixel on each side it is 58x88, which
        // fits in 60x90. A move may damage the old and the new place, hence twice that. Turned by
        // 30 degrees the card needs a box of about 92x103, which fits in 110x110, again counted
        // twice.
        long area = window.Run(device =>
        {
            var stage = new Stage(new Loomfall.Engine.Timing.ManualClock(), new Vector2(GraphicsWindow.Width, GraphicsWindow.Height));
            TextService text = TextService.Install(stage);
            Node table = stage.Root.CreateChild("Table");
            table.Stretch();
            table.AddComponent(new Image { Color = new Color4(0.1f, 0.4f, 0.2f, 1f) });
            Node? card = null;
            Text? label = null;
            for (int row = 0; row < 6; row++)
            {
                for (int col = 0; col < 4; col++)
                {
                    Node n = stage.Root.CreateChild($"Card{row}{col}");
                    n.Size = new Vector2(56, 86);
                    // Rows are 76 apart and cards 86 high, so each row overlaps the one above by
                    // 10 pixels, while columns leave gaps of 24. Raising a card therefore changes
                    // the picture where the next row covered it.
                    n.LocalPosition = new Vector3(-120 + (col * 80), 190 - (row * 76), 0);
                    n.AddComponent(new Image { Color = new Color4(0.95f, 0.93f, 0.88f, 1f) });
                    Node l = n.CreateChild("Label");
                    l.Size = new Vector2(50, 24);
                    Text t = l.AddComponent(new Text { Content = $"{row}{col}", FontSize = 18, Color = Color4.Black });
                    // This card has neighbours on all four sides, so damage that spreads would be
                    // counted.
                    if (row == 2 && col == 1)
                    {
                        (card, label) = (n, t);
                    }
                }
            }

            using var renderer = new SceneRenderer(device, new TextServiceLabels(text));
            device.SetRenderTarget(null);
            // The full frame is the baseline that the second Prepare compares with; the change has
            // to come between the two.
            renderer.Prepare(stage, Clear, everything: true);
            renderer.DrawPrepared();
            switch (change)
            {
                case "move":
                    card!.LocalPosition += new Vector3(7, -3, 0);
                    break;
                case "fade":
                    card!.GetComponent<Image>()!.Color = card.GetComponent<Image>()!.Color.WithAlpha(0.5f);
                    break;
                case "text":
                    // The card's label reads "21" until now, so the text does change, and it stays
                    // inside the card's bounds.
                    label!.Content = "77";
                    break;
                case "turn":
                    card!.LocalEuler = new Vector3(0, 0, 30);
                    break;
                case "hide":
                    card!.SetActive(false);
                    break;
                case "raise":
                    card!.SetAsLastSibling();
                    break;
            }

            DamageRegions damage = renderer.Prepare(stage, Clear, everything: false);
            renderer.DrawPrepared();
            return damage.Area;
        });

        // The upper bound alone would accept a renderer that reports no damage, so each real
        // change must also give an area above zero. For "nothing" the limit of 0 already settles
        // it.
        Assert.InRange(area, 0, mostPixels);
        if (change != "nothing")
        {
            Assert.True(area > 0, "a change that shows must damage something");
        }
    }

    /// <summary>
    /// A card over the table, the slots and other cards hides them inside its rounded corners: redrawing it leaves
    /// the layers below out there, and the frame is still the whole redraw's.
    /// </summary>
    [Fact]
    public void TheLayersUnderACardsOpaqueFaceAreLeftOutWhereItHidesThem()
    {
        (long occlusions, bool same) = window.Run(device =>
        {
            var stage = new Stage(new Loomfall.Engine.Timing.ManualClock(), new Vector2(GraphicsWindow.Width, GraphicsWindow.Height));
            TextService text = TextService.Install(stage);
            Node table = stage.Root.CreateChild("Table");
            table.Stretch();
            table.AddComponent(new Image { Color = new Color4(0.1f, 0.4f, 0.2f, 1f) });
            // The slots are shifted, see-through and differently coloured, so a layer wrongly left
            // out or drawn where it still shows changes the pixels.
            for (int i = 0; i < 3; i++)
            {
                Node under = stage.Root.CreateChild("Slot" + i);
                under.Size = new Vector2(70, 100);
                under.LocalPosition = new Vector3(i * 5, i * 3, 0);
                under.AddComponent(new Image { Color = new Color4(0.9f, 0.2f * i, 0.3f, 0.8f) });
            }

            Node card = stage.Root.CreateChild("Card");
            card.Size = new Vector2(80, 110);
            card.AddComponent(new Image { Sprite = RoundedCard(), Color = Color4.White });
            using var damaged = new SceneRenderer(device, new TextServiceLabels(text));
            using var reference = new SceneRenderer(device, new TextServiceLabels(text));
            var part = new Color[GraphicsWindow.Width * GraphicsWindow.Height];
            var whole = new Color[part.Length];
            device.SetRenderTarget(null);
            damaged.Prepare(stage, Clear, everything: true);
            damaged.DrawPrepared();
            bool allSame = true;
            for (int step = 1; step <= 8; step++)
            {
                // The steps are fractions of a pixel, so the card's edges also land between
                // pixels. By step 8 it stands at 28,-18 and still lies over the slots.
                card.LocalPosition = new Vector3(step * 3.5f, step * -2.25f, 0);
                damaged.Prepare(stage, Clear, everything: false);
                damaged.DrawPrepared();
                // Both renderers share the back buffer, so this copy has to be taken before the
                // reference draws over it.
                device.GetBackBufferData(part);
                reference.Draw(stage, Clear);
                device.GetBackBufferData(whole);
                // Gathered over all steps, so a later match cannot hide an earlier difference.
                allSame &= part.AsSpan().SequenceEqual(whole);
            }

            return (damaged.Occlusions, allSame);
        });

        Assert.True(same, "a frame drawn with the layers under the card left out differs from a whole redraw");
        // Equal pixels would also result from drawing every layer, so the count proves that layers
        // were in fact left out.
        Assert.True(occlusions >= 8, $"the card hid the layers below in {occlusions} of 8 frames");
    }

    /// <summary>A card face: opaque but for its rounded corners, which fade out.</summary>
    private static Loomfall.Engine.Ui.Sprite RoundedCard()
    {
        const int width = 96, height = 128, radius = 10;
        var p = new Loomfall.Engine.Imaging.Picture(width, height);
        var px = new Loomfall.Engine.Imaging.Rgba32[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                // Measures the distance to the nearest point of an inner rectangle inset by the
                // radius: 0 inside it, up to about 14 at the very corner.
                int cx = Math.Clamp(x, radius, width - 1 - radius), cy = Math.Clamp(y, radius, height - 1 - radius);
                float d = MathF.Sqrt(((x - cx) * (x - cx)) + ((y - cy) * (y - cy)));
                // Alpha rises by 64 per pixel inward, along the straight sides as well: at
                // mid-height x = 0 gives 0, x = 1 gives 64, x = 3 gives 192, and x = 4 reaches 256
                // and is clamped to 255. Green varies with x, so a card drawn at the wrong offset
                // shows.
                px[(y * width) + x] = new Loomfall.Engine.Imaging.Rgba32(250, (byte)(200 + (x % 50)), 230, (byte)Math.Clamp((int)((radius - d) * 64), 0, 255));
            }
        }

        p.SetPixels(px);
        return new Loomfall.Engine.Ui.Sprite("card", p);
    }

    /// <summary>
    /// Fills the caller's array, which must hold one entry for each pixel of the window, from the
    /// kept target or, if that is null, from the back buffer.
    /// </summary>
    private static void Read(GraphicsDevice device, RenderTarget2D? kept, Color[] pixels)
    {
        if (kept != null)
        {
            kept.GetData(pixels);
        }
        else
        {
            device.GetBackBufferData(pixels);
        }
    }

    /// <summary>The two frames' quads side by side, those that differ marked, for a failure's message.</summary>
    private static string Lists(DrawList a, DrawList b)
    {
        var sb = new System.Text.StringBuilder();
        // Quads are paired by index, so one that was added or removed also marks those after it as
        // different. The shorter list is filled up with "-".
        for (int i = 0; i < Math.Max(a.Count, b.Count); i++)
        {
            string x = i < a.Count ? Quad(a, i) : "-", y = i < b.Count ? Quad(b, i) : "-";
            sb.AppendLine(x == y ? "  " + x : "! " + x + "  ||  " + y);
        }

        return sb.ToString();
    }

    private static string Quad(DrawList list, int i)
    {
        DrawItem q = list[i];
        // The cast relies on SceneRenderer's quads being owned by components. Only the first
        // corner's colour is printed.
        return $"{((Component)q.Key.Owner).Node?.Name}/{q.Key.Part} {q.Bounds} opaque={q.Opaque} clip={q.Scissor} colour={list.Corners(q)[0].Color}";
    }

    private static string Describe(DamageRegions d) =>
        d.All ? "everything" : d.IsEmpty ? "none" : string.Join(" ", d.Rectangles.Select(r => $"{r.X},{r.Y} {r.Width}x{r.Height}"));

    private static void AssertSame(Color[] expected, Color[] actual, string what)
    {
        int differing = 0;
        // The start values lie outside any frame, so the first differing pixel sets both ends: a
        // single one at 5,7 gives the box 5,7 1x1.
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int i = 0; i < expected.Length; i++)
        {
            if (expected[i] != actual[i])
            {
                differing++;
                // Pixels are stored row by row, so the remainder of the index gives x and the
                // quotient gives y.
                int x = i % GraphicsWindow.Width, y = i / GraphicsWindow.Width;
                (minX, minY, maxX, maxY) = (Math.Min(minX, x), Math.Min(minY, y), Math.Max(maxX, x), Math.Max(maxY, y));
            }
        }

        Assert.True(differing == 0, $"{what}: {differing} pixels differ from a whole redraw, within {new Rectangle(minX, minY, maxX - minX + 1, maxY - minY + 1)}");
    }
}
