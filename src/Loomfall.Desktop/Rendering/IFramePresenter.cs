using Microsoft.Xna.Framework;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// Where frames are drawn and how they reach the window. A presenter that keeps the last frame (the back buffer
/// shown in part, or a render target of its own) lets the next one draw only its damage over it.
/// </summary>
public interface IFramePresenter : IDisposable
{
    /// <summary>A short name for the log: "copy", "kept" or "whole".</summary>
    string Name { get; }

    /// <summary>
    /// Whether the target will still hold the frame drawn last when the next frame of this size is drawn, so that
    /// frame may draw only its damage. Asked once per frame, before <see cref="Begin"/>.
    /// </summary>
    bool KeepsFrame(int width, int height);

    /// <summary>Binds the target the frame is drawn into.</summary>
    void Begin(int width, int height);

    /// <summary>Shows the drawn frame's <paramref name="damage"/>; true when MonoGame's buffer swap must still follow.</summary>
    bool End(DamageRegions damage);

    /// <summary>The frame drawn last, top row first, as the player sees it without any debugging marks.</summary>
    void Read(Color[] pixels);
}
