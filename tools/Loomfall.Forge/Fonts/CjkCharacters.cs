using System.Text;

namespace Loomfall.Forge.Fonts;

/// <summary>
/// The characters the CJK font is cut down to: the first levels of the national standard sets (GB 2312 hanzi,
/// Big5 common hanzi, JIS X 0208 kanji, KS X 1001 hangul), kana, CJK punctuation and full-width forms, and every
/// CJK character the language files use. Broad enough for interface texts, a fraction of the full font.
/// </summary>
public static class CjkCharacters
{
    public static SortedSet<int> Build(IEnumerable<string> languageTexts)
    {
        Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);
        var set = new SortedSet<int>();
        AddRange(set, 0x3000, 0x303F); // CJK symbols and punctuation
        AddRange(set, 0x3040, 0x30FF); // hiragana, katakana
        AddRange(set, 0x31F0, 0x31FF); // katakana phonetic extensions
        AddRange(set, 0x3130, 0x318F); // hangul compatibility jamo
        AddRange(set, 0xFF00, 0xFFEF); // half- and full-width forms
        AddRange(set, 0x2010, 0x2027); // dashes, quotes, ellipsis
        AddRange(set, 0x00B7, 0x00B7);

        // GB 2312 level 1: rows 16..55 of the EUC-CN table.
        AddDoubleBytes(set, Encoding.GetEncoding(936), 0xB0, 0xD7, 0xA1, 0xFE);

        // Big5 frequently used hanzi: A440..C67E.
        AddDoubleBytes(set, Encoding.GetEncoding(950), 0xA4, 0xC6, 0x40, 0x7E);
        AddDoubleBytes(set, Encoding.GetEncoding(950), 0xA4, 0xC5, 0xA1, 0xFE);

        // KS X 1001 hangul syllables: rows 16..40 of EUC-KR.
        AddDoubleBytes(set, Encoding.GetEncoding(51949), 0xB0, 0xC8, 0xA1, 0xFE);

        // JIS X 0208 level 1 kanji: rows 16..47, taken through Shift_JIS.
        Encoding sjis = Encoding.GetEncoding(932);
        for (int row = 16; row <= 47; row++)
        {
            for (int cell = 1; cell <= 94; cell++)
            {
                AddDecoded(set, sjis, JisToShiftJis(row, cell));
            }
        }

        foreach (string text in languageTexts)
        {
            foreach (Rune rune in text.EnumerateRunes())
            {
                if (IsCjk(rune.Value))
                {
                    set.Add(rune.Value);
                }
            }
        }

        return set;
    }

    public static bool IsCjk(int cp) =>
        cp is (>= 0x2E80 and <= 0x2FDF) or (>= 0x3000 and <= 0x9FFF) or (>= 0xAC00 and <= 0xD7AF)
            or (>= 0xF900 and <= 0xFAFF) or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFFEF) or (>= 0x20000 and <= 0x2FA1F);

    private static void AddRange(SortedSet<int> set, int from, int to)
    {
        for (int cp = from; cp <= to; cp++)
        {
            set.Add(cp);
        }
    }

    private static void AddDoubleBytes(SortedSet<int> set, Encoding encoding, int leadFrom, int leadTo, int trailFrom, int trailTo)
    {
        for (int lead = leadFrom; lead <= leadTo; lead++)
        {
            for (int trail = trailFrom; trail <= trailTo; trail++)
            {
                AddDecoded(set, encoding, [(byte)lead, (byte)trail]);
            }
        }
    }

    private static void AddDecoded(SortedSet<int> set, Encoding encoding, byte[] bytes)
    {
        string s = encoding.GetString(bytes);
        if (s.Length > 0 && Rune.TryGetRuneAt(s, 0, out Rune rune) && rune.Value != 0xFFFD && rune.Value != '?' && IsCjk(rune.Value))
        {
            set.Add(rune.Value);
        }
    }

    private static byte[] JisToShiftJis(int row, int cell)
    {
        int lead = ((row + 1) / 2) + (row <= 62 ? 0x70 : 0xB0);
        int trail = row % 2 == 1 ? cell + (cell <= 63 ? 0x3F : 0x40) : cell + 0x9E;
        return [(byte)lead, (byte)trail];
    }
}
