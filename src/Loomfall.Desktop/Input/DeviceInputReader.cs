using System.Numerics;
using Microsoft.Xna.Framework.Input;

namespace Loomfall.Desktop.Input;

/// <summary>
/// Polls the mouse and keyboard once per frame and turns their changes into queue events. The left
/// button is the pointer (SDL turns touches into the same mouse events); Escape and the mouse's back
/// button are the back key.
/// </summary>
public sealed class DeviceInputReader
{
    private readonly InputQueue queue;
    private readonly HashSet<Keys> held = [];
    private MouseState last;
    private bool first = true;

    public DeviceInputReader(InputQueue queue) => this.queue = queue;

    /// <summary>Reads the devices; <paramref name="windowActive"/> false drops clicks outside a focused window.</summary>
    public void Poll(bool windowActive, int width, int height)
    {
        MouseState m = Mouse.GetState();
        var pos = new Vector2(m.X, m.Y);
        if (first)
        {
            last = m;
            first = false;
        }

        bool inside = m.X >= 0 && m.Y >= 0 && m.X < width && m.Y < height;
        bool wasDown = last.LeftButton == ButtonState.Pressed;
        bool isDown = m.LeftButton == ButtonState.Pressed;
        if (isDown && !wasDown && inside && windowActive)
        {
            queue.PointerDown(pos);
        }
        else if (!isDown && wasDown && queue.PointerIsDown)
        {
            queue.PointerUp(pos);
        }
        else if ((m.X != last.X || m.Y != last.Y) && (isDown || inside) && windowActive)
        {
            queue.PointerMove(pos);
        }

        // One notch is 120 wheel units; turning the wheel towards the user lowers the value.
        int wheel = m.ScrollWheelValue - last.ScrollWheelValue;
        if (wheel != 0 && inside && windowActive)
        {
            queue.Scroll(pos, -wheel / 120f);
        }

        if (m.XButton1 == ButtonState.Pressed && last.XButton1 != ButtonState.Pressed && windowActive)
        {
            queue.Back();
        }

        last = m;

        KeyboardState k = Keyboard.GetState();
        Keys[] down = k.GetPressedKeys();
        foreach (Keys key in down)
        {
            if (held.Add(key) && windowActive)
            {
                string? name = KeyNames.Of(key);
                if (name == KeyNames.Escape)
                {
                    queue.Back();
                }
                else if (name != null)
                {
                    queue.Key(name);
                }
            }
        }

        held.RemoveWhere(key => !k.IsKeyDown(key));
    }
}
