/*
 * Checks the Markdown documents against the repository on disk. Documents supplies README.md and
 * the files of docs; for each, CodeSpans and LinkTargets pull out names with their line numbers,
 * and Check sorts a span into path, Loomfall name or code name and yields a problem for what it
 * cannot find. Paths are looked up in the file system, Loomfall names in Namespaces, and code
 * names part by part in Words. Both tables are lazy, built on first use from the tree under Root,
 * and shared by the test cases.
 */
using System.Text.RegularExpressions;

namespace Loomfall.Tests.Docs;

/// <summary>
/// The documents name paths, types and members in code spans; each must still exist, so a rename or a move that
/// forgets the docs fails here instead of misleading the next reader. The table of former names is the one place
/// that names what no longer exists.
/// </summary>
public sealed partial class DocsNameRealThingsTests
{
    private static readonly string Root = FindRoot();

    private static readonly Lazy<HashSet<string>> Words = new(CollectWords);

    // Each namespace of the code with the types declared in it.
    private static readonly Lazy<Dictionary<string, HashSet<string>>> Namespaces = new(() =>
    {
        var all = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (string file in Directory.EnumerateFiles(Root, "*.cs", SearchOption.AllDirectories))
        {
            // Build folders can hold generated sources, whose types would stay known here after
            // the code they came from is gone.
            if (file.Contains("/obj/", StringComparison.Ordinal) || file.Contains("/bin/", StringComparison.Ordinal))
            {
                continue;
            }

            string text = File.ReadAllText(file);
            // Only the first namespace line is taken, so the types of a file are all filed under
            // it; a file with none adds nothing.
            Match ns = NamespaceLine().Match(text);
            if (!ns.Success)
            {
                continue;
            }

            if (!all.TryGetValue(ns.Groups[1].Value, out HashSet<string>? types))
            {
                all[ns.Groups[1].Value] = types = new HashSet<string>(StringComparer.Ordinal);
            }

            foreach (Match t in TypeDeclaration().Matches(text))
            {
                types.Add(t.Groups[1].Value);
            }
        }

        return all;
    });

    public static TheoryData<string> Documents()
    {
        var data = new TheoryData<string>();
        // The order of a directory listing depends on the file system, so sorting keeps the cases
        // in one order. Subfolders of docs are not searched.
        foreach (string file in Directory.GetFiles(Path.Combine(Root, "docs"), "*.md").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(Root, file));
        }

        data.Add("README.md");
        return data;
    }

    [Theory]
    [MemberData(nameof(Documents))]
    public void EveryPathTypeAndMemberADocumentNamesExists(string document)
    {
        string path = Path.Combine(Root, document);
        var missing = new List<string>();
        foreach ((int line, string span) in CodeSpans(File.ReadAllLines(path)))
        {
            foreach (string problem in Check(span, Path.GetDirectoryName(path)!))
            {
                missing.Add($"{document}:{line}: {problem}");
            }
        }

        foreach ((int line, string target) in LinkTargets(File.ReadAllLines(path)))
        {
            // A link is resolved from the document's own folder with its anchor cut off:
            // guide.md#setup looks for guide.md, and the heading is not checked.
            string file = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, target.Split('#')[0]));
            if (!File.Exists(file) && !Directory.Exists(file))
            {
                missing.Add($"{document}:{line}: link to {target}, which does not exist");
            }
        }

        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void TheCheckFindsAMissingPathTypeAndLink()
    {
        // Built from parts, so this file does not itself name the missing type.
        string missingType = string.Concat("NoSuch", "Type", "Anywhere");
        string[] doc =
        [
            $"See `src/Loomfall/NoSuchFolder/NoSuch.cs`, `{missingType}.Method` and [x](no-such.md).",
            "`Stage` is real, `HAVE_DATA` is data.",
        ];
        List<string> problems = [.. CodeSpans(doc).SelectMany(s => Check(s.Span, Path.Combine(Root, "docs")))];
        // The two are the path and the missing type. "Method" passes because this very source
        // contains the word, Stage is found in the code, and HAVE_DATA has no lower-case letter,
        // so CodeName leaves it alone.
        Assert.Equal(2, problems.Count);
        Assert.Single(LinkTargets(doc));
    }

    private static IEnumerable<string> Check(string span, string documentFolder)
    {
        // These mark a pattern, a placeholder or a phrase and not one exact name, so there is
        // nothing to look up.
        if (span.Contains("Xxx", StringComparison.Ordinal) || span.Contains('<') || span.Contains('*') || span.Contains('…') || span.Contains(' '))
        {
            yield break;
        }

        // A path may start at the root, the document's folder, src or tools. The check ends here
        // either way, so the parts of a path are not looked up as words.
        if (PathLike().IsMatch(span))
        {
            // A project's folder may be named from the project (`Loomfall.Engine/Scene`, `Loomfall/Board`).
            string relative = span.TrimEnd('/');
            if (!Exists(Path.Combine(Root, relative)) && !Exists(Path.Combine(documentFolder, relative)) && !Exists(Path.Combine(Root, "src", relative)) && !Exists(Path.Combine(Root, "tools", relative)))
            {
                yield return $"`{span}` is not a path of the repository";
            }

            yield break;
        }

        // A name that passes goes on to the word check below, which covers the members after the
        // type. One that fails stops here, so it is reported once.
        if (span.StartsWith("Loomfall.", StringComparison.Ordinal) && !span.Contains('(') && !IsNamespaceOrType(span))
        {
            yield return $"`{span}` is neither a namespace of the code nor a type in one";
            yield break;
        }

        // Spans that are not shaped like a type or member, such as a lower-case command or an
        // all-capitals constant, pass unchecked.
        Match code = CodeName().Match(span);
        if (!code.Success)
        {
            yield break;
        }

        foreach (string part in code.Groups["name"].Value.Split('.'))
        {
            // Numbered names (Slot0 … Slot27, bgN) are made at run time from their stem.
            string stem = NumberedSuffix().Replace(part, "");
            // Slot12 passes if either Slot12 or Slot is a word. The stem of a part that is only
            // "N" is empty and must not count, since a dot-file's name without its extension puts
            // an empty word in the set.
            if (!Words.Value.Contains(part) && (stem.Length == 0 || !Words.Value.Contains(stem)))
            {
                yield return $"`{span}`: {part} is named nowhere in the code";
            }
        }
    }

    private static bool IsNamespaceOrType(string dotted)
    {
        // A parent of a namespace counts even if no type is declared in it directly. The added dot
        // keeps Loomfall.Eng from matching Loomfall.Engine.
        if (Namespaces.Value.ContainsKey(dotted) || Namespaces.Value.Keys.Any(n => n.StartsWith(dotted + ".", StringComparison.Ordinal)))
        {
            return true;
        }

        int dot = dotted.LastIndexOf('.');
        // Prefixes are tried from the longest down, and the first known namespace decides.
        // Loomfall.Ui.PanelBase.Type fails as a namespace at Loomfall.Ui.PanelBase, then
        // Loomfall.Ui is found and PanelBase is looked up in it; Type is not checked here.
        for (; dot > 0; dot = dotted.LastIndexOf('.', dot - 1))
        {
            if (Namespaces.Value.TryGetValue(dotted[..dot], out HashSet<string>? types))
            {
                return types.Contains(dotted[(dot + 1)..].Split('.')[0]);
            }
        }

        return false;
    }

    private static bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    private static IEnumerable<(int Line, string Span)> CodeSpans(string[] lines)
    {
        bool fenced = false, formerNames = false;
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i];
            if (line.StartsWith("```", StringComparison.Ordinal))
            {
                fenced = !fenced;
                continue;
            }

            if (line.StartsWith('#'))
            {
                // Each heading sets this anew, whatever its level, so the exemption ends at the
                // next heading, even a subheading.
                formerNames = line.Contains("Former names", StringComparison.OrdinalIgnoreCase);
            }

            if (fenced || formerNames)
            {
                continue;
            }

            foreach (Match m in InlineCode().Matches(line))
            {
                yield return (i + 1, m.Groups[1].Value);
            }
        }
    }

    /// <summary>
    /// Unlike CodeSpans, this also reads fenced blocks and the section of former names, so a
    /// relative link there must resolve too.
    /// </summary>
    private static IEnumerable<(int Line, string Target)> LinkTargets(string[] lines)
    {
        for (int i = 0; i < lines.Length; i++)
        {
            foreach (Match m in Link().Matches(lines[i]))
            {
                string target = m.Groups[1].Value;
                if (!target.Contains("://", StringComparison.Ordinal) && !target.StartsWith('#') && !target.StartsWith("mailto:", StringComparison.Ordinal))
                {
                    yield return (i + 1, target);
                }
            }
        }
    }

    // Every word of the sources, templates, language files and scripts: a documented name must be one of them.
    private static HashSet<string> CollectWords()
    {
        var words = new HashSet<string>(StringComparer.Ordinal);
        // The docs folder and README.md are left out, or a document's own text would vouch for the
        // names in it.
        string[] folders = ["src", "tests", "tools", "bench", "assets", "packaging", ".ci"];
        string[] kinds = [".cs", ".json", ".sh", ".props", ".csproj", ".xml", ".desktop", ".plist", ".txt", ".pubxml", ""];
        foreach (string folder in folders.Select(f => Path.Combine(Root, f)).Where(Directory.Exists))
        {
            foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
            {
                // The empty kind lets in files without an extension. The size limit keeps large
                // data files from being read whole as text.
                if (file.Contains("/bin/", StringComparison.Ordinal) || file.Contains("/obj/", StringComparison.Ordinal) || !kinds.Contains(Path.GetExtension(file)) || new FileInfo(file).Length > 4_000_000)
                {
                    continue;
                }

                foreach (Match m in Word().Matches(File.ReadAllText(file)))
                {
                    words.Add(m.Value);
                }
            }

            foreach (string entry in Directory.EnumerateFileSystemEntries(folder, "*", SearchOption.AllDirectories))
            {
                // File and folder names count as words whatever their kind, so an image can be
                // named in a document although its content is not read.
                words.Add(Path.GetFileNameWithoutExtension(entry));
            }
        }

        foreach (string file in new[] { "Directory.Build.props", "Directory.Packages.props", ".editorconfig", "Loomfall.slnx" }.Select(f => Path.Combine(Root, f)).Where(File.Exists))
        {
            foreach (Match m in Word().Matches(File.ReadAllText(file)))
            {
                words.Add(m.Value);
            }
        }

        return words;
    }

    private static string FindRoot()
    {
        // Starts at the folder of the test binaries and climbs until the solution file is found;
        // GetDirectoryName gives null above the top folder, which ends the loop.
        for (string? dir = AppContext.BaseDirectory; dir != null; dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(Path.Combine(dir, "Loomfall.slnx")))
            {
                return dir;
            }
        }

        // Root is filled by a static initialiser, so this reaches the tests wrapped in a
        // TypeInitializationException.
        throw new InvalidOperationException("the repository root (Loomfall.slnx) is not above " + AppContext.BaseDirectory);
    }

    [GeneratedRegex("`([^`]+)`")]
    private static partial Regex InlineCode();

    /// <summary>
    /// The target must run up to the closing bracket without a space, so a link that carries a
    /// title is not matched.
    /// </summary>
    [GeneratedRegex(@"\]\(([^)\s]+)\)")]
    private static partial Regex Link();

    [GeneratedRegex(@"^(\.\.?/)?(src|tests|tools|bench|assets|docs|packaging|\.ci|Loomfall[\w.]*)/[\w./{},\-]*$|^[\w\-]+\.md$")]
    private static partial Regex PathLike();

    // A type or member: PascalCase or camelCase-with-a-capital, dotted, with an optional argument list or generic part.
    [GeneratedRegex(@"^(?<name>(?:[A-Z][A-Za-z0-9]*[a-z][A-Za-z0-9]*|[a-z]+[A-Z][A-Za-z0-9]*)(?:\.[A-Za-z_][A-Za-z0-9_]*)*)(?:<[^>]*>)?(?:\(.*\))?$")]
    private static partial Regex CodeName();

    [GeneratedRegex(@"^namespace ([\w.]+)", RegexOptions.Multiline)]
    private static partial Regex NamespaceLine();

    /// <summary>
    /// For a delegate the return type is stepped over: "delegate void Done(" gives Done, not void.
    /// </summary>
    [GeneratedRegex(@"\b(?:class|struct|interface|enum|record|delegate\s+\S+)\s+(\w+)")]
    private static partial Regex TypeDeclaration();

    [GeneratedRegex(@"(\d+|N)$")]
    private static partial Regex NumberedSuffix();

    [GeneratedRegex(@"[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Word();
}
