/*
 * Serves language files from a dictionary so tests need no disk. Add and AddRaw store bytes under
 * the path LanguageFile gives for a language, and Fetch answers at once or, with HoldBack set,
 * parks the request until Release names its path.
 */
using System.Text;
using Loomfall.I18n;

namespace Loomfall.Tests.I18n;

/// <summary>Packaged files held in memory; reads can be held back to finish in a later frame.</summary>
internal sealed class MemoryFiles : IPackagedFileSource
{
    private readonly Dictionary<string, byte[]> files = [];
    private readonly List<(string Path, FileFetch Fetch)> held = [];

    public List<string> Reads { get; } = [];

    public bool HoldBack { get; set; }

    /// <summary>
    /// A second call for the same language replaces its whole file; entries are not merged.
    /// </summary>
    public MemoryFiles Add(InterfaceLanguage language, params (string Key, string Value)[] entries)
    {
        files[LanguageFile.PathOf(language)] = LanguageFile.Write(entries.Select(e => KeyValuePair.Create(e.Key, e.Value)));
        return this;
    }

    public MemoryFiles AddRaw(InterfaceLanguage language, string text, bool bom = true)
    {
        byte[] body = Encoding.UTF8.GetBytes(text);
        files[LanguageFile.PathOf(language)] = bom ? [0xEF, 0xBB, 0xBF, .. body] : body;
        return this;
    }

    public FileFetch Fetch(string relativePath)
    {
        Reads.Add(relativePath);
        var fetch = new FileFetch();
        if (HoldBack)
        {
            held.Add((relativePath, fetch));
            return fetch;
        }

        Resolve(relativePath, fetch);
        return fetch;
    }

    /// <summary>Finishes the held read of <paramref name="path"/>.</summary>
    public void Release(string path)
    {
        // With two held reads of one path the older finishes first. With none, the index is -1 and
        // the next line throws.
        int i = held.FindIndex(h => h.Path == path);
        (string p, FileFetch f) = held[i];
        held.RemoveAt(i);
        Resolve(p, f);
    }

    /// <summary>
    /// The lookup happens on completion, so a file added while its read was held is still found.
    /// </summary>
    private void Resolve(string path, FileFetch fetch)
    {
        if (files.TryGetValue(path, out byte[]? bytes))
        {
            fetch.Complete(bytes);
        }
        else
        {
            fetch.Fail("file not found: " + path);
        }
    }
}
