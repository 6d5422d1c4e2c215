namespace Loomfall.Forge.Art;

/// <summary>Finds the repository root, so commands and tests read and write the same committed folders.</summary>
public static class RepoPaths
{
    public static string Root()
    {
        foreach (string start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (DirectoryInfo? dir = new(start); dir != null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Loomfall.slnx")))
                {
                    return dir.FullName;
                }
            }
        }

        throw new InvalidOperationException("Loomfall.slnx not found above the working folder");
    }

    public static string Assets(params string[] parts) => Path.Combine([Root(), "assets", .. parts]);
}
