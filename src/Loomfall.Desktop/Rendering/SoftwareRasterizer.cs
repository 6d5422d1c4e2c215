using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// How many threads Mesa's software rasteriser (llvmpipe) may use, set before the GL context exists. By default it
/// starts one per core and wakes them all for every flush, even for a frame that redraws one card: on a 15-core
/// machine that waking cost more than the drawing. Four threads keep a whole 1080x1920 frame (a deal, a
/// celebration) within a frame's time; a frame drawn in part costs less with fewer. A value the player set is kept.
/// Other GL drivers ignore the variable.
/// </summary>
internal static partial class SoftwareRasterizer
{
    public const string Variable = "LP_NUM_THREADS";

    public const int Threads = 4;

    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            return;
        }

        string value = Math.Min(Threads, Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            // Mesa reads the C library's environment, which .NET's own does not write through to.
            _ = SetEnv(Variable, value, 0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No C library to tell: the driver keeps its own count.
        }
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
