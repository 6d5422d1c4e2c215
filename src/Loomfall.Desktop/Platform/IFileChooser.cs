namespace Loomfall.Desktop.Platform;

/// <summary>One of the desktop's ways to let the player choose a picture file.</summary>
public interface IFileChooser
{
    /// <summary>What it is, for the log ("portal", "zenity", …).</summary>
    string Name { get; }

    /// <summary>
    /// Shows the chooser, offering only <paramref name="patterns"/> (e.g. "*.png"), and waits off the frame thread for
    /// the player. <paramref name="giveUp"/> closes the chooser (the game is quitting, or the request is abandoned):
    /// the answer is then <see cref="ChooserOutcome.Cancelled"/>.
    /// </summary>
    Task<ChooserAnswer> ChooseAsync(string title, IReadOnlyList<string> patterns, CancellationToken giveUp);
}
