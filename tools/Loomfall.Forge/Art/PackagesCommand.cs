/*
 * Builds the named packages, or the full set when none is named, writes each to the output folder
 * and prints its entry count, size and time.
 */
using System.Diagnostics;

namespace Loomfall.Forge.Art;

/// <summary>Builds every resource package into a folder (default: the committed assets/Bundle).</summary>
public static class PackagesCommand
{
    [ForgeCommand("packages", "draw the art and write every resource package: packages [OUTDIR] [NAME...]")]
    public static int Run(string[] args)
    {
        // The folder comes first, so naming packages means giving it too: "packages out a b"
        // writes a and b into out.
        string outDir = args.Length > 0 ? args[0] : RepoPaths.Assets("Bundle");
        string[] only = args.Length > 1 ? args[1..] : [];
        var names = only.Length > 0 ? only : PackageSet.Names();
        foreach (string name in names)
        {
            var watch = Stopwatch.StartNew();
            Package package = PackageSet.Build(name);
            PackageZip.Write(package, outDir);
            long size = new FileInfo(Path.Combine(outDir, name)).Length;
            Console.WriteLine($"{name,-14} {package.Entries.Count,3} entries {size / 1024,6} KiB  {watch.ElapsedMilliseconds} ms");
        }

        return 0;
    }
}
