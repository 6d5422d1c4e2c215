namespace Loomfall.Forge.Art;

/// <summary>One resource package being built: entry names (with '/' folders) and their bytes.</summary>
public sealed class Package(string name)
{
    public string Name { get; } = name;

    public SortedDictionary<string, byte[]> Entries { get; } = new(StringComparer.Ordinal);

    public void Add(string entry, byte[] data)
    {
        if (!Entries.TryAdd(entry, data))
        {
            throw new InvalidOperationException($"package \"{Name}\" already holds \"{entry}\"");
        }
    }

    /// <summary>Adds a sprite sheet as the pair "sheet.png" + "sheet.json".</summary>
    public void Add(string sheetName, SpriteSheet sheet)
    {
        var (png, json) = sheet.Build();
        Add(sheetName + ".png", png);
        Add(sheetName + ".json", json);
    }
}
