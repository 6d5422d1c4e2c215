namespace Loomfall.Desktop.Platform;

/// <summary>How asking one file chooser ended.</summary>
public enum ChooserOutcome
{
    /// <summary>The player chose a file.</summary>
    Chosen,

    /// <summary>The player closed the chooser without a choice, or the game gave the request up.</summary>
    Cancelled,

    /// <summary>This chooser is not there or did not answer: the next one is asked.</summary>
    Unavailable,
}
