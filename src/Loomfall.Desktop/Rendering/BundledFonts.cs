using System.IO.Compression;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Text;

namespace Loomfall.Desktop.Rendering;

/// <summary>
/// Adds the fonts shipped inside the resource packages (entries under "fonts/") to the text service, each read
/// only once a character needs it.
/// </summary>
public static class BundledFonts
{
    public static int AddFrom(TextService service, string bundleFolder)
    {
        if (!Directory.Exists(bundleFolder))
        {
            return 0;
        }

        int added = 0;
        foreach (string package in Directory.EnumerateFiles(bundleFolder).Order(StringComparer.Ordinal))
        {
            try
            {
                using ZipArchive zip = ZipFile.OpenRead(package);
                foreach (ZipArchiveEntry e in zip.Entries.Where(IsFont).OrderBy(e => e.FullName, StringComparer.Ordinal))
                {
                    // Read from the package when a character needs it: most players' text needs one script's fonts.
                    string file = package, item = e.FullName;
                    service.AddFontLater(Path.GetFileName(package) + "/" + item, () => Read(file, item));
                    added++;
                }
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error("resource package \"" + Path.GetFileName(package) + "\" could not be read for fonts: " + ex.Message);
            }
        }

        return added;
    }

    private static byte[]? Read(string package, string item)
    {
        using ZipArchive zip = ZipFile.OpenRead(package);
        if (zip.GetEntry(item) is not ZipArchiveEntry e)
        {
            return null;
        }

        using Stream s = e.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    private static bool IsFont(ZipArchiveEntry e) =>
        e.FullName.StartsWith("fonts/", StringComparison.Ordinal)
        && (e.Name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || e.Name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
