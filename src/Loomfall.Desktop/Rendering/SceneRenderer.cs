using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
using Point = Microsoft.Xna.Framework.Point;
using Rectangle = Microsoft.Xna.Framework.Rectangle;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// Draws the active node tree in child order as textured quads: each node's full transform (x and y
/// turns included) is projected by <see cref="ScreenProjection"/>, colours are multiplied by the alpha
/// inherited from canvas groups, and nodes with a <see cref="Mask"/> clip their subtree (a scissor
/// rectangle around the mask as drawn, which is exact for the axis-aligned viewports scroll views use).
/// </summary>
/// <remarks>
/// A frame is drawn in two steps. <see cref="Prepare"/> walks the tree into a <see cref="DrawList"/> and compares
/// it with the list of the frame last drawn: the result is the damage, the window rectangles whose pixels may
/// change. <see cref="DrawPrepared"/> then draws only those rectangles, each clipped to itself, over the target
/// that still holds the last frame (see <see cref="IFramePresenter"/>); inside a rectangle everything that
/// touches it is drawn again in order, so the pixels come out as a whole redraw would make them.
/// </remarks>
public sealed class SceneRenderer : IDisposable
{
    private readonly GraphicsDevice device;
    private readonly ILabelRasterizer labels;
    private readonly BasicEffect effect;
    private readonly QuadBatch batch;
    private readonly RasterizerState rasterizer = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    // Held strongly and swept: a label's picture and texture go as soon as its text component is destroyed,
    // not whenever the collector happens to finalise them (a panel opened for every deal left one set each time).
    private readonly Dictionary<Text, LabelEntry> labelCache = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> goneLabels = [];
    private ScreenProjection projection;
    private Vector2 screen;
    private DrawList building = new();
    private DrawList shown = new();
    private bool shownValid;
    private bool prepared;
    private Rectangle clip;

    public SceneRenderer(GraphicsDevice device, ILabelRasterizer labels)
    {
        this.device = device;
        this.labels = labels;
        Textures = new TextureCache(device);
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        batch = new QuadBatch(device, effect);
        Damage = new DamageRegions(0, 0);
    }

    public TextureCache Textures { get; }


    /// <summary>Labels rasterised so far; stays put while no text changes.</summary>
    public long LabelRenders { get; private set; }

    /// <summary>Frames whose clear was left out because an opaque picture covered the window.</summary>
    public long ClearsSkipped { get; private set; }

    public int LastDrawCalls => batch.DrawCalls;

    public ScreenProjection Projection => projection;

    /// <summary>What the prepared frame redraws.</summary>
    public DamageRegions Damage { get; }

    /// <summary>Rectangles drawn with the layers below an opaque core left out there.</summary>
    public long Occlusions { get; private set; }

    /// <summary>Frames drawn whole, and frames drawn in part (only their damage).</summary>
    public long WholeFrames { get; private set; }

    public long PartFrames { get; private set; }

    /// <summary>Pixels drawn over all frames, and the window's pixels over the same frames.</summary>
    public long DrawnPixels { get; private set; }

    public long WindowPixels { get; private set; }

    /// <summary>Walks the stage into this frame's draw list and finds its damage since the frame last drawn.</summary>
    /// <param name="stage">The scene.</param>
    /// <param name="clear">The colour under everything.</param>
    /// <param name="everything">Damage the whole window (the kept frame is gone or the window changed).</param>
    /// <returns>The damage: empty when the frame would look exactly like the one on the screen.</returns>
    public DamageRegions Prepare(Stage stage, Color clear, bool everything)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        projection = new ScreenProjection(w, h);
        screen = new Vector2(w, h);
        var full = new Rectangle(0, 0, w, h);
        building.Begin(new Point(w, h), clear);
        clip = full;
        Node root = stage.Root;
        if (root.ActiveSelf)
        {
            Visit(root, Matrix4x4.Identity, 1f, full);
        }

        // A picture drawn larger than its texture was uploaded for is uploaded finer, and the frame walked again
        // with it (rare: the window grew, a card is shown enlarged).
        if (Textures.ApplyLevels() && root.ActiveSelf)
        {
            building.Begin(new Point(w, h), clear);
            clip = full;
            Visit(root, Matrix4x4.Identity, 1f, full);
            Textures.ApplyLevels();
        }

        ForgetDestroyedLabels();
        Textures.EndFrame();
        Damage.Reset(w, h);
        if (everything || !shownValid)
        {
            Damage.AddAll();
        }
        else
        {
            building.AddDamageSince(shown, Damage);
        }

        prepared = true;
        return Damage;
    }

    /// <summary>
    /// Draws the prepared frame's damage into the bound target (the window's back buffer or a kept frame), which
    /// must hold the frame drawn last wherever the damage does not reach. The prepared list becomes the one shown.
    /// </summary>
    public void DrawPrepared()
    {
        if (!prepared)
        {
            // Nothing new to draw (a catch-up draw of a frame already drawn): nothing to show either.
            Damage.Reset(Damage.Screen.Width, Damage.Screen.Height);
            return;
        }

        prepared = false;
        int w = building.Screen.X, h = building.Screen.Y;

        // The device keeps the viewport of the window as it was created until its next reset; a window given
        // its size just after opening would otherwise draw its first frame into a corner of itself.
        var full = new Viewport(0, 0, w, h);
        if (device.Viewport.Width != w || device.Viewport.Height != h || device.Viewport.X != 0 || device.Viewport.Y != 0)
        {
            device.Viewport = full;
        }

        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;

        // Uploads since the last frame bound their textures behind MonoGame's back; its idea of what is bound is
        // forgotten so the first quad binds its own.
        device.Textures[0] = null;
        effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        effect.View = ToXna(projection.View);
        effect.Projection = ToXna(projection.Projection);
        batch.Begin(new Rectangle(0, 0, w, h));
        int quads = 0;
        foreach (Rectangle region in Damage.Rectangles)
        {
            quads += DrawRegion(region);
        }

        batch.Flush();
        LastQuads = quads;
        if (Damage.All)
        {
            WholeFrames++;
        }
        else if (!Damage.IsEmpty)
        {
            PartFrames++;
        }

        DrawnPixels += Damage.Area;
        WindowPixels += (long)w * h;
        (shown, building) = (building, shown);
        shownValid = true;
    }

    /// <summary>Walks and draws the whole frame (the kept frame is not trusted).</summary>
    public void Draw(Stage stage, Color clear)
    {
        Prepare(stage, clear, everything: true);
        DrawPrepared();
    }

    /// <summary>The frame drawn last, quad by quad.</summary>
    internal DrawList ShownList => shown;

    /// <summary>The target no longer holds the frame drawn last: the next frame is drawn whole.</summary>
    public void ForgetShownFrame() => shownValid = false;

    /// <summary>Quads drawn by the last frame (over all its damaged rectangles).</summary>
    public int LastQuads { get; private set; }

    /// <summary>
    /// Draws every quad that touches <paramref name="region"/>, clipped to it. Where the topmost quad with a large
    /// opaque core (a card's face inside its rounded corners) hides what lies below, the quads below it and the clear
    /// are drawn only in the bands around that core: a dragged card costs its own pixels and a thin ring, not every
    /// layer under it.
    /// </summary>
    private int DrawRegion(Rectangle region)
    {
        DrawList list = building;
        long area = (long)region.Width * region.Height;
        int occluder = -1;
        Rectangle hidden = Rectangle.Empty;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Rectangle core = list[i].Core;
            if (core.Width > 0 && core.Intersects(region))
            {
                Rectangle c = Rectangle.Intersect(core, region);
                if ((long)c.Width * c.Height * 4 >= area)
                {
                    (occluder, hidden) = (i, c);
                    break;
                }
            }
        }

        bool whole = Damage.All;
        if (occluder <= 0)
        {
            return DrawLayers(region, 0, list.Count, whole);
        }

        Occlusions++;
        int quads = 0;
        foreach (Rectangle band in Around(region, hidden))
        {
            if (band.Width > 0 && band.Height > 0)
            {
                quads += DrawLayers(band, 0, occluder, whole: false);
            }
        }

        return quads + DrawQuads(region, occluder, list.Count);
    }

    /// <summary>
    /// The colour under everything, then quads <paramref name="from"/> to <paramref name="to"/> that touch
    /// <paramref name="rect"/>, clipped to it. The clear is left out when the first of them is an opaque upright picture
    /// over all of the rectangle (the table).
    /// </summary>
    private int DrawLayers(Rectangle rect, int from, int to, bool whole)
    {
        DrawList list = building;
        int first = -1;
        for (int i = from; i < to; i++)
        {
            if (list[i].Bounds.Intersects(rect))
            {
                first = i;
                break;
            }
        }

        if (first >= 0 && list[first].Opaque && Covers(list.Corners(list[first]), rect))
        {
            ClearsSkipped++;
            if (whole && list[first].TextureStamp == TextureCache.WhiteStamp)
            {
                // A plain colour over the whole window (the splash's felt) is a clear of that colour: the same
                // pixels, without the software rasteriser compiling a shader for the window's first frame.
                batch.Flush();
                device.Clear(list.Corners(list[first])[0].Color);
                first++;
            }
        }
        else if (whole)
        {
            batch.Flush();
            device.Clear(list.Clear);
        }
        else
        {
            // MonoGame clears the whole target whatever the viewport or scissor; a quad of the colour that replaces
            // what is below writes exactly what the clear would, only inside the rectangle.
            VertexPositionColorTexture a = Vertex(Matrix4x4.Identity, rect.Left - (screen.X / 2f), (screen.Y / 2f) - rect.Top, list.Clear, 0, 0);
            VertexPositionColorTexture b = Vertex(Matrix4x4.Identity, rect.Right - (screen.X / 2f), (screen.Y / 2f) - rect.Top, list.Clear, 1, 0);
            VertexPositionColorTexture c = Vertex(Matrix4x4.Identity, rect.Right - (screen.X / 2f), (screen.Y / 2f) - rect.Bottom, list.Clear, 1, 1);
            VertexPositionColorTexture d = Vertex(Matrix4x4.Identity, rect.Left - (screen.X / 2f), (screen.Y / 2f) - rect.Bottom, list.Clear, 0, 1);
            batch.SetScissor(rect);
            batch.Add(Textures.White, a, b, c, d, isOpaque: true);
        }

        return first < 0 ? 0 : DrawQuads(rect, first, to);
    }

    private int DrawQuads(Rectangle rect, int from, int to)
    {
        DrawList list = building;
        int quads = 0;
        for (int i = from; i < to; i++)
        {
            ref readonly DrawItem item = ref list[i];
            if (!item.Bounds.Intersects(rect))
            {
                continue;
            }

            ReadOnlySpan<VertexPositionColorTexture> v = list.Corners(item);
            batch.SetScissor(Rectangle.Intersect(item.Scissor, rect));
            batch.Add(item.Texture!, v[0], v[1], v[2], v[3], item.Opaque);
            quads++;
        }

        return quads;
    }

    /// <summary>The four bands of <paramref name="outer"/> around <paramref name="inner"/> (inside it): above, below, left, right.</summary>
    private static Rectangle[] Around(Rectangle outer, Rectangle inner) =>
    [
        new(outer.X, outer.Y, outer.Width, inner.Y - outer.Y),
        new(outer.X, inner.Bottom, outer.Width, outer.Bottom - inner.Bottom),
        new(outer.X, inner.Y, inner.X - outer.X, inner.Height),
        new(inner.Right, inner.Y, outer.Right - inner.Right, inner.Height),
    ];

    public void Dispose()
    {
        effect.Dispose();
        rasterizer.Dispose();
        Textures.Dispose();
    }

    private void ForgetDestroyedLabels()
    {
        goneLabels.Clear();
        foreach (KeyValuePair<Text, LabelEntry> kv in labelCache)
        {
            if (kv.Key.IsDestroyed || kv.Key.Node == null || kv.Key.Node.IsDestroyed)
            {
                goneLabels.Add(kv.Key);
            }
        }

        foreach (Text t in goneLabels)
        {
            if (labelCache.Remove(t, out LabelEntry? e) && e.Image.Picture is Picture pic)
            {
                Textures.Forget(pic);
                pic.Dispose();
            }
        }
    }

    private static Microsoft.Xna.Framework.Matrix ToXna(in Matrix4x4 m) => new(
        m.M11, m.M12, m.M13, m.M14,
        m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34,
        m.M41, m.M42, m.M43, m.M44);

    private void Visit(Node node, in Matrix4x4 parentWorld, float parentAlpha, Rectangle parentClip)
    {
        clip = parentClip;
        Matrix4x4 world = node.LocalMatrix * parentWorld;
        float alpha = parentAlpha;
        CanvasGroup? group = node.GetComponent<CanvasGroup>();
        if (group != null && group.Enabled)
        {
            alpha = group.IgnoreParentGroups ? group.Alpha : parentAlpha * group.Alpha;
        }

        Mask? mask = node.GetComponent<Mask>();
        bool clips = mask != null && mask.IsLive;
        bool drawOwn = !clips || mask!.ShowMaskGraphic;
        IReadOnlyList<Component> cs = node.Components;
        for (int i = 0; i < cs.Count && drawOwn; i++)
        {
            if (cs[i] is Graphic g && g.IsLive && alpha > 0f)
            {
                if (g is Image img)
                {
                    DrawImage(node, img, world, alpha);
                }
                else if (g is Text text)
                {
                    DrawText(node, text, world, alpha);
                }
                else if (g is ParticleSystem particles)
                {
                    DrawParticles(particles, world, alpha);
                }
            }
        }

        if (node.Children.Count == 0)
        {
            return;
        }

        Rectangle childClip = parentClip;
        if (clips)
        {
            childClip = Rectangle.Intersect(parentClip, Bounds(node.LocalRect, world));
        }

        clip = childClip;
        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed)
            {
                Visit(children[i], world, alpha, childClip);
            }
        }

        clip = parentClip;
    }

    private Rectangle Bounds(RectF r, in Matrix4x4 world)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        Span<Vector3> corners = [new(r.X, r.Y, 0), new(r.X + r.Width, r.Y, 0), new(r.X, r.Y + r.Height, 0), new(r.X + r.Width, r.Y + r.Height, 0)];
        foreach (Vector3 c in corners)
        {
            Vector2 p = projection.ToWindow(Vector3.Transform(c, world));
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        int x0 = (int)MathF.Floor(minX), y0 = (int)MathF.Floor(minY);
        return new Rectangle(x0, y0, Math.Max(0, (int)MathF.Ceiling(maxX) - x0), Math.Max(0, (int)MathF.Ceiling(maxY) - y0));
    }

    private void DrawImage(Node node, Image image, in Matrix4x4 world, float alpha)
    {
        // The tint is the button's pressed or disabled look, multiplied over the authored colour.
        Color4 c = image.Color * image.Tint;
        float a = c.A * alpha;
        if (a <= 0f)
        {
            return;
        }

        RectF r = node.LocalRect;
        Sprite? sprite = image.Sprite;
        Color color = Premultiplied(c, a);
        if (sprite == null)
        {
            AddQuad(image, 0, Textures.White, TextureCache.WhiteStamp, world, r.X, r.Y + r.Height, r.X + r.Width, r.Y, 0, 0, 1, 1, color, color.A == 255, r);
            return;
        }

        float pw = sprite.Picture.Width, ph = sprite.Picture.Height;
        (float sx, float sy) = AxisScales(world);
        if (image.Type == ImageType.Sliced && sprite.Border != Padding.None)
        {
            Span<SlicePatch> patches = stackalloc SlicePatch[NineSlice.MaxPatches];
            int n = NineSlice.Compute(r, sprite, patches);
            float need = 0f;
            for (int i = 0; i < n; i++)
            {
                need = MathF.Max(need, TexelScale(patches[i].Destination, patches[i].Source, sx, sy));
            }

            Texture2D sliced = Textures.Get(sprite.Picture, need, out long slicedStamp);
            bool slicedOpaque = color.A == 255 && Textures.IsOpaque(sprite.Picture);
            for (int i = 0; i < n; i++)
            {
                RectF s = patches[i].Source, d = patches[i].Destination;
                AddQuad(image, i, sliced, slicedStamp, world, d.X, d.Top, d.Right, d.Y, s.X / pw, s.Y / ph, s.Right / pw, (s.Y + s.Height) / ph, color, slicedOpaque);
            }

            return;
        }

        RectF g = sprite.Region;
        float scale = TexelScale(r, g, sx, sy);
        Texture2D tex = Textures.Get(sprite.Picture, scale, out long stamp);
        bool opaque = color.A == 255 && Textures.IsOpaque(sprite.Picture);
        RectF? core = null;
        if (color.A == 255 && g.Width > 0f && g.Height > 0f)
        {
            // The core in the sprite's pixels, then in the node's frame (texel rows run down, the node's y up).
            RectF t = Textures.OpaqueCore(sprite.Picture, g);
            if (t.Width > 0f)
            {
                float kx = r.Width / g.Width, ky = r.Height / g.Height;
                core = new RectF(r.X + ((t.X - g.X) * kx), r.Y + r.Height - ((t.Y - g.Y + t.Height) * ky), t.Width * kx, t.Height * ky);
            }
        }

        AddQuad(image, 0, tex, stamp, world, r.X, r.Y + r.Height, r.X + r.Width, r.Y, g.X / pw, g.Y / ph, g.Right / pw, (g.Y + g.Height) / ph, color, opaque, core,
            scale * (1 << Math.Max(0, Textures.LevelOf(sprite.Picture))));
    }

    /// <summary>Every live particle as a quad of its sprite, turned, shrunk and faded by its age, in the system's node frame.</summary>
    private void DrawParticles(ParticleSystem system, in Matrix4x4 world, float alpha)
    {
        ReadOnlySpan<Particle> live = system.Particles;
        Color4 c = system.Color * system.Tint;
        if (live.Length == 0 || c.A * alpha <= 0f)
        {
            return;
        }

        Sprite? sprite = system.Sprite;
        long stamp = TextureCache.WhiteStamp;
        float largest = 0f;
        foreach (ref readonly Particle p in live)
        {
            largest = MathF.Max(largest, system.SizeOf(p));
        }

        (float psx, float psy) = AxisScales(world);
        Texture2D tex = sprite == null ? Textures.White
            : Textures.Get(sprite.Picture, largest * MathF.Max(psx, psy) / MathF.Max(1f, MathF.Min(sprite.Region.Width, sprite.Region.Height)), out stamp);
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f, aspect = 1f;
        if (sprite != null)
        {
            float pw = sprite.Picture.Width, ph = sprite.Picture.Height;
            RectF g = sprite.Region;
            (u0, v0, u1, v1) = (g.X / pw, g.Y / ph, g.Right / pw, (g.Y + g.Height) / ph);
            aspect = g.Height > 0f ? g.Width / g.Height : 1f;
        }

        const float deg = MathF.PI / 180f;
        int part = -1;
        foreach (ref readonly Particle p in live)
        {
            part++;
            float a = c.A * alpha * ParticleSystem.AlphaOf(p);
            if (a <= 0f)
            {
                continue;
            }

            float size = system.SizeOf(p);
            float hw = 0.5f * size * MathF.Min(1f, aspect), hh = 0.5f * size / MathF.Max(1f, aspect);
            Matrix4x4 m = Matrix4x4.CreateRotationZ(p.Rotation * deg) * Matrix4x4.CreateTranslation(p.Position) * world;
            AddQuad(system, part, tex, stamp, m, -hw, hh, hw, -hh, u0, v0, u1, v1, Premultiplied(c, a));
        }
    }

    private void DrawText(Node node, Text text, in Matrix4x4 world, float alpha)
    {
        Color4 tinted = text.Color * text.Tint;
        if (text.Content.Length == 0 || tinted.A * alpha <= 0f)
        {
            return;
        }

        RectF r = node.LocalRect;

        // Rasterise at the scale the label is shown so that layout scaling does not blur it.
        float scale = MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13));
        float rasterScale = Math.Clamp(MathF.Ceiling(scale * 4f) / 4f, 0.25f, 4f);
        float fontSize = text.FitFontSize(new Vector2(r.Width, r.Height));
        var key = new LabelKey(text.Content, fontSize, text.Bold, new Vector2(r.Width, r.Height), text.DrawAlignment, text.Wrap, rasterScale, labels.Version);
        if (!labelCache.TryGetValue(text, out LabelEntry? entry))
        {
            entry = new LabelEntry();
            labelCache[text] = entry;
        }

        if (entry.Key != key)
        {
            if (entry.Image.Picture != null)
            {
                Textures.Forget(entry.Image.Picture);
                entry.Image.Picture.Dispose();
            }

            entry.Key = key;
            entry.Image = labels.Render(text.Content, fontSize * rasterScale, text.Bold, Color4.White, key.Box * rasterScale, text.DrawAlignment, text.Wrap);
            LabelRenders++;
        }

        Picture? pic = entry.Image.Picture;
        if (pic == null)
        {
            return;
        }

        // Labels are rasterised in white and tinted here, so colour and fade tweens never re-make them.
        float x0 = r.X + (entry.Image.Offset.X / rasterScale);
        float y0 = r.Y + r.Height - (entry.Image.Offset.Y / rasterScale);
        float x1 = x0 + (pic.Width / rasterScale);
        float y1 = y0 - (pic.Height / rasterScale);
        // Labels are rasterised at the size they are shown: never reduced.
        Texture2D tex = Textures.Get(pic, 1f, out long stamp);
        AddQuad(text, 0, tex, stamp, world, x0, y0, x1, y1, 0, 0, 1, 1, Premultiplied(tinted, tinted.A * alpha));
    }

    /// <summary>Window pixels per local unit along the node's x and y axes.</summary>
    private static (float X, float Y) AxisScales(in Matrix4x4 world) => (
        MathF.Sqrt((world.M11 * world.M11) + (world.M12 * world.M12) + (world.M13 * world.M13)),
        MathF.Sqrt((world.M21 * world.M21) + (world.M22 * world.M22) + (world.M23 * world.M23)));

    /// <summary>Window pixels a texel covers when <paramref name="texels"/> of a picture fill <paramref name="local"/>.</summary>
    private static float TexelScale(RectF local, RectF texels, float sx, float sy) => MathF.Max(
        texels.Width > 0f ? MathF.Abs(local.Width) * sx / texels.Width : 0f,
        texels.Height > 0f ? MathF.Abs(local.Height) * sy / texels.Height : 0f);

    private static Color Premultiplied(Color4 c, float a) => new(c.R * a, c.G * a, c.B * a, a);

    /// <summary>A quad of <paramref name="owner"/> from local top-left (x0, y0) to bottom-right (x1, y1), y up, into the frame's list.</summary>
    private void AddQuad(object owner, int part, Texture2D tex, long stamp, in Matrix4x4 world, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color, bool opaque = false, RectF? core = null, float texelPixels = 0f)
    {
        VertexPositionColorTexture a = Vertex(world, x0, y0, color, u0, v0);
        VertexPositionColorTexture b = Vertex(world, x1, y0, color, u1, v0);
        VertexPositionColorTexture c = Vertex(world, x1, y1, color, u1, v1);
        VertexPositionColorTexture d = Vertex(world, x0, y1, color, u0, v1);
        Rectangle bounds = Rectangle.Intersect(clip, PixelBounds(a, b, c, d));
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        Rectangle inside = core is RectF k && color.A == 255 ? Rectangle.Intersect(bounds, CorePixels(world, k, texelPixels)) : Rectangle.Empty;
        building.Add(owner, part, tex, stamp, opaque, clip, bounds, inside, a, b, c, d);
    }

    /// <summary>
    /// The window pixels a quad's opaque core (local rectangle <paramref name="k"/>) surely paints, for an upright quad
    /// (no turn): pulled in by half a texel (what the filter reads beyond it) and a pixel against rounding. Empty for
    /// a turned quad.
    /// </summary>
    private Rectangle CorePixels(in Matrix4x4 world, RectF k, float texelPixels)
    {
        const float tilt = 1e-4f;
        if (MathF.Abs(world.M12) > tilt || MathF.Abs(world.M21) > tilt || k.Width <= 0f || k.Height <= 0f)
        {
            return Rectangle.Empty;
        }

        Vector2 p = projection.ToWindow(Vector3.Transform(new Vector3(k.X, k.Y, 0), world));
        Vector2 q = projection.ToWindow(Vector3.Transform(new Vector3(k.Right, k.Top, 0), world));
        float margin = (0.5f * texelPixels) + 1f;
        int x0 = (int)MathF.Ceiling(MathF.Min(p.X, q.X) + margin), y0 = (int)MathF.Ceiling(MathF.Min(p.Y, q.Y) + margin);
        int x1 = (int)MathF.Floor(MathF.Max(p.X, q.X) - margin), y1 = (int)MathF.Floor(MathF.Max(p.Y, q.Y) - margin);
        return x1 > x0 && y1 > y0 ? new Rectangle(x0, y0, x1 - x0, y1 - y0) : Rectangle.Empty;
    }

    /// <summary>The window pixels whose centres a quad can cover: its corners' box, rounded outwards.</summary>
    private Rectangle PixelBounds(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        Vector2 p = OnWindow(a), q = OnWindow(b), r = OnWindow(c), s = OnWindow(d);
        float minX = MathF.Min(MathF.Min(p.X, q.X), MathF.Min(r.X, s.X));
        float maxX = MathF.Max(MathF.Max(p.X, q.X), MathF.Max(r.X, s.X));
        float minY = MathF.Min(MathF.Min(p.Y, q.Y), MathF.Min(r.Y, s.Y));
        float maxY = MathF.Max(MathF.Max(p.Y, q.Y), MathF.Max(r.Y, s.Y));
        if (!float.IsFinite(minX) || !float.IsFinite(minY) || !float.IsFinite(maxX) || !float.IsFinite(maxY))
        {
            return Rectangle.Empty;
        }

        int x0 = (int)MathF.Floor(Math.Max(minX, -1f)), y0 = (int)MathF.Floor(Math.Max(minY, -1f));
        int x1 = (int)MathF.Ceiling(Math.Min(maxX, screen.X + 1f)), y1 = (int)MathF.Ceiling(Math.Min(maxY, screen.Y + 1f));
        return new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Whether a quad (corners in order) is an upright rectangle over all of <paramref name="region"/>.</summary>
    private bool Covers(ReadOnlySpan<VertexPositionColorTexture> v, Rectangle region)
    {
        Vector2 p = OnWindow(v[0]), q = OnWindow(v[1]), r = OnWindow(v[2]), s = OnWindow(v[3]);
        const float near = 0.01f;
        bool upright = MathF.Abs(p.Y - q.Y) < near && MathF.Abs(r.Y - s.Y) < near && MathF.Abs(p.X - s.X) < near && MathF.Abs(q.X - r.X) < near;
        return upright && MathF.Min(p.X, r.X) <= region.Left && MathF.Min(p.Y, r.Y) <= region.Top
            && MathF.Max(p.X, r.X) >= region.Right && MathF.Max(p.Y, r.Y) >= region.Bottom;
    }

    private Vector2 OnWindow(in VertexPositionColorTexture v) => projection.ToWindow(new Vector3(v.Position.X, v.Position.Y, v.Position.Z));

    private static VertexPositionColorTexture Vertex(in Matrix4x4 world, float x, float y, Color color, float u, float v)
    {
        Vector3 p = Vector3.Transform(new Vector3(x, y, 0), world);
        return new VertexPositionColorTexture(new XnaVector3(p.X, p.Y, p.Z), color, new XnaVector2(u, v));
    }

    private readonly record struct LabelKey(string Text, float Size, bool Bold, Vector2 Box, TextAlignment Align, bool Wrap, float Scale, long FontsVersion);

    private sealed class LabelEntry
    {
        public LabelKey? Key { get; set; }

        public LabelImage Image { get; set; }
    }
}
