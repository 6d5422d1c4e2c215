/*
 * Exports the catalog's pictures by a round trip: each package is built in memory, zipped into a
 * temporary folder and opened again through PackageReader, which can cut single sprites out of a
 * sheet. The results land in OUTDIR, in one folder per package name. Run returns 2 when no output
 * folder is given and 0 on success, while an unknown name throws from ArtCatalog.Build.
 */
namespace Loomfall.Forge.Art;

/// <summary>
/// Draws the art and writes it unpacked, one PNG per sprite, for looking at or editing tools; the game itself
/// reads the packages that <see cref="PackagesCommand"/> writes.
/// </summary>
public static class ArtCommand
{
    [ForgeCommand("art", "draw the art and write every picture and sprite as loose PNG files: art OUTDIR [NAME...]")]
    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine("usage: art OUTDIR [NAME...]");
            return 2;
        }

        string outDir = args[0];
        IEnumerable<string> names = args.Length > 1 ? args[1..] : ArtCatalog.Builders.Keys.Order(StringComparer.Ordinal);
        string work = Directory.CreateTempSubdirectory("loomfall-art").FullName;
        try
        {
            foreach (string name in names)
            {
                Package package = ArtCatalog.Build(name);
                PackageZip.Write(package, work);
                // The zip is looked up by the requested name, so a builder's key must equal the
                // name of the package it makes. The reader is disposed at the end of each pass,
                // before the finally block deletes the folder.
                using var reader = new PackageReader(Path.Combine(work, name));
                string folder = Path.Combine(outDir, name);
                Directory.CreateDirectory(folder);
                int count = 0;
                foreach (string entry in package.Entries.Keys.Where(e => e.EndsWith(".png", StringComparison.Ordinal)))
                {
                    string picture = entry[..^4];
                    // A PNG with a JSON entry of the same stem is a sheet and is cut into sprites;
                    // a lone one, such as splash.png, is written out byte for byte.
                    if (package.Entries.ContainsKey(picture + ".json"))
                    {
                        foreach (PackageReader.SheetSprite sprite in reader.Sprites(picture))
                        {
                            using var bitmap = reader.Cut(picture, sprite);
                            File.WriteAllBytes(Path.Combine(folder, sprite.Name + ".png"), Paint.Png(bitmap));
                            count++;
                        }
                    }
                    else
                    {
                        File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(entry)), package.Entries[entry]);
                        count++;
                    }
                }

                Console.WriteLine($"{name,-14} {count,3} pictures");
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }

        return 0;
    }
}
