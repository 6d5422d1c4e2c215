namespace Loomfall.Desktop.Platform;

/// <summary>
/// A file chooser's answer: its outcome, the chosen file's full path, and what is worth a line in the log (why a
/// chooser was not there, what went wrong), which the caller writes on the frame thread.
/// </summary>
public readonly record struct ChooserAnswer(ChooserOutcome Outcome, string? Path = null, string? Note = null)
{
    public static ChooserAnswer Cancelled(string? note = null) => new(ChooserOutcome.Cancelled, null, note);

    public static ChooserAnswer Unavailable(string? note = null) => new(ChooserOutcome.Unavailable, null, note);

    public static ChooserAnswer Chosen(string path) => new(ChooserOutcome.Chosen, path);
}
