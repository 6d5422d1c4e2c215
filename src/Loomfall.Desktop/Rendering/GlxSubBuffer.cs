using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// GLX's copy of part of the back buffer to the window (GLX_MESA_copy_sub_buffer), for the window MonoGame's SDL
/// made with GLX: what lets a frame drawn in part be shown in part, the back buffer staying the kept frame.
/// Found at run time in the GL library SDL loaded; absent under EGL, Wayland, Windows or macOS.
/// </summary>
internal sealed unsafe class GlxSubBuffer
{
    private const int GlRenderer = 0x1F01;
    private readonly delegate* unmanaged[Cdecl]<nint> currentDisplay;
    private readonly delegate* unmanaged[Cdecl]<nuint> currentDrawable;
    private readonly delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> copySubBuffer;
    private readonly delegate* unmanaged[Cdecl]<void> flush;
    private readonly delegate* unmanaged[Cdecl]<nint, int, int> sync;
    private readonly delegate* unmanaged[Cdecl]<nint, nint> setErrorHandler;

    [ThreadStatic]
    private static bool refused;

    private GlxSubBuffer(nint display, delegate* unmanaged[Cdecl]<nint> currentDisplay, delegate* unmanaged[Cdecl]<nuint> currentDrawable,
        delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void> copySubBuffer, delegate* unmanaged[Cdecl]<void> flush,
        delegate* unmanaged[Cdecl]<nint, int, int> sync, delegate* unmanaged[Cdecl]<nint, nint> setErrorHandler, string renderer)
    {
        Display = display;
        this.currentDisplay = currentDisplay;
        this.currentDrawable = currentDrawable;
        this.copySubBuffer = copySubBuffer;
        this.flush = flush;
        this.sync = sync;
        this.setErrorHandler = setErrorHandler;
        Renderer = renderer;
    }

    public nint Display { get; }

    /// <summary>The GL renderer's name (GL_RENDERER), e.g. "llvmpipe (LLVM 15.0.6, 256 bits)".</summary>
    public string Renderer { get; }

    /// <summary>
    /// Whether the renderer draws with the CPU (Mesa's llvmpipe, softpipe, swrast): there a whole-window copy per
    /// frame costs as much as drawing it, which is what drawing in part saves.
    /// </summary>
    public bool IsSoftware => Renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
        || Renderer.Contains("software", StringComparison.OrdinalIgnoreCase);

    /// <summary>The calls for the current GL context, or null when it is not a GLX one or lacks the extension.</summary>
    public static GlxSubBuffer? ForCurrentContext()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl) || !NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return null;
        }

        if (!NativeLibrary.TryGetExport(gl, "glXGetCurrentContext", out nint getContext)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDisplay", out nint getDisplay)
            || !NativeLibrary.TryGetExport(gl, "glXGetCurrentDrawable", out nint getDrawable)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out nint queryExtensions)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out nint getProc)
            || !NativeLibrary.TryGetExport(gl, "glFlush", out nint glFlush)
            || !NativeLibrary.TryGetExport(gl, "glGetString", out nint getString)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out nint defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XSync", out nint xSync)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out nint xSetErrorHandler))
        {
            return null;
        }

        if (((delegate* unmanaged[Cdecl]<nint>)getContext)() == 0)
        {
            return null;
        }

        nint display = ((delegate* unmanaged[Cdecl]<nint>)getDisplay)();
        if (display == 0)
        {
            return null;
        }

        int screen = ((delegate* unmanaged[Cdecl]<nint, int>)defaultScreen)(display);
        string? extensions = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<nint, int, nint>)queryExtensions)(display, screen));
        if (extensions == null || !extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
        {
            return null;
        }

        nint copy;
        fixed (byte* name = "glXCopySubBufferMESA\0"u8)
        {
            copy = ((delegate* unmanaged[Cdecl]<byte*, nint>)getProc)(name);
        }

        if (copy == 0)
        {
            return null;
        }

        string renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged[Cdecl]<int, nint>)getString)(GlRenderer)) ?? "";
        return new GlxSubBuffer(
            display,
            (delegate* unmanaged[Cdecl]<nint>)getDisplay,
            (delegate* unmanaged[Cdecl]<nuint>)getDrawable,
            (delegate* unmanaged[Cdecl]<nint, nuint, int, int, int, int, void>)copy,
            (delegate* unmanaged[Cdecl]<void>)glFlush,
            (delegate* unmanaged[Cdecl]<nint, int, int>)xSync,
            (delegate* unmanaged[Cdecl]<nint, nint>)xSetErrorHandler,
            renderer);
    }

    /// <summary>Sends what was drawn to the driver (the copy below reads the finished back buffer).</summary>
    public void Flush() => flush();

    /// <summary>
    /// Shows the back buffer's rectangles in the window (y counting from the top, the window's way; GLX counts from
    /// the bottom). False when the X server refused a copy: the driver's idea of the window's size was not the
    /// buffer's (a window just made or resized). Xlib's own handler would end the process over that, so the copies
    /// run under one that only notes it, and are waited for.
    /// </summary>
    public bool Copy(IReadOnlyList<Microsoft.Xna.Framework.Rectangle> rects, int windowHeight)
    {
        nint display = currentDisplay();
        nuint drawable = currentDrawable();
        if (display == 0 || drawable == 0)
        {
            return false;
        }

        refused = false;
        nint previous = setErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, nint, int>)&NoteError);
        try
        {
            foreach (Microsoft.Xna.Framework.Rectangle r in rects)
            {
                if (r.Width > 0 && r.Height > 0)
                {
                    copySubBuffer(display, drawable, r.X, windowHeight - r.Y - r.Height, r.Width, r.Height);
                }
            }

            sync(display, 0);
        }
        finally
        {
            setErrorHandler(previous);
        }

        return !refused;
    }

    [System.Runtime.InteropServices.UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int NoteError(nint display, nint error)
    {
        refused = true;
        return 0;
    }
}
