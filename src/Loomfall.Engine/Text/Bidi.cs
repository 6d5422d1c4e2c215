using System.Globalization;
using System.Text;

namespace Loomfall.Engine.Text;

/// <summary>
/// A minimal bidirectional algorithm: enough for interface texts that mix one right-to-left script
/// (Arabic, Hebrew) with Latin words and numbers. No explicit embeddings or isolates; numbers are left to
/// right inside right-to-left text, neutrals take the direction of the text around them.
/// HarfBuzz shapes one run in one direction, so text is split here first and each run shaped alone.
/// </summary>
public static class Bidi
{
    private enum Kind : byte
    {
        L,
        R,
        EN,
        ES,
        ET,
        CS,
        NSM,
        WS,
        ON,
    }

    /// <summary>The runs of one paragraph (no line feeds) in visual order, left to right.</summary>
    public static IReadOnlyList<BidiRun> Split(string paragraph)
    {
        byte[] levels = ResolveLevels(paragraph, out _);
        return VisualRuns(levels, 0, paragraph.Length);
    }

    /// <summary>
    /// The embedding level of every UTF-16 unit of <paramref name="paragraph"/> (0 left to right, 1 right to
    /// left, 2 a number inside right-to-left text); the paragraph's own level follows its first strong letter.
    /// </summary>
    public static byte[] ResolveLevels(string paragraph, out byte paragraphLevel)
    {
        int n = paragraph.Length;
        var kinds = new Kind[n];
        Classify(paragraph, kinds);

        paragraphLevel = 0;
        foreach (Kind k in kinds)
        {
            if (k == Kind.L)
            {
                break;
            }

            if (k == Kind.R)
            {
                paragraphLevel = 1;
                break;
            }
        }

        Kind embedding = paragraphLevel == 1 ? Kind.R : Kind.L;

        // Marks take the kind of what they sit on.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] == Kind.NSM)
            {
                kinds[i] = i == 0 ? embedding : kinds[i - 1];
            }
        }

        // One separator between two digits belongs to the number ("1,000", "3.5", "10:30", "1-2").
        for (int i = 1; i < n - 1; i++)
        {
            if ((kinds[i] == Kind.CS || kinds[i] == Kind.ES) && kinds[i - 1] == Kind.EN && kinds[i + 1] == Kind.EN)
            {
                kinds[i] = Kind.EN;
            }
        }

        // Currency and percent signs next to a number go with it.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] != Kind.ET)
            {
                continue;
            }

            int end = i;
            while (end < n && kinds[end] == Kind.ET)
            {
                end++;
            }

            bool touchesNumber = (i > 0 && kinds[i - 1] == Kind.EN) || (end < n && kinds[end] == Kind.EN);
            for (int j = i; j < end; j++)
            {
                kinds[j] = touchesNumber ? Kind.EN : Kind.ON;
            }

            i = end - 1;
        }

        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.ES or Kind.CS)
            {
                kinds[i] = Kind.ON;
            }
        }

        // A number after left-to-right letters (or at the start of a left-to-right paragraph) is simply left to right.
        Kind lastStrong = embedding;
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.L or Kind.R)
            {
                lastStrong = kinds[i];
            }
            else if (kinds[i] == Kind.EN && lastStrong == Kind.L)
            {
                kinds[i] = Kind.L;
            }
        }

        // Neutrals between two stretches of one direction take it (numbers count as right to left here),
        // otherwise the paragraph's.
        for (int i = 0; i < n; i++)
        {
            if (kinds[i] is not (Kind.WS or Kind.ON))
            {
                continue;
            }

            int end = i;
            while (end < n && kinds[end] is Kind.WS or Kind.ON)
            {
                end++;
            }

            Kind before = i == 0 ? embedding : Strong(kinds[i - 1]);
            Kind after = end == n ? embedding : Strong(kinds[end]);
            Kind resolved = before == after ? before : embedding;
            for (int j = i; j < end; j++)
            {
                kinds[j] = resolved;
            }

            i = end - 1;
        }

        var levels = new byte[n];
        for (int i = 0; i < n; i++)
        {
            levels[i] = (paragraphLevel, kinds[i]) switch
            {
                (0, Kind.L) => 0,
                (0, Kind.R) => 1,
                (0, _) => 2,
                (_, Kind.R) => 1,
                _ => 2,
            };
        }

        return levels;
    }

    /// <summary>
    /// Cuts [<paramref name="start"/>, start + <paramref name="length"/>) into runs of one level and puts
    /// them in visual order: from the highest level down to 1, every stretch at that level or above is reversed.
    /// </summary>
    public static IReadOnlyList<BidiRun> VisualRuns(byte[] levels, int start, int length)
    {
        var runs = new List<BidiRun>();
        int end = start + length;
        for (int i = start; i < end;)
        {
            int j = i + 1;
            while (j < end && levels[j] == levels[i])
            {
                j++;
            }

            runs.Add(new BidiRun(i, j - i, levels[i]));
            i = j;
        }

        ReorderVisually(runs, r => r.Level);
        return runs;
    }

    /// <summary>Puts items of a line, given in logical order with their levels, into visual order.</summary>
    internal static void ReorderVisually<T>(List<T> items, Func<T, byte> levelOf)
    {
        if (items.Count < 2)
        {
            return;
        }

        byte max = 0;
        foreach (T item in items)
        {
            max = Math.Max(max, levelOf(item));
        }

        for (int level = max; level >= 1; level--)
        {
            for (int i = 0; i < items.Count;)
            {
                if (levelOf(items[i]) < level)
                {
                    i++;
                    continue;
                }

                int j = i;
                while (j < items.Count && levelOf(items[j]) >= level)
                {
                    j++;
                }

                items.Reverse(i, j - i);
                i = j;
            }
        }
    }

    private static Kind Strong(Kind k) => k == Kind.L ? Kind.L : Kind.R;

    private static void Classify(string text, Kind[] kinds)
    {
        for (int i = 0; i < text.Length;)
        {
            if (Rune.DecodeFromUtf16(text.AsSpan(i), out Rune rune, out int used) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                used = 1;
            }

            Kind k = KindOf(rune);
            for (int j = 0; j < used; j++)
            {
                kinds[i + j] = k;
            }

            i += used;
        }
    }

    private static Kind KindOf(Rune r)
    {
        int c = r.Value;
        if (c is >= '0' and <= '9' or >= 0x0660 and <= 0x0669 or >= 0x06F0 and <= 0x06F9 or >= 0xFF10 and <= 0xFF19)
        {
            return Kind.EN;
        }

        UnicodeCategory cat = Rune.GetUnicodeCategory(r);
        if (cat is UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark)
        {
            return Kind.NSM;
        }

        if (c == 0x200F || c == 0x061C)
        {
            return Kind.R;
        }

        if (c == 0x200E)
        {
            return Kind.L;
        }

        if (IsRightToLeftScript(c))
        {
            return cat is UnicodeCategory.OtherLetter or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherNumber
                ? Kind.R
                : c == 0x060C ? Kind.CS : Kind.ON;
        }

        switch (c)
        {
            case '+':
            case '-':
            case 0x2212:
                return Kind.ES;
            case ',':
            case '.':
            case ':':
            case '/':
            case 0x00A0:
                return Kind.CS;
            case '#':
            case '%':
            case 0x00B0:
            case 0x2030:
                return Kind.ET;
        }

        if (cat == UnicodeCategory.CurrencySymbol)
        {
            return Kind.ET;
        }

        if (Rune.IsWhiteSpace(r))
        {
            return Kind.WS;
        }

        return cat switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.SpacingCombiningMark
                or UnicodeCategory.LetterNumber => Kind.L,
            _ => Kind.ON,
        };
    }

    private static bool IsRightToLeftScript(int c) =>
        c is >= 0x0590 and <= 0x08FF
            or >= 0xFB1D and <= 0xFDFF
            or >= 0xFE70 and <= 0xFEFE
            or >= 0x10800 and <= 0x10FFF
            or >= 0x1E800 and <= 0x1EFFF;
}
