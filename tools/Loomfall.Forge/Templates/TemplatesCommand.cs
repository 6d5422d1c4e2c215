using System.Text;
using Loomfall.Engine.Scene.Templates;
using Loomfall.Forge.Art;

namespace Loomfall.Forge.Templates;

/// <summary>
/// Packs the authored templates of assets/templates: file NAME.json goes into resource package NAME as the item
/// "TEMPLATE.json" (TEMPLATE being the template's own name). Packages the art catalog also draws (the win
/// badge, the guide pages) are rebuilt with their pictures and the template together, exactly as the
/// "packages" command writes them, so the two commands can run in either order.
/// </summary>
public static class TemplatesCommand
{
    [ForgeCommand("templates", "pack assets/templates into resource packages: templates [--format] [--check] [OUTDIR]")]
    public static int Run(string[] args)
    {
        bool format = args.Contains("--format");
        bool check = args.Contains("--check");
        string[] rest = [.. args.Where(a => !a.StartsWith("--", StringComparison.Ordinal))];
        string outDir = rest.Length > 0 ? rest[0] : RepoPaths.Assets("Bundle");
        int faults = 0;
        foreach (AuthoredTemplate t in Read(RepoPaths.Assets("templates")))
        {
            if (t.Canonical != t.Source)
            {
                if (format)
                {
                    File.WriteAllText(t.Path, t.Canonical, new UTF8Encoding(false));
                    Console.WriteLine($"{t.Package,-14} formatted");
                }
                else
                {
                    Console.Error.WriteLine($"{t.Package}: {t.Path} is not in canonical form (run: templates --format)");
                    faults++;
                }
            }

            Package package = Build(t);
            if (check)
            {
                string committed = Path.Combine(outDir, t.Package);
                if (!File.Exists(committed) || !File.ReadAllBytes(committed).AsSpan().SequenceEqual(PackageZip.ToBytes(package)))
                {
                    Console.Error.WriteLine($"{t.Package}: the package in {outDir} is not built from the current template (run: templates)");
                    faults++;
                }

                continue;
            }

            PackageZip.Write(package, outDir);
            Console.WriteLine($"{t.Package,-14} {t.Name}");
        }

        return faults == 0 ? 0 : 1;
    }

    /// <summary>Every authored template, parsed; a template that does not parse stops the command with its message.</summary>
    public static IReadOnlyList<AuthoredTemplate> Read(string folder) =>
        [.. Directory.GetFiles(folder, "*.json").Order(StringComparer.Ordinal).Select(Parse)];

    /// <summary>The authored template that fills package <paramref name="package"/> (assets/templates/PACKAGE.json), or null.</summary>
    public static AuthoredTemplate? ForPackage(string package)
    {
        string path = RepoPaths.Assets("templates", package + ".json");
        return File.Exists(path) ? Parse(path) : null;
    }

    private static AuthoredTemplate Parse(string path)
    {
        string source = File.ReadAllText(path);
        TemplateDescription d;
        try
        {
            d = TemplateDescription.Parse(source);
        }
        catch (TemplateException e)
        {
            throw new InvalidOperationException($"{path}: {e.Message}", e);
        }

        return new AuthoredTemplate(Path.GetFileNameWithoutExtension(path), d.Name ?? d.Root.Name, path, source, d.ToJson());
    }

    /// <summary>The package a template ships in: whatever else the package set puts in it (drawn pictures), plus the template.</summary>
    public static Package Build(AuthoredTemplate t) => PackageSet.Build(t.Package, t);
}
