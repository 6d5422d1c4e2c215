/*
 * Opens a package zip and serves its entries as raw bytes, decoded pictures or single sprites. A
 * sheet is a pair of entries: Sprites reads the rectangles from the ".json" one, Picture decodes
 * the ".png" one, and Cut copies one rectangle out of that picture. The archive stays open and the
 * decoded pictures stay cached until Dispose, so finish reading before then.
 */
using System.IO.Compression;
using System.Text.Json;
using SkiaSharp;

namespace Loomfall.Forge.Art;

/// <summary>Reads a built package back (for the contact sheet and checks): its sprite sheets and single pictures.</summary>
public sealed class PackageReader : IDisposable
{
    private readonly ZipArchive zip;
    private readonly Dictionary<string, SKBitmap> atlases = [];

    public PackageReader(string path)
    {
        Name = Path.GetFileName(path);
        zip = ZipFile.OpenRead(path);
    }

    public string Name { get; }

    public IEnumerable<string> EntryNames => zip.Entries.Select(e => e.FullName);

    public byte[] Read(string entry)
    {
        ZipArchiveEntry e = zip.GetEntry(entry) ?? throw new KeyNotFoundException($"\"{entry}\" not in package \"{Name}\"");
        using Stream s = e.Open();
        using var m = new MemoryStream();
        s.CopyTo(m);
        return m.ToArray();
    }

    /// <summary>The sprites of sheet <paramref name="sheet"/> in index order.</summary>
    public IReadOnlyList<SheetSprite> Sprites(string sheet)
    {
        using JsonDocument doc = JsonDocument.Parse(Read(sheet + ".json"));
        // The spread runs the query at once, while the JSON document is still open; a lazy result
        // would read it after disposal.
        return
        [
            .. doc.RootElement.GetProperty("sprites").EnumerateArray().Select(s => new SheetSprite(
                s.GetProperty("name").GetString()!,
                s.GetProperty("x").GetInt32(),
                s.GetProperty("y").GetInt32(),
                s.GetProperty("w").GetInt32(),
                s.GetProperty("h").GetInt32())),
        ];
    }

    /// <summary>
    /// Decodes a picture on first request and returns the same bitmap from then on. The reader owns
    /// it, so callers must not dispose it.
    /// </summary>
    public SKBitmap Picture(string name)
    {
        if (!atlases.TryGetValue(name, out SKBitmap? bitmap))
        {
            bitmap = SKBitmap.Decode(Read(name + ".png")) ?? throw new InvalidDataException($"\"{name}.png\" in \"{Name}\" is no PNG");
            atlases[name] = bitmap;
        }

        return bitmap;
    }

    /// <summary>
    /// Copies the sprite's rectangle at its own size into a new bitmap, which the caller owns,
    /// unlike the shared atlas.
    /// </summary>
    public SKBitmap Cut(string sheet, SheetSprite sprite)
    {
        SKBitmap atlas = Picture(sheet);
        SKBitmap result = Paint.NewBitmap(sprite.W, sprite.H);
        using var canvas = new SKCanvas(result);
        canvas.DrawBitmap(atlas, new SKRect(sprite.X, sprite.Y, sprite.X + sprite.W, sprite.Y + sprite.H), new SKRect(0, 0, sprite.W, sprite.H));
        return result;
    }

    public void Dispose()
    {
        foreach (SKBitmap b in atlases.Values)
        {
            b.Dispose();
        }

        zip.Dispose();
    }

    public sealed record SheetSprite(string Name, int X, int Y, int W, int H);
}
