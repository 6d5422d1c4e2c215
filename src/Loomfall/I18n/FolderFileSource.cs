/*
 * Reads each file synchronously, so a fetch comes back already done, and reports refused paths and
 * I/O or access failures through its error instead of throwing.
 */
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

    public FileFetch Fetch(string relativePath)
    {
        string? full = Resolve(relativePath);
        if (full == null)
        {
            return FileFetch.Failed("refused path outside the data folder: " + relativePath);
        }

        try
        {
            return FileFetch.Succeeded(File.ReadAllBytes(full));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A missing file or folder lands here too, as both exceptions derive from IOException.
            return FileFetch.Failed(e.Message);
        }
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
