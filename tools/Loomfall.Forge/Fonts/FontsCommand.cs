using System.Text;
using Loomfall.Forge.Art;

namespace Loomfall.Forge.Fonts;

/// <summary>
/// Gathers the game's fonts from Debian's Noto packages into the committed assets/fonts: one font per script the
/// language files use, the large CJK font cut down with fontTools' subsetter. Needs, only when run:
/// apt-get install -y fonts-noto-core fonts-noto-cjk python3-fonttools.
/// </summary>
public static class FontsCommand
{
    private const string Core = "/usr/share/fonts/truetype/noto/";
    private const string Cjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";

    /// <summary>Fonts taken whole, in the fallback order the game adds them: Latin, Greek and Cyrillic first.</summary>
    public static readonly string[] Whole =
    [
        "NotoSans-Regular.ttf", "NotoSans-Bold.ttf",
        "NotoSansArabic-Regular.ttf", "NotoSansArabic-Bold.ttf",
        "NotoSansHebrew-Regular.ttf", "NotoSansHebrew-Bold.ttf",
        "NotoSansDevanagari-Regular.ttf", "NotoSansDevanagari-Bold.ttf",
        "NotoSansThai-Regular.ttf", "NotoSansThai-Bold.ttf",
    ];

    public const string CjkSubset = "NotoSansCJKsc-Regular-Subset.otf";

    [ForgeCommand("fonts", "copy the Noto fonts from Debian's packages into assets/fonts, subsetting CJK: fonts [OUTDIR]")]
    public static int Run(string[] args)
    {
        string outDir = args.Length > 0 ? args[0] : RepoPaths.Assets("fonts");
        Directory.CreateDirectory(outDir);
        foreach (string file in Whole)
        {
            File.Copy(Path.Combine(Core, file), Path.Combine(outDir, file), overwrite: true);
            Console.WriteLine($"{file,-36} {new FileInfo(Path.Combine(outDir, file)).Length / 1024,6} KiB");
        }

        string langDir = RepoPaths.Assets("lang");
        var texts = Directory.Exists(langDir) ? Directory.GetFiles(langDir, "*.json").Order(StringComparer.Ordinal).Select(File.ReadAllText) : [];
        SortedSet<int> characters = CjkCharacters.Build(texts);
        string list = Path.Combine(Path.GetTempPath(), $"loomfall-cjk-{Environment.ProcessId}.txt");
        File.WriteAllText(list, string.Concat(characters.Select(char.ConvertFromUtf32)), new UTF8Encoding(false));
        try
        {
            // Font number 2 of the collection is the Simplified Chinese face; it holds kana and hangul too.
            ExternalTool.Run("/usr/bin/python3", "-m", "fontTools.subset", Cjk, "--font-number=2", $"--text-file={list}",
                "--name-IDs=*", "--name-legacy", "--name-languages=*", "--notdef-outline",
                $"--output-file={Path.Combine(outDir, CjkSubset)}");
        }
        finally
        {
            File.Delete(list);
        }

        Console.WriteLine($"{CjkSubset,-36} {new FileInfo(Path.Combine(outDir, CjkSubset)).Length / 1024,6} KiB  {characters.Count} characters");
        WriteLicence(outDir);
        return 0;
    }

    /// <summary>The OFL text as Debian ships it, with the fonts' copyright notices above it.</summary>
    private static void WriteLicence(string outDir)
    {
        string[] lines = File.ReadAllLines("/usr/share/doc/fonts-noto-cjk/copyright");
        // The stand-alone licence paragraph: "License: SIL-1.1" followed by the text's banner line.
        int start = Enumerable.Range(0, lines.Length - 1)
            .First(i => lines[i].StartsWith("License: SIL-1.1", StringComparison.Ordinal) && lines[i + 1].Contains("----", StringComparison.Ordinal));
        var text = new StringBuilder();
        text.AppendLine("The fonts in this folder are Noto fonts, taken from Debian's fonts-noto-core and fonts-noto-cjk packages.");
        text.AppendLine("NotoSansCJKsc-Regular-Subset.otf is Noto Sans CJK SC cut down to the characters the game uses.");
        text.AppendLine();
        text.AppendLine("Noto Sans, Noto Sans Arabic, Hebrew, Devanagari, Thai: Copyright 2015-2020 Google LLC.");
        text.AppendLine("Noto Sans CJK: Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'.");
        text.AppendLine();
        text.AppendLine("This Font Software is licensed under the SIL Open Font License, Version 1.1.");
        text.AppendLine();
        for (int i = start + 1; i < lines.Length && lines[i].StartsWith(' '); i++)
        {
            string line = lines[i][1..];
            text.AppendLine(line == "." ? string.Empty : line);
        }

        File.WriteAllText(Path.Combine(outDir, "OFL.txt"), text.ToString());
    }

}
