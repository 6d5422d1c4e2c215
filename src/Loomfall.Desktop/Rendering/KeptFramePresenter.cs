using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// The kept frame is a render target of the window's size: each frame's damage is drawn into it, then the whole
/// target is copied to the back buffer and swapped. Works on every GL driver; on a graphics card the copy is
/// nearly free. With <see cref="ShowDamage"/> the damaged rectangles are tinted on the way to the window, never in
/// the kept frame, so the tint marks only the last frame's damage.
/// </summary>
public sealed class KeptFramePresenter(GraphicsDevice device) : IFramePresenter
{
    /// <summary>The tint over a damaged rectangle: a translucent magenta, seen on the table and on cards alike.</summary>
    public static readonly Color DamageTint = new(0.35f, 0f, 0.35f, 0.35f);

    private readonly SpriteBatch sprites = new(device);
    private RenderTarget2D? frame;
    private Texture2D? white;

    public bool ShowDamage { get; init; }

    public string Name => ShowDamage ? "kept, damage shown" : "kept";

    public bool KeepsFrame(int width, int height) =>
        frame != null && !frame.IsDisposed && frame.Width == width && frame.Height == height;

    public void Begin(int width, int height)
    {
        if (!KeepsFrame(width, height))
        {
            frame?.Dispose();
            frame = new RenderTarget2D(device, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }

        device.SetRenderTarget(frame);
    }

    public bool End(DamageRegions damage)
    {
        device.SetRenderTarget(null);
        if (frame == null)
        {
            return true;
        }

        device.Viewport = new Viewport(0, 0, frame.Width, frame.Height);
        sprites.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        sprites.Draw(frame, Vector2.Zero, Color.White);
        sprites.End();
        if (ShowDamage && !damage.IsEmpty)
        {
            if (white == null)
            {
                white = new Texture2D(device, 1, 1);
                white.SetData([Color.White]);
            }

            sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
            foreach (Rectangle r in damage.Rectangles)
            {
                sprites.Draw(white, r, DamageTint);
            }

            sprites.End();
        }

        return true;
    }

    public void Read(Color[] pixels)
    {
        if (frame != null)
        {
            frame.GetData(pixels);
        }
        else
        {
            device.GetBackBufferData(pixels);
        }
    }

    public void Dispose()
    {
        sprites.Dispose();
        frame?.Dispose();
        white?.Dispose();
    }
}
