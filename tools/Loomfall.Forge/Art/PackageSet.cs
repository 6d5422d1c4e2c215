namespace Loomfall.Forge.Art;

/// <summary>
/// All packages the game ships: the drawn ones of <see cref="ArtCatalog"/>, plus the files authored by hand
/// under assets/packages/NAME/ (templates and the like), which are added to package NAME as they are.
/// </summary>
public static class PackageSet
{
    public static string[] Names()
    {
        var names = new SortedSet<string>(ArtCatalog.Builders.Keys, StringComparer.Ordinal);
        string extra = RepoPaths.Assets("packages");
        if (Directory.Exists(extra))
        {
            foreach (string dir in Directory.GetDirectories(extra))
            {
                names.Add(Path.GetFileName(dir));
            }
        }

        return [.. names];
    }

    public static Package Build(string name)
    {
        Package package = ArtCatalog.Builders.ContainsKey(name) ? ArtCatalog.Build(name) : new Package(name);
        string extra = RepoPaths.Assets("packages", name);
        if (Directory.Exists(extra))
        {
            foreach (string file in Directory.GetFiles(extra, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                string entry = Path.GetRelativePath(extra, file).Replace('\\', '/');
                package.Add(entry, File.ReadAllBytes(file));
            }
        }

        return package;
    }
}
