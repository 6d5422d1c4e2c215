namespace Loomfall.Forge.Art;

/// <summary>The committed font files that go into "panelres" (fonts and their licence texts from assets/fonts).</summary>
public static class FontSet
{
    public static IEnumerable<string> PackagedFiles()
    {
        string dir = RepoPaths.Assets("fonts");
        if (!Directory.Exists(dir))
        {
            return [];
        }

        return Directory.GetFiles(dir)
            .Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal) || Path.GetFileName(f).StartsWith("OFL", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal);
    }
}
