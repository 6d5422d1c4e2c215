using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Rendering;

/// <summary>Every frame drawn whole into the back buffer and swapped: nothing is kept (the safe fallback).</summary>
public sealed class WholeFramePresenter(GraphicsDevice device) : IFramePresenter
{
    public string Name => "whole";

    public bool KeepsFrame(int width, int height) => false;

    public void Begin(int width, int height) => device.SetRenderTarget(null);

    public bool End(DamageRegions damage) => true;

    public void Read(Color[] pixels) => device.GetBackBufferData(pixels);

    public void Dispose()
    {
    }
}
