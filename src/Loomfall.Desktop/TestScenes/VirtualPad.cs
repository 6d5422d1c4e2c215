using System.Runtime.InteropServices;
using Loomfall.Desktop.Input;

namespace Loomfall.Desktop.TestScenes;

/// <summary>
/// A game controller that exists only inside this process: SDL's virtual joystick (SDL 2.0.14 and later), laid out
/// as SDL's controller layer numbers a pad (15 buttons, 6 axes), so the controller layer maps it as it maps a real
/// pad, or with no mapping at all. Its buttons and axes turn into SDL's controller events at the next pump of the
/// event queue, as a real pad's do. Development builds only: the tests and the script's <c>pad</c> command use it.
/// </summary>
internal sealed unsafe class VirtualPad : IDisposable
{
    public const int Buttons = 15;
    public const int Axes = 6;

    private const int TypeUnknown = 0;
    private const int TypeGameController = 1;

    private IntPtr joystick;

    private VirtualPad(IntPtr joystick, int instance)
    {
        this.joystick = joystick;
        Instance = instance;
    }

    /// <summary>SDL's instance number of the pad (what its events carry).</summary>
    public int Instance { get; }

    /// <summary>
    /// Plugs a virtual pad in; null with the reason where SDL cannot (no virtual joystick support, the joystick layer
    /// not started). <paramref name="mapped"/> false gives a joystick SDL knows no controller mapping for.
    /// </summary>
    public static VirtualPad? Attach(bool mapped, out string why)
    {
        var attach = (delegate* unmanaged<int, int, int, int, int>)SdlLibrary.Export("SDL_JoystickAttachVirtual");
        var open = (delegate* unmanaged<int, IntPtr>)SdlLibrary.Export("SDL_JoystickOpen");
        var instanceOf = (delegate* unmanaged<IntPtr, int>)SdlLibrary.Export("SDL_JoystickInstanceID");
        if (attach == null || open == null || instanceOf == null || SdlLibrary.Export("SDL_JoystickSetVirtualButton") == IntPtr.Zero)
        {
            why = "this SDL has no virtual joysticks (SDL 2.0.14 and later have them)";
            return null;
        }

        int index = attach(mapped ? TypeGameController : TypeUnknown, Axes, Buttons, 0);
        if (index < 0)
        {
            why = "SDL could not attach a virtual joystick: " + Error();
            return null;
        }

        IntPtr j = open(index);
        if (j == IntPtr.Zero)
        {
            why = "SDL could not open its virtual joystick: " + Error();
            return null;
        }

        why = string.Empty;
        return new VirtualPad(j, instanceOf(j));
    }

    /// <summary>Holds a button down or lets it go.</summary>
    public void Set(PadButton button, bool down) => Call("SDL_JoystickSetVirtualButton", (int)button, down ? 1 : 0);

    /// <summary>Moves an axis (0 left x, 1 left y; SDL's range, -32768 … 32767, y down).</summary>
    public void SetAxis(int axis, short value) => Call("SDL_JoystickSetVirtualAxis", axis, value);

    /// <summary>SDL turns the new state into events, and the event watch sees them, on the thread that pumps the queue.</summary>
    public static void Pump()
    {
        var pump = (delegate* unmanaged<void>)SdlLibrary.Export("SDL_PumpEvents");
        var flush = (delegate* unmanaged<uint, uint, void>)SdlLibrary.Export("SDL_FlushEvents");
        pump();

        // Nobody else reads this process's queue in a test: the joystick and controller events are dropped once the watch has seen them.
        flush(0x600, 0x6FF);
    }

    /// <summary>Pulls the pad out.</summary>
    public void Dispose()
    {
        if (joystick == IntPtr.Zero)
        {
            return;
        }

        var count = (delegate* unmanaged<int>)SdlLibrary.Export("SDL_NumJoysticks");
        var instanceAt = (delegate* unmanaged<int, int>)SdlLibrary.Export("SDL_JoystickGetDeviceInstanceID");
        var detach = (delegate* unmanaged<int, int>)SdlLibrary.Export("SDL_JoystickDetachVirtual");
        var close = (delegate* unmanaged<IntPtr, void>)SdlLibrary.Export("SDL_JoystickClose");
        for (int i = 0, n = count(); i < n; i++)
        {
            if (instanceAt(i) == Instance)
            {
                _ = detach(i);
                break;
            }
        }

        close(joystick);
        joystick = IntPtr.Zero;
    }

    private void Call(string name, int which, int value)
    {
        ObjectDisposedException.ThrowIf(joystick == IntPtr.Zero, this);
        var set = (delegate* unmanaged<IntPtr, int, short, int>)SdlLibrary.Export(name);
        if (set(joystick, which, (short)value) != 0)
        {
            throw new InvalidOperationException($"{name}: {Error()}");
        }
    }

    private static string Error() => Marshal.PtrToStringUTF8(((delegate* unmanaged<IntPtr>)SdlLibrary.Export("SDL_GetError"))()) ?? string.Empty;
}
