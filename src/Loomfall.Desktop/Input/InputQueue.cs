using System.Numerics;

namespace Loomfall.Desktop.Input;

/// <summary>
/// The one queue between the window and the scene: the mouse, the keyboard and scripted runs all put
/// their events here, and the frame loop hands them to the scene in order at the start of a frame.
/// </summary>
public sealed class InputQueue
{
    private readonly Queue<InputEvent> events = new();

    public int Count => events.Count;

    /// <summary>Events delivered so far; the redraw check compares it between frames.</summary>
    public long Delivered { get; private set; }

    public Vector2 LastPointer { get; private set; }

    public bool PointerIsDown { get; private set; }

    public void Enqueue(InputEvent e) => events.Enqueue(e);

    public void PointerDown(Vector2 px) => Enqueue(new InputEvent(InputEventKind.PointerDown, px));

    public void PointerMove(Vector2 px) => Enqueue(new InputEvent(InputEventKind.PointerMove, px));

    public void PointerUp(Vector2 px) => Enqueue(new InputEvent(InputEventKind.PointerUp, px));

    public void PointerCancel() => Enqueue(new InputEvent(InputEventKind.PointerCancel, default));

    public void Scroll(Vector2 px, float amount) => Enqueue(new InputEvent(InputEventKind.Scroll, px, null, amount));

    public void Back() => Enqueue(new InputEvent(InputEventKind.Back, default));

    public void Key(string name) => Enqueue(new InputEvent(InputEventKind.Key, default, name));

    public void Deliver(IInputTarget target)
    {
        while (events.TryDequeue(out InputEvent e))
        {
            Delivered++;
            switch (e.Kind)
            {
                case InputEventKind.PointerDown:
                    LastPointer = e.Position;
                    PointerIsDown = true;
                    target.PointerDown(e.Position);
                    break;
                case InputEventKind.PointerMove:
                    LastPointer = e.Position;
                    target.PointerMove(e.Position);
                    break;
                case InputEventKind.PointerUp:
                    LastPointer = e.Position;
                    PointerIsDown = false;
                    target.PointerUp(e.Position);
                    break;
                case InputEventKind.PointerCancel:
                    PointerIsDown = false;
                    target.PointerCancel();
                    break;
                case InputEventKind.Scroll:
                    target.Scroll(e.Position, e.Amount);
                    break;
                case InputEventKind.Back:
                    target.Back();
                    break;
                case InputEventKind.Key:
                    target.Key(e.KeyName ?? string.Empty);
                    break;
            }
        }
    }
}
