using System.Numerics;
using Loomfall.Engine.Input;

namespace Loomfall.Desktop.Input;

/// <summary>Hands the window's queued events to the stage's input system, which delivers them in the frame's input phase.</summary>
public sealed class InputSystemTarget(InputSystem input) : IInputTarget
{
    public void PointerDown(Vector2 windowPx) => input.PointerDown(windowPx);

    public void PointerMove(Vector2 windowPx) => input.PointerMove(windowPx);

    public void PointerUp(Vector2 windowPx) => input.PointerUp(windowPx);

    public void PointerCancel() => input.PointerCancel();

    public void Scroll(Vector2 windowPx, float amount) => input.Scroll(windowPx, amount);

    public void Back() => input.Back();

    public void Key(string name) => input.Key(name);
}
