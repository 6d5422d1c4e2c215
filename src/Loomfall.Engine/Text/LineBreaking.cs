using System.Text;

namespace Loomfall.Engine.Text;

/// <summary>
/// Where a line may break: after spaces, and between characters of scripts written without spaces
/// (Chinese, Japanese), never before closing or after opening punctuation. Words longer than a line
/// (and Thai, which has no spaces between words) break between grapheme clusters as a last resort.
/// </summary>
public static class LineBreaking
{
    private const string NoBreakBefore = "、。，．・：；？！ー）」』】〕〉》｝］〙〗〟’”ゝゞヽヾぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々〻,.;:!?)]}%\u00BB\u203A";
    private const string NoBreakAfter = "（「『【〔〈《｛［〘〖〝‘“([{\u00AB\u2039";

    /// <summary>True when a line may end just before <paramref name="index"/> (0 &lt; index &lt; length).</summary>
    public static bool CanBreakBefore(string text, int index)
    {
        if (index <= 0 || index >= text.Length || char.IsLowSurrogate(text[index]))
        {
            return false;
        }

        char prev = text[index - 1];
        char next = text[index];
        if (IsSpace(next))
        {
            return false;
        }

        if (IsSpace(prev))
        {
            return true;
        }

        if (NoBreakBefore.Contains(next) || NoBreakAfter.Contains(prev))
        {
            return false;
        }

        return IsIdeographic(CodepointBefore(text, index)) || IsIdeographic(CodepointAt(text, index));
    }

    public static bool IsSpace(char c) => c == ' ' || c == '\t' || c == '\u3000' || (c != '\u00A0' && c != '\u202F' && char.IsWhiteSpace(c));

    /// <summary>Characters of the scripts that break between any two of them.</summary>
    public static bool IsIdeographic(int c) =>
        c is >= 0x2E80 and <= 0x2FFF
            or >= 0x3000 and <= 0x303F
            or >= 0x3040 and <= 0x30FF
            or >= 0x3100 and <= 0x31FF
            or >= 0x3400 and <= 0x4DBF
            or >= 0x4E00 and <= 0x9FFF
            or >= 0xF900 and <= 0xFAFF
            or >= 0xFF00 and <= 0xFF60
            or >= 0x20000 and <= 0x3FFFF;

    private static int CodepointAt(string text, int index) =>
        Rune.TryGetRuneAt(text, index, out Rune r) ? r.Value : text[index];

    private static int CodepointBefore(string text, int index)
    {
        if (index >= 2 && char.IsLowSurrogate(text[index - 1]) && char.IsHighSurrogate(text[index - 2]))
        {
            return char.ConvertToUtf32(text[index - 2], text[index - 1]);
        }

        return text[index - 1];
    }
}
