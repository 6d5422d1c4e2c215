using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Input;

namespace Loomfall.Desktop.Input;

/// <summary>
/// Hands every mouse and key event to the stage's input system the moment SDL queues it, through SDL's
/// event watch. Polling the device state once a frame loses a press and its release that both fall between
/// two frames (a touchpad tap, a quick click); the watch sees each event, in order. The left button (and a
/// touch, which SDL reports as the left button) is the pointer; Escape and the mouse's back button are the
/// back key. Game controllers' events go to <see cref="Gamepads"/>.
/// </summary>
public sealed unsafe class SdlInputReader : IDisposable
{
    // SDL_EventType values and offsets into SDL_Event (SDL 2.0 ABI, stable across 2.x).
    internal const uint WindowEvent = 0x200;
    internal const byte WindowLeave = 11;
    internal const uint KeyDown = 0x300;
    internal const uint MouseMotion = 0x400;
    internal const uint MouseButtonDown = 0x401;
    internal const uint MouseButtonUp = 0x402;
    internal const uint MouseWheel = 0x403;
    internal const int EventSize = 56;
    internal const byte LeftButton = 1;
    internal const byte BackButton = 4;

    private readonly InputSystem input;
    private readonly Func<Vector2> windowSize;
    private readonly int thread = Environment.CurrentManagedThreadId;
    private GCHandle self;
    private IntPtr remove;
    private bool pressed;
    private Vector2 last;

    /// <param name="input">The input system the window's pointer events are handed to.</param>
    /// <param name="windowSize">The window's size in pixels, for refusing a press outside it.</param>
    public SdlInputReader(InputSystem input, Func<Vector2> windowSize)
    {
        this.input = input;
        this.windowSize = windowSize;
    }

    /// <summary>The game controllers, when SDL can read them: their events come through the same watch.</summary>
    public SdlGamepads? Gamepads { get; set; }

    /// <summary>Whether the watch is installed (false: SDL was not found, and the window gets no input).</summary>
    public bool Watching => remove != IntPtr.Zero;

    /// <summary>Installs the watch; events reach the input system from the next pump of SDL's queue on.</summary>
    public bool Start()
    {
        if (Watching)
        {
            return true;
        }

        IntPtr add = SdlLibrary.Export("SDL_AddEventWatch");
        IntPtr del = SdlLibrary.Export("SDL_DelEventWatch");
        if (add == IntPtr.Zero || del == IntPtr.Zero)
        {
            Log.Error("input: SDL's event watch is not available; the window takes no input");
            return false;
        }

        self = GCHandle.Alloc(this);
        ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)add)(&OnSdlEvent, GCHandle.ToIntPtr(self));
        remove = del;
        TakeFocusClicks();
        return true;
    }

    /// <summary>SDL's hint name for reporting the click that brings its window to the front.</summary>
    internal const string FocusClickHint = "SDL_MOUSE_FOCUS_CLICKTHROUGH";

    /// <summary>
    /// SDL drops the click that gives its window the focus, unless told otherwise; a desktop game takes that click
    /// (the card under it moves), as every other window on the desktop does.
    /// </summary>
    internal static bool TakeFocusClicks()
    {
        IntPtr setHint = SdlLibrary.Export("SDL_SetHint");
        if (setHint == IntPtr.Zero)
        {
            Log.Error("input: SDL's hints cannot be set; the click that focuses the window will be lost");
            return false;
        }

        byte* name = stackalloc byte[FocusClickHint.Length + 1];
        System.Text.Encoding.ASCII.GetBytes(FocusClickHint, new Span<byte>(name, FocusClickHint.Length));
        name[FocusClickHint.Length] = 0;
        byte* on = stackalloc byte[] { (byte)'1', 0 };
        return ((delegate* unmanaged<byte*, byte*, int>)setHint)(name, on) != 0;
    }

    /// <summary>The window lost the focus: a held button will never report its release.</summary>
    public void Cancel()
    {
        Gamepads?.Cancel();
        if (pressed)
        {
            pressed = false;
            input.PointerCancel();
        }
    }

    public void Dispose()
    {
        if (remove != IntPtr.Zero)
        {
            ((delegate* unmanaged<delegate* unmanaged<IntPtr, IntPtr, int>, IntPtr, void>)remove)(&OnSdlEvent, GCHandle.ToIntPtr(self));
            remove = IntPtr.Zero;
        }

        if (self.IsAllocated)
        {
            self.Free();
        }
    }

    /// <summary>One SDL_Event, as SDL lays it out; anything that is not the mouse, a key or a controller is ignored.</summary>
    internal void Handle(ReadOnlySpan<byte> e)
    {
        if (e.Length < EventSize)
        {
            return;
        }

        uint type = BinaryPrimitives.ReadUInt32LittleEndian(e);
        switch (type)
        {
            case WindowEvent:
                // The pointer left the window: nothing shows as under it any more.
                if (e[12] == WindowLeave)
                {
                    input.PointerLeave();
                }

                break;
            case MouseMotion:
                last = Position(e, 20);
                input.PointerMove(last);
                break;
            case MouseButtonDown:
            case MouseButtonUp:
                Button(e[16], type == MouseButtonDown, Position(e, 20));
                break;
            case MouseWheel:
            {
                int y = BinaryPrimitives.ReadInt32LittleEndian(e[20..]);
                uint direction = BinaryPrimitives.ReadUInt32LittleEndian(e[24..]);

                // Turning the wheel towards the user reports a negative y (unless the system flips it); the
                // input system counts towards the user as positive.
                float amount = direction == 1 ? y : -y;
                if (amount != 0 && Inside(last))
                {
                    input.Scroll(last, amount);
                }

                break;
            }

            case KeyDown:
                // A held key repeats at the system's rate after its delay (SDL sends the repeats as the window system makes
                // them); only the keys that step through something (the arrows, undo, redo) take the repeats, so a held
                // Enter never answers the dialog its first press opened. The keysym's modifier state follows its keycode.
                if (KeyNames.OfSdl(BinaryPrimitives.ReadInt32LittleEndian(e[20..]), BinaryPrimitives.ReadUInt16LittleEndian(e[24..])) is string name
                    && (e[13] == 0 || KeyNames.Repeats(name)))
                {
                    if (name == KeyNames.Escape)
                    {
                        input.Back();
                    }
                    else
                    {
                        input.Key(name);
                    }
                }

                break;
            case >= SdlGamepads.JoyDeviceAdded and <= SdlGamepads.DeviceRemapped:
                Gamepads?.Handle(type, e);
                break;
        }
    }

    [UnmanagedCallersOnly]
    private static int OnSdlEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            if (GCHandle.FromIntPtr(userdata).Target is SdlInputReader r && Environment.CurrentManagedThreadId == r.thread)
            {
                // Events pushed by another thread (device hot-plug) are never input; the input system is the frame thread's.
                r.Handle(new ReadOnlySpan<byte>((void*)sdlEvent, EventSize));
            }
        }
        catch (Exception ex)
        {
            // Nothing may unwind into SDL.
            Log.Error("input: " + ex.Message);
        }

        // A watch's return value is ignored; the event stays in the queue for MonoGame.
        return 1;
    }

    private static Vector2 Position(ReadOnlySpan<byte> e, int offset) =>
        new(BinaryPrimitives.ReadInt32LittleEndian(e[offset..]), BinaryPrimitives.ReadInt32LittleEndian(e[(offset + 4)..]));

    private void Button(byte button, bool down, Vector2 at)
    {
        if (button == BackButton)
        {
            if (down)
            {
                input.Back();
            }

            return;
        }

        if (button != LeftButton)
        {
            return;
        }

        if (down && !pressed && Inside(at))
        {
            pressed = true;
            last = at;
            input.PointerDown(at);
        }
        else if (!down && pressed)
        {
            // SDL keeps the mouse captured while a button is held, so a release outside the window comes here too.
            pressed = false;
            last = at;
            input.PointerUp(at);
        }
    }

    private bool Inside(Vector2 at)
    {
        Vector2 size = windowSize();
        return at.X >= 0 && at.Y >= 0 && at.X < size.X && at.Y < size.Y;
    }
}
