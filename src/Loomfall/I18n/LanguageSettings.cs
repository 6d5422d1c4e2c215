using System.Text.Json;
using Loomfall.Engine.Diagnostics;

namespace Loomfall.I18n;

/// <summary>
/// The authored choices of the language manager: which languages have a file, which one stands in for
/// the others, and the keys of the numbered texts (numbered text n is the text of <c>Template[n]</c>).
/// Packaged as "Language/languages.json" beside the language files.
/// </summary>
public sealed class LanguageSettings
{
    /// <summary>The settings file, relative to the packaged data folder.</summary>
    public const string FileName = LanguageFile.Folder + "/languages.json";

    public LanguageSettings(IEnumerable<InterfaceLanguage> languages, InterfaceLanguage defaultLanguage, IEnumerable<string> template)
    {
        Languages = languages.Distinct().ToArray();
        DefaultLanguage = defaultLanguage;
        Template = template.ToArray();
    }

    /// <summary>Only English, no numbered texts: what a scene gets before anything is configured.</summary>
    public static LanguageSettings Fallback { get; } = new([InterfaceLanguage.English], InterfaceLanguage.English, []);

    /// <summary><c>languagelist</c>: the languages that have a file.</summary>
    public IReadOnlyList<InterfaceLanguage> Languages { get; }

    /// <summary><c>defaultLanguage</c>: loaded when the detected language has no file.</summary>
    public InterfaceLanguage DefaultLanguage { get; }

    /// <summary><c>template</c>: the keys of the numbered texts.</summary>
    public IReadOnlyList<string> Template { get; }

    /// <summary>
    /// Reads the settings JSON ({"defaultLanguage": "English", "languages": [...], "template": [...]}).
    /// Unknown language names are logged and left out; anything unreadable gives null.
    /// </summary>
    public static LanguageSettings? Parse(string json)
    {
        try
        {
            using JsonDocument doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
            JsonElement root = doc.RootElement;
            if (!TryLanguage(root.GetProperty("defaultLanguage").GetString(), out InterfaceLanguage defaultLanguage))
            {
                Log.Error("LanguaeManager:bad default language in " + FileName);
                return null;
            }

            var languages = new List<InterfaceLanguage>();
            foreach (JsonElement e in root.GetProperty("languages").EnumerateArray())
            {
                if (TryLanguage(e.GetString(), out InterfaceLanguage language))
                {
                    languages.Add(language);
                }
                else
                {
                    Log.Error("LanguaeManager:unknown language in " + FileName + ": " + e.GetRawText());
                }
            }

            var template = root.GetProperty("template").EnumerateArray().Select(e => e.GetString() ?? string.Empty).ToList();
            if (!languages.Contains(defaultLanguage))
            {
                languages.Add(defaultLanguage);
            }

            return new LanguageSettings(languages, defaultLanguage, template);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException)
        {
            Log.Error("LanguaeManager:cannot read " + FileName + ": " + e.Message);
            return null;
        }
    }

    /// <summary>Reads the packaged settings file; on any failure logs it and returns <see cref="Fallback"/>.</summary>
    public static LanguageSettings Read(IPackagedFileSource files)
    {
        FileFetch fetch = files.Fetch(FileName);
        if (fetch.Bytes == null)
        {
            Log.Error("LanguaeManager:cannot read " + FileName + ": " + (fetch.Error ?? "not ready"));
            return Fallback;
        }

        int start = fetch.Bytes.AsSpan().StartsWith((byte[])[0xEF, 0xBB, 0xBF]) ? 3 : 0;
        return Parse(System.Text.Encoding.UTF8.GetString(fetch.Bytes, start, fetch.Bytes.Length - start)) ?? Fallback;
    }

    private static bool TryLanguage(string? name, out InterfaceLanguage language) =>
        Enum.TryParse(name, ignoreCase: false, out language) && Enum.IsDefined(language) && !int.TryParse(name, out _);
}
