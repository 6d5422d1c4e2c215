
namespace Loomfall.Board;

/// <summary>
/// The saved game in progress, as the board needs it at start-up and when restoring. The saved-game file
/// implements it and registers itself with the stage under this type; with none the board always deals anew.
/// </summary>
public interface ISavedGameSource
{
    /// <summary>The saved file exists.</summary>
    bool FileExists();

    /// <summary>The saved slot layout: 28 card ids, row by row; null when the file cannot be read.</summary>
    int[]? ReadSlots();

    /// <summary>Rebuilds the undo, reshuffle and score histories of <paramref name="game"/> from the file.</summary>
    void RestoreHistories(Game game);

    /// <summary>Writes the board and its histories to the file; false (logged) when they could not be kept.</summary>
    bool Write(Game game);
}
