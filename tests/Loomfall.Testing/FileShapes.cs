using System.Runtime.InteropServices;

namespace Loomfall.Testing;

/// <summary>What can stand where a reader expects a file, besides the file: the shapes an outside harness puts there.</summary>
public enum FileShape
{
    /// <summary>Nothing at all.</summary>
    Missing,

    /// <summary>A file of no bytes.</summary>
    Empty,

    /// <summary>A folder of the file's name.</summary>
    Folder,

    /// <summary>A named pipe nobody writes to: opening it for reading waits for ever.</summary>
    Fifo,

    /// <summary>A symbolic link to /dev/zero: bytes without end.</summary>
    EndlessLink,

    /// <summary>A (sparse) file of 3 GiB: more than any reader may take in.</summary>
    Oversized,

    /// <summary>A symbolic link to nothing.</summary>
    DanglingLink,

    /// <summary>A symbolic link to a folder.</summary>
    LinkToFolder,
}

/// <summary>Puts each <see cref="FileShape"/> in place of a file, for tests of every reader of outside or packaged data.</summary>
public static class FileShapes
{
    public const long OversizedBytes = 3L << 30;

    /// <summary>Every shape that is not a readable file of content.</summary>
    public static IReadOnlyList<FileShape> All { get; } = Enum.GetValues<FileShape>();

    /// <summary>The shapes that are not plain files at all (what a reader must refuse without opening it as one).</summary>
    public static IReadOnlyList<FileShape> NotFiles { get; } =
        [FileShape.Folder, FileShape.Fifo, FileShape.EndlessLink, FileShape.DanglingLink, FileShape.LinkToFolder];

    /// <summary>Whether this machine can make the shape (pipes and links need a Unix system).</summary>
    public static bool CanMake(FileShape shape) =>
        !OperatingSystem.IsWindows() || shape is FileShape.Missing or FileShape.Empty or FileShape.Folder or FileShape.Oversized;

    /// <summary>Replaces whatever is at <paramref name="path"/> by <paramref name="shape"/>.</summary>
    public static void Make(string path, FileShape shape)
    {
        ArgumentNullException.ThrowIfNull(path);
        Remove(path);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        switch (shape)
        {
            case FileShape.Missing:
                break;
            case FileShape.Empty:
                File.WriteAllBytes(path, []);
                break;
            case FileShape.Folder:
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "a file inside the folder");
                break;
            case FileShape.Fifo:
                if (MakeFifo(path, 0x1B6) != 0)
                {
                    throw new IOException($"mkfifo {path} failed: {Marshal.GetLastPInvokeError()}");
                }

                break;
            case FileShape.EndlessLink:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case FileShape.Oversized:
                using (var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write))
                {
                    fs.SetLength(OversizedBytes);
                }

                break;
            case FileShape.DanglingLink:
                File.CreateSymbolicLink(path, path + ".nowhere");
                break;
            case FileShape.LinkToFolder:
                string target = path + ".folder";
                Directory.CreateDirectory(target);
                File.CreateSymbolicLink(path, target);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shape), shape, null);
        }
    }

    /// <summary>Takes away whatever is at the path: a file, a link (never what it points to), a pipe or a folder.</summary>
    public static void Remove(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null || (info.Exists && !info.Attributes.HasFlag(FileAttributes.Directory)))
        {
            File.Delete(path);
        }
        else if (Directory.Exists(path))
        {
            Directory.Delete(path, recursive: true);
        }
        else if (info.Exists || File.Exists(path))
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Runs <paramref name="read"/> with a bound: a reader that waits on a pipe or reads without end fails the test
    /// instead of holding up the whole run.
    /// </summary>
    public static T Bounded<T>(Func<T> read, int seconds = 20)
    {
        ArgumentNullException.ThrowIfNull(read);
        Task<T> task = Task.Factory.StartNew(read, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        if (!task.Wait(TimeSpan.FromSeconds(seconds)))
        {
            throw new TimeoutException($"the read did not end within {seconds} s");
        }

        return task.Result;
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
#pragma warning disable SYSLIB1054, CA2101 // a plain call of the system's; the path is marshalled as UTF-8
    private static extern int MakeFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
#pragma warning restore SYSLIB1054, CA2101
}
