/*
 * Tests the real language files in the Data folder beside the test assembly. LanguageSettings
 * supplies the list of languages and the template of numbered texts, and Read loads one language's
 * key-to-text map after checking its raw bytes. The tests compare those maps with the English one,
 * with the template and with the bundled fonts, then read some texts through a LanguageManager.
 * The log sink set in the constructor collects errors, so a test can also require that loading
 * reported none.
 */
using System.Text.RegularExpressions;
using Loomfall.Engine.Diagnostics;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

/// <summary>The language files that ship: they parse cleanly and agree with each other and with the template.</summary>
public partial class PackagedLanguageFilesTests
{
    private readonly MemoryLogSink log = new();
    private readonly FolderFileSource data = new(Path.Combine(AppContext.BaseDirectory, "Data"));

    public PackagedLanguageFilesTests() => Log.Sink = log;

    /// <summary>
    /// The fetch is inspected straight after the call, which needs a source that finishes at once.
    /// The file must start with the UTF-8 byte order mark and end with a line feed.
    /// </summary>
    private Dictionary<string, string> Read(InterfaceLanguage language)
    {
        FileFetch fetch = data.Fetch(LanguageFile.PathOf(language));
        Assert.True(fetch.Bytes != null, fetch.Error);
        Assert.Equal([0xEF, 0xBB, 0xBF], fetch.Bytes![..3]);
        Assert.Equal((byte)'\n', fetch.Bytes[^1]);
        return LanguageFile.Parse(fetch.Bytes, language.ToString());
    }

    /// <summary>
    /// A key is a form when the part before its last separator is itself a count text. Requiring an
    /// index above 0 rules out both a missing separator (-1) and an empty base.
    /// </summary>
    private static bool IsForm(string key) =>
        key.LastIndexOf(PluralRules.FormSeparator) is int at and > 0 && CountTexts.IsCountText(key[..at]);

    [Fact]
    public void SettingsNameEnglishAsDefaultAndTheNumberedTexts()
    {
        LanguageSettings settings = LanguageSettings.Read(data);

        Assert.Empty(log.Errors);
        Assert.Equal(InterfaceLanguage.English, settings.DefaultLanguage);
        string folder = Path.Combine(AppContext.BaseDirectory, "Data", LanguageFile.Folder);
        // The file names must equal the settings' list, so a file without an entry fails as does
        // an entry without a file. Both sides are sorted ordinally because the directory's order
        // is not guaranteed.
        string[] files = [.. Directory.GetFiles(folder, "*.json").Select(Path.GetFileNameWithoutExtension).Where(n => n != "languages").Order(StringComparer.Ordinal)!];
        Assert.Equal(files, settings.Languages.Select(l => l.ToString()).Order(StringComparer.Ordinal));
        Assert.Contains(InterfaceLanguage.ChineseSimplified, settings.Languages);
        // NumberedTextsReadThroughTheManager reads ids up to 70.
        Assert.True(settings.Template.Count > 70);
        Assert.Equal(settings.Template.Count, settings.Template.Distinct().Count());
    }

    [Fact]
    public void EveryLanguageHasEveryKeyWithTheSamePlaceholders()
    {
        LanguageSettings settings = LanguageSettings.Read(data);
        Dictionary<string, string> english = Read(InterfaceLanguage.English);

        foreach (InterfaceLanguage language in settings.Languages)
        {
            Dictionary<string, string> map = Read(language);

            // The forms of a count text differ by language (CountTextFormsTests checks them); every other key is shared.
            Assert.Equal(english.Keys.Where(k => !IsForm(k)).Order(), map.Keys.Where(k => !IsForm(k)).Order());
            foreach ((string key, string text) in map)
            {
                Assert.False(string.IsNullOrWhiteSpace(text), $"{language}: {key}");
                // A form has no counterpart of its own to rely on in English, so it is compared
                // with the English text of its base key. If English lacks that base key, the
                // lookup throws and the test fails.
                Assert.Equal(Placeholders(english[IsForm(key) ? key[..key.LastIndexOf(PluralRules.FormSeparator)] : key]), Placeholders(text));
            }

            Assert.All(settings.Template, key => Assert.True(map.ContainsKey(key), $"{language}: {key}"));
        }

        Assert.Empty(log.Errors);
    }

    [Fact]
    public void EveryCharacterOfEveryLanguageIsInABundledFont()
    {
        LanguageSettings settings = LanguageSettings.Read(data);
        SkiaSharp.SKTypeface[] fonts = [.. Directory.GetFiles(Loomfall.Testing.RepositoryFonts.Folder).Where(f => f.EndsWith(".ttf", StringComparison.Ordinal) || f.EndsWith(".otf", StringComparison.Ordinal)).Select(f => SkiaSharp.SKTypeface.FromFile(f)).Where(t => t != null)];
        // Checked first, so that fonts that failed to load are reported as such and not as a long
        // list of missing characters.
        Assert.True(fonts.Length >= 11, "the bundled fonts did not load");
        var missing = new SortedSet<string>(StringComparer.Ordinal);
        foreach (InterfaceLanguage language in settings.Languages)
        {
            foreach (string text in Read(language).Values)
            {
                // Runes keep a surrogate pair together, so a character beyond U+FFFF is looked up
                // as one code point.
                foreach (System.Text.Rune r in text.EnumerateRunes())
                {
                    // Line feeds, joiners and direction marks are layout, not glyphs.
                    if (System.Text.Rune.IsControl(r) || r.Value is 0x200B or 0x200C or 0x200D or 0x200E or 0x200F or 0x2060 or 0xFEFF)
                    {
                        continue;
                    }

                    // One font with the glyph is enough, whichever it is. The sorted set then
                    // reports a character once per language however often it occurs.
                    if (!fonts.Any(f => f.ContainsGlyph(r.Value)))
                    {
                        missing.Add($"{language}: U+{r.Value:X4} {r}");
                    }
                }
            }
        }

        Assert.Empty(missing);
    }

    [Theory]
    [InlineData(InterfaceLanguage.English, 49, "Do you really want to quit?")]
    [InlineData(InterfaceLanguage.English, 68, "Spend 239 coins?")]
    [InlineData(InterfaceLanguage.English, 69, "Not enough coins")]
    [InlineData(InterfaceLanguage.ChineseSimplified, 70, "进行一次奖励休息可获得60金币")]
    [InlineData(InterfaceLanguage.ChineseSimplified, 50, "确定要重置全部统计数据吗？此操作无法撤销。")]
    public void NumberedTextsReadThroughTheManager(InterfaceLanguage language, int id, string expected)
    {
        var stage = new Engine.Scene.Stage(new Engine.Timing.ManualClock(), new System.Numerics.Vector2(1080, 1920));
        LanguageManager lm = stage.Root.AddComponent(new LanguageManager { Files = data, Settings = LanguageSettings.Read(data) });

        lm.SwitchLanguage(language);
        lm.ReloadLanguage();
        stage.Step();

        // Only the texts with a placeholder use the argument: 60 for id 70 and 239 for id 68. The
        // others must come out unchanged.
        Assert.Equal(expected, lm.Format(id, id == 70 ? 60 : 239));
        // This overload takes the source text as the key. The figures are passed as strings, which
        // keeps the leading zero of "05".
        Assert.Equal(language == InterfaceLanguage.English ? "Time: 62:05" : "时间：62:05", lm.Format("时间:", "62", "05"));
    }

    /// <summary>
    /// Distinct and sorted, so a translation may reorder or repeat placeholders: "{1} of {0}" and
    /// "{0}, {1}, {0}" both give {0} and {1}.
    /// </summary>
    private static string[] Placeholders(string text) =>
        [.. PlaceholderPattern().Matches(text).Select(m => m.Value).Distinct().Order()];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
