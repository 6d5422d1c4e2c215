using Loomfall.Engine.Diagnostics;
using Microsoft.Xna.Framework.Graphics;

namespace Loomfall.Desktop.Rendering;

/// <summary>Chooses how frames reach the window.</summary>
public static class FramePresenters
{
    /// <summary>
    /// The environment variable that picks a presenter by name instead ("copy", "kept", "whole"); anything else, or
    /// nothing, chooses by the driver.
    /// </summary>
    public const string Variable = "LOOMFALL_PRESENT";

    /// <summary>
    /// Under a software renderer with GLX's partial copy, the back buffer is kept and shown in part; otherwise a
    /// render target is kept and copied whole. Showing the damage always takes the render target, whose kept frame
    /// the tint never touches.
    /// </summary>
    public static IFramePresenter Create(GraphicsDevice device, TextureCache textures, bool showDamage, string? choice)
    {
        if (showDamage)
        {
            return new KeptFramePresenter(device) { ShowDamage = true };
        }

        switch (choice)
        {
            case "whole":
                return new WholeFramePresenter(device);
            case "kept":
                return new KeptFramePresenter(device);
        }

        GlxSubBuffer? glx = GlxSubBuffer.ForCurrentContext();
        if (glx != null && (glx.IsSoftware || choice == "copy"))
        {
            return new SubBufferPresenter(device, glx, textures);
        }

        if (choice == "copy")
        {
            Log.Info("frames: no partial copy of the back buffer here (GLX_MESA_copy_sub_buffer); keeping a frame of our own");
        }

        return new KeptFramePresenter(device);
    }
}
