using System.IO.Compression;
using Loomfall.Engine.Content;
using Loomfall.Engine.Diagnostics;
using Loomfall.Engine.Storage;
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
                using ZipArchive? zip = Open(package);
                if (zip == null)
                {
                    continue;
                }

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
        using ZipArchive? zip = Open(package);
        if (zip?.GetEntry(item) is not ZipArchiveEntry e || e.Length > ResourcePackage.MaxItemBytes)
        {
            return null;
        }

        using Stream s = e.Open();
        using var ms = new MemoryStream();
        s.CopyTo(ms);
        return ms.ToArray();
    }

    /// <summary>A package opened as a zip, when it is a plain file of a package's size (a pipe or a device is passed over, logged).</summary>
    private static ZipArchive? Open(string package)
    {
        FileStream? stream = RegularFile.Open(package, ResourcePackage.MaxPackageBytes, out _, out string? problem);
        if (stream == null)
        {
            Log.Error("resource package \"" + Path.GetFileName(package) + "\" could not be read for fonts: " + problem);
            return null;
        }

        try
        {
            return new ZipArchive(stream, ZipArchiveMode.Read, leaveOpen: false);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    private static bool IsFont(ZipArchiveEntry e) =>
        e.FullName.StartsWith("fonts/", StringComparison.Ordinal)
        && (e.Name.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || e.Name.EndsWith(".otf", StringComparison.OrdinalIgnoreCase));
}
