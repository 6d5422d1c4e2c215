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
    private const int ZPixmap = 2;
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

    /// <summary>The window's size in pixels (its client area, without a window manager's frame).</summary>
    public (int Width, int Height) Size(nuint window)
    {
        // XWindowAttributes on LP64: width and height are the ints at bytes 8 and 12.
        var attrs = new long[20];
        return XGetWindowAttributes(display, window, attrs) != 0 ? ((int)(attrs[1] & 0xffffffff), (int)(attrs[1] >> 32)) : (0, 0);
    }

    /// <summary>What the window shows now, as 0xRRGGBB pixels row by row (the X server's copy: no compositor here).</summary>
    public unsafe (int Width, int Height, uint[] Rgb) Capture(nuint window)
    {
        (int w, int h) = Size(window);
        IntPtr image = XGetImage(display, window, 0, 0, (uint)w, (uint)h, nuint.MaxValue, ZPixmap);
        if (image == IntPtr.Zero)
        {
            throw new InvalidOperationException("the window's picture could not be read");
        }

        try
        {
            // XImage on LP64: data at byte 16, bytes_per_line at 44, bits_per_pixel at 48, its destroy function at 96.
            IntPtr data = Marshal.ReadIntPtr(image, 16);
            int stride = Marshal.ReadInt32(image, 44);
            int bits = Marshal.ReadInt32(image, 48);
            Assert.True(bits == 32, $"the window's picture has {bits} bits a pixel, 32 expected (a 24-bit display)");
            var rgb = new uint[w * h];
            for (int y = 0; y < h; y++)
            {
                uint* row = (uint*)(data + (y * stride));
                for (int x = 0; x < w; x++)
                {
                    rgb[(y * w) + x] = row[x] & 0xffffff;
                }
            }

            return (w, h, rgb);
        }
        finally
        {
            ((delegate* unmanaged<IntPtr, int>)Marshal.ReadIntPtr(image, 96))(image);
        }
    }

    /// <summary>Asks for a new client size, as dragging the window's edge would.</summary>
    public void Resize(nuint window, int width, int height)
    {
        _ = XResizeWindow(display, window, (uint)width, (uint)height);
        _ = XFlush(display);
    }

    /// <summary>A plain window of the session's own, shown, for the focus to go to (another program's window).</summary>
    public nuint CreateWindow(string title, int x, int y, int width, int height)
    {
        nuint w = XCreateSimpleWindow(display, Root, x, y, (uint)width, (uint)height, 1, 0, 0xffffff);
        _ = XStoreName(display, w, title);
        _ = XMapWindow(display, w);
        _ = XFlush(display);
        return w;
    }

    public void DestroyWindow(nuint window)
    {
        _ = XDestroyWindow(display, window);
        _ = XFlush(display);
    }

    /// <summary>Whether a window manager has announced itself on the root window (EWMH's supporting-WM check).</summary>
    public bool HasWindowManager()
    {
        nuint atom = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 1);
        if (atom == 0 || XGetWindowProperty(display, Root, atom, 0, 1, 0, 0, out _, out _, out nuint count, out _, out IntPtr data) != 0)
        {
            return false;
        }

        if (data != IntPtr.Zero)
        {
            _ = XFree(data);
        }

        return count > 0;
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
    private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    [LibraryImport(Lib)]
    private static partial int XResizeWindow(IntPtr display, nuint window, uint width, uint height);

    [LibraryImport(Lib)]
    private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    [LibraryImport(Lib, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XStoreName(IntPtr display, nuint window, string name);

    [LibraryImport(Lib)]
    private static partial int XMapWindow(IntPtr display, nuint window);

    [LibraryImport(Lib)]
    private static partial int XDestroyWindow(IntPtr display, nuint window);

    [LibraryImport(Lib)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, long offset, long length, int delete, nuint type, out nuint actualType, out int actualFormat, out nuint count, out nuint bytesAfter, out IntPtr data);
}
