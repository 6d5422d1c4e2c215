using System.IO.Compression;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Text;

namespace Loomfall.Desktop.Rendering;

/// <summary>Adds the fonts shipped inside the resource packages (entries under "fonts/") to the text service.</summary>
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
                    using Stream s = e.Open();
                    using var ms = new MemoryStream();
                    s.CopyTo(ms);
                    if (service.AddFont(ms.ToArray(), e.Name))
                    {
                        added++;
                    }
                }
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Log.Error("resource package \"" + Path.GetFileName(package) + "\" could not be read for fonts: " + ex.Message);
            }
        }

        return added;
    }

    private static bool IsFont(ZipArchiveEntry e) =>
        e.FullName.StartsWith("fonts/", StringComparison.Ordinal)
        && (e.Name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || e.Name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
