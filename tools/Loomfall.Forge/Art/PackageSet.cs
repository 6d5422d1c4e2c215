using System.Text;
using Loomfall.Forge.Templates;

namespace Loomfall.Forge.Art;

/// <summary>
/// All packages the game ships: the drawn ones of <see cref="ArtCatalog"/>, plus the files authored by hand
/// under assets/packages/NAME/, which are added to package NAME as they are, plus the authored template
/// assets/templates/NAME.json (canonical, under the template's own name). A package whose name is also a
/// panel's (the guide pages, the win badge) thus holds its pictures and its template whichever command wrote it.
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

    public static Package Build(string name) => Build(name, TemplatesCommand.ForPackage(name));

    /// <summary>Package <paramref name="name"/> with <paramref name="template"/> as its template (none when null).</summary>
    public static Package Build(string name, AuthoredTemplate? template)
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

        if (template != null)
        {
            package.Add(template.Name + ".json", Encoding.UTF8.GetBytes(template.Canonical));
        }

        return package;
    }
}
