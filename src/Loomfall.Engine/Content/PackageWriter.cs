using System.IO.Compression;
using System.Text;
using Loomfall.Engine.Imaging;

namespace Loomfall.Engine.Content;

/// <summary>
/// Builds a resource package (see <see cref="ResourcePackage"/>). The bytes depend only on the items:
/// entries sorted by path, one fixed timestamp, fixed compression, so a rebuilt package changes only when
/// its content does.
/// </summary>
public sealed class PackageWriter
{
    /// <summary>The timestamp every entry carries.</summary>
    public static readonly DateTimeOffset EntryTime = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly SortedDictionary<string, byte[]> items = new(StringComparer.Ordinal);

    public IEnumerable<string> Items => items.Keys;

    /// <summary>Adds any bytes under a relative path ("fonts/x.ttf", "theme.json").</summary>
    /// <exception cref="ArgumentException">the path is not a plain relative path, or is taken.</exception>
    public PackageWriter AddBytes(string path, byte[] data)
    {
        CheckPath(path);
        if (!items.TryAdd(path, data.ToArray()))
        {
            throw new ArgumentException($"item \"{path}\" added twice");
        }

        return this;
    }

    /// <summary>Adds text as UTF-8 without a byte-order mark.</summary>
    public PackageWriter AddText(string path, string text) => AddBytes(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>Adds a template (the item <c>name.json</c>).</summary>
    public PackageWriter AddTemplate(string name, string json) => AddText(name + ".json", json);

    /// <summary>Adds a font under <see cref="ResourcePackage.FontFolder"/>.</summary>
    public PackageWriter AddFont(string fileName, byte[] data) => AddBytes(ResourcePackage.FontFolder + fileName, data);

    /// <summary>Adds a single picture (the item <c>name.png</c>, read back as the sprite <c>name</c>).</summary>
    public PackageWriter AddPicture(string name, Picture picture) => AddBytes(name + ".png", picture.EncodePng());

    /// <summary>Packs pictures into the sheet <paramref name="sheet"/>: the atlas <c>sheet.png</c> and its index <c>sheet.json</c>.</summary>
    /// <returns>Where each picture went, in the order given.</returns>
    public IReadOnlyList<PackedRect> AddSheet(string sheet, IReadOnlyList<SheetPicture> pictures, int padding = 2, int maxWidth = 4096)
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (SheetPicture p in pictures)
        {
            if (!names.Add(p.Name))
            {
                throw new ArgumentException($"sprite \"{p.Name}\" appears twice in sheet \"{sheet}\"");
            }
        }

        (int width, int height, PackedRect[] rects) = ShelfPacker.Pack(pictures.Select(p => (p.Picture.Width, p.Picture.Height)).ToArray(), padding, maxWidth);
        using var atlas = new Picture(width, height);
        var entries = new List<SpriteEntry>(pictures.Count);
        for (int i = 0; i < pictures.Count; i++)
        {
            SheetPicture p = pictures[i];
            PackedRect r = rects[i];
            atlas.Draw(p.Picture, r.X, r.Y, PictureBlend.Copy);
            entries.Add(new SpriteEntry(p.Name, r.X, r.Y, r.Width, r.Height, p.Pivot?.X ?? 0.5f, p.Pivot?.Y ?? 0.5f, p.Border));
        }

        AddBytes(sheet + ".png", atlas.EncodePng());
        AddText(sheet + ".json", new SpriteSheetIndex(entries).ToJson());
        return rects;
    }

    /// <summary>The package file's bytes.</summary>
    public byte[] ToArray()
    {
        using var stream = new MemoryStream();
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach ((string path, byte[] data) in items)
            {
                // Pictures and fonts are compressed already; deflating them again only costs time.
                bool stored = path.EndsWith(".png", StringComparison.Ordinal) || path.EndsWith(".jpg", StringComparison.Ordinal);
                ZipArchiveEntry entry = zip.CreateEntry(path, stored ? CompressionLevel.NoCompression : CompressionLevel.SmallestSize);
                entry.LastWriteTime = EntryTime;
                entry.ExternalAttributes = 0;
                using Stream s = entry.Open();
                s.Write(data);
            }
        }

        return stream.ToArray();
    }

    /// <summary>Writes the package to <paramref name="path"/> (the folder is created).</summary>
    public void Save(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (folder != null)
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllBytes(path, ToArray());
    }

    private static void CheckPath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.StartsWith('/') || path.EndsWith('/') || path.Contains('\\') || path.Contains(':')
            || path.Split('/').Any(part => part.Length == 0 || part == "." || part == ".."))
        {
            throw new ArgumentException($"\"{path}\" is not a plain relative item path");
        }
    }
}
