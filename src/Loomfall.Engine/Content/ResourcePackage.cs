using System.IO.Compression;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Loomfall.Engine.Imaging;
using Loomfall.Engine.Scene;
using Loomfall.Engine.Storage;
using Loomfall.Engine.Ui;

namespace Loomfall.Engine.Content;

/// <summary>
/// A resource package: a zip file in the packaged data folder's "Bundle" folder, named exactly as the
/// package (no extension). It holds sprite sheets (<c>sheet.png</c> atlas + <c>sheet.json</c> index), single
/// pictures (<c>name.png</c>, a sprite named <c>name</c>), templates and texts (<c>.json</c>, <c>.txt</c>),
/// fonts under <c>fonts/</c>, and any other bytes by path. Sprites and pictures taken out stay valid after
/// <see cref="Close"/>, so a package can be closed a few seconds after use while its items stay in memory.
/// Use it from one thread.
/// </summary>
public sealed class ResourcePackage : IDisposable
{
    /// <summary>The folder of packages under the packaged data folder.</summary>
    public const string BundleFolder = "Bundle";

    /// <summary>The folder of fonts inside a package.</summary>
    public const string FontFolder = "fonts/";

    /// <summary>The largest package file read: many times the largest package the game ships.</summary>
    public const long MaxPackageBytes = 256L << 20;

    /// <summary>The largest item taken out of a package (an atlas, a font, a template).</summary>
    public const long MaxItemBytes = 64L << 20;

    private readonly Dictionary<string, ZipArchiveEntry> entries;
    private readonly Dictionary<string, Picture> pictures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteSheetIndex> indexes = new(StringComparer.Ordinal);
    private ZipArchive? archive;

    private ResourcePackage(string name, string? path, ZipArchive archive)
    {
        Name = name;
        FilePath = path;
        this.archive = archive;
        entries = new Dictionary<string, ZipArchiveEntry>(StringComparer.Ordinal);
        foreach (ZipArchiveEntry e in archive.Entries)
        {
            if (!e.FullName.EndsWith('/'))
            {
                entries[e.FullName] = e;
            }
        }

        Items = entries.Keys.Order(StringComparer.Ordinal).ToArray();
        SheetNames = Items
            .Where(i => i.EndsWith(".png", StringComparison.Ordinal) && entries.ContainsKey(i[..^4] + ".json"))
            .Select(i => i[..^4])
            .ToArray();
    }

    public string Name { get; }

    /// <summary>The file it was opened from, or null for one opened from bytes.</summary>
    public string? FilePath { get; }

    /// <summary>Every item's path, sorted.</summary>
    public IReadOnlyList<string> Items { get; }

    /// <summary>Names of the sprite sheets (an atlas with an index beside it), sorted.</summary>
    public IReadOnlyList<string> SheetNames { get; }

    /// <summary>Paths of the font items (under <see cref="FontFolder"/>), sorted.</summary>
    public IEnumerable<string> FontItems => Items.Where(i => i.StartsWith(FontFolder, StringComparison.Ordinal));

    public bool IsClosed => archive == null;

    /// <summary>Opens package <paramref name="name"/> from a bundle folder (the packaged data folder's "Bundle").</summary>
    /// <exception cref="ContentException">the name is not a plain name, or the package is missing or damaged.</exception>
    public static ResourcePackage Open(string bundleFolder, string name)
    {
        if (string.IsNullOrWhiteSpace(name) || name.IndexOfAny(['/', '\\', ':']) >= 0 || name == "." || name == ".."
            || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
        {
            throw new ContentException(name ?? string.Empty, null, $"\"{name}\" is not a resource package name");
        }

        return OpenFile(Path.Combine(bundleFolder, name), name);
    }

    /// <summary>Opens a package file.</summary>
    /// <exception cref="ContentException">the file is missing or not a readable package.</exception>
    public static ResourcePackage OpenFile(string path, string? name = null)
    {
        name ??= Path.GetFileName(path);
        RegularFileRead read = RegularFile.Read(path, MaxPackageBytes);
        if (read.Data == null)
        {
            throw new ContentException(name, null, read.IsMissing
                ? $"resource package \"{name}\" not found ({path})"
                : $"resource package \"{name}\" cannot be read ({path}): {read.Problem}");
        }

        return FromBytes(name, read.Data, path);
    }

    /// <summary>Opens a package held in memory.</summary>
    /// <exception cref="ContentException">the bytes are not a readable package.</exception>
    public static ResourcePackage FromBytes(string name, byte[] data, string? path = null)
    {
        try
        {
            var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            return new ResourcePackage(name, path, zip);
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or IOException)
        {
            throw new ContentException(name, null, $"resource package \"{name}\" is damaged: {e.Message}", e);
        }
    }

    public bool Contains(string item) => entries.ContainsKey(item);

    /// <summary>The bytes of an item.</summary>
    /// <exception cref="ContentException">the item is missing or damaged, or the package is closed.</exception>
    public byte[] ReadBytes(string item)
    {
        if (archive == null)
        {
            throw new ContentException(Name, item, $"resource package \"{Name}\" is closed; cannot read \"{item}\"");
        }

        if (!entries.TryGetValue(item, out ZipArchiveEntry? entry))
        {
            throw new ContentException(Name, item, $"resource package \"{Name}\" has no item \"{item}\"");
        }

        if (entry.Length > MaxItemBytes)
        {
            throw new ContentException(Name, item, $"item \"{item}\" of resource package \"{Name}\" claims {entry.Length} bytes, more than any item may hold");
        }

        try
        {
            using Stream s = entry.Open();
            var buffer = new MemoryStream((int)Math.Max(0, entry.Length));
            byte[] chunk = new byte[81920];
            int n;
            while ((n = s.Read(chunk, 0, chunk.Length)) > 0)
            {
                // A damaged entry can inflate to more than it claims: it is refused at the limit, not followed.
                if (buffer.Length + n > MaxItemBytes)
                {
                    throw new InvalidDataException("it inflates past the largest an item may hold");
                }

                buffer.Write(chunk, 0, n);
            }

            return buffer.ToArray();
        }
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw new ContentException(Name, item, $"item \"{item}\" of resource package \"{Name}\" is damaged: {e.Message}", e);
        }
    }

    /// <summary>An item as UTF-8 text (a leading byte-order mark is dropped).</summary>
    /// <exception cref="ContentException">the item is missing or damaged, or the package is closed.</exception>
    public string ReadText(string item)
    {
        byte[] bytes = ReadBytes(item);
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith("\uFEFF"u8))
        {
            span = span[3..];
        }

        return Encoding.UTF8.GetString(span);
    }

    /// <summary>The text of template <paramref name="name"/> (the item <c>name.json</c>).</summary>
    public string ReadTemplate(string name) => ReadText(name + ".json");

    /// <summary>Every font item as (path, bytes), sorted by path.</summary>
    public IReadOnlyList<(string Item, byte[] Data)> ReadFonts() => FontItems.Select(i => (i, ReadBytes(i))).ToArray();

    /// <summary>
    /// The whole picture <c>name.png</c> (an atlas or a single picture), read once; its pixels are decoded when
    /// first wanted (drawn or read), and may be released again after upload (see <see cref="Picture.ReleasePixels"/>).
    /// </summary>
    /// <exception cref="ContentException">missing or not a picture.</exception>
    public Picture LoadPicture(string name)
    {
        if (pictures.TryGetValue(name, out Picture? cached))
        {
            return cached;
        }

        string item = name + ".png";
        byte[] bytes = ReadBytes(item);
        if (!Picture.TryDecodeLazily(bytes, out Picture? picture, name))
        {
            throw new ContentException(Name, item, $"item \"{item}\" of resource package \"{Name}\" is not a readable picture");
        }

        pictures[name] = picture;
        return picture;
    }

    /// <summary>The sprites of one sheet, in the order of its index.</summary>
    /// <exception cref="ContentException">the sheet is missing or damaged.</exception>
    public IReadOnlyList<Sprite> LoadSheet(string sheet)
    {
        SpriteSheetIndex index = Index(sheet);
        return index.Sprites.Select(e => SpriteOf(sheet, e)).ToArray();
    }

    /// <summary>
    /// A sprite by name: the first sheet (in name order) whose index has it, else the single picture
    /// <c>name.png</c> as a whole.
    /// </summary>
    /// <exception cref="ContentException">no sheet or picture has that sprite, or it is damaged.</exception>
    public Sprite LoadSprite(string name) =>
        TryLoadSprite(name, out Sprite? sprite)
            ? sprite
            : throw new ContentException(Name, name, $"resource package \"{Name}\" has no sprite \"{name}\"");

    /// <summary>A sprite of one named sheet.</summary>
    /// <exception cref="ContentException">the sheet or the sprite is missing or damaged.</exception>
    public Sprite LoadSprite(string sheet, string name)
    {
        SpriteEntry? entry = Index(sheet).Sprites.FirstOrDefault(s => s.Name == name);
        return entry != null
            ? SpriteOf(sheet, entry)
            : throw new ContentException(Name, name, $"sheet \"{sheet}\" of resource package \"{Name}\" has no sprite \"{name}\"");
    }

    public bool TryLoadSprite(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Sprite? sprite)
    {
        foreach (string sheet in SheetNames)
        {
            SpriteEntry? entry = Index(sheet).Sprites.FirstOrDefault(s => s.Name == name);
            if (entry != null)
            {
                sprite = SpriteOf(sheet, entry);
                return true;
            }
        }

        if (sprites.TryGetValue("\0" + name, out sprite))
        {
            return true;
        }

        if (Contains(name + ".png"))
        {
            sprite = WholeSprite(name);
            return true;
        }

        sprite = null;
        return false;
    }

    /// <summary>
    /// Every sprite in package order: pictures by item name; a sheet gives its sprites in index order,
    /// a single picture one sprite of its whole. Fonts' folder is skipped.
    /// </summary>
    public IReadOnlyList<Sprite> LoadAllSprites()
    {
        var all = new List<Sprite>();
        foreach (string item in Items)
        {
            if (!item.EndsWith(".png", StringComparison.Ordinal) || item.StartsWith(FontFolder, StringComparison.Ordinal))
            {
                continue;
            }

            string name = item[..^4];
            if (SheetNames.Contains(name))
            {
                all.AddRange(LoadSheet(name));
            }
            else
            {
                all.Add(WholeSprite(name));
            }
        }

        return all;
    }

    /// <summary>Releases the package file. Items already taken out stay valid; reading more fails.</summary>
    public void Close()
    {
        archive?.Dispose();
        archive = null;
    }

    public void Dispose() => Close();

    public override string ToString() => Name;

    private SpriteSheetIndex Index(string sheet)
    {
        if (indexes.TryGetValue(sheet, out SpriteSheetIndex? index))
        {
            return index;
        }

        string item = sheet + ".json";
        if (!Contains(sheet + ".png") || !Contains(item))
        {
            throw new ContentException(Name, sheet, $"resource package \"{Name}\" has no sprite sheet \"{sheet}\"");
        }

        try
        {
            index = SpriteSheetIndex.Parse(ReadText(item));
        }
        catch (JsonException e)
        {
            throw new ContentException(Name, item, $"sprite index \"{item}\" of resource package \"{Name}\" is damaged: {e.Message}", e);
        }

        indexes[sheet] = index;
        return index;
    }

    private Sprite SpriteOf(string sheet, SpriteEntry e)
    {
        string key = sheet + "\0" + e.Name;
        if (sprites.TryGetValue(key, out Sprite? sprite))
        {
            return sprite;
        }

        Picture atlas = LoadPicture(sheet);
        // In long: a damaged index's x + w can pass int's end and come back negative, inside the atlas to int.
        if (e.W <= 0 || e.H <= 0 || e.X < 0 || e.Y < 0 || (long)e.X + e.W > atlas.Width || (long)e.Y + e.H > atlas.Height)
        {
            throw new ContentException(
                Name,
                e.Name,
                $"sprite \"{e.Name}\" of sheet \"{sheet}\" in resource package \"{Name}\" lies outside its {atlas.Width} × {atlas.Height} atlas");
        }

        Padding border = e.Border is { Length: 4 } b ? new Padding(b[0], b[2], b[1], b[3]) : Padding.None;
        sprite = new Sprite(e.Name, atlas, new RectF(e.X, e.Y, e.W, e.H), new Vector2(e.PivotX, e.PivotY)) { Border = border };
        sprites[key] = sprite;
        return sprite;
    }

    private Sprite WholeSprite(string name)
    {
        string key = "\0" + name;
        if (!sprites.TryGetValue(key, out Sprite? sprite))
        {
            Picture picture = LoadPicture(name);
            sprite = new Sprite(name, picture);
            sprites[key] = sprite;
        }

        return sprite;
    }
}
