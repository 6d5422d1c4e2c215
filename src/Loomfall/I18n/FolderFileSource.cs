using Loomfall.Engine.Storage;

namespace Loomfall.I18n;

/// <summary>
/// Packaged files read from a folder on disk (the <c>Data/</c> folder beside the executable).
/// A path that would leave the folder is refused, whatever it was built from.
/// </summary>
public sealed class FolderFileSource : IPackagedFileSource
{
    /// <summary>
    /// Made absolute once, so a later change of working directory does not move it.
    /// </summary>
    private readonly string root;

    public FolderFileSource(string root)
    {
        this.root = System.IO.Path.GetFullPath(root);
    }

    public string Root => root;

    /// <summary>The largest packaged text read (a language file, a level list, a settings file).</summary>
    public const long MaxBytes = 4L << 20;

    public FileFetch Fetch(string relativePath)
    {
        string? full = Resolve(relativePath);
        if (full == null)
        {
            return FileFetch.Failed("refused path outside the data folder: " + relativePath);
        }

        // A packaged text is small; a folder, a pipe, a device or a huge file in its place is refused unread.
        RegularFileRead read = RegularFile.Read(full, MaxBytes);
        return read.Data != null ? FileFetch.Succeeded(read.Data) : FileFetch.Failed(read.Problem ?? "cannot read " + full);
    }

    private string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath))
        {
            return null;
        }

        // "\Language\English.json" becomes "Language/English.json", so a leading slash still means
        // relative to the root.
        string trimmed = relativePath.Replace('\\', '/').TrimStart('/');
        // Any ".." part is refused, even in "a/../b.txt", which would stay inside.
        if (trimmed.Length == 0 || System.IO.Path.IsPathRooted(trimmed)
            || trimmed.Split('/').Any(part => part == ".."))
        {
            return null;
        }

        string full = System.IO.Path.GetFullPath(System.IO.Path.Combine(root, trimmed));
        // The closing separator keeps a sibling such as "/app/Data2" from matching the root
        // "/app/Data".
        string prefix = root.EndsWith(System.IO.Path.DirectorySeparatorChar) ? root : root + System.IO.Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
