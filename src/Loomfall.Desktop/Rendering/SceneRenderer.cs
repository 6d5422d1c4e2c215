using System.Numerics;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Ui;
using Microsoft.Xna.Framework.Graphics;
using Color = Microsoft.Xna.Framework.Color;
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
    private Color? pendingClear;
    private Vector2 screen;

    public SceneRenderer(GraphicsDevice device, ILabelRasterizer labels)
    {
        this.device = device;
        this.labels = labels;
        Textures = new TextureCache(device);
        effect = new BasicEffect(device) { TextureEnabled = true, VertexColorEnabled = true, LightingEnabled = false };
        batch = new QuadBatch(device, effect);
    }

    public TextureCache Textures { get; }


    /// <summary>Labels rasterised so far; stays put while no text changes.</summary>
    public long LabelRenders { get; private set; }

    public int LastQuads => batch.Quads;

    /// <summary>Frames whose clear was left out because an opaque picture covered the window.</summary>
    public long ClearsSkipped { get; private set; }

    public int LastDrawCalls => batch.DrawCalls;

    public ScreenProjection Projection => projection;

    public void Draw(Stage stage, Color clear)
    {
        int w = device.PresentationParameters.BackBufferWidth;
        int h = device.PresentationParameters.BackBufferHeight;
        projection = new ScreenProjection(w, h);

        // The device keeps the viewport of the window as it was created until its next reset; a window given
        // its size just after opening would otherwise draw its first frame into a corner of itself.
        if (device.Viewport.Width != w || device.Viewport.Height != h || device.Viewport.X != 0 || device.Viewport.Y != 0)
        {
            device.Viewport = new Viewport(0, 0, w, h);
        }

        // Cleared when the first quad is known: an opaque picture over the whole window (the table) makes the
        // clear a second full-screen pass for nothing.
        pendingClear = clear;
        screen = new Vector2(w, h);
        device.BlendState = BlendState.AlphaBlend;
        device.DepthStencilState = DepthStencilState.None;
        device.RasterizerState = rasterizer;
        device.SamplerStates[0] = SamplerState.LinearClamp;
        effect.World = Microsoft.Xna.Framework.Matrix.Identity;
        effect.View = ToXna(projection.View);
        effect.Projection = ToXna(projection.Projection);
        var full = new Rectangle(0, 0, w, h);
        batch.Begin(full);
        Node root = stage.Root;
        if (root.ActiveSelf)
        {
            Visit(root, Matrix4x4.Identity, 1f, full);
        }

        ClearUnlessCovered(false, default, default, default, default);
        batch.Flush();
        ForgetDestroyedLabels();
        Textures.EndFrame();
    }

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

    private void Visit(Node node, in Matrix4x4 parentWorld, float parentAlpha, Rectangle clip)
    {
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

        Rectangle childClip = clip;
        if (clips)
        {
            childClip = Rectangle.Intersect(clip, Bounds(node.LocalRect, world));
            batch.SetScissor(childClip);
        }

        IReadOnlyList<Node> children = node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].ActiveSelf && !children[i].IsDestroyed)
            {
                Visit(children[i], world, alpha, childClip);
            }
        }

        if (childClip != clip)
        {
            batch.SetScissor(clip);
        }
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
            AddQuad(Textures.White, world, r.X, r.Y + r.Height, r.X + r.Width, r.Y, 0, 0, 1, 1, color, color.A == 255);
            return;
        }

        Texture2D tex = Textures.Get(sprite.Picture);
        bool opaque = color.A == 255 && Textures.IsOpaque(sprite.Picture);
        float pw = sprite.Picture.Width, ph = sprite.Picture.Height;
        if (image.Type == ImageType.Sliced && sprite.Border != Padding.None)
        {
            Span<SlicePatch> patches = stackalloc SlicePatch[NineSlice.MaxPatches];
            int n = NineSlice.Compute(r, sprite, patches);
            for (int i = 0; i < n; i++)
            {
                RectF s = patches[i].Source, d = patches[i].Destination;
                AddQuad(tex, world, d.X, d.Top, d.Right, d.Y, s.X / pw, s.Y / ph, s.Right / pw, (s.Y + s.Height) / ph, color, opaque);
            }

            return;
        }

        RectF g = sprite.Region;
        AddQuad(tex, world, r.X, r.Y + r.Height, r.X + r.Width, r.Y, g.X / pw, g.Y / ph, g.Right / pw, (g.Y + g.Height) / ph, color, opaque);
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
        Texture2D tex = sprite == null ? Textures.White : Textures.Get(sprite.Picture);
        float u0 = 0f, v0 = 0f, u1 = 1f, v1 = 1f, aspect = 1f;
        if (sprite != null)
        {
            float pw = sprite.Picture.Width, ph = sprite.Picture.Height;
            RectF g = sprite.Region;
            (u0, v0, u1, v1) = (g.X / pw, g.Y / ph, g.Right / pw, (g.Y + g.Height) / ph);
            aspect = g.Height > 0f ? g.Width / g.Height : 1f;
        }

        const float deg = MathF.PI / 180f;
        foreach (ref readonly Particle p in live)
        {
            float a = c.A * alpha * ParticleSystem.AlphaOf(p);
            if (a <= 0f)
            {
                continue;
            }

            float size = system.SizeOf(p);
            float hw = 0.5f * size * MathF.Min(1f, aspect), hh = 0.5f * size / MathF.Max(1f, aspect);
            Matrix4x4 m = Matrix4x4.CreateRotationZ(p.Rotation * deg) * Matrix4x4.CreateTranslation(p.Position) * world;
            AddQuad(tex, m, -hw, hh, hw, -hh, u0, v0, u1, v1, Premultiplied(c, a));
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
        AddQuad(Textures.Get(pic), world, x0, y0, x1, y1, 0, 0, 1, 1, Premultiplied(tinted, tinted.A * alpha));
    }

    private static Color Premultiplied(Color4 c, float a) => new(c.R * a, c.G * a, c.B * a, a);

    /// <summary>A quad from local top-left (x0, y0) to bottom-right (x1, y1), y up.</summary>
    private void AddQuad(Texture2D tex, in Matrix4x4 world, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1, Color color, bool opaque = false)
    {
        VertexPositionColorTexture a = Vertex(world, x0, y0, color, u0, v0);
        VertexPositionColorTexture b = Vertex(world, x1, y0, color, u1, v0);
        VertexPositionColorTexture c = Vertex(world, x1, y1, color, u1, v1);
        VertexPositionColorTexture d = Vertex(world, x0, y1, color, u0, v1);
        if (pendingClear != null)
        {
            ClearUnlessCovered(opaque, a, b, c, d);
        }

        batch.Add(tex, a, b, c, d, opaque);
    }

    /// <summary>Clears the window unless this first quad is opaque and covers all of it (then it is the clear).</summary>
    private void ClearUnlessCovered(bool opaque, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        if (pendingClear is not Color clear)
        {
            return;
        }

        pendingClear = null;
        if (opaque && Covers(a, b, c, d))
        {
            ClearsSkipped++;
            return;
        }

        device.Clear(clear);
    }

    /// <summary>Whether a quad (corners in order) is an upright rectangle over the whole window.</summary>
    private bool Covers(in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d)
    {
        Vector2 p = OnWindow(a), q = OnWindow(b), r = OnWindow(c), s = OnWindow(d);
        const float tolerance = 0.01f;
        bool upright = MathF.Abs(p.Y - q.Y) < tolerance && MathF.Abs(r.Y - s.Y) < tolerance && MathF.Abs(p.X - s.X) < tolerance && MathF.Abs(q.X - r.X) < tolerance;
        return upright && MathF.Min(p.X, r.X) <= 0 && MathF.Min(p.Y, r.Y) <= 0 && MathF.Max(p.X, r.X) >= screen.X && MathF.Max(p.Y, r.Y) >= screen.Y;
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
