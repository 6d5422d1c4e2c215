using Loomfall.Desktop.Input;

namespace Loomfall.Desktop.Hosting;

/// <summary>
/// Blocks until the window system has an event or a timeout passes, through SDL's wait-for-event call with
/// no event argument, which leaves the event in the queue for MonoGame to take. The library is the one
/// MonoGame already loaded, so the wait watches the same queue.
/// </summary>
internal static unsafe class SdlEventWait
{
    private static readonly delegate* unmanaged[Cdecl]<nint, int, int> WaitEventTimeout = Find();

    /// <summary>False where the SDL library or its call could not be found; the loop then ticks as before.</summary>
    public static bool Available => WaitEventTimeout != null;

    /// <summary>Waits up to <paramref name="milliseconds"/>; true when an event is waiting.</summary>
    public static bool Wait(int milliseconds) =>
        WaitEventTimeout != null && WaitEventTimeout(0, Math.Max(0, milliseconds)) == 1;

    private static delegate* unmanaged[Cdecl]<nint, int, int> Find() =>
        (delegate* unmanaged[Cdecl]<nint, int, int>)SdlLibrary.Export("SDL_WaitEventTimeout");
}
