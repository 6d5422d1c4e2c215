using Loomfall.Engine.Storage;

namespace Loomfall.Desktop.Cli;

/// <summary>
/// What a path given on the command line or in a script must be before anything is done with it: not empty, without a
/// NUL character (no system call takes one), and, for a file the program writes, nothing there yet or a plain file:
/// a screenshot never replaces a link, a device, a pipe or a folder.
/// </summary>
public static class PathCheck
{
    /// <summary>Why <paramref name="path"/> names no file, or null when it may.</summary>
    public static string? Refusal(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Trim().Length == 0)
        {
            return "an empty path names no file";
        }

        return path.Contains('\0', StringComparison.Ordinal) ? "a path cannot hold a NUL character" : null;
    }

    /// <summary>Why the program may not write <paramref name="path"/>, or null when it may (nothing there, or a plain file).</summary>
    public static string? WriteRefusal(string path)
    {
        if (Refusal(path) is string why)
        {
            return why;
        }

        FileKind kind = RegularFile.KindOf(Path.GetFullPath(path), followLinks: false);
        return kind is FileKind.Missing or FileKind.Regular
            ? null
            : $"\"{path}\" is {RegularFile.Describe(kind)}; only a plain file is ever replaced";
    }
}
