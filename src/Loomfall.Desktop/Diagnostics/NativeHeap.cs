using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Diagnostics;

/// <summary>
/// Hands the C heap's free memory back to the system on Linux (glibc's <c>malloc_trim</c>): decoded pictures and
/// file buffers freed after loading otherwise stay in the process's resident size for the whole session.
/// </summary>
internal static partial class NativeHeap
{
    /// <summary>True when memory was returned; false where there is no glibc.</summary>
    public static bool Trim()
    {
        if (!OperatingSystem.IsLinux())
        {
            return false;
        }

        try
        {
            return MallocTrim(0) == 1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // musl and other C libraries have no such call; their memory stays where it is.
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
