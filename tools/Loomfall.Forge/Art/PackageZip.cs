using System.IO.Compression;

namespace Loomfall.Forge.Art;

/// <summary>
/// Writes a package as a zip whose bytes depend only on its entries: entries sorted by ordinal name, one fixed
/// timestamp, no extra fields. Committed packages then change only when their content does.
/// </summary>
public static class PackageZip
{
    private static readonly DateTimeOffset FixedTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    public static byte[] ToBytes(Package package)
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, data) in package.Entries)
            {
                // PNG and font data are already compressed; deflating them again only costs time.
                bool packed = name.EndsWith(".png", StringComparison.Ordinal);
                ZipArchiveEntry entry = zip.CreateEntry(name, packed ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
                entry.LastWriteTime = FixedTime;
                using Stream s = entry.Open();
                s.Write(data);
            }
        }

        return stream.ToArray();
    }

    public static void Write(Package package, string folder)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, package.Name);
        byte[] bytes = ToBytes(package);
        if (File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            return;
        }

        string temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        File.Move(temp, path, overwrite: true);
    }
}
