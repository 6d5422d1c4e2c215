using Loomfall.Engine.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// The back buffer is the kept frame: it is never swapped, each frame's damaged rectangles are drawn into it and
/// copied to the window (GLX_MESA_copy_sub_buffer). A frame that moves one card costs that card's pixels, not the
/// window's, which under a software renderer is most of a frame's cost.
/// </summary>
/// <remarks>
/// A frame of a new size is drawn whole after a swap: the driver learns the window's size when it swaps, and a copy
/// with a size it does not know yet is refused by the X server. A refused copy makes the next frame whole the same
/// way; after <see cref="MaxRefusals"/> of them every frame is swapped whole.
/// MonoGame frees the GL textures disposed during a frame only when it swaps (<see cref="GraphicsDevice.Present"/>).
/// Once textures of <see cref="FreeAfterBytes"/> are waiting, the next frame first swaps the back buffer as it stands
/// (it holds the whole frame on the screen, so the window does not change) and is then drawn whole, the swapped
/// buffer's contents being undefined.
/// </remarks>
internal sealed class SubBufferPresenter(GraphicsDevice device, GlxSubBuffer glx, TextureCache textures) : IFramePresenter
{
    /// <summary>Bytes of disposed textures left waiting before a swap frees them (labels re-made, panels closed).</summary>
    public const long FreeAfterBytes = 4L * 1024 * 1024;

    /// <summary>Refused copies after which the partial copy is given up for the session.</summary>
    public const int MaxRefusals = 3;

    private Point size = new(-1, -1);
    private bool swapFirst;
    private int refusals;

    public string Name => "copy";

    public bool KeepsFrame(int width, int height)
    {
        swapFirst = size.X > 0 && textures.DisposedBytes >= FreeAfterBytes;
        return !swapFirst && refusals < MaxRefusals && size == new Point(width, height);
    }

    public void Begin(int width, int height)
    {
        device.SetRenderTarget(null);
        if (swapFirst || size != new Point(width, height))
        {
            device.Present();
            textures.NoteDeviceFreed();
        }

        swapFirst = false;
        size = new Point(width, height);
    }

    public bool End(DamageRegions damage)
    {
        if (refusals >= MaxRefusals)
        {
            return true;
        }

        glx.Flush();
        if (!damage.IsEmpty && !glx.Copy(damage.Rectangles, size.Y))
        {
            refusals++;
            Log.Error($"frames: the X server refused a partial copy of the window ({refusals} of {MaxRefusals}); the next frame is swapped whole");
            size = new Point(-1, -1);
            return true;
        }

        return false;
    }

    public void Read(Color[] pixels) => device.GetBackBufferData(pixels);

    public void Dispose()
    {
    }
}
