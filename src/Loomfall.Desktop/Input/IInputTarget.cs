using System.Numerics;

namespace Loomfall.Desktop.Input;

/// <summary>Where the window's pointer and keys go: positions are window pixels, origin top-left, y down.</summary>
public interface IInputTarget
{
    void PointerDown(Vector2 windowPx);

    void PointerMove(Vector2 windowPx);

    void PointerUp(Vector2 windowPx);

    /// <summary>Ends a gesture without a click (the window lost focus mid-press).</summary>
    void PointerCancel();

    /// <summary>A wheel turn over a window position; positive is towards the user (showing what lies further down).</summary>
    void Scroll(Vector2 windowPx, float amount);

    /// <summary>The back key (Escape, the mouse's back button).</summary>
    void Back();

    /// <summary>Any other key, by its name in <see cref="KeyNames"/>.</summary>
    void Key(string name);
}
