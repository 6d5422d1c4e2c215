using System.Text.Json;
using Loomfall.Forge.Fonts;

namespace Loomfall.Forge.Art;

/// <summary>The committed font files that go into "panelres" (fonts and their licence text from assets/fonts).</summary>
public static class FontSet
{
    /// <summary>The font files in the order a text service should try them: Latin, Greek and Cyrillic first, CJK last.</summary>
    public static IReadOnlyList<string> FallbackOrder { get; } = [.. FontsCommand.Whole, FontsCommand.CjkSubset];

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

    /// <summary>"fonts/fonts.json": {"fonts":[file names in fallback order]}, so the game adds them in that order.</summary>
    public static byte[] Manifest()
    {
        using var stream = new MemoryStream();
        using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartArray("fonts");
            foreach (string file in FallbackOrder)
            {
                json.WriteStringValue(file);
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return stream.ToArray();
    }
}
