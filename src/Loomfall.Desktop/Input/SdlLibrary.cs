using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Input;

/// <summary>
/// The SDL2 library that MonoGame ships and has already loaded: the same file, so the same process-wide
/// event queue. Only what MonoGame does not expose is called here.
/// </summary>
internal static class SdlLibrary
{
    private static readonly Lazy<IntPtr> Handle = new(Load);

    /// <summary>An exported function's address, or zero when the library or the function is missing.</summary>
    public static IntPtr Export(string name)
    {
        IntPtr lib = Handle.Value;
        return lib != IntPtr.Zero && NativeLibrary.TryGetExport(lib, name, out IntPtr f) ? f : IntPtr.Zero;
    }

    private static IntPtr Load()
    {
        string file;
        string rid;
        if (OperatingSystem.IsWindows())
        {
            file = "SDL2.dll";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "win-arm64" : "win-x64";
        }
        else if (OperatingSystem.IsMacOS())
        {
            file = "libSDL2-2.0.0.dylib";
            rid = "osx";
        }
        else
        {
            file = "libSDL2-2.0.so.0";
            rid = RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "linux-arm64" : "linux-x64";
        }

        string baseDir = AppContext.BaseDirectory;
        foreach (string candidate in new[] { Path.Combine(baseDir, "runtimes", rid, "native", file), Path.Combine(baseDir, file), file })
        {
            if (NativeLibrary.TryLoad(candidate, out IntPtr h))
            {
                return h;
            }
        }

        return IntPtr.Zero;
    }
}
