/*
 * Finds the repository by walking up from the folder of the test binaries to the nearest one
 * holding Loomfall.slnx, so paths do not depend on the current directory.
 */
namespace Loomfall.Desktop.Tests.Packaging;

/// <summary>Files of the repository the tests were built from (the folder holding Loomfall.slnx).</summary>
public static class RepoFiles
{
    public static string Root
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                if (File.Exists(System.IO.Path.Combine(dir.FullName, "Loomfall.slnx")))
                {
                    return dir.FullName;
                }
            }

            throw new InvalidOperationException("Loomfall.slnx not found above " + AppContext.BaseDirectory);
        }
    }

    /// <summary>
    /// Searches for Root on each call, and throws if there is none.
    /// </summary>
    public static string Path(params string[] parts) => System.IO.Path.Combine([Root, .. parts]);
}
