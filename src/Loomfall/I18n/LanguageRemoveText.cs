namespace Loomfall.I18n;

/// <summary>
/// A <see cref="LanguageText"/> that shows its text without leading spaces and without its last
/// <see cref="RemoveLast"/> characters (a label that reuses a key ending in a colon, for example).
/// </summary>
public class LanguageRemoveText : LanguageText
{
    /// <summary><c>removeLast</c>: characters cut from the end (authored).</summary>
    public int RemoveLast { get; set; }

    public override void OnLanguageChange()
    {
        Show(Cut(Manager?.GetString(Key) ?? string.Empty, RemoveLast));
    }

    /// <summary>
    /// Leading spaces off, then the last <paramref name="removeLast"/> characters; a count beyond what is
    /// left gives the empty text rather than a failure.
    /// </summary>
    public static string Cut(string text, int removeLast)
    {
        int start = 0;
        while (start < text.Length && text[start] == ' ')
        {
            start++;
        }

        int length = text.Length - start - Math.Max(0, removeLast);
        return length <= 0 ? string.Empty : text.Substring(start, length);
    }
}
