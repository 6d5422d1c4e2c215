using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Tests.Hosting;

/// <summary>
/// A tiny X11 client for tests: finds the program's window by its title, reads its icon, moves the keyboard
/// focus (as a window manager would), asks the window to close (as its close button would) and works the real
/// pointer (as a mouse would).
/// </summary>
public sealed partial class X11Session : IDisposable
{
    private const string Lib = "libX11.so.6";
    private const int ClientMessage = 33;
    private const int RevertToParent = 2;
    private readonly IntPtr display;

    public unsafe X11Session(string displayName)
    {
        // Xlib's default handler ends the whole process on any protocol error; a test must only fail.
        XSetErrorHandler((IntPtr)(delegate* unmanaged<IntPtr, IntPtr, int>)&IgnoreError);
        display = XOpenDisplay(displayName);
        if (display == IntPtr.Zero)
        {
            throw new InvalidOperationException("cannot open X display " + displayName);
        }

        Root = XDefaultRootWindow(display);
    }

    public nuint Root { get; }

    /// <summary>The first top-level window with this title, or 0.</summary>
    public nuint FindWindow(string title)
    {
        if (XQueryTree(display, Root, out _, out _, out IntPtr children, out uint count) == 0)
        {
            return 0;
        }

        try
        {
            for (int i = 0; i < count; i++)
            {
                nuint w = (nuint)Marshal.ReadIntPtr(children, i * IntPtr.Size);
                if (XFetchName(display, w, out IntPtr name) != 0 && name != IntPtr.Zero)
                {
                    string? n = Marshal.PtrToStringUTF8(name);
                    _ = XFree(name);
                    if (n == title)
                    {
                        return w;
                    }
                }
            }
        }
        finally
        {
            if (children != IntPtr.Zero)
            {
                _ = XFree(children);
            }
        }

        return 0;
    }

    /// <summary>Whether the window is mapped and shown (only then can it take the focus).</summary>
    public bool IsViewable(nuint window)
    {
        // XWindowAttributes on LP64: map_state is the int at byte 92 of its 136 bytes.
        var attrs = new long[20];
        return XGetWindowAttributes(display, window, attrs) != 0 && (int)(attrs[11] >> 32) == 2;
    }

    public void Focus(nuint window)
    {
        _ = XSetInputFocus(display, window, RevertToParent, 0);
        _ = XFlush(display);
    }

    /// <summary>Sends WM_DELETE_WINDOW, what a window manager sends when the close button is pressed.</summary>
    public void RequestClose(nuint window)
    {
        nuint protocols = XInternAtom(display, "WM_PROTOCOLS", 0);
        nuint delete = XInternAtom(display, "WM_DELETE_WINDOW", 0);
        var ev = new long[24];
        ev[0] = ClientMessage;
        ev[2] = 1;
        ev[3] = (long)display;
        ev[4] = (long)window;
        ev[5] = (long)protocols;
        ev[6] = 32;
        ev[7] = (long)delete;
        XSendEvent(display, window, 0, 0, ev);
        _ = XFlush(display);
    }

    /// <summary>Where the window's top-left pixel is on the screen.</summary>
    public (int X, int Y) Origin(nuint window)
    {
        XTranslateCoordinates(display, window, Root, 0, 0, out int x, out int y, out _);
        return (x, y);
    }

    /// <summary>Moves the real pointer, as the mouse would (through the XTEST extension).</summary>
    public void MovePointer(int screenX, int screenY)
    {
        _ = XTestFakeMotionEvent(display, -1, screenX, screenY, 0);
        _ = XFlush(display);
    }

    /// <summary>Presses or releases a real mouse button (1 is the left one).</summary>
    public void Button(uint button, bool press)
    {
        _ = XTestFakeButtonEvent(display, button, press ? 1 : 0, 0);
        _ = XFlush(display);
    }

    /// <summary>The first picture in the window's _NET_WM_ICON (size and ARGB pixels, row by row), or null without one.</summary>
    public (int Width, int Height, uint[] Argb)? WindowIcon(nuint window)
    {
        nuint atom = XInternAtom(display, "_NET_WM_ICON", 1);
        if (atom == 0 || XGetWindowProperty(display, window, atom, 0, 1 << 24, 0, 0, out _, out int format, out nuint count, out _, out IntPtr data) != 0 || data == IntPtr.Zero)
        {
            return null;
        }

        try
        {
            // Xlib hands format-32 items over as C longs, 8 bytes each on LP64.
            uint Item(int i) => (uint)Marshal.ReadInt64(data, i * 8);
            if (format != 32 || count < 2)
            {
                return null;
            }

            int w = (int)Item(0), h = (int)Item(1);
            if (w <= 0 || h <= 0 || (ulong)count < 2 + ((ulong)w * (ulong)h))
            {
                return null;
            }

            var argb = new uint[w * h];
            for (int i = 0; i < argb.Length; i++)
            {
                argb[i] = Item(2 + i);
            }

            return (w, h, argb);
        }
        finally
        {
            _ = XFree(data);
        }
    }

    /// <summary>Presses or releases a real key, by its X keysym (0xff0d is Return, 0xff1b Escape).</summary>
    public void Key(uint keysym, bool press)
    {
        _ = XTestFakeKeyEvent(display, XKeysymToKeycode(display, keysym), press ? 1 : 0, 0);
        _ = XFlush(display);
    }

    public void Dispose() => _ = XCloseDisplay(display);

    [UnmanagedCallersOnly]
    private static int IgnoreError(IntPtr display, IntPtr error) => 0;

    [LibraryImport(Lib)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Lib)]
    private static partial int XGetWindowAttributes(IntPtr display, nuint window, long[] attributes);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(Lib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Lib)]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out IntPtr children, out uint count);

    [LibraryImport(Lib)]
    private static partial int XFetchName(IntPtr display, nuint window, out IntPtr name);

    [LibraryImport(Lib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Lib)]
    private static partial int XSetInputFocus(IntPtr display, nuint focus, int revertTo, nuint time);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport(Lib)]
    private static partial int XSendEvent(IntPtr display, nuint window, int propagate, long mask, long[] ev);

    [LibraryImport(Lib)]
    private static partial int XFlush(IntPtr display);

    [LibraryImport(Lib)]
    private static partial int XTranslateCoordinates(IntPtr display, nuint src, nuint dest, int x, int y, out int destX, out int destY, out nuint child);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [LibraryImport(Lib)]
    private static partial byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);

    [LibraryImport("libXtst.so.6")]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, long offset, long length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);
}
