using System.Runtime.InteropServices;

namespace Loomfall.Desktop.Platform;

/// <summary>
/// The Windows build is a windowed program, so it starts with no console of its own; started from a terminal, it
/// borrows that terminal's console, so that --version, --help and the other switches' lines are seen there.
/// </summary>
public static partial class WindowsConsole
{
    private const int StdOutputHandle = -11;
    private const int AttachParentProcess = -1;

    public static void AttachToParent()
    {
        // A redirected output already has somewhere to go; only a program with none borrows the terminal's.
        if (OperatingSystem.IsWindows() && GetStdHandle(StdOutputHandle) == IntPtr.Zero)
        {
            AttachConsole(AttachParentProcess);
        }
    }

    [LibraryImport("kernel32.dll")]
    private static partial IntPtr GetStdHandle(int handle);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(int processId);
}
