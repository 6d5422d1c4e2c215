using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Hosting;

/// <summary>
/// Blocks until the window system has an event or a timeout passes, through SDL's wait-for-event call with
/// no event argument, which leaves the event in the queue for MonoGame to take. The library is the one
/// MonoGame already loaded (found by its plain name, so no second copy is mapped).
/// </summary>
internal static unsafe class SdlEventWait
{
    private static readonly delegate* unmanaged[Cdecl]<nint, int, int> WaitEventTimeout = Find();

    /// <summary>False where the SDL library or its call could not be found; the loop then ticks as before.</summary>
    public static bool Available => WaitEventTimeout != null;

    /// <summary>Waits up to <paramref name="milliseconds"/>; true when an event is waiting.</summary>
    public static bool Wait(int milliseconds) =>
        WaitEventTimeout != null && WaitEventTimeout(0, Math.Max(0, milliseconds)) == 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int> Find()
    {
        string[] names = OperatingSystem.IsWindows() ? ["SDL2.dll"]
            : OperatingSystem.IsMacOS() ? ["libSDL2-2.0.0.dylib", "libSDL2.dylib"]
            : ["libSDL2-2.0.so.0", "libSDL2.so"];
        foreach (string name in names)
        {
            if (NativeLibrary.TryLoad(name, out nint lib) && NativeLibrary.TryGetExport(lib, "SDL_WaitEventTimeout", out nint f))
            {
                return (delegate* unmanaged[Cdecl]<nint, int, int>)f;
            }
        }

        return null;
    }
}
