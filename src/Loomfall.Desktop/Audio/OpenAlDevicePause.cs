/*
 * Looks up four native OpenAL functions once, then uses them to stop and restart the audio device
 * behind the current context. The static initializer runs Find, which probes file paths and hands
 * a loaded library to Calls.From; the result stays in Found for the life of the process. Pause and
 * Resume fetch the device handle anew on each call, so they follow a device opened later and do
 * nothing when there is none.
 */
using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Audio;

/// <summary>
/// Pauses and resumes the OpenAL device itself (the ALC_SOFT_pause_device extension of OpenAL Soft): a paused
/// device's mixer thread stops, so a game with nothing sounding costs no CPU for mixing silence. The library is
/// the one MonoGame loaded; where it or the extension is missing, nothing is paused.
/// </summary>
internal static unsafe class OpenAlDevicePause
{
    private static readonly Calls? Found = Find();

    /// <summary>
    /// True means the exports were found; it says nothing about a device being open, so Pause may
    /// still do nothing.
    /// </summary>
    public static bool Available => Found != null;

    public static void Pause()
    {
        if (Found is Calls c && c.Device() is nint d && d != 0)
        {
            c.Pause(d);
        }
    }

    public static void Resume()
    {
        if (Found is Calls c && c.Device() is nint d && d != 0)
        {
            c.Resume(d);
        }
    }

    private static Calls? Find()
    {
        string baseDir = AppContext.BaseDirectory;
        string[] names = OperatingSystem.IsWindows() ? ["openal.dll"]
            : OperatingSystem.IsMacOS() ? ["libopenal.dylib"]
            : ["libopenal.so"];
        string rid = OperatingSystem.IsWindows() ? "win-x64" : OperatingSystem.IsMacOS() ? "osx" : "linux-x64";
        foreach (string name in names)
        {
            // The copy beside the program is tried first, then the one in the per-platform
            // runtimes folder.
            foreach (string candidate in new[] { Path.Combine(baseDir, name), Path.Combine(baseDir, "runtimes", rid, "native", name) })
            {
                if (File.Exists(candidate) && NativeLibrary.TryLoad(candidate, out nint lib) && Calls.From(lib) is Calls c)
                {
                    return c;
                }
            }
        }

        return null;
    }

    private sealed class Calls
    {
        private delegate* unmanaged[Cdecl]<nint> currentContext;
        private delegate* unmanaged[Cdecl]<nint, nint> contextsDevice;
        private delegate* unmanaged[Cdecl]<nint, void> pause;
        private delegate* unmanaged[Cdecl]<nint, void> resume;

        public static Calls? From(nint lib)
        {
            // All four exports must be present, so a Calls object made here has no null function
            // pointer to crash on.
            if (!NativeLibrary.TryGetExport(lib, "alcGetCurrentContext", out nint cc)
                || !NativeLibrary.TryGetExport(lib, "alcGetContextsDevice", out nint cd)
                || !NativeLibrary.TryGetExport(lib, "alcDevicePauseSOFT", out nint p)
                || !NativeLibrary.TryGetExport(lib, "alcDeviceResumeSOFT", out nint r))
            {
                return null;
            }

            return new Calls
            {
                currentContext = (delegate* unmanaged[Cdecl]<nint>)cc,
                contextsDevice = (delegate* unmanaged[Cdecl]<nint, nint>)cd,
                pause = (delegate* unmanaged[Cdecl]<nint, void>)p,
                resume = (delegate* unmanaged[Cdecl]<nint, void>)r,
            };
        }

        public nint Device()
        {
            nint context = currentContext();
            // Without a current context there is no device to ask for; Pause and Resume test for
            // the 0 returned here.
            return context == 0 ? 0 : contextsDevice(context);
        }

        public void Pause(nint device) => pause(device);

        public void Resume(nint device) => resume(device);
    }
}
