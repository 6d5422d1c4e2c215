using Loomfall.Engine.Scene;
using Loomfall.Engine.Text;
using Loomfall.Engine.Ui;

namespace Loomfall.Ui;

/// <summary>
/// Keeps punctuation marks from starting a line of the label on its node (Chinese and Japanese texts):
/// one frame after the text changed, when its layout is known, a line that would begin with a mark is broken
/// one character earlier, so the mark travels down with the character before it. One line is corrected per
/// frame until no line starts with a mark.
/// </summary>
public sealed class TextFit : Component
{
    /// <summary>The marks that may not start a line.</summary>
    public const string Marks = "！？，。《》）：“‘、；+-.";

    // A label too narrow for even two characters would otherwise be corrected for ever.
    private const int MaxCorrections = 64;

    private Text? label;
    private string? seen;
    private string? ours;
    private long seenFrame;
    private bool check;
    private int corrections;

    /// <summary>The corrected text while a step runs.</summary>
    public System.Text.StringBuilder CorrectedText { get; } = new();

    /// <summary>The first character index of each line of the last layout read.</summary>
    public IReadOnlyList<int> LastLineStarts { get; private set; } = [];

    /// <summary>Where line starts come from; the stage's text service unless set (tests give their own).</summary>
    public Func<string, float, bool, float, IReadOnlyList<int>>? LineStarts { get; set; }

    public override void Awake() => label = Node.GetComponent<Text>();

    public override void LateUpdate()
    {
        label ??= Node.GetComponent<Text>();
        if (label == null)
        {
            return;
        }

        string content = label.Content;
        long frame = Stage?.Clock.FrameCount ?? 0;
        if (content != seen)
        {
            // Changed: its layout is read in the next frame. A change from outside starts the count again.
            if (content != ours)
            {
                corrections = 0;
            }

            seen = content;
            seenFrame = frame;
            check = true;
            return;
        }

        if (check && frame > seenFrame)
        {
            check = false;
            Correct(content);
        }
    }

    /// <summary>Whether <paramref name="c"/> is a mark that may not start a line.</summary>
    public static bool IsMark(char c) => Marks.Contains(c, StringComparison.Ordinal);

    /// <summary>The text with the first line (from the second on) that starts with a mark broken one character earlier, or null.</summary>
    public static string? CorrectOnce(string text, IReadOnlyList<int> lineStarts)
    {
        for (int i = 1; i < lineStarts.Count; i++)
        {
            int first = lineStarts[i];
            if (first <= 0 || first >= text.Length || !IsMark(text[first]))
            {
                continue;
            }

            if (text[first - 1] == '\n' || (first >= 2 && text[first - 2] == '\n'))
            {
                continue;
            }

            return text.Insert(first - 1, "\n");
        }

        return null;
    }

    private void Correct(string content)
    {
        LastLineStarts = Lines(content);
        CorrectedText.Clear().Append(content);
        string? fixedText = corrections < MaxCorrections ? CorrectOnce(content, LastLineStarts) : null;
        if (fixedText == null)
        {
            return;
        }

        corrections++;
        CorrectedText.Clear().Append(fixedText);
        ours = fixedText;
        label!.Content = fixedText;
    }

    private IReadOnlyList<int> Lines(string content)
    {
        float width = label!.Wrap ? Node.Size.X : 0f;
        if (LineStarts != null)
        {
            return LineStarts(content, label.FontSize, label.Bold, width);
        }

        TextService? service = Stage?.GetService<TextService>() ?? Stage?.GetService<ITextMeasurer>() as TextService;
        if (service == null)
        {
            return [0];
        }

        return [.. service.Layout(content, label.FontSize, label.Bold, width).Lines.Select(l => l.Start)];
    }
}
