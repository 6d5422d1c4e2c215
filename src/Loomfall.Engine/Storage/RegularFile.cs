using System.Globalization;
using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Loomfall.Engine.Storage;

/// <summary>
/// The one way the game opens a file of data, its own or a packaged one: only a plain file is read, and only up to a
/// size that fits what is read from it. A folder, a named pipe (whose opening would wait for a writer, and with it
/// the frame), a device (/dev/zero never ends), a socket, or a link to any of them is refused with a reason, and so is
/// a file larger than the reader's limit, before a byte of it is read.
/// On Linux and macOS the file is opened without waiting and its kind is checked on the opened handle, so a file
/// swapped for a pipe between a look and the opening cannot hold the caller up either.
/// </summary>
public static class RegularFile
{
    private const int ModeMask = 0xF000;

    /// <summary>What <paramref name="path"/> names; with <paramref name="followLinks"/> false a link is reported as itself.</summary>
    public static FileKind KindOf(string path, bool followLinks = true)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            return FileKind.Missing;
        }

        if (Native.Available)
        {
            return Native.KindOfPath(path, followLinks);
        }

        try
        {
            FileAttributes a = File.GetAttributes(path);
            if (!followLinks && (a & FileAttributes.ReparsePoint) != 0)
            {
                return FileKind.SymbolicLink;
            }

            return (a & FileAttributes.Directory) != 0 ? FileKind.Directory : FileKind.Regular;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return FileKind.Missing;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return FileKind.Unknown;
        }
    }

    /// <summary>The kind in words, for a message: "a folder", "a named pipe", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a file",
        FileKind.Directory => "a folder",
        FileKind.Fifo => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        FileKind.SymbolicLink => "a symbolic link",
        _ => "not readable",
    };

    /// <summary>
    /// Reads the whole file when it is a plain file of at most <paramref name="maxBytes"/> bytes. The result says what
    /// was found: the bytes, or the kind of thing that is there and why it was not read.
    /// </summary>
    public static RegularFileRead Read(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using FileStream? stream = Open(path, maxBytes, out FileKind kind, out string? problem);
        if (stream == null)
        {
            return new RegularFileRead(null, kind, problem);
        }

        try
        {
            // The size was checked when the file was opened; a file that grows meanwhile is cut off at the limit
            // and refused, never read on and on.
            long known = stream.Length;
            var buffer = new MemoryStream(known is > 0 and <= int.MaxValue ? (int)Math.Min(known, maxBytes) : 0);
            byte[] chunk = new byte[81920];
            long total = 0;
            int n;
            while ((n = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - total))) > 0)
            {
                total += n;
                if (total > maxBytes)
                {
                    return new RegularFileRead(null, FileKind.Regular, TooLarge(path, maxBytes));
                }

                buffer.Write(chunk, 0, n);
            }

            return new RegularFileRead(buffer.ToArray(), FileKind.Regular, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new RegularFileRead(null, FileKind.Regular, $"\"{path}\" could not be read: {e.Message}");
        }
    }

    /// <summary>
    /// Opens a plain file of at most <paramref name="maxBytes"/> bytes for reading, or gives null with the kind found
    /// and the reason (a missing file is <see cref="FileKind.Missing"/>). The stream reads only what the file held
    /// when it was checked, as far as the limit.
    /// </summary>
    public static FileStream? Open(string path, long maxBytes, out FileKind kind, out string? problem)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        if (path.Length == 0 || path.Contains('\0', StringComparison.Ordinal))
        {
            kind = FileKind.Missing;
            problem = path.Length == 0 ? "an empty path names no file" : "a path with a NUL character names no file";
            return null;
        }

        FileStream? stream = Native.Available ? Native.OpenRegular(path, out kind, out long size, out problem) : OpenPortable(path, out kind, out size, out problem);
        if (stream == null)
        {
            return null;
        }

        if (size > maxBytes)
        {
            stream.Dispose();
            problem = TooLarge(path, maxBytes);
            return null;
        }

        return stream;
    }

    private static string TooLarge(string path, long maxBytes) =>
        string.Create(CultureInfo.InvariantCulture, $"\"{path}\" is larger than the {Size(maxBytes)} it may hold");

    private static string Size(long bytes) => bytes >= 1 << 20
        ? string.Create(CultureInfo.InvariantCulture, $"{bytes / (1 << 20)} MiB")
        : string.Create(CultureInfo.InvariantCulture, $"{bytes} bytes");

    private static string Refusal(string path, FileKind kind) => kind switch
    {
        FileKind.Missing => $"\"{path}\" is missing",
        FileKind.Unknown => $"\"{path}\" cannot be looked at",
        _ => $"\"{path}\" is {Describe(kind)}, not a file",
    };

    /// <summary>Where the kinds of files cannot be told apart (Windows has no pipes or devices under plain paths).</summary>
    private static FileStream? OpenPortable(string path, out FileKind kind, out long size, out string? problem)
    {
        size = 0;
        kind = KindOf(path);
        if (kind != FileKind.Regular)
        {
            problem = Refusal(path, kind);
            return null;
        }

        try
        {
            var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1);
            size = fs.Length;
            problem = null;
            return fs;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            kind = FileKind.Missing;
            problem = Refusal(path, kind);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            kind = FileKind.Unknown;
            problem = $"\"{path}\" could not be opened: {e.Message}";
            return null;
        }
    }

    private static FileKind KindOfMode(int mode) => (mode & ModeMask) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Directory,
        0x1000 => FileKind.Fifo,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        0xA000 => FileKind.SymbolicLink,
        _ => FileKind.Unknown,
    };

    /// <summary>
    /// The file's kind and size straight from the system: statx on Linux (one layout on every processor), stat on
    /// macOS (the 64-bit layout, the same on both processors).
    /// </summary>
    private static class Native
    {
        private const int Enoent = 2;
        private const int Enotdir = 20;
        private const int AtFdCwd = -100;
        private const int AtSymlinkNoFollow = 0x100;
        private const int AtEmptyPath = 0x1000;
        private const uint StatxTypeAndSize = 0x1 | 0x200;
        private const int StatxModeOffset = 28;
        private const int StatxSizeOffset = 40;
        private const int MacModeOffset = 4;
        private const int MacSizeOffset = 96;
        private const int BufferSize = 256;

        private static readonly bool Linux = OperatingSystem.IsLinux();
        private static readonly bool Mac = OperatingSystem.IsMacOS();
        private static bool broken;

        public static bool Available => (Linux || Mac) && !broken;

        private static int OpenFlags => Linux
            ? 0x800 | 0x80000 | 0x100 // O_RDONLY | O_NONBLOCK | O_CLOEXEC | O_NOCTTY
            : 0x4 | 0x1000000 | 0x20000;

        public static FileKind KindOfPath(string path, bool followLinks)
        {
            byte[] buf = new byte[BufferSize];
            int rc;
            try
            {
                rc = Linux
                    ? Calls.Statx(AtFdCwd, path, followLinks ? 0 : AtSymlinkNoFollow, StatxTypeAndSize, buf)
                    : followLinks ? Calls.MacStat(path, buf) : Calls.MacLstat(path, buf);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
            {
                broken = true;
                return KindOf(path, followLinks);
            }

            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                return errno is Enoent or Enotdir ? FileKind.Missing : FileKind.Unknown;
            }

            return KindOfMode(BitConverter.ToUInt16(buf, Linux ? StatxModeOffset : MacModeOffset));
        }

        public static FileStream? OpenRegular(string path, out FileKind kind, out long size, out string? problem)
        {
            size = 0;
            int fd;
            try
            {
                fd = Calls.Open(path, OpenFlags);
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
            {
                broken = true;
                return OpenPortable(path, out kind, out size, out problem);
            }

            if (fd < 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                if (errno is Enoent or Enotdir)
                {
                    kind = FileKind.Missing;
                    problem = Refusal(path, kind);
                    return null;
                }

                // Something is there but would not open (no permission, a link that loops): not a file to read.
                kind = KindOfPath(path, followLinks: true);
                problem = kind is FileKind.Regular or FileKind.Unknown or FileKind.Missing
                    ? $"\"{path}\" could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"
                    : Refusal(path, kind);
                if (kind is FileKind.Regular or FileKind.Missing)
                {
                    kind = FileKind.Unknown;
                }

                return null;
            }

            var handle = new SafeFileHandle(fd, ownsHandle: true);
            byte[] buf = new byte[BufferSize];
            int rc = Linux ? Calls.Statx(fd, string.Empty, AtEmptyPath, StatxTypeAndSize, buf) : Calls.MacFstat(fd, buf);
            if (rc != 0)
            {
                int errno = Marshal.GetLastPInvokeError();
                handle.Dispose();
                kind = FileKind.Unknown;
                problem = $"\"{path}\" could not be looked at: {Marshal.GetPInvokeErrorMessage(errno)}";
                return null;
            }

            kind = KindOfMode(BitConverter.ToUInt16(buf, Linux ? StatxModeOffset : MacModeOffset));
            if (kind != FileKind.Regular)
            {
                handle.Dispose();
                problem = Refusal(path, kind);
                return null;
            }

            size = BitConverter.ToInt64(buf, Linux ? StatxSizeOffset : MacSizeOffset);
            try
            {
                problem = null;
                return new FileStream(handle, FileAccess.Read, 1);
            }
            catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException)
            {
                handle.Dispose();
                kind = FileKind.Unknown;
                problem = $"\"{path}\" could not be opened: {e.Message}";
                return null;
            }
        }

        private static class Calls
        {
#pragma warning disable SYSLIB1054, CA2101, CA5392 // plain runtime marshalling keeps this free of unsafe code; the path is marshalled as UTF-8
            [DllImport("libc", EntryPoint = "open", SetLastError = true)]
            public static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

            [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
            public static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] buffer);

            [DllImport("libc", EntryPoint = "stat", SetLastError = true)]
            public static extern int MacStat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

            [DllImport("libc", EntryPoint = "lstat", SetLastError = true)]
            public static extern int MacLstat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

            [DllImport("libc", EntryPoint = "fstat", SetLastError = true)]
            public static extern int MacFstat(int fd, [Out] byte[] buffer);
#pragma warning restore SYSLIB1054, CA2101, CA5392
        }
    }
}
