using System.Runtime.InteropServices;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Desktop.Input;

/// <summary>
/// The system's key repeat: the delay before a held key repeats and the time between repeats. A held key's repeats
/// come from the window system with the keyboard's own events; a controller's held button repeats here at the same
/// pace, read from the X server (XKB) or from Windows' keyboard settings, with the usual half a second and 30 a second
/// where neither answers.
/// </summary>
public readonly record struct KeyRepeatRate(TimeSpan Delay, TimeSpan Interval)
{
    public static readonly KeyRepeatRate Usual = new(TimeSpan.FromMilliseconds(500), TimeSpan.FromMilliseconds(33));

    /// <summary>The system's rate, or <see cref="Usual"/> where it cannot be read; values out of any sane range are not taken.</summary>
    public static KeyRepeatRate OfSystem()
    {
        KeyRepeatRate? found = null;
        try
        {
            found = OperatingSystem.IsWindows() ? OfWindows() : OperatingSystem.IsLinux() ? OfX11() : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Info("input: the system's key repeat cannot be read: " + e.Message);
        }

        return found is { } r && r.Delay.TotalMilliseconds is >= 100 and <= 2000 && r.Interval.TotalMilliseconds is >= 5 and <= 1000 ? r : Usual;
    }

    private static unsafe KeyRepeatRate? OfX11()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out IntPtr lib))
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryGetExport(lib, "XOpenDisplay", out IntPtr open)
                || !NativeLibrary.TryGetExport(lib, "XCloseDisplay", out IntPtr close)
                || !NativeLibrary.TryGetExport(lib, "XkbGetAutoRepeatRate", out IntPtr get))
            {
                return null;
            }

            // A connection of its own for one question: the window's is SDL's.
            IntPtr display = ((delegate* unmanaged<IntPtr, IntPtr>)open)(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            try
            {
                uint delay, interval;
                int ok = ((delegate* unmanaged<IntPtr, uint, uint*, uint*, int>)get)(display, 0x0100, &delay, &interval);
                return ok != 0 ? new KeyRepeatRate(TimeSpan.FromMilliseconds(delay), TimeSpan.FromMilliseconds(interval)) : null;
            }
            finally
            {
                _ = ((delegate* unmanaged<IntPtr, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(lib);
        }
    }

    private static unsafe KeyRepeatRate? OfWindows()
    {
        if (!NativeLibrary.TryLoad("user32.dll", out IntPtr lib) || !NativeLibrary.TryGetExport(lib, "SystemParametersInfoW", out IntPtr spi))
        {
            return null;
        }

        const uint getKeyboardSpeed = 0x000A;
        const uint getKeyboardDelay = 0x0016;
        var call = (delegate* unmanaged<uint, uint, uint*, uint, int>)spi;
        uint speed, delay;
        if (call(getKeyboardSpeed, 0, &speed, 0) == 0 || call(getKeyboardDelay, 0, &delay, 0) == 0)
        {
            return null;
        }

        // Delay 0 … 3 is a quarter of a second to a second; speed 0 … 31 is about 2.5 to 30 repeats a second.
        double perSecond = 2.5 + (Math.Min(speed, 31u) * 27.5 / 31.0);
        return new KeyRepeatRate(TimeSpan.FromMilliseconds(250 * (Math.Min(delay, 3u) + 1)), TimeSpan.FromSeconds(1 / perSecond));
    }
}
