using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.Engine.Storage;

/// <summary>
/// Every file the game keeps is written through here, so that a crash, a power cut or a full disk in
/// the middle of a save leaves either the old file or the new one, never a torn one.
/// A write goes to a temp file in the same folder, is flushed to disk, read back and checked, and is
/// then renamed over the target; the folder is flushed so the rename itself survives a power cut.
/// After a save that read back correctly, the previous-copy file "&lt;name&gt;.bak" is refreshed with
/// the same content (written the same careful way), so a file damaged later by anything outside the
/// game can still be recovered with nothing lost.
/// </summary>
public static class AtomicFileWriter
{
    public const string BackupSuffix = ".bak";

    /// <summary>Inserted between a file's name and the time when a damaged copy is moved aside.</summary>
    public const string DamagedMarker = ".damaged-";

    /// <summary>The largest file <see cref="Read"/> takes in unless told otherwise: far more than any file the game keeps.</summary>
    public const long DefaultMaxBytes = 16L << 20;

    private const string TempSuffix = ".tmp";
    private const int TempTagLength = 8;

    public static string BackupPath(string path) => path + BackupSuffix;

    /// <summary>
    /// Replaces <paramref name="path"/> with what <paramref name="write"/> puts into the stream.
    /// <paramref name="validate"/> sees the bytes read back from disk; when it refuses them (or
    /// <paramref name="write"/> throws) the target and its previous copy stay exactly as they were and
    /// the exception propagates (an <see cref="InvalidDataException"/> for a refused read-back).
    /// With <paramref name="refreshBackup"/> false the previous copy is left as it was: a writer that replaces
    /// several files as one change refreshes their copies only once all of them are in place (<see cref="SaveWriter"/>).
    /// </summary>
    public static void Write(string path, Action<Stream> write, Func<byte[], bool>? validate = null, bool refreshBackup = true)
    {
        ArgumentNullException.ThrowIfNull(write);
        string full = Path.GetFullPath(path);
        string dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        DeleteStaleTemps(full);

        byte[] written = WriteTemp(full, write, out string temp);
        if (!Accepts(validate, written))
        {
            TryDelete(temp);
            throw new InvalidDataException($"{full}: the written file did not read back correctly; kept the old one");
        }

        File.Move(temp, full, overwrite: true);
        FlushDirectory(dir);
        if (refreshBackup)
        {
            RefreshBackup(full, written);
        }
    }

    /// <summary>Replaces the file with <paramref name="bytes"/>; the read-back must equal them and pass <paramref name="validate"/>.</summary>
    public static void WriteAllBytes(string path, byte[] bytes, Func<byte[], bool>? validate = null, bool refreshBackup = true)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        Write(path, s => s.Write(bytes), back => back.AsSpan().SequenceEqual(bytes) && (validate == null || validate(back)), refreshBackup);
    }

    /// <summary>Replaces the file with <paramref name="text"/> as UTF-8 (no byte-order mark).</summary>
    public static void WriteAllText(string path, string text, Func<string, bool>? validate = null)
    {
        ArgumentNullException.ThrowIfNull(text);
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), validate == null ? null : back => TryDecode(back, out string? t) && validate(t));
    }

    /// <summary>
    /// Reads the file, or its previous copy when the file is missing, unreadable or refused by
    /// <paramref name="validate"/>. Temp files of interrupted writes are never looked at. Only plain files of at most
    /// <paramref name="maxBytes"/> bytes are read: a folder, a pipe, a device or a larger file in either place counts
    /// as damaged, and is never opened as a file (see <see cref="RegularFile"/>).
    /// </summary>
    public static StoredFile Read(string path, Func<byte[], bool>? validate = null, long maxBytes = DefaultMaxBytes)
    {
        string full = Path.GetFullPath(path);
        string bak = BackupPath(full);
        if (TryReadValid(full, validate, maxBytes, out byte[]? data, out bool present, out string? problem))
        {
            return new StoredFile(data, StoredFileSource.Target);
        }

        bool targetDamaged = present;
        string? targetProblem = problem;
        if (TryReadValid(bak, validate, maxBytes, out data, out present, out problem))
        {
            return new StoredFile(data, StoredFileSource.Backup) { TargetWasDamaged = targetDamaged, TargetProblem = targetProblem };
        }

        return new StoredFile(null, StoredFileSource.None)
        {
            TargetWasDamaged = targetDamaged,
            BackupWasDamaged = present,
            TargetProblem = targetProblem,
            BackupProblem = problem,
        };
    }

    /// <summary>Reads the file (or its previous copy) as UTF-8 text; invalid UTF-8 counts as unreadable.</summary>
    public static (string? Text, StoredFileSource Source, bool TargetWasDamaged) ReadAllText(string path, Func<string, bool>? validate = null)
    {
        (string? text, StoredFile f) = ReadText(path, validate);
        return (text, f.Source, f.TargetWasDamaged);
    }

    /// <summary>As <see cref="ReadAllText"/>, with the whole account of both copies.</summary>
    public static (string? Text, StoredFile File) ReadText(string path, Func<string, bool>? validate = null, long maxBytes = DefaultMaxBytes)
    {
        StoredFile f = Read(path, bytes => TryDecode(bytes, out string? t) && (validate == null || validate(t)), maxBytes);
        string? text = null;
        if (f.Data != null)
        {
            TryDecode(f.Data, out text);
        }

        return (text, f);
    }

    /// <summary>
    /// Moves a damaged file (or whatever stands in its place: a folder, a pipe, a link) aside as
    /// "&lt;name&gt;.damaged-&lt;UTC time&gt;", so that nothing written later replaces it and it can still be looked at.
    /// Returns where it went, or null (with the reason) when there was nothing to move or it could not be moved.
    /// </summary>
    public static string? SetAside(string path, DateTime utcNow, out string? error)
    {
        error = null;
        string full = Path.GetFullPath(path);
        FileKind kind = RegularFile.KindOf(full, followLinks: false);
        if (kind == FileKind.Missing)
        {
            return null;
        }

        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = full + DamagedMarker + stamp;
        for (int n = 2; RegularFile.KindOf(aside, followLinks: false) != FileKind.Missing; n++)
        {
            aside = full + DamagedMarker + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);
        }

        try
        {
            // A link to a folder is moved as a folder is: the file mover looks through the link and finds no file.
            if (kind == FileKind.Directory || (kind == FileKind.SymbolicLink && RegularFile.KindOf(full) == FileKind.Directory))
            {
                Directory.Move(full, aside);
            }
            else
            {
                // A rename moves the name only: a link stays a link, a pipe is never opened.
                File.Move(full, aside);
            }

            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// After a read that did not use them: moves the copies that stood there but could not be used aside (see
    /// <see cref="SetAside"/>) — the file when it was damaged, and its previous copy too when nothing could be read —
    /// so the next save replaces neither. Returns where they went; a copy that cannot be moved is logged and stays.
    /// </summary>
    public static IReadOnlyList<string> SetAsideDamaged(string path, StoredFile read, DateTime utcNow)
    {
        var moved = new List<string>();
        string full = Path.GetFullPath(path);
        foreach ((string copy, bool damaged) in new[] { (full, read.TargetWasDamaged), (BackupPath(full), read.BackupWasDamaged && read.Source == StoredFileSource.None) })
        {
            if (!damaged)
            {
                continue;
            }

            if (SetAside(copy, utcNow, out string? error) is string aside)
            {
                moved.Add(aside);
            }
            else if (error != null)
            {
                Log.Error($"{copy}: the damaged copy could not be moved aside ({error}); it stays, and is never read");
            }
        }

        return moved;
    }

    /// <summary>
    /// Deletes temp files left by writes of this file that never finished (a crash between creating
    /// the temp file and renaming it). Returns how many were removed.
    /// </summary>
    public static int DeleteStaleTemps(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (dir == null || !Directory.Exists(dir))
        {
            return 0;
        }

        string name = Path.GetFileName(full);
        int removed = 0;
        foreach (string candidate in Directory.EnumerateFiles(dir))
        {
            if (IsTempOf(name, Path.GetFileName(candidate)) && TryDelete(candidate))
            {
                removed++;
            }
        }

        return removed;
    }

    /// <summary>
    /// Flushes a folder's entries to disk so that a rename inside it is durable. Best effort: on
    /// systems without a way to do so from here it does nothing and returns false.
    /// </summary>
    public static bool FlushDirectory(string dir)
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsBrowser())
        {
            // NTFS journals the rename itself; there is no directory handle to flush.
            return false;
        }

        try
        {
            int fd = NativeMethods.open(dir, NativeMethods.ORdOnly);
            if (fd < 0)
            {
                return false;
            }

            try
            {
                return NativeMethods.fsync(fd) == 0;
            }
            finally
            {
                // The flush already said whether the directory entry is on disk; a failed close changes nothing.
                _ = NativeMethods.close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return false;
        }
    }

    internal static bool IsTempOf(string name, string candidate)
    {
        // "<name>.<tag>.tmp" for the file and "<name>.bak.<tag>.tmp" for its previous copy.
        if (candidate.Length <= name.Length + 1 + TempSuffix.Length
            || !candidate.StartsWith(name + ".", StringComparison.Ordinal)
            || !candidate.EndsWith(TempSuffix, StringComparison.Ordinal))
        {
            return false;
        }

        string middle = candidate[(name.Length + 1)..^TempSuffix.Length];
        if (middle.StartsWith("bak.", StringComparison.Ordinal))
        {
            middle = middle[4..];
        }

        return middle.Length == TempTagLength && middle.All(Uri.IsHexDigit);
    }

    private static byte[] WriteTemp(string full, Action<Stream> write, out string temp)
    {
        temp = $"{full}.{Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(TempTagLength / 2))}{TempSuffix}";
        try
        {
            using (var fs = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(fs);
                fs.Flush(flushToDisk: true);
            }

            return File.ReadAllBytes(temp);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void RefreshBackup(string full, byte[] good)
    {
        string bak = BackupPath(full);
        string? temp = null;
        try
        {
            byte[] back = WriteTemp(bak, s => s.Write(good), out temp);
            if (!back.AsSpan().SequenceEqual(good))
            {
                TryDelete(temp);
                Log.Error($"{bak}: the previous copy did not read back correctly; kept the older one");
                return;
            }

            File.Move(temp, bak, overwrite: true);
            FlushDirectory(Path.GetDirectoryName(full)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The save itself is safe on disk; only the spare copy is older than it should be.
            if (temp != null)
            {
                TryDelete(temp);
            }

            Log.Error($"{bak}: could not refresh the previous copy: {e.Message}");
        }
    }

    private static bool TryReadValid(string file, Func<byte[], bool>? validate, long maxBytes, out byte[]? data, out bool present, out string? problem)
    {
        data = null;
        RegularFileRead read = RegularFile.Read(file, maxBytes);

        // A link that leads nowhere still stands under the name: a damaged copy, not a missing one.
        present = !read.IsMissing || RegularFile.KindOf(file, followLinks: false) != FileKind.Missing;
        problem = read.Problem;
        if (read.Data == null)
        {
            return false;
        }

        if (!Accepts(validate, read.Data))
        {
            problem = $"\"{file}\" does not hold what it should";
            return false;
        }

        data = read.Data;
        return true;
    }

    private static bool Accepts(Func<byte[], bool>? validate, byte[] bytes)
    {
        if (validate == null)
        {
            return true;
        }

        try
        {
            return validate(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A validator that trips over the content has refused it.
            return false;
        }
    }

    private static bool TryDecode(byte[] bytes, [NotNullWhen(true)] out string? text)
    {
        try
        {
            text = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            text = null;
            return false;
        }
    }

    private static bool TryDelete(string file)
    {
        try
        {
            File.Delete(file);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static class NativeMethods
    {
        public const int ORdOnly = 0;

#pragma warning disable SYSLIB1054, CA2101 // plain runtime marshalling keeps this free of unsafe code; the path is marshalled as UTF-8
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc", SetLastError = true)]
        public static extern int close(int fd);
#pragma warning restore SYSLIB1054, CA2101
    }
}
