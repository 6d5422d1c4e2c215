/*
 * Gathers quads in draw order and submits them as one run when the texture, blending or scissor
 * changes, or the buffer is full. Begin starts a frame and resets the counters; SetScissor and Add
 * then flush pending quads before changing the state those quads depend on. The last run is still
 * pending after the final Add, so the caller must end the frame with Flush.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Rendering;

/// <summary>Collects textured quads and sends them in as few draw calls as texture and clip changes allow.</summary>
internal sealed class QuadBatch
{
    private const int MaxQuads = 2048;
    private readonly GraphicsDevice device;
    private readonly BasicEffect effect;
    private readonly VertexPositionColorTexture[] vertices = new VertexPositionColorTexture[MaxQuads * 4];
    private readonly short[] indices = new short[MaxQuads * 6];
    private Texture2D? texture;
    private bool opaque;
    private Rectangle scissor;
    private int quads;

    public QuadBatch(GraphicsDevice device, BasicEffect effect)
    {
        this.device = device;
        this.effect = effect;
        // The index pattern is the same for every run, so it is built once: quad 1 uses vertices 4
        // to 7 as triangles 4, 5, 6 and 4, 6, 7. The highest index, 2048 * 4 - 1 = 8191, fits a
        // short.
        for (int q = 0; q < MaxQuads; q++)
        {
            int v = q * 4;
            int i = q * 6;
            indices[i] = (short)v;
            indices[i + 1] = (short)(v + 1);
            indices[i + 2] = (short)(v + 2);
            indices[i + 3] = (short)v;
            indices[i + 4] = (short)(v + 2);
            indices[i + 5] = (short)(v + 3);
        }
    }

    public int DrawCalls { get; private set; }

    public int Quads { get; private set; }

    public void Begin(Rectangle fullScissor)
    {
        scissor = fullScissor;
        texture = null;
        quads = 0;
        DrawCalls = 0;
        Quads = 0;
    }

    public void SetScissor(Rectangle rect)
    {
        if (rect != scissor)
        {
            // Pending quads belong to the old rectangle and Flush reads the field, so they must go
            // out before it changes.
            Flush();
            scissor = rect;
        }
    }

    /// <summary>
    /// Adds a quad: corners in order top-left, top-right, bottom-right, bottom-left. An opaque quad (an opaque
    /// texture at full alpha) is drawn without blending: the software rasteriser then writes its pixels without
    /// reading what lay below.
    /// </summary>
    public void Add(Texture2D tex, in VertexPositionColorTexture a, in VertexPositionColorTexture b, in VertexPositionColorTexture c, in VertexPositionColorTexture d, bool isOpaque = false)
    {
        // Nothing shows through an empty clip, so the quad is dropped without being counted or
        // breaking the current run.
        if (scissor.Width <= 0 || scissor.Height <= 0)
        {
            return;
        }

        // Begin leaves the texture null, so a frame's first quad enters here and Flush finds
        // nothing to draw.
        if (tex != texture || isOpaque != opaque || quads == MaxQuads)
        {
            Flush();
            texture = tex;
            opaque = isOpaque;
        }

        int v = quads * 4;
        vertices[v] = a;
        vertices[v + 1] = b;
        vertices[v + 2] = c;
        vertices[v + 3] = d;
        quads++;
        Quads++;
    }

    public void Flush()
    {
        if (quads == 0 || texture == null)
        {
            quads = 0;
            return;
        }

        device.ScissorRectangle = scissor;
        device.BlendState = opaque ? BlendState.Opaque : BlendState.AlphaBlend;
        effect.Texture = texture;
        foreach (EffectPass pass in effect.CurrentTechnique.Passes)
        {
            pass.Apply();
            device.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, vertices, 0, quads * 4, indices, 0, quads * 2);
        }

        DrawCalls++;
        quads = 0;
    }
}
