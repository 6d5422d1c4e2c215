/*
 * Loads the fonts listed in the manifest of the "panelres" package and checks that a glyph exists
 * for sample texts in many scripts and for the characters of the language files. Both tests go
 * through Covered, which asks the typefaces held in Faces. These are loaded once, on first use,
 * and shared by all cases.
 */
using System.Text;
using System.Text.Json;
using Loomfall.Engine.Content;
using Loomfall.Forge.Art;
using SkiaSharp;

namespace Loomfall.Forge.Tests.Art;

/// <summary>The fonts in "panelres" cover every script the game's texts use, and every character of the language files.</summary>
public sealed class BundledFontsTests
{
    /// <summary>
    /// Lazy also keeps an exception thrown by its factory, so a broken package or manifest makes
    /// every test that reaches Covered fail with the same error.
    /// </summary>
    private static readonly Lazy<List<SKTypeface>> Faces = new(() =>
    {
        using var reader = ResourcePackage.Open(Path.Combine(AppContext.BaseDirectory, "Data", ResourcePackage.BundleFolder), "panelres");
        using JsonDocument manifest = JsonDocument.Parse(reader.ReadText("fonts/fonts.json"));
        string[] listed = [.. manifest.RootElement.GetProperty("fonts").EnumerateArray().Select(f => "fonts/" + f.GetString())];
        // The manifest and the package must name the same fonts: a font missing from either side
        // fails here. Only the manifest's list is sorted, so the package has to return its items
        // in ordinal order.
        Assert.Equal(listed.Order(StringComparer.Ordinal), reader.FontItems.Where(i => !i.EndsWith(".json", StringComparison.Ordinal) && !i.EndsWith(".txt", StringComparison.Ordinal)));
        // The font bytes are copied into Skia's own memory, so the typefaces stay usable after the
        // reader is disposed.
        return
        [
            .. listed.Select(f => SKTypeface.FromData(SKData.CreateCopy(reader.ReadBytes(f))) ?? throw new InvalidDataException(f)),
        ];
    });

    /// <summary>
    /// One font with the glyph is enough; a text may draw its characters from several fonts.
    /// </summary>
    private static bool Covered(int codepoint) => Faces.Value.Any(f => f.ContainsGlyph(codepoint));

    [Theory]
    [InlineData("Latin", "Aa Zz ÀÉÎÕÜ ßçñ ąčęł őű ş ğ ð þ ø å")]
    [InlineData("Vietnamese", "Tiếng Việt ờ ữ ặ")]
    [InlineData("Greek", "Ελληνικά ΩΣ")]
    [InlineData("Cyrillic", "Русский Українська їєґ Беларуская ў Српски ђћ")]
    [InlineData("Arabic", "العربية")]
    [InlineData("Hebrew", "עברית")]
    [InlineData("Devanagari", "हिन्दी")]
    [InlineData("Thai", "ภาษาไทย")]
    [InlineData("Chinese", "简体中文 繁體中文 設定 遊戲")]
    [InlineData("Japanese", "日本語 ひらがな カタカナ 設定")]
    [InlineData("Korean", "한국어 설정 게임")]
    public void EveryScriptHasAFont(string script, string sample)
    {
        // Runes rather than chars, so a character outside the basic plane is looked up as one
        // codepoint instead of two surrogates.
        var missing = sample.EnumerateRunes().Where(r => !Rune.IsWhiteSpace(r) && !Covered(r.Value)).Select(r => r.ToString()).ToList();
        Assert.True(missing.Count == 0, $"{script}: no bundled font has {string.Join(" ", missing)}");
    }

    [Fact]
    public void EveryCharacterOfTheLanguageFilesHasAFont()
    {
        string folder = RepoPaths.Assets("lang");
        if (!Directory.Exists(folder))
        {
            return;
        }

        // Plain ASCII, white space, control characters and the byte order mark U+FEFF are skipped.
        // A character is reported once per file, and the list stops at 20 entries to keep the
        // message readable.
        var missing = Directory.GetFiles(folder, "*.json")
            .SelectMany(file => File.ReadAllText(file).EnumerateRunes().Where(r => r.Value > 0x7E && !Rune.IsWhiteSpace(r) && !Rune.IsControl(r) && r.Value != 0xFEFF && !Covered(r.Value))
                .Select(r => $"{Path.GetFileName(file)}: U+{r.Value:X4}"))
            .Distinct()
            .Take(20)
            .ToList();
        Assert.True(missing.Count == 0, "characters without a font (run Forge fonts, then packages): " + string.Join(", ", missing));
    }
}
